using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Vantor.Game;
using Vantor.Game.Battle;
using Vantor.Game.Scenes;
using Vantor.Platform;

namespace Vantor;

/// <summary>
/// Plays one battle straight away: a stage of the built-in content (--battle) or a stage record read from a file
/// (--stage-file), with the default character and fixed random numbers when asked (--seed). When the battle ends
/// one JSON line with its result goes to standard output and the program ends.
/// </summary>
public static class BattleSandbox
{
    public static readonly Option<string?> BattleOption = new("--battle") { Description = "Play the battle of a built-in stage and print its result as one JSON line.", HelpName = "STAGE_ID" };
    public static readonly Option<string?> StageFileOption = new("--stage-file") { Description = "Play the battle of the stage record in a JSON file and print its result.", HelpName = "FILE" };
    public static readonly Option<int?> SeedOption = new("--seed") { Description = "Fix the random numbers of the run.", HelpName = "N" };

    /// <summary>The battle this run plays, or null for the normal game.</summary>
    internal static Stage? Requested { get; private set; }
    private static int? s_seed;
    private static BattleResult? s_last;
    private static bool s_printed;

    /// <summary>The result line.</summary>
    internal sealed record BattleResult(string stage, bool won, bool finished, int score, int combo, float survivedTime, int kills, int hp);

    public static void AddOptions(RootCommand root)
    {
        root.Options.Add(BattleOption);
        root.Options.Add(StageFileOption);
        root.Options.Add(SeedOption);
        root.Validators.Add(r =>
        {
            if (r.GetValue(BattleOption) != null && r.GetValue(StageFileOption) != null)
                r.AddError("--battle and --stage-file cannot be used together.");
        });
    }

    /// <summary>Reads the battle options. Returns an exit code when they cannot be used (the reason is on standard
    /// error), null to go on.</summary>
    public static int? Capture(ParseResult parse)
    {
        Requested = null;
        s_seed = parse.GetValue(SeedOption);
        s_last = null;
        s_printed = false;
        var id = parse.GetValue(BattleOption);
        var file = parse.GetValue(StageFileOption);
        if (id != null)
        {
            Requested = BuiltInBattleContent.FindStage(id);
            if (Requested == null)
            {
                var known = string.Join(", ", BuiltInBattleContent.Stages.Select(s => s.id));
                Console.Error.WriteLine($"Unknown stage id '{id}'. Built-in stages: {known}.");
                return 2;
            }
        }
        else if (file != null)
        {
            Requested = ReadStage(file, out var error);
            if (Requested == null)
            {
                Console.Error.WriteLine(error);
                return 2;
            }
        }
        return null;
    }

    internal static Stage? ReadStage(string file, out string error)
    {
        error = "";
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Cannot read the stage file '{file}': {e.Message}";
            return null;
        }
        Stage stage;
        try { stage = JsonRecords.FromJson<Stage>(text, file); }
        catch (Exception e) when (e is JsonReadException or JsonException)
        {
            error = $"The stage file '{file}' is not a stage record: {e.Message}";
            return null;
        }
        if (BuiltInBattleContent.Maps.All(m => m.id != stage.mapId))
        {
            var known = string.Join(", ", BuiltInBattleContent.Maps.Select(m => m.id));
            error = $"The stage file '{file}' names map {stage.mapId}, which does not exist. Maps: {known}.";
            return null;
        }
        if (string.IsNullOrEmpty(stage.id)) stage.id = Path.GetFileNameWithoutExtension(file);
        return stage;
    }

    /// <summary>Loads the battle scene when a battle was asked for; nothing otherwise.</summary>
    public static void Start(Engine engine)
    {
        if (Requested == null) return;
        if (s_seed is { } seed) Rand.Seed(seed);
        var flow = new LoggingBattleFlow();
        flow.Ended += _ =>
        {
            Snapshot(finished: true);
            Print();
            engine.QuitRequested = true;
        };
        GameController.Flow = flow;
        // Earnings go to the totals of the preference store, as the runtime data keeps them.
        GameHooks.AddMoney = a => Prefs.SetInt(Constant.PrefKeys.Score, Prefs.GetInt(Constant.PrefKeys.Score) + a);
        GameHooks.AddDiamond = a => Prefs.SetInt(Constant.PrefKeys.Diamond, Prefs.GetInt(Constant.PrefKeys.Diamond) + a);
        GameController.Content = new BuiltInBattleContent(Requested);
        engine.AddPoller(() => Snapshot(finished: false));
        BattleScene.Register(engine);
        engine.Scenes.Load(BattleScene.Name);
    }

    /// <summary>Ends a run: a battle stopped early (frame limit, window closed, screenshot taken) still reports
    /// where it stood.</summary>
    public static int Finish(int exitCode)
    {
        if (Requested != null) Print();
        return exitCode;
    }

    private static void Snapshot(bool finished)
    {
        var gc = GameController.instance;
        if (gc == null || s_printed) return;
        s_last = new BattleResult(gc.stage?.id ?? Requested?.id ?? "", gc.isWon, finished, gc.score, gc.combo,
            gc.survivedTime, gc.kills, gc.player?.hp ?? 0);
    }

    private static void Print()
    {
        if (s_printed) return;
        s_printed = true;
        var r = s_last ?? new BattleResult(Requested?.id ?? "", false, false, 0, 0, 0f, 0, 0);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"stage\":{JsonSerializer.Serialize(r.stage)},\"won\":{(r.won ? "true" : "false")},\"finished\":{(r.finished ? "true" : "false")},\"score\":{r.score},\"combo\":{r.combo},\"survivedTime\":{r.survivedTime:0.###},\"kills\":{r.kills},\"hp\":{r.hp}}}"));
        Console.Out.Flush();
    }
}
