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
        FramesOption.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is { } n && n < 0) r.AddError("--frames must be 0 or more.");
        });
        SecondsOption.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<float?>() is { } s && (!float.IsFinite(s) || s < 0))
                r.AddError("--seconds must be a number of 0 or more.");
        });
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
