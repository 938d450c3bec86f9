using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Vantor.Game;
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Platform;

namespace Vantor;

/// <summary>
/// Plays one battle straight away: a stage of the built-in content (--battle, by stage id or by its number in the
/// story) or a stage record read from a file (--stage-file), with the starter formation and fixed random numbers
/// when asked (--seed). When the battle ends one JSON line with its result goes to standard output and the program
/// ends.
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
            var stages = BuiltInStages();
            Requested = stages.FirstOrDefault(st => st.id == id);
            if (Requested == null && int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= stages.Count)
                Requested = stages[n - 1];
            if (Requested == null)
            {
                var known = string.Join(", ", stages.Select(st => st.id));
                Console.Error.WriteLine($"Unknown stage id '{id}'. Built-in stages: {known} (or their number, 1 to {stages.Count}).");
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
        var maps = BuiltInMapIds();
        if (!maps.Contains(stage.mapId))
        {
            error = $"The stage file '{file}' names map {stage.mapId}, which does not exist. Maps: {string.Join(", ", maps)}.";
            return null;
        }
        if (string.IsNullOrEmpty(stage.id)) stage.id = Path.GetFileNameWithoutExtension(file);
        return stage;
    }

    /// <summary>The stages of the built-in content: the story in order, then the endless chapter.</summary>
    internal static List<Stage> BuiltInStages()
    {
        var list = new List<Stage>();
        var source = BuiltInAssets.Instance;
        var story = JsonRecords.TryFromJson<ChapterList>(source.LoadText(ResourceLibrary.StoryBundle, ResourceLibrary.StoryAsset), "Stories");
        foreach (var chapter in story?.chapterList ?? new List<Chapter>())
            list.AddRange(chapter?.stages?.Where(st => st != null) ?? []);
        var endless = JsonRecords.TryFromJson<Chapter>(source.LoadText(ResourceLibrary.InfinityBundle, ResourceLibrary.InfinityAsset), "Infinity");
        list.AddRange(endless?.stages?.Where(st => st != null) ?? []);
        return list;
    }

    private static List<int> BuiltInMapIds()
    {
        var maps = JsonRecords.TryFromJson<MapCollection>(BuiltInAssets.Instance.LoadText(ResourceLibrary.MapBundle, ResourceLibrary.MapAsset), "mapcollection");
        return maps?.maps?.Where(m => m != null).Select(m => m!.id).ToList() ?? new List<int>();
    }

    /// <summary>Loads the battle scene when a battle was asked for; nothing otherwise.</summary>
    public static void Start(Engine engine)
    {
        if (Requested == null) return;
        if (s_seed is { } seed) Rand.Seed(seed);
        Play(engine, Requested, () =>
        {
            Snapshot(finished: true);
            Print();
            engine.QuitRequested = true;
        });
        engine.AddPoller(() => Snapshot(finished: false));
    }

    /// <summary>Plays the battle of <paramref name="stage"/> with the starter formation; <paramref name="ended"/>
    /// runs when the battle has ended.</summary>
    public static void Play(Engine engine, Stage stage, Action ended)
    {
        // An unattended run: the battle's dialogs take their fallback instead of waiting for a player.
        var flow = new LibraryBattleFlow { answerDialogs = true };
        flow.Ended += _ => ended();
        GameServices.BattleFlow = flow;
        // The built-in content through the resource library, which starts with the first frame.
        ContentTemplates.Install();
        if (ResourceLibrary.instance == null) new Node(ResourceLibrary.InstanceName).AddComponent<ResourceLibrary>();
        GameServices.BattleContent = new LibraryBattleContent { stage = stage, starterFormation = true };
        if (!engine.Scenes.IsRegistered(BattleScene.Name)) BattleScene.Register(engine);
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
