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
/// story) or a stage record read from a file (--stage-file), with the starter formation. When the battle ends one
/// JSON line with its result goes to standard output and the program ends. One instance belongs to one run.
/// </summary>
public sealed class BattleSandbox
{
    /// <summary>The stage this run plays.</summary>
    public Stage Stage { get; }
    private BattleResult? _last;
    private bool _printed;

    /// <summary>The result line.</summary>
    internal sealed record BattleResult(string stage, bool won, bool finished, int score, int combo, float survivedTime, int kills, int hp);

    private BattleSandbox(Stage stage) => Stage = stage;

    /// <summary>A script plays the run: the battle's dialogs, the continue offer and the result page wait for it.</summary>
    private bool _attended;

    /// <summary>The battle the options ask for: null without an error when they ask for none, null with the reason
    /// in <paramref name="error"/> when the stage cannot be had.</summary>
    public static BattleSandbox? FromOptions(GameOptions options, out string? error)
    {
        error = null;
        if (options.Battle is { } id)
        {
            var stages = BuiltInStages();
            var stage = stages.FirstOrDefault(st => st.id == id);
            if (stage == null && int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= stages.Count)
                stage = stages[n - 1];
            if (stage != null) return new BattleSandbox(stage) { _attended = options.Script != null };
            var known = string.Join(", ", stages.Select(st => st.id));
            error = $"Unknown stage id '{id}'. Built-in stages: {known} (or their number, 1 to {stages.Count}).";
            return null;
        }
        if (options.StageFile is { } file)
        {
            var stage = ReadStage(file, out var problem);
            if (stage != null) return new BattleSandbox(stage) { _attended = options.Script != null };
            error = problem;
        }
        return null;
    }

    internal static Stage? ReadStage(string file, out string error)
    {
        error = "";
        if (!FileProblem.TryReadText(file, out var text, out var problem))
        {
            error = $"Cannot read the stage file '{file}': {problem}.";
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

    /// <summary>The sentry ids the built-in content has.</summary>
    internal static HashSet<int> BuiltInSentryIds()
    {
        var sentries = JsonRecords.TryFromJson<SentryCollection>(BuiltInAssets.Instance.LoadText(ResourceLibrary.SentryBundle, ResourceLibrary.SentryAsset), "sentrycollection");
        return sentries?.sentries?.Where(s => s != null).Select(s => s!.id).ToHashSet() ?? new HashSet<int>();
    }

    /// <summary>Loads the battle scene; the result line is printed when the battle ends.</summary>
    public void Start(Engine engine, int? seed = null)
    {
        Play(engine, Stage, () =>
        {
            Snapshot(finished: true);
            // Durable before it is reported: a kill right after the line keeps the battle.
            engine.Preferences.Save();
            Print();
            // The earnings go to the account this run logs into: a login still waiting on the server ends first.
            engine.AddPoller(() => { if (!Vantor.Game.Progression.Login.InProgress) engine.QuitRequested = true; });
        }, _attended, seed);
        engine.AddPoller(() => Snapshot(finished: false));
    }

    /// <summary>Plays the battle of <paramref name="stage"/> with the starter formation; <paramref name="ended"/>
    /// runs when the battle has ended.</summary>
    public static void Play(Engine engine, Stage stage, Action ended, bool attended = false, int? seed = null)
    {
        // An unattended run: the battle's dialogs take their fallback instead of waiting for a player, and the
        // continue offer is declined (the log says so).
        var flow = new LibraryBattleFlow { answerDialogs = !attended };
        flow.Ended += _ => ended();
        GameServices.BattleFlow = flow;
        // The built-in content through the resource library, which starts with the first frame.
        ContentTemplates.Install();
        if (ResourceLibrary.instance == null) new Node(ResourceLibrary.InstanceName).AddComponent<ResourceLibrary>();
        // Earnings go to the player's account, logged in on the world clock.
        Vantor.Game.Progression.Login.EnsureLoggedIn();
        GameServices.BattleContent = new LibraryBattleContent { stage = stage, starterFormation = true };
        if (!engine.Scenes.IsRegistered(BattleScene.Name)) BattleScene.Register(engine);
        // The battle starts once the login has answered: what the account holds (levels, items) is part of the
        // battle, and the answer takes wall-clock time, so a battle begun before it would differ from run to run.
        Action? startWhenLoggedIn = null;
        startWhenLoggedIn = () =>
        {
            if (Vantor.Game.Progression.Login.InProgress) return;
            engine.RemovePoller(startWhenLoggedIn!);
            // Seeded as the battle loads: the frames the login took must not move the battle's numbers.
            if (seed is { } s) engine.Random.Seed(s);
            engine.Scenes.Load(BattleScene.Name);
        };
        engine.AddPoller(startWhenLoggedIn);
    }

    /// <summary>Ends a run: a battle stopped early (frame limit, window closed, screenshot taken, a signal) still
    /// reports where it stood.</summary>
    public void Finish() => Print();

    private void Snapshot(bool finished)
    {
        var gc = GameController.instance;
        if (gc == null || _printed) return;
        _last = new BattleResult(gc.stage?.id ?? Stage.id, gc.isWon, finished, gc.score, gc.combo,
            gc.survivedTime, gc.kills, gc.player?.hp ?? 0);
    }

    private void Print()
    {
        if (_printed) return;
        _printed = true;
        var r = _last ?? new BattleResult(Stage.id, false, false, 0, 0, 0f, 0, 0);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"stage\":{JsonSerializer.Serialize(r.stage)},\"won\":{(r.won ? "true" : "false")},\"finished\":{(r.finished ? "true" : "false")},\"score\":{r.score},\"combo\":{r.combo},\"survivedTime\":{r.survivedTime:0.###},\"kills\":{r.kills},\"hp\":{r.hp}}}"));
        Console.Out.Flush();
    }
}
