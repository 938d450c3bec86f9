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
    public string? Screenshot { get; init; }
    public string? Script { get; init; }
    public string? Server { get; init; }
    public bool Digest { get; init; }
    public string? Record { get; init; }
    public float After { get; init; } = DefaultAfter;

    public const float DefaultAfter = 2f;

    public static readonly Option<bool> HeadlessOption = new("--headless") { Description = "Run the game loop without a window at a fixed frame time." };
    public static readonly Option<int?> FramesOption = new("--frames") { Description = "End the run after N frames.", HelpName = "N" };
    public static readonly Option<float?> SecondsOption = new("--seconds") { Description = "End the run after S seconds of game time.", HelpName = "S" };
    public static readonly Option<string?> DataDirOption = new("--data-dir") { Description = "Folder for the preference store, content cache, screenshots and logs (default: VANTOR_DATA, else the per-user data folder).", HelpName = "DIR" };

    public static readonly Option<string?> ScreenshotOption = new("--screenshot") { Description = "Write the window as a PNG picture to PATH after --after seconds, then quit.", HelpName = "PATH" };
    public static readonly Option<string?> ScriptOption = new("--script") { Description = "Replay a file of timed pointer and key events, or a recording of a run (see README, Scripted input).", HelpName = "FILE" };
    public static readonly Option<string?> ServerOption = new("--server") { Description = "Use the game server at URL instead of starting the embedded one (default: VANTOR_SERVER, else embedded).", HelpName = "URL" };
    public static readonly Option<bool> DigestOption = new("--digest") { Description = "At the end of the run, print a digest of the simulation state (bodies, hit points, score, combo, clock, wave)." };
    public static readonly Option<string?> RecordOption = new("--record") { Description = "Write the run's input with its frame times, window size and seed to FILE, as an input script that replays the run exactly.", HelpName = "FILE" };
    public static readonly Option<float?> AfterOption = new("--after") { Description = "Seconds of real time before --screenshot is taken (default 2).", HelpName = "SECONDS" };

    static GameOptions()
    {
        FramesOption.CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0) return n;
            r.AddError($"--frames takes a whole number of 0 or more, not '{text}'.");
            return null;
        };
        SecondsOption.CustomParser = NonNegativeNumber("--seconds");
        AfterOption.CustomParser = NonNegativeNumber("--after");
    }

    private static Func<System.CommandLine.Parsing.ArgumentResult, float?> NonNegativeNumber(string name) => r =>
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0) return v;
        r.AddError($"{name} takes a number of 0 or more, not '{text}'.");
        return null;
    };

    public static RootCommand CreateCommand()
    {
        var root = new RootCommand("Vantor: steer, draw shields, bounce the sentries' bullets back.");
        root.Options.Add(HeadlessOption);
        root.Options.Add(FramesOption);
        root.Options.Add(SecondsOption);
        root.Options.Add(DataDirOption);
        root.Options.Add(ScreenshotOption);
        root.Options.Add(AfterOption);
        root.Options.Add(ScriptOption);
        root.Options.Add(ServerOption);
        root.Options.Add(DigestOption);
        root.Options.Add(RecordOption);
        root.Validators.Add(r =>
        {
            if (r.GetResult(AfterOption) != null && r.GetResult(ScreenshotOption) == null)
                r.AddError("--after needs --screenshot.");
            if (r.GetResult(ScreenshotOption) != null && r.GetValue(HeadlessOption))
                r.AddError("--screenshot needs the window; it cannot be used with --headless.");
        });
        return root;
    }

    public static GameOptions From(ParseResult r) => new()
    {
        Headless = r.GetValue(HeadlessOption),
        Frames = r.GetValue(FramesOption),
        Seconds = r.GetValue(SecondsOption),
        DataDir = r.GetValue(DataDirOption),
        Screenshot = r.GetValue(ScreenshotOption),
        Script = r.GetValue(ScriptOption),
        Server = r.GetValue(ServerOption),
        Digest = r.GetValue(DigestOption),
        Record = r.GetValue(RecordOption),
        After = r.GetValue(AfterOption) ?? DefaultAfter,
    };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"headless={Headless} frames={Frames} seconds={Seconds} data-dir={DataDir} screenshot={Screenshot} after={After}");
}
