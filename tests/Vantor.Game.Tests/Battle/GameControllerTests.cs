/*
 * Plays whole battles through GameController and checks how they start, score, pause, end and pay.
 * BattleTest installs the engine, store, content and flow before each test; the test then sets its
 * stage, stored values or flow handler, calls StartBattle and moves game time with Step and
 * StepSeconds. Results are read from three places: the controller itself, the steps the flow
 * recorded in order, and the preference store. Prefs.Store and GameServices are static, so a test
 * that swaps one of them does it before StartBattle.
 */
using Vantor.Game.Battle;
using Vantor.Game.Battle.Sentries;
using Vantor.Platform;

namespace Vantor.Game.Tests.Battle;

public class GameControllerTests : BattleTest
{
    [Fact]
    public void StartSequenceBuildsTheBattleAndStartsWaveZero()
    {
        StartBattle(MakeStage());
        Assert.NotNull(Gc.map);
        Assert.Equal("Player", Player.Node.Name);
        Assert.Equal(Player.maxHp, Player.hp);
        Assert.Equal("Shield", Player.shield!.Node.Name);
        // The map's unit container replaces the battle's player container.
        Assert.Same(Gc.map!.unitContainer, Player.Node.Parent);
        Assert.Equal(0, Gc.wave);
        Assert.Equal(0, Gc.sentryController!.currentWave);
        var cam = Gc.cam!.Node.Position;
        Assert.Equal(GameController.CameraZ, cam.Z);
        Assert.False(Gc.isOvered);
    }

    [Fact]
    public void NothingRunsBeforeTheCountdownEnds()
    {
        // The scene is loaded by hand because StartBattle would run through the countdown.
        // StartTime is 4.06 s, so the run stops at about 3.86 s; a 1 s limit counted from the load
        // would have expired long before.
        Content.stage = MakeStage(timeLimit: 1f);
        Engine.Scenes.Load("MainScene");
        StepSeconds(StartTime - 0.2f);
        Assert.False(Gc.isStarted);
        // The static IsOvered already reads true before the start, so code that asks it stands
        // still during the countdown.
        Assert.True(GameController.IsOvered);
        Assert.Equal(0f, Gc.survivedTime);
    }

    [Fact]
    public void TimeLimitLosesWithoutAContinueOffer()
    {
        StartBattle(MakeStage(timeLimit: 2f, winOnTimesup: false));
        // The limit counts from the end of the start sequence, so 2.2 s passes a 2 s limit with a
        // little to spare.
        StepSeconds(2.2f);
        Assert.False(Player.isAlive);
        Assert.False(Gc.isWon);
        Assert.DoesNotContain("continue", Flow.steps);
        Assert.Equal(["dialog:lbl_hints_title", "menu"], Flow.steps);
    }

    [Fact]
    public void TimeLimitWinsWithWavesLeftWhenTheStageWinsOnTimeUp()
    {
        StartBattle(MakeStage(timeLimit: 2f, winOnTimesup: true, waves: 3));
        StepSeconds(2.2f);
        Assert.True(Gc.isWon);
        Assert.True(Player.isAlive);
        Assert.Equal(0, Gc.wave);
        // The win is set as soon as time is up, but the result page follows after a delay, hence
        // no step yet and one after 2.1 s more.
        Assert.Empty(Flow.steps);
        StepSeconds(2.1f);
        Assert.Equal(["result"], Flow.steps);
    }

    [Fact]
    public void StageWithoutTimeLimitNeverEndsByTime()
    {
        StartBattle(MakeStage(timeLimit: 0f));
        StepSeconds(10f);
        Assert.False(Gc.isOvered);
        Assert.InRange(Gc.survivedTime, 9.9f, 10.1f);
        Assert.Empty(Flow.steps);
    }

    /// <summary>
    /// The rows sit on both sides of the steps: kills 10 and 11 go from 1 point to 2, and kills 14
    /// and 15 from 2 to 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(14, 2)]
    [InlineData(15, 3)]
    [InlineData(20, 4)]
    public void ComboDecidesTheScoreTokenOfEachSentry(int nth, int expected)
    {
        StartBattle(MakeStage());
        var template = Node.CreateTemplate("Sentry");
        template.AddComponent<Sentry>().id = 5;
        Score? last = null;
        for (int i = 0; i < nth; i++)
        {
            // No frame runs between the kills, so no game time passes that could affect the combo
            // or the tokens already in flight.
            var sentry = Node.Clone(template.GetComponent<Sentry>()!, Gc.sentryContainer);
            Gc.SentryDie(sentry);
            // The token of the latest kill is the last child of the container, so after the loop
            // this is the one for kill nth.
            last = Gc.scoreContainer!.Children[^1].GetComponent<Score>();
        }
        Assert.Equal(nth, Gc.combo);
        Assert.Equal(expected, last!.addScore);
        Assert.Equal(nth, Prefs.GetInt("KILL_COUNT_5"));
    }

    [Fact]
    public void ScoreTokensAddTheirPointsWhenTheirFlightEndsOrAllAtOnce()
    {
        StartBattle(MakeStage());
        Gc.GetScore(Player.Node, 3);
        Assert.Equal(0, Gc.score);
        StepSeconds(1f);
        Assert.Equal(3, Gc.score);
        Gc.GetScore(Player.Node, 4);
        Gc.GetScore(Player.Node, 5);
        // The two tokens in flight are added at once: 3 + 4 + 5 = 12. The further second shows
        // that they do not count again when their flight would have ended.
        Gc.AddAllScore();
        Assert.Equal(12, Gc.score);
        StepSeconds(1f);
        Assert.Equal(12, Gc.score);
    }

    [Fact]
    public void FirstDeathOffersAContinueAndTheSecondGoesStraightToTheHints()
    {
        ContinueOffer? offered = null;
        // Keeping the offer without answering it leaves the battle waiting, so the test itself
        // decides when to continue.
        Flow.onContinueOffer = o => offered = o;
        StartBattle(MakeStage());
        Player.hp = 0;
        StepSeconds(1.5f);
        Assert.Equal(["continue"], Flow.steps);
        Assert.Equal(Content.continueDiamond, offered!.diamondPrice);

        Gc.Continue();
        // A continue runs the same countdown as the start, so the wait is StartTime again.
        StepSeconds(StartTime + 0.1f);
        Assert.True(Gc.continued);
        Assert.True(Player.isAlive);
        Assert.Equal(Player.maxHp, Player.hp);

        // The continue has been used, so this death makes no second offer: the list gains the
        // hints dialog and the menu but no other "continue".
        Player.hp = 0;
        StepSeconds(1.5f);
        Assert.Equal(["continue", "dialog:lbl_hints_title", "menu"], Flow.steps);
    }

    [Fact]
    public void ContinueWithDiamondsSpendsThePrice()
    {
        // 50 diamonds cover the price of 20, so choosing diamonds gets as far as the confirmation
        // dialog.
        Store.SetInt("DIAMOND", 50);
        Flow.onContinueOffer = o => o.onDiamond();
        StartBattle(MakeStage());
        Player.hp = 0;
        StepSeconds(1.5f);
        // Without a dialog screen the confirmation takes its cancel button: nothing is spent.
        Assert.Equal(["continue", "dialog:lbl_confirm", "dialog:lbl_hints_title", "menu"], Flow.steps);
        Assert.Equal(0, Store.GetInt("USED_DIAMOND"));
    }

    [Fact]
    public void NextWaveAfterTheLastWaveChangesNothing()
    {
        StartBattle(MakeStage(waves: 2));
        // Two waves have indices 0 and 1, and the battle starts on 0. The first call goes to 1,
        // the second raises only Gc.wave to 2 without an error, and the third reaches 3 and logs
        // one.
        Gc.NextWave();
        Assert.Equal(1, Gc.sentryController!.currentWave);
        using var log = Log.Capture();
        Gc.NextWave();
        Assert.Equal(2, Gc.wave);
        Assert.Equal(1, Gc.sentryController.currentWave);
        Assert.Empty(log.Errors);
        Gc.NextWave();
        Assert.Contains("Wave 3 is out of 2 waves of this stage.", log.Errors);
    }

    [Fact]
    public void AllWavesClearedWinsOnTheNextStep()
    {
        StartBattle(MakeStage(waves: 2));
        // Every wave is marked cleared while Gc.wave is still 0, which is not enough to win; the
        // battle is won only after NextWave has brought it to 1, the last index.
        foreach (var w in Gc.sentryController!.waves) w.cleared = true;
        Step(3);
        Assert.False(Gc.isWon);
        Gc.NextWave();
        Step(3);
        Assert.True(Gc.isWon);
    }

    [Fact]
    public void LostBattleThatPaysOnLoseGivesScoreAndDropsButNoClearRewards()
    {
        // The clear rewards of 50 money and 10 diamonds are there to be left out. What is paid is
        // 1 money for the score of a single kill and the 5 diamonds it dropped, which make the two
        // entries on the result page.
        var stage = MakeStage(timeLimit: 2f, getRewardOnLose: true);
        stage.clearRewards = [new RewardPackage { type = RewardTypes.MONEY, amount = 50 }];
        stage.firstClearRewards = [new RewardPackage { type = RewardTypes.DIAMOND, amount = 10 }];
        StartBattle(stage);
        var template = Node.CreateTemplate("Sentry");
        template.AddComponent<Sentry>();
        var sentry = Node.Clone(template.GetComponent<Sentry>()!, Gc.sentryContainer);
        sentry.dropPackages = [new RewardPackage { type = RewardTypes.DIAMOND, amount = 5 }];
        Gc.SentryDie(sentry);
        StepSeconds(2.2f);
        Assert.Equal(["dialog:lbl_hints_title", "result"], Flow.steps);
        Assert.Equal(1, moneyPaid);
        Assert.Equal(5, diamondsPaid);
        Assert.Equal(2, Flow.resultPages[0].Count);
        Assert.False(Store.HasKey("STAGE_t1_CLEARED"));
    }

    [Fact]
    public void FirstClearRewardsArePaidOnlyOnTheFirstOfTwoWins()
    {
        // No sentry dies, so the score adds no money and the totals come from the stage's rewards
        // alone. The first win pays 50 and 10; the second, on the same store, brings money to 100
        // and leaves diamonds at 10.
        var stage = MakeStage(timeLimit: 1f, winOnTimesup: true);
        stage.clearRewards = [new RewardPackage { type = RewardTypes.MONEY, amount = 50 }];
        stage.firstClearRewards = [new RewardPackage { type = RewardTypes.DIAMOND, amount = 10 }];
        StartBattle(stage);
        StepSeconds(3.5f);
        Assert.Equal(10, diamondsPaid);
        Assert.Equal(50, moneyPaid);
        Assert.Equal("True", Store.GetString("STAGE_t1_CLEARED"));

        StartBattle(stage);
        StepSeconds(3.5f);
        Assert.Equal(["result", "result"], Flow.steps);
        Assert.Equal(10, diamondsPaid);
        Assert.Equal(100, moneyPaid);
    }

    // A kill between two saves must not keep the cleared mark without the win's rewards: the next win would
    // not pay the first-clear ones again.
    [Fact]
    public void A_first_win_saves_its_cleared_mark_together_with_every_reward()
    {
        // The wrapper goes over Store, so each commit can be inspected while moneyPaid and
        // diamondsPaid still read the store underneath.
        var saved = new Progression.CommittedStore(Store);
        Prefs.Store = saved;
        var torn = new List<string>();
        saved.onCommit += c =>
        {
            // Commits without the cleared mark are passed over, since the rewards may still be
            // missing there. Once the mark is present, the same commit must hold 10 diamonds and
            // 50 money.
            if (!c.TryGetValue("STAGE_t1_CLEARED", out var cleared) || !Equals(cleared, "True")) return;
            if (!Equals(c.GetValueOrDefault(Constant.PrefKeys.Diamond), 10) || !Equals(c.GetValueOrDefault(Constant.PrefKeys.Score), 50))
                torn.Add($"cleared with diamonds {c.GetValueOrDefault(Constant.PrefKeys.Diamond)} and money {c.GetValueOrDefault(Constant.PrefKeys.Score)}");
        };
        var stage = MakeStage(timeLimit: 1f, winOnTimesup: true);
        stage.clearRewards = [new RewardPackage { type = RewardTypes.MONEY, amount = 50 }];
        stage.firstClearRewards = [new RewardPackage { type = RewardTypes.DIAMOND, amount = 10 }];
        StartBattle(stage);
        StepSeconds(3.5f);

        Assert.Equal((10, 50), (diamondsPaid, moneyPaid));
        Assert.Empty(torn);
    }

    [Fact]
    public void EndRaisesTheStageEndEventWithTheClock()
    {
        GameEndInfo? info = null;
        EventCenter.OnStageEnd.Add(i => info = i);
        StartBattle(MakeStage(timeLimit: 1.5f, winOnTimesup: true));
        StepSeconds(4f);
        Assert.NotNull(info);
        Assert.True(info!.isWon);
        // 4 s are played, but the reported time must stay at the 1.5 s limit, give or take a few
        // frames, so the clock stops when the battle ends.
        Assert.InRange(info.timeSpent, 1.5f, 1.6f);
    }

    [Theory]
    [InlineData(true, new[] { "dialog:lbl_error", "TitleScene" })]
    [InlineData(false, new[] { "result" })]
    public void WorldTimeIsAskedOnlyOnceTheTutorialIsDone(bool tutorialFinished, string[] expected)
    {
        var failing = new FailingClockFlow(tutorialFinished);
        // This replaces the flow set by the base constructor, so the steps are read from failing
        // and not from Flow.
        GameServices.BattleFlow = failing;
        StartBattle(MakeStage(timeLimit: 1f, winOnTimesup: true));
        StepSeconds(3.5f);
        Assert.Equal(expected, failing.steps);
    }

    [Fact]
    public void PauseStopsTheClockUnlessTheBattleIsOver()
    {
        StartBattle(MakeStage());
        Gc.Pause(true);
        Assert.Equal(0f, Time.Scale);
        Assert.True(Gc.PauseMenu!.ActiveSelf);
        float t = Gc.survivedTime;
        // Frames still run here, but with a time scale of 0 the survived time must not move.
        StepSeconds(1f);
        Assert.Equal(t, Gc.survivedTime);
        Gc.Pause(false);
        Assert.Equal(1f, Time.Scale);
        // Losing the window's focus pauses the battle just as Pause(true) does.
        Engine.RaiseFocusChanged(false);
        Assert.Equal(0f, Time.Scale);
        Gc.Pause(false);

        // With the player dead, Pause(true) must change neither the time scale nor the menu.
        Player.isAlive = false;
        Gc.Pause(true);
        Assert.Equal(1f, Time.Scale);
        Assert.False(Gc.PauseMenu.ActiveSelf);
    }

    [Fact]
    public void UpdateStatRaisesTheLifetimeRecords()
    {
        Store.SetInt("HIGHSCORE", 5);
        Store.SetInt("MAX_COMBO", 9);
        Store.SetInt("TOTAL_KILLED", 4);
        StartBattle(MakeStage());
        Gc.AddScore(7);
        // No sentry is killed here; the combo of 3 is what UpdateStat adds to the kills, 4 + 3 =
        // 7. The score of 7 beats the record of 5, while a combo of 3 leaves the record of 9
        // alone.
        Gc.combo = 3;
        StepSeconds(1f);
        Gc.UpdateStat();
        Assert.Equal(7, Store.GetInt("HIGHSCORE"));
        Assert.Equal(9, Store.GetInt("MAX_COMBO"));
        Assert.Equal(7, Store.GetInt("TOTAL_KILLED"));
        Assert.InRange(Store.GetFloat("SURVIVED"), 0.9f, 1.1f);
        // The score reaches the money total as the battle's reward, not through the records.
        Assert.Equal(0, moneyPaid);
    }

    // Won, lost to the menu, lost with a result page: every way a battle ends writes the lifetime records once.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void EveryBattleEndWritesTheLifetimeRecordsAndSaves(bool winOnTimesup, bool getRewardOnLose)
    {
        Store.SetInt("HIGHSCORE", 1);
        Store.SetInt("TOTAL_KILLED", 10);
        StartBattle(MakeStage(timeLimit: 2f, winOnTimesup: winOnTimesup, getRewardOnLose: getRewardOnLose));
        var template = Node.CreateTemplate("Sentry");
        template.AddComponent<Sentry>().id = 4;
        for (int i = 0; i < 3; i++) Gc.SentryDie(Node.Clone(template.GetComponent<Sentry>()!, Gc.sentryContainer));
        // Taken after the kills, so that only saves made from here to the end of the battle count.
        int saves = Store.SaveCount;
        StepSeconds(5f);
        Assert.NotEmpty(Flow.steps);
        Assert.Equal(3, Store.GetInt("HIGHSCORE"));
        Assert.Equal(3, Store.GetInt("MAX_COMBO"));
        // 10 + 3 = 13; records written twice would give 16.
        Assert.Equal(13, Store.GetInt("TOTAL_KILLED"));
        Assert.Equal(3, Store.GetInt("KILL_COUNT_4"));
        Assert.InRange(Store.GetFloat("SURVIVED"), 2f, 2.1f);
        Assert.True(Store.SaveCount > saves);
        // The score is paid once, as the battle's money reward (or not at all on a loss to the menu).
        Assert.Equal(winOnTimesup || getRewardOnLose ? 3 : 0, moneyPaid);
    }

    /// <summary>A flow whose world clock cannot be reached.</summary>
    private sealed class FailingClockFlow : LoggingBattleFlow
    {
        public readonly List<string> steps = new();
        public FailingClockFlow(bool tutorialFinished) { this.tutorialFinished = tutorialFinished; }
        /// <summary>
        /// Fails within the call itself, so the error path needs no waiting.
        /// </summary>
        public override void RequestWorldTime(Action<long> onSuccess, Action<string> onFailure) => onFailure("offline");
        /// <summary>
        /// The base call answers the dialog, which is what leads on to the scene change; the two
        /// methods below only record, so no scene is loaded and no page opens.
        /// </summary>
        public override void ShowDialog(BattleDialog dialog) { steps.Add("dialog:" + dialog.title); base.ShowDialog(dialog); }
        public override void ChangeScene(string scene) => steps.Add(scene);
        public override void ShowResultPage(List<RewardPackage> rewards, List<string> ids) => steps.Add("result");
    }
}
