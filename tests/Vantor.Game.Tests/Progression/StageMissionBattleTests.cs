/*
 * Plays short battles whose outcome the stage's timer decides, and reads the mission lists back
 * from the store. Play starts the battle, reports the sentry deaths straight to the battle
 * controller and then steps past the time limit. A mission id moves from pending to done to
 * closed, and the diamonds are paid on closing. Tests that call Play twice depend on what the
 * first battle left in the store and in the mission controller.
 */
using Vantor.Game.Battle;
using Vantor.Game.Battle.Sentries;
using Vantor.Game.Progression.Missions;
using Vantor.Game.Tests.Battle;
using Vantor.Platform;
using Keys = Vantor.Game.Constant.PrefKeys;

namespace Vantor.Game.Tests.Progression;

/// <summary>The stage's own missions through real battles: started at the set-up, paid on a win, reset on a loss.</summary>
public class StageMissionBattleTests : BattleTest
{
    /// <summary>
    /// With a limit of 2 seconds, winOnTimesup alone makes the battle a win or a loss, whatever the
    /// number of kills.
    /// </summary>
    private static Stage StageWith(bool wins, params MissionInfo[] submissions)
    {
        var stage = MakeStage(timeLimit: 2f, winOnTimesup: wins);
        stage.submissions = submissions.ToList();
        return stage;
    }

    private static MissionInfo Clear() => MissionTests.M("clear", MissionTypes.StageClear, ("stageId", "t1"));
    private static MissionInfo Kills(int count) => MissionTests.M("kills", MissionTypes.StageKillCount, ("count", count.ToString()));

    /// <summary>
    /// Dying clones stand in for a fight, so the kill count is exact and needs no weapons or
    /// aiming.
    /// </summary>
    private void Kill(int sentries)
    {
        var template = Node.CreateTemplate("Sentry");
        template.AddComponent<Sentry>();
        for (int i = 0; i < sentries; i++) Gc.SentryDie(Node.Clone(template.GetComponent<Sentry>()!, Gc.sentryContainer));
    }

    /// <summary>
    /// The kills come after the start, when the stage's missions are listening, and 4.5 seconds
    /// outlast the limit and the ending that follows it.
    /// </summary>
    private void Play(Stage stage, int kills)
    {
        StartBattle(stage);
        Kill(kills);
        StepSeconds(4.5f);
    }

    private string Text(string key) => Store.GetString(key);

    [Fact]
    public void A_won_battle_closes_and_pays_the_done_missions_and_keeps_the_others_listening()
    {
        var stage = StageWith(true, Clear(), Kills(3));
        Play(stage, kills: 2);

        Assert.Equal(["result"], Flow.steps);
        Assert.Equal(7, diamondsPaid);
        Assert.Equal(("kills", "", "clear"), (Text(Keys.PendingMissions), Text(Keys.DoneMissions), Text(Keys.ClosedMissions)));
        // The kill tracker still counts: one more sentry in the next battle achieves it.
        Play(stage, kills: 1);
        // 7 for each mission: the second win adds only the kill mission's 7, as "clear" was closed
        // by the first.
        Assert.Equal(14, diamondsPaid);
        Assert.Equal(("", "", "clear, kills"), (Text(Keys.PendingMissions), Text(Keys.DoneMissions), Text(Keys.ClosedMissions)));
        Assert.Empty(MissionController.instance!.battleMissionObj.GetComponents<Mission>());
    }

    [Fact]
    public void A_lost_battle_resets_its_pending_and_done_missions()
    {
        // Two kills leave one mission pending at 2 of 3 and achieve the other, so the loss has to
        // wipe both kinds.
        var stage = StageWith(false, Kills(3), MissionTests.M("few", MissionTypes.StageKillCount, ("count", "1")));
        Play(stage, kills: 2);

        Assert.Equal(["dialog:lbl_hints_title", "menu"], Flow.steps);
        Assert.Equal(0, diamondsPaid);
        Assert.Equal(("", "", ""), (Text(Keys.PendingMissions), Text(Keys.DoneMissions), Text(Keys.ClosedMissions)));

        // The next battle counts from nothing: two kills are not three.
        var won = StageWith(true, Kills(3));
        // Had the lost battle's two kills been kept, these two would make four and close the
        // mission.
        Play(won, kills: 2);
        Assert.Equal(["kills"], MissionController.instance!.pendingMissionIds);
        Assert.Equal(("", ""), (Text(Keys.DoneMissions), Text(Keys.ClosedMissions)));
    }

    [Fact]
    public void A_mission_closed_in_an_earlier_win_is_not_paid_again()
    {
        var stage = StageWith(true, Clear());
        Play(stage, kills: 0);
        Play(stage, kills: 0);
        Assert.Equal(7, diamondsPaid);
        Assert.Equal("clear", Text(Keys.ClosedMissions));
    }
}
