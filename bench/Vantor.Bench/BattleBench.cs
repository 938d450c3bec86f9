using BenchmarkDotNet.Attributes;
using Vantor.Game;
using Vantor.Game.Battle;
using Vantor.Game.Battle.Bullets;
using Vantor.Game.Battle.Sentries;
using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Platform;

namespace Vantor.Bench;

/// <summary>
/// One displayed frame (1/60 s) of the battle, headless, on the built-in stress stage: every sentry kind, firing
/// quickly, with several hundred bullets in flight; the character dodges every hit so the battle never ends.
/// The stage holds 48 sentries; 96 and 192 raise its maximum to see how the frame grows with the arena's load.
/// <see cref="Drawn"/> adds the engine's side of drawing (sorting, every renderer's geometry) into a back end
/// that draws nothing. Goals: 1.0 ms and under 1 KB allocated per frame at 48 sentries, 192 within 2.5 times 48.
/// The stage's bullets keep piling up over a run, so every run measures the same frames: a fixed number of
/// frames per iteration, rather than as many as fit in the iteration time (which would load faster code more).
/// dotnet run -c Release --project bench/Vantor.Bench -- --filter '*BattleFrame*'
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15, invocationCount: 128), MemoryDiagnoser]
public class BattleFrameBench
{
    public const string StressStage = "inf-stress";
    private const float Frame = 1f / 60f;

    [Params(48, 96, 192)]
    public int Sentries;

    [Params(false, true)]
    public bool Drawn;

    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        Rand.Seed(11);
        Prefs.Store = new MemoryPreferenceStore();
        GameServices.BattleFlow = new LoggingBattleFlow();
        ContentTemplates.Install();
        _engine.Scenes.Register("Boot", _ => { });
        _engine.Scenes.Load("Boot");
        new Node(ResourceLibrary.InstanceName).AddComponent<ResourceLibrary>();
        _engine.Frame(Frame);
        var stage = Stages().FirstOrDefault(s => s.id == StressStage)
            ?? throw new InvalidOperationException($"The built-in content has no stage {StressStage}.");
        stage.maximum = Sentries;
        GameServices.BattleContent = new LibraryBattleContent { stage = stage, starterFormation = true };
        BattleScene.Register(_engine);
        _engine.Scenes.Load(BattleScene.Name);
        // Until the arena is full and has settled: the countdown, the spawner filling up to the stage's maximum,
        // then twenty seconds of play so the bullets in flight reach their steady number.
        int frames = 0;
        int wanted = Sentries * 5 / 6;
        while (frames < 60 * 90 && (frames < 60 * 25 || Live < wanted || Bullets < 600))
        {
            _engine.Frame(Frame);
            frames++;
        }
        Console.WriteLine($"// stress stage after {frames} frames: {Live} sentries of {Kinds} kinds, {Bullets} live bullets");
        if (Live < wanted || Bullets < 600) throw new InvalidOperationException($"The stress stage did not reach {wanted} sentries and 600 bullets.");
        if (Drawn)
        {
            var graphics = new NullGraphics();
            _engine.Draw = () => _engine.Rendering.Draw(graphics);
        }
    }

    private static int Live => SentryController.instance?.sentries.Count ?? 0;
    private static int Kinds => SentryController.instance?.sentries.Select(s => s.GetType()).Distinct().Count() ?? 0;
    private static int Bullets => Node.FindAll<Bullet>().Count;

    private static IEnumerable<Stage> Stages()
    {
        var source = BuiltInAssets.Instance;
        var endless = JsonRecords.TryFromJson<Chapter>(source.LoadText(ResourceLibrary.InfinityBundle, ResourceLibrary.InfinityAsset), "Infinity");
        return endless?.stages?.Where(s => s != null).Select(s => s!) ?? [];
    }

    [Benchmark]
    public void SimulateOneFrame() => _engine.Frame(Frame);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// at the end: {Live} sentries, {Bullets} live bullets, battle over: {GameController.IsOvered}");
        _engine.Shutdown();
    }
}
