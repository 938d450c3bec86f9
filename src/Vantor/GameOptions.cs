/*
 * Turns the command line into one immutable record of run settings. The static option objects
 * describe what may be typed, and the static constructor gives those with value rules a check that
 * either keeps the text or adds an error. CreateCommand puts the options on a root command
 * together with the rules about combining them, and From then reads the parse result into a
 * record. A numeric or size value is therefore read twice by the same reader, once to accept the
 * text and once to convert it, so both uses must name the same reader.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Vantor;

/// <summary>
/// The program's command line, parsed: every option of a run in one record. The parser refuses malformed values
/// with a message that names the option and what it takes (exit code 1); what needs the disk or the content (a
/// stage file, a script, a stage id) is checked when the run starts.
/// </summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null means no frame limit, while 0 is a limit that was asked for: "--frames 0" makes
    /// HasLimit true.
    /// </summary>
    public int? Frames { get; init; }
    public float? Seconds { get; init; }
    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }
    public string? Script { get; init; }
    public string? Server { get; init; }
    public bool Digest { get; init; }
    public bool Autoplay { get; init; }
    public string? Record { get; init; }
    /// <summary>
    /// From assigns this property itself and so repeats the fallback; the initial value here serves
    /// records made without From.
    /// </summary>
    public float After { get; init; } = DefaultAfter;
    /// <summary>The frame cap asked for with --fps (0: uncapped); null: no counter.</summary>
    public int? Fps { get; init; }
    /// <summary>The window size asked for, or null for the default.</summary>
    public (int Width, int Height)? Window { get; init; }
    /// <summary>The display language asked for (one of <see cref="ScreenOptions.Languages"/>), or null.</summary>
    public string? Language { get; init; }
    /// <summary>A built-in stage to play straight away: its id or its number in the story.</summary>
    public string? Battle { get; init; }
    /// <summary>A stage record file to play straight away.</summary>
    public string? StageFile { get; init; }
    /// <summary>
    /// Null when no seed was given; 0 and negative numbers are seeds like any other.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>The content folder to watch ("" for the one found above the working folder), or null.</summary>
    public string? Watch { get; init; }
    /// <summary>Run without the tutorial's lessons (also VANTOR_NO_TUTORIAL).</summary>
    public bool NoTutorial { get; init; }

    /// <summary>
    /// The help text of --after spells this number out, so the two have to change together.
    /// </summary>
    public const float DefaultAfter = 2f;

    /// <summary>
    /// Each option object is both what CreateCommand registers and the key by which the validators
    /// and From look up the result. A new option needs its field, an Add in CreateCommand and a
    /// line in From; without the Add its name is not recognised, and without the line its property
    /// keeps its initial value.
    /// </summary>
    public static readonly Option<bool> HeadlessOption = new("--headless") { Description = "Run the game loop without a window at a fixed frame time." };
    // The valued options are read as text, checked by the parser and converted by From: an option of a value type
    // has no precompiled code in the parser's library, and compiling it as the program starts held the window back.
    public static readonly Option<string?> FramesOption = new("--frames") { Description = "End the run after N frames.", HelpName = "N" };
    public static readonly Option<string?> SecondsOption = new("--seconds") { Description = "End the run after S seconds of game time.", HelpName = "S" };
    public static readonly Option<string?> DataDirOption = new("--data-dir") { Description = "Folder for the preference store, content cache, screenshots and logs (default: VANTOR_DATA, else the per-user data folder).", HelpName = "DIR" };

    public static readonly Option<string?> ScreenshotOption = new("--screenshot") { Description = "Write the window as a PNG picture to PATH after --after seconds, then quit.", HelpName = "PATH" };
    public static readonly Option<string?> ScriptOption = new("--script") { Description = "Replay a file of timed pointer and key events, or a recording of a run (see README, Scripted input).", HelpName = "FILE" };
    public static readonly Option<string?> ServerOption = new("--server") { Description = "Use the game server at URL instead of starting the embedded one (default: VANTOR_SERVER, else embedded).", HelpName = "URL" };
    /// <summary>
    /// The arity lets --fps stand alone. The default of 60 named in the text comes from TryFps, not
    /// from the option object.
    /// </summary>
    public static readonly Option<string?> FpsOption = new("--fps") { Description = "Show a frame counter in the window and log mean fps, 1 % low and the mean draw, swap and game times at exit; CAP is the frame cap (default 60, 0: uncapped).", HelpName = "CAP", Arity = ArgumentArity.ZeroOrOne };
    public static readonly Option<bool> AutoplayOption = new("--autoplay") { Description = "Let a bot play every battle: it keeps a shield up that sends aimed shots back at their sentries, dodges the rest, takes useful pickups and uses skills when they help." };
    public static readonly Option<bool> DigestOption = new("--digest") { Description = "At the end of the run, print a digest of the simulation state (bodies, hit points, score, combo, clock, wave)." };
    public static readonly Option<string?> RecordOption = new("--record") { Description = "Write the run's input with its frame times, window size and seed to FILE, as an input script that replays the run exactly.", HelpName = "FILE" };
    public static readonly Option<string?> AfterOption = new("--after") { Description = "Seconds of real time before --screenshot is taken (default 2).", HelpName = "SECONDS" };

    public static readonly Option<string?> WindowOption = new("--window") { Description = "Open the window at this size in pixels (default 1280x720).", HelpName = "WxH" };
    public static readonly Option<string?> LanguageOption = new("--language") { Description = "Show the texts in this language: EN, JP, KR, ZH or ZH_S.", HelpName = "KEY" };

    public static readonly Option<string?> BattleOption = new("--battle") { Description = "Play the battle of a built-in stage and print its result as one JSON line.", HelpName = "STAGE_ID" };
    public static readonly Option<string?> StageFileOption = new("--stage-file") { Description = "Play the battle of the stage record in a JSON file and print its result.", HelpName = "FILE" };
    public static readonly Option<bool> NoTutorialOption = new("--no-tutorial") { Description = "Run without the new player's tutorial lessons; its stored progress stays as it is (default: VANTOR_NO_TUTORIAL)." };
    public static readonly Option<string?> SeedOption = new("--seed") { Description = "Fix the random numbers of the run.", HelpName = "N" };
    public static readonly Option<string?> WatchOption = new("--watch") { Description = "Rebuild a changed file of the content folder (default: the content folder above the working folder) while the game runs; the edit is taken up at the next scene change.", HelpName = "DIR", Arity = ArgumentArity.ZeroOrOne };

    /// <summary>
    /// Static field initialisers run before this body, so the option objects exist here, and the
    /// body finishes before other code can use them through this type. The checks are thus in place
    /// for every parse.
    /// </summary>
    static GameOptions()
    {
        // A bare --watch yields "", which keeps it apart from the null of an absent option.
        WatchOption.CustomParser = r => r.Tokens.Count == 0 ? "" : r.Tokens[0].Value;
        FramesOption.CustomParser = Checked<int>(TryFrames, text => $"--frames takes a whole number of 0 or more, not '{text}'.");
        SecondsOption.CustomParser = Checked<float>(TryNonNegative, text => $"--seconds takes a number of 0 or more, not '{text}'.");
        AfterOption.CustomParser = Checked<float>(TryNonNegative, text => $"--after takes a number of 0 or more, not '{text}'.");
        FpsOption.CustomParser = Checked<int>(TryFps, text => $"--fps takes a frame cap from 0 (uncapped) to 1000, not '{text}'.");
        SeedOption.CustomParser = Checked<int>(TrySeed, text => $"--seed takes a whole number from {int.MinValue} to {int.MaxValue}, not '{text}'.");
        WindowOption.CustomParser = Checked<(int Width, int Height)>(ScreenOptions.TryParseSize,
            text => $"--window takes a size like 1280x720 (from {ScreenOptions.MinWidth}x{ScreenOptions.MinHeight} up to {ScreenOptions.MaxSide} a side), not '{text}'.");
        // The match ignores case but returns the spelling from the list, so "zh_s" is stored as
        // "ZH_S" and later code can compare keys exactly.
        LanguageOption.CustomParser = r =>
        {
            var text = Token(r);
            var key = ScreenOptions.Languages.FirstOrDefault(l => string.Equals(l, text, StringComparison.OrdinalIgnoreCase));
            if (key != null) return key;
            r.AddError($"--language takes one of {string.Join(", ", ScreenOptions.Languages)}, not '{text}'.");
            return null;
        };
        // These checks refuse only blank text; whether a path exists or an address can be used is
        // not decided by them.
        DataDirOption.CustomParser = NotEmpty("--data-dir", "a folder");
        ScreenshotOption.CustomParser = NotEmpty("--screenshot", "a file name for the picture");
        ScriptOption.CustomParser = NotEmpty("--script", "a file name");
        StageFileOption.CustomParser = NotEmpty("--stage-file", "a file name");
        ServerOption.CustomParser = NotEmpty("--server", "an http:// or https:// address");
    }

    /// <summary>
    /// Gives "" when the option came without a value, so a reader sees empty text rather than
    /// failing on a missing token. TryFps relies on this.
    /// </summary>
    private static string Token(ArgumentResult r) => r.Tokens.Count == 1 ? r.Tokens[0].Value : "";

    /// <summary>
    /// Func cannot carry an out parameter, so the readers need a delegate type of their own.
    /// </summary>
    private delegate bool TryRead<T>(string text, out T value);

    /// <summary>
    /// Surrounding spaces and a sign are allowed, so "+5" is 5. "-1" parses but fails the range
    /// test, and "1.5" or a number too large for an int fails to parse.
    /// </summary>
    private static bool TryFrames(string text, out int n) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out n) && n >= 0;

    /// <summary>
    /// Exponents are accepted, with a point as the decimal mark in every locale: "1e3" is 1000. The
    /// finite test stops "Infinity" and values such as "1e39", which overflow a float to infinity
    /// and would pass the test for 0 or more.
    /// </summary>
    private static bool TryNonNegative(string text, out float v) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && v >= 0;

    // --fps alone is the default cap.
    private static bool TryFps(string text, out int n)
    {
        // Empty text counts as accepted, so Checked hands back "" instead of null and From reads
        // it again here as 60. The number also stands in the help text of --fps.
        if (text.Length == 0) { n = 60; return true; }
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out n) && n is >= 0 and <= 1000;
    }

    /// <summary>
    /// Only a leading sign is allowed besides digits: "-7" is a seed, while " 7" and 2147483648,
    /// one above the largest int, are refused.
    /// </summary>
    private static bool TrySeed(string text, out int n) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);

    /// <summary>Keeps the option's text when <paramref name="read"/> takes it, else refuses it with the message.</summary>
    private static Func<ArgumentResult, string?> Checked<T>(TryRead<T> read, Func<string, string> refusal) => r =>
    {
        var text = Token(r);
        // The converted value is dropped because the option holds text; Value converts it again
        // for the record.
        if (read(text, out _)) return text;
        r.AddError(refusal(text));
        return null;
    };

    /// <summary>
    /// The struct constraint makes the result a true nullable, so an absent option stays distinct
    /// from 0. A reader stricter than the one given to Checked would turn accepted text into null,
    /// as if the option had not been typed.
    /// </summary>
    private static T? Value<T>(ParseResult r, Option<string?> option, TryRead<T> read) where T : struct =>
        r.GetValue(option) is { } text && read(text, out var value) ? value : null;

    // An empty value (an unset shell variable, "") would otherwise mean the current folder or nothing at all.
    private static Func<ArgumentResult, string?> NotEmpty(string name, string what) => r =>
    {
        var text = Token(r);
        // Text of spaces alone is refused too; accepted text is returned as typed, without
        // trimming.
        if (!string.IsNullOrWhiteSpace(text)) return text;
        r.AddError($"{name} takes {what}, not an empty value.");
        return null;
    };

    /// <summary>
    /// Each call builds a new root around the same shared option objects, which is why From can
    /// read the result of any of them.
    /// </summary>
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
        root.Options.Add(FpsOption);
        root.Options.Add(BattleOption);
        root.Options.Add(StageFileOption);
        root.Options.Add(SeedOption);
        root.Options.Add(WindowOption);
        root.Options.Add(LanguageOption);
        root.Options.Add(DigestOption);
        root.Options.Add(AutoplayOption);
        root.Options.Add(RecordOption);
        root.Options.Add(WatchOption);
        root.Options.Add(NoTutorialOption);
        // These rules concern pairs of options, which no single option's check can see. Each test
        // adds its own error, so one command line can be told of several conflicts at once.
        root.Validators.Add(r =>
        {
            // Presence is tested, not the value: "--after 2" without --screenshot is refused
            // although 2 is the default.
            if (r.GetResult(AfterOption) != null && r.GetResult(ScreenshotOption) == null)
                r.AddError("--after needs --screenshot.");
            // Headless is judged by its value, so "--headless false" does not conflict with a
            // screenshot.
            if (r.GetResult(ScreenshotOption) != null && r.GetValue(HeadlessOption))
                r.AddError("--screenshot needs the window; it cannot be used with --headless.");
            if (r.GetResult(FpsOption) != null && r.GetValue(HeadlessOption))
                r.AddError("--fps needs the window; it cannot be used with --headless.");
            if (r.GetResult(BattleOption) != null && r.GetResult(StageFileOption) != null)
                r.AddError("--battle and --stage-file cannot be used together.");
        });
        return root;
    }

    /// <summary>Parses a command line (tests; the program goes through <see cref="CreateCommand"/>).</summary>
    public static ParseResult Parse(params string[] args) => CreateCommand().Parse(args);

    /// <summary>
    /// Reads the parse result alone; the environment variables named in the help texts are not
    /// consulted here, so an absent option stays null or false for later code to settle.
    /// </summary>
    public static GameOptions From(ParseResult r) => new()
    {
        Headless = r.GetValue(HeadlessOption),
        Frames = Value<int>(r, FramesOption, TryFrames),
        Seconds = Value<float>(r, SecondsOption, TryNonNegative),
        DataDir = r.GetValue(DataDirOption),
        Screenshot = r.GetValue(ScreenshotOption),
        Script = r.GetValue(ScriptOption),
        Server = r.GetValue(ServerOption),
        Digest = r.GetValue(DigestOption),
        Autoplay = r.GetValue(AutoplayOption),
        Record = r.GetValue(RecordOption),
        After = Value<float>(r, AfterOption, TryNonNegative) ?? DefaultAfter,
        Fps = Value<int>(r, FpsOption, TryFps),
        Window = Value<(int Width, int Height)>(r, WindowOption, ScreenOptions.TryParseSize),
        Language = r.GetValue(LanguageOption),
        Battle = r.GetValue(BattleOption),
        StageFile = r.GetValue(StageFileOption),
        Seed = Value<int>(r, SeedOption, TrySeed),
        Watch = r.GetValue(WatchOption),
        NoTutorial = r.GetValue(NoTutorialOption),
    };

    /// <summary>True when the run stops by itself after a number of frames or seconds.</summary>
    public bool HasLimit => Frames != null || Seconds != null;

    /// <summary>
    /// Replaces the listing of every property that a record would generate with a short selection.
    /// Null prints as nothing, and the invariant culture keeps the decimal point: a headless run of
    /// 600 frames gives "headless=True frames=600 seconds= data-dir= screenshot= after=2".
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"headless={Headless} frames={Frames} seconds={Seconds} data-dir={DataDir} screenshot={Screenshot} after={After}");
}
