using System.CommandLine;
using System.Globalization;

namespace Vantor;

/// <summary>The program's command line, parsed.</summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float? Seconds { get; init; }
    public string? DataDir { get; init; }

    public static readonly Option<bool> HeadlessOption = new("--headless") { Description = "Run the game loop without a window at a fixed frame time." };
    public static readonly Option<int?> FramesOption = new("--frames") { Description = "End the run after N frames.", HelpName = "N" };
    public static readonly Option<float?> SecondsOption = new("--seconds") { Description = "End the run after S seconds of game time.", HelpName = "S" };
    public static readonly Option<string?> DataDirOption = new("--data-dir") { Description = "Folder for the preference store, content cache, screenshots and logs (default: VANTOR_DATA, else the per-user data folder).", HelpName = "DIR" };

    static GameOptions()
    {
        FramesOption.CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0) return n;
            r.AddError($"--frames takes a whole number of 0 or more, not '{text}'.");
            return null;
        };
        SecondsOption.CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0) return v;
            r.AddError($"--seconds takes a number of 0 or more, not '{text}'.");
            return null;
        };
    }

    public static RootCommand CreateCommand()
    {
        var root = new RootCommand("Vantor: steer, draw shields, bounce the sentries' bullets back.");
        root.Options.Add(HeadlessOption);
        root.Options.Add(FramesOption);
        root.Options.Add(SecondsOption);
        root.Options.Add(DataDirOption);
        return root;
    }

    public static GameOptions From(ParseResult r) => new()
    {
        Headless = r.GetValue(HeadlessOption),
        Frames = r.GetValue(FramesOption),
        Seconds = r.GetValue(SecondsOption),
        DataDir = r.GetValue(DataDirOption),
    };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"headless={Headless} frames={Frames} seconds={Seconds} data-dir={DataDir}");
}
