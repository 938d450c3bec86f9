using Vantor.Game.Battle;
using Vantor.Game.Scenes;
using Vantor.Platform;

namespace Vantor.Game.Tests.Battle;

/// <summary>Records what the battle asks of the screens around it, and answers the continue offer as told.</summary>
public sealed class RecordingFlow : LoggingBattleFlow
{
    public readonly List<string> steps = new();
    public readonly List<List<RewardPackage>> resultPages = new();
    public Action<ContinueOffer>? onContinueOffer;

    public RecordingFlow() { tutorialFinished = false; }

    public override void ShowDialog(BattleDialog dialog)
    {
        steps.Add("dialog:" + dialog.title);
        base.ShowDialog(dialog);
    }

    public override void ShowContinueDialog(ContinueOffer offer)
    {
        steps.Add("continue");
        if (onContinueOffer != null) onContinueOffer(offer);
        else base.ShowContinueDialog(offer);
    }

    public override void ShowResultPage(List<RewardPackage> rewards, List<string> completedMissionIds)
    {
        steps.Add("result");
        resultPages.Add(rewards);
        base.ShowResultPage(rewards, completedMissionIds);
    }

    public override void BackToMenu(Action? onLeave)
    {
        steps.Add("menu");
        base.BackToMenu(onLeave);
    }
}

/// <summary>
/// A real engine with the battle scene: a stage from the test, the fixture character and arena, an in-memory
/// store, fixed random numbers and a flow that records each step. Balances paid by rewards are counted.
/// </summary>
public abstract class BattleTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    /// <summary>3-2-1 and "start": the battle begins after this much game time.</summary>
    protected const float StartTime = 3 * 1.02f + 1f;

    protected readonly Engine Engine;
    protected readonly RecordingFlow Flow = new();
    protected readonly FixtureBattleContent Content = new();
    protected readonly MemoryPreferenceStore Store = new();
    /// <summary>Money and diamonds paid by rewards: the earned totals in the store.</summary>
    protected int moneyPaid => Store.GetInt(Constant.PrefKeys.Score);
    protected int diamondsPaid => Store.GetInt(Constant.PrefKeys.Diamond);

    protected BattleTest()
    {
        Engine = new Engine();
        Prefs.Store = Store;
        Rand.Seed(7);
        GameServices.BattleFlow = Flow;
        GameServices.BattleContent = Content;
        BattleScene.Register(Engine);
    }

    protected GameController Gc => GameController.instance ?? throw new InvalidOperationException("no battle");
    protected Player Player => Gc.player ?? throw new InvalidOperationException("no character");

    protected static Stage MakeStage(float timeLimit = 0f, bool winOnTimesup = false, int waves = 2, bool getRewardOnLose = false) => new()
    {
        id = "t1",
        mapId = FixtureBattleContent.MapId,
        timeLimit = timeLimit,
        winOnTimesup = winOnTimesup,
        getRewardOnLose = getRewardOnLose,
        waves = Enumerable.Range(0, waves).Select(_ => new Wave([new EnemySet(1, 0)], 3, -1f, false)).ToList(),
    };

    /// <summary>Loads the battle for the stage and runs it until the start sequence has finished.</summary>
    protected void StartBattle(Stage stage)
    {
        Content.stage = stage;
        Engine.Scenes.Load(BattleScene.Name);
        Step(1);
        StepSeconds(StartTime + 0.1f);
        Assert.True(Gc.isStarted, "the start sequence should have finished");
    }

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Frame);
    }

    protected void StepSeconds(float seconds) => Step((int)Math.Ceiling(seconds / Frame - 1e-4));

    public void Dispose()
    {
        Engine.Shutdown();
        GC.SuppressFinalize(this);
    }
}
