/*
 * Tests the mission panel in two ways: claiming a finished mission, and the progress text of
 * missions still running. Each test creates the RuntimeData and the mission controller, steps
 * once, and then assigns the missions before the panel is shown. A row's state comes from the
 * controller's lists of done and closed ids, and a claim moves the mission to the closed state,
 * pays its diamonds and opens a reward dialog.
 */
using Vantor.Game.Data;
using Vantor.Game.Progression.Missions;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui;

public class MissionPanelTests : UiTest
{
    /// <summary>
    /// Makes a login mission with a single diamond reward, so the amounts (5, 3 and 9) tell which
    /// mission was paid.
    /// </summary>
    private static MissionInfo M(string id, int diamonds) => new()
    {
        id = id, typeID = MissionTypes.Login, description = "lbl_" + id,
        rewards = [new RewardPackage { type = RewardTypes.DIAMOND, amount = diamonds }],
    };

    [Fact]
    public void A_done_mission_is_claimed_once_from_the_panel_its_reward_shown_and_the_others_keep_their_state()
    {
        new Node(RuntimeData.InstanceName).AddComponent<RuntimeData>();
        var missions = MissionController.Ensure();
        Step();
        missions.regularMissions = [M("r1", 5), M("r2", 3)];
        missions.eventMissions = [M("e1", 9)];
        // Done but not closed makes r1 claimable; e1 is closed, so it counts as claimed; r2 is in
        // neither list and is in progress.
        missions.doneMissionIds = ["r1"];
        missions.closedMissionIds = ["e1"];
        var ui = Navigation();
        var panel = ui.ShowPage<MissionPanel>(UIPageIds.MISSION, ui.pageContainer1)!;
        Settle();

        // Regular missions come before event missions.
        Assert.Equal(["r1", "r2", "e1"], panel.rows.Select(r => r.mission!.id));
        Assert.Equal([MissionListItem.States.Done, MissionListItem.States.InProgress, MissionListItem.States.Claimed], panel.rows.Select(r => r.state));
        Assert.Equal([true, false, false], panel.rows.Select(r => r.claimBtn!.Node.ActiveSelf));

        panel.rows[0].claimBtn!.Click();
        Settle();

        Assert.Equal(5, RuntimeData.currentDiamond);
        // Sorted before comparing, so the order in which ids are stored does not matter.
        Assert.Equal(["e1", "r1"], missions.closedMissionIds.OrderBy(i => i));
        Assert.Equal(MissionListItem.States.Claimed, panel.rows[0].state);
        var dialog = Assert.IsType<RewardDialog>(Assert.Single(Dialogs.openDialogs));
        // One icon tagged 5: the dialog shows the reward of r1 alone.
        Assert.Equal("5", Assert.Single(dialog.icons!).tagLbl!.Text);

        // Calls Claim directly, past the hidden button, so the method itself has to refuse a
        // claimed row.
        panel.Claim(panel.rows[0]);   // claimed already: pays nothing more
        Assert.Equal(5, RuntimeData.currentDiamond);
    }

    // A mission in progress shows how far it is where its kind counts something; one won at once says so.
    public static TheoryData<MissionTypes, string, string, string> Progress => new()
    {
        { MissionTypes.Login, "days", "3", "2 / 3" },
        { MissionTypes.ItemUpgradeCount, "count", "10", "7 / 10" },
        { MissionTypes.ItemUnlock, "amount", "4", "2 / 4" },
        { MissionTypes.ItemUpgrade, "level", "3", "0 / 1" },
        { MissionTypes.StageKillCount, "count", "50", "0 / 50" },
        { MissionTypes.StageClear, "stageId", "1-1", "lbl_mission_in_progress" },
    };

    /// <summary>
    /// The counted kinds show stored value over target. An item upgrade mission shows 0 / 1
    /// although its level is 3, because it is either reached or not, and a stage clear shows a text
    /// in place of numbers.
    /// </summary>
    [Theory]
    [MemberData(nameof(Progress))]
    public void A_mission_in_progress_shows_how_far_it_is(MissionTypes type, string key, string value, string shown)
    {
        new Node(RuntimeData.InstanceName).AddComponent<RuntimeData>();
        // These stored values are the left-hand numbers: 2 login days of 3, 7 upgrades of 10, and
        // two unlocked ids counted as 2 of 4. No kills are stored, so that case starts at 0.
        Prefs.SetInt(Constant.PrefKeys.TotalLoginDays, 2);
        Prefs.SetInt(Constant.PrefKeys.ItemUpgradeCount, 7);
        StoredValues.SetList(Constant.PrefKeys.UnlockedItemIds, new[] { 1, 2 });
        var missions = MissionController.Ensure();
        Step();
        missions.regularMissions = [new MissionInfo { id = "m", typeID = type, description = "lbl_m", additionalInfo = [new KeyValue(key, value)] }];
        // The missions are assigned after the controller's first step, so their running objects
        // are built and put on the pending list by hand here.
        missions.pendingRegularMissions.AddRange(missions.ReloadMissions(missions.regularMissionObj, missions.regularMissions));
        var ui = Navigation();
        var panel = ui.ShowPage<MissionPanel>(UIPageIds.MISSION, ui.pageContainer1)!;
        Settle();

        Assert.Equal(shown, Assert.Single(panel.rows).stateLbl!.Text);
    }
}
