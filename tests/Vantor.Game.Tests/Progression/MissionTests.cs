/*
 * Checks the mission system from stored id lists to paid rewards, by driving a running
 * MissionController and reading back what it holds, logs and saves. A test builds mission records
 * with M, gives them to the controller through Start, and raises game events through the helpers
 * at the end of the class; the trackers hear these and report to the controller, which moves ids
 * between its pending, done and closed lists. Outcomes are read from those lists, from the stored
 * text and from the number of commits. Destroyed nodes and trackers are given a Step to go away
 * before a test counts on their absence.
 */
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Game.Progression.Missions;
using Vantor.Platform;
using Keys = Vantor.Game.Constant.PrefKeys;

namespace Vantor.Game.Tests.Progression;

public class MissionTests : ProgressionTest
{
    /// <summary>
    /// Looked up on each use rather than kept, so after a test destroys the controller and ensures
    /// another, Start works on the new one.
    /// </summary>
    protected MissionController Missions => MissionController.instance!;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each of them and the
    /// controller exists by the time a test body begins.
    /// </summary>
    public MissionTests()
    {
        MissionController.Ensure();
        Step();
        // Drops whatever the start logged, because the loading test compares the complete list of
        // errors and not just one entry.
        Logs.Clear();
    }

    /// <summary>
    /// The fixed reward of 7 diamonds is the number the redeem tests expect. Calling it without
    /// parameters gives an empty additionalInfo list, which is how the missing key cases are made,
    /// and no prerequisites are set, so such a mission is due at once.
    /// </summary>
    internal static MissionInfo M(string id, MissionTypes type, params (string key, string value)[] parameters) => new()
    {
        id = id,
        typeID = type,
        additionalInfo = parameters.Select(p => new KeyValue(p.key, p.value)).ToList(),
        rewards = [new RewardPackage { type = RewardTypes.DIAMOND, amount = 7 }],
    };

    /// <summary>
    /// Met once the named mission is done or closed; being pending is not enough.
    /// </summary>
    private static Prerequisite After(string missionId) => new() { type = PrerequisiteTypes.Mission, value = missionId };

    private static Stage StageOf(string id) => new() { id = id };

    private List<string> Stored(string key) => StoredValues.GetStringList(key);

    /// <summary>
    /// Skips trackers already released, so a finished one is not counted even when no Step has
    /// followed.
    /// </summary>
    private List<Mission> Trackers(Node holder) => holder.GetComponents<Mission>().Where(m => !m.released).ToList();

    /// <summary>Reloads into the regular holder, as the start does.</summary>
    private List<Mission> Start(params MissionInfo[] infos)
    {
        // The controller searches this list for successors when a mission is achieved, so the
        // records must be put here and not just passed to the reload.
        Missions.regularMissions = infos.ToList();
        var created = Missions.ReloadMissions(Missions.regularMissionObj, Missions.regularMissions);
        // The reload hands back the trackers it has just made, and the caller files them under the
        // pending list of their holder; the redo test does the same for the battle holder.
        Missions.pendingRegularMissions.AddRange(created);
        return created;
    }

    // ---- states ----

    [Theory]
    [InlineData("", "", "", true, MissionStates.PENDING, true)]
    [InlineData("", "", "", false, MissionStates.NOT_START, false)]
    [InlineData("m", "", "", false, MissionStates.PENDING, true)]
    [InlineData("", "m", "", true, MissionStates.DONE, false)]
    [InlineData("", "", "m", true, MissionStates.CLOSED, false)]
    [InlineData("", "m", "m", true, MissionStates.CLOSED, false)]
    [InlineData("m", "m", "m", true, MissionStates.CLOSED, false)]
    public void A_reload_takes_the_state_from_the_lists_and_starts_what_is_due(
        string pending, string done, string closed, bool prerequisiteMet, MissionStates state, bool tracked)
    {
        // The constructor's controller began before these values existed, so they are written
        // first and Init is then called to read them. The rows fix the precedence closed, then
        // done, then pending: with "m" in all three lists the state is CLOSED and no tracker
        // starts.
        Store.SetString(Keys.PendingMissions, pending);
        Store.SetString(Keys.DoneMissions, done);
        Store.SetString(Keys.ClosedMissions, closed);
        Store.SetString(Keys.Of(Keys.StageCleared, "gate"), prerequisiteMet ? "True" : "False");
        Missions.Init();
        var info = M("m", MissionTypes.StageClear, ("stageId", "s1"));
        // The gate is a different stage from the goal s1, so meeting the prerequisite cannot also
        // fulfil the mission. It matters just for a mission in no list: the row with pending "m"
        // and an unmet gate still gets its tracker.
        info.prerequisites = [new Prerequisite { type = PrerequisiteTypes.ClearStage, value = "gate" }];

        var created = Start(info);

        Assert.Equal(state, info.state);
        Assert.Equal(tracked, created.Count == 1);
        // A fresh start adds the id to the list, while an id read from the store stays there even
        // if the mission turns out closed, as in the last row.
        Assert.Equal(state == MissionStates.PENDING || pending == "m", Missions.pendingMissionIds.Contains("m"));
        // A reload does not save: a pending start is written with the next change of progress.
        Assert.Equal(pending, Text(Keys.PendingMissions));
    }

    /// <summary>
    /// The first reload leaves a live tracker and a pending id, so a repeat with the same record
    /// must return nothing and add neither a component nor a second "m".
    /// </summary>
    [Fact]
    public void A_second_reload_does_not_start_a_second_tracker()
    {
        var info = M("m", MissionTypes.StageKillCount, ("count", "3"));
        Start(info);
        Assert.Empty(Missions.ReloadMissions(Missions.regularMissionObj, [info]));
        Assert.Single(Trackers(Missions.regularMissionObj));
        Assert.Equal(["m"], Missions.pendingMissionIds);
    }

    /// <summary>
    /// Each row breaks one rule, with an unknown type, a negative reward, a negative amount or a
    /// negative time, and gives the matching part of the error message.
    /// </summary>
    [Theory]
    [InlineData("""{"id":"odd","typeID":999}""", "has the unknown type 999")]
    [InlineData("""{"id":"odd","typeID":101,"additionalInfo":[{"key":"stageId","value":"s1"}],"rewards":[{"type":1,"amount":-5}]}""", "has a reward of -5")]
    [InlineData("""{"id":"odd","typeID":201,"additionalInfo":[{"key":"amount","value":"-2"}]}""", "has the negative amount -2")]
    [InlineData("""{"id":"odd","typeID":102,"additionalInfo":[{"key":"time","value":"-0.5"},{"key":"stageId","value":"s1"}]}""", "has the negative time -0.5")]
    public void The_mission_files_load_skipping_a_record_that_cannot_be_tracked(string bad, string problem)
    {
        // With two dollar signs the doubled braces insert the bad record and single braces stay
        // plain JSON. It stands between two good records, so loading must carry on past it to
        // reach "b".
        Library.regularMissionFile = $$"""
            {"missionList":[
              {"id":"a","typeID":101,"additionalInfo":[{"key":"stageId","value":"s1"}]},
              {{bad}},
              {"id":"b","typeID":103,"additionalInfo":[{"key":"count","value":"2"}]}]}
            """;
        Library.eventMissionFile = """{"missionList":[{"id":"e","typeID":1,"additionalInfo":[{"key":"days","value":"9"}]}]}""";

        RunToEnd(Missions.LoadMissions());

        Assert.Equal(["a", "b"], Missions.regularMissions.Select(m => m.id));
        Assert.Equal(["a", "b"], Missions.pendingRegularMissions.Select(m => m.info.id));
        Assert.Equal(["e"], Missions.pendingEventMissions.Select(m => m.info.id));
        Assert.IsType<LoginMission>(Missions.pendingEventMissions[0]);
        // Compares the whole list, so one skipped record must log exactly one error and the good
        // records none.
        Assert.Equal([$"[MissionController] LoadMissions: mission odd of RegularMissions {problem}; it is skipped."], Logs.Errors);
    }

    [Fact]
    public void The_built_in_mission_files_start_their_trackers_with_the_controller_and_a_reload_adds_none()
    {
        // The controller from the constructor started before the file below was set. It is
        // destroyed and stepped away first, so that Ensure builds a new one which finds the file
        // when it starts.
        Node.Destroy(Missions.Node);
        Step();
        Library.regularMissionFile = """{"missionList":[{"id":"a","typeID":103,"additionalInfo":[{"key":"count","value":"2"}]}]}""";
        var controller = MissionController.Ensure();
        Step(2);
        Assert.Equal(["a"], controller.pendingRegularMissions.Select(m => m.info.id));
        // No event file is set here. That is logged, yet the regular mission has still been
        // started.
        Assert.Contains("[MissionController] LoadMissions: EventMissions cannot be found.", Logs.Errors);

        // Loading by hand repeats what the start has done; the mission already has its tracker, so
        // both counts stay at one.
        RunToEnd(controller.LoadMissions());
        Assert.Single(controller.pendingRegularMissions);
        Assert.Single(Trackers(controller.regularMissionObj));
    }

    /// <summary>
    /// Done and closed missions fulfil the prerequisite, while a pending or unknown one does not.
    /// The check goes through GameServices.Missions, which therefore has to be the same controller
    /// whose lists are filled here.
    /// </summary>
    [Fact]
    public void A_mission_prerequisite_asks_the_running_controller()
    {
        Missions.doneMissionIds.Add("d");
        Missions.closedMissionIds.Add("c");
        Missions.pendingMissionIds.Add("p");
        Assert.Same(Missions, GameServices.Missions);
        Assert.Equal([true, true, false, false], new[] { "d", "c", "p", "x" }.Select(id => After(id).IsFulfilled()));
    }

    // ---- trackers ----

    public static TheoryData<string, MissionInfo, (Action<MissionTests> step, bool achieved)[]> Goals => new()
    {
        {
            "kill count 3", M("m", MissionTypes.StageKillCount, ("count", "3")),
            [(t => t.SentryDies(), false), (t => t.SentryDies(), false), (t => t.SentryDies(), true)]
        },
        {
            "time attack 60", M("m", MissionTypes.TimeAttack, ("time", "60"), ("stageId", "s1")),
            [(t => t.End("s1", true, 60.5f), false), (t => t.End("s2", true, 10f), false), (t => t.End("s1", false, 10f), false), (t => t.End("s1", true, 60.0f), true)]
        },
        {
            "stage clear", M("m", MissionTypes.StageClear, ("stageId", "s1")),
            [(t => t.End("s1", false, 5f), false), (t => t.End("s2", true, 5f), false), (t => t.End("s1", true, 500f), true)]
        },
        {
            "login days 3", M("m", MissionTypes.Login, ("days", "3")),
            [(t => t.LoginWith(2), false), (t => t.FirstLoginOfDay(3), true)]
        },
        {
            "login days 3 at the login", M("m", MissionTypes.Login, ("days", "3")),
            [(t => t.FirstLoginOfDay(2), false), (t => t.LoginWith(3), true)]
        },
        {
            "item unlock 2", M("m", MissionTypes.ItemUnlock, ("amount", "2")),
            [(t => t.LoginWith(1), false), (t => t.Unlock(1), false), (t => t.Unlock(2), true)]
        },
        {
            "item upgrade level 5 amount 2", M("m", MissionTypes.ItemUpgrade, ("level", "5"), ("amount", "2")),
            [(t => t.Upgrade(1, 5), false), (t => t.LoginWith(1), false), (t => t.Upgrade(2, 4), false), (t => t.Upgrade(2, 5), true)]
        },
        {
            "item upgrade level 5 at the login", M("m", MissionTypes.ItemUpgrade, ("level", "5"), ("amount", "2")),
            [(t => t.SetLevel(1, 5), false), (t => t.SetLevel(3, 6), false), (t => t.LoginWith(1), true)]
        },
        {
            "item upgrade level 2, one item by default", M("m", MissionTypes.ItemUpgrade, ("level", "2")),
            [(t => t.Upgrade(3, 2), true)]
        },
        {
            "item upgrade count 2", M("m", MissionTypes.ItemUpgradeCount, ("count", "2")),
            [(t => t.CountUpgrades(1), false), (t => t.LoginWith(1), false), (t => t.CountUpgrades(1), true)]
        },
    };

    /// <summary>
    /// Each Goals row pairs its steps with whether the mission must be done right after them, and
    /// just the last step may achieve it. The 60 second time attack rejects 60.5, another stage and
    /// a loss, then accepts exactly 60.0, so the limit is inclusive. For level 5 on 2 items, item 1
    /// at level 5 counts as one, a login changes nothing, item 2 at level 4 does not count, and
    /// raising it to 5 completes the pair.
    /// </summary>
    [Theory]
    [MemberData(nameof(Goals))]
    public void A_tracker_reports_when_its_goal_is_met(string name, MissionInfo info, (Action<MissionTests> step, bool achieved)[] steps)
    {
        Start(info);
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i].step(this);
            // Checked before the next step runs, so achieving too early fails as surely as
            // achieving too late. The message names the row and the step, counted from 1.
            Assert.True(steps[i].achieved == Missions.doneMissionIds.Contains("m"), $"{name}, step {i + 1}");
        }
        // No Step or save is called here: the achieving event itself must release the tracker,
        // move the id from pending to done and commit both lists.
        Assert.Empty(Trackers(Missions.regularMissionObj));
        Assert.Empty(Missions.pendingRegularMissions);
        Assert.Equal(("", "m"), (Text(Keys.PendingMissions), Text(Keys.DoneMissions)));
        Assert.Empty(Saved.Uncommitted);
    }

    /// <summary>
    /// With a count of 1 the first death achieves the mission, and the second comes before a Step
    /// can clear the tracker away. It must add no second "m" and cause no second commit.
    /// </summary>
    [Fact]
    public void Two_events_in_one_frame_report_a_mission_once()
    {
        Start(M("m", MissionTypes.StageKillCount, ("count", "1")));
        // Taken after Start, so the difference counts just the commits caused by the two deaths.
        int saves = Saved.Commits;
        SentryDies();
        SentryDies();
        Assert.Equal(["m"], Missions.doneMissionIds);
        Assert.Equal(saves + 1, Saved.Commits);
        Step();
        Assert.Empty(Missions.regularMissionObj.GetComponents<Mission>());
    }

    /// <summary>
    /// Each row omits or garbles one parameter and quotes the whole message. The wording varies
    /// between trackers, for instance in the capital of "Key", and the comparison is on complete
    /// strings, so a change to one message must be matched here.
    /// </summary>
    public static TheoryData<MissionInfo, string> BadParameters => new()
    {
        { M("m", MissionTypes.Login), "[LoginMission] Init: Key \"days\" cannot be found." },
        { M("m", MissionTypes.Login, ("days", "three")), "[LoginMission] Init: \"three\" cannot be converted to integer." },
        { M("m", MissionTypes.StageClear), "[StageClearMission] Init: Key \"stageId\" cannot be found." },
        { M("m", MissionTypes.TimeAttack, ("stageId", "s1")), "[TimeAttackMission] Init: \"time\" cannot be found." },
        { M("m", MissionTypes.StageKillCount), "[StageKillCount] Init: key \"count\" cannot be found." },
        { M("m", MissionTypes.StageKillCount, ("count", "3.5")), "[StageKillCount] Init: \"3.5\" cannot be converted to integer." },
        { M("m", MissionTypes.ItemUnlock), "[ItemUnlockMission] Init: Key \"amount\" cannot be found." },
        { M("m", MissionTypes.ItemUpgrade, ("amount", "1")), "[ItemUpgradeMission] Init: Key \"level\" cannot be found." },
        { M("m", MissionTypes.ItemUpgradeCount), "[ItemUpgradeCountMission] Init: Key \"count\" cannot be found." },
    };

    /// <summary>
    /// The events are generous, with 100 login days, 100 upgrades and a win in 0 seconds, so a
    /// tracker that took its missing goal for zero would be achieved and fail the test. The mission
    /// has to stay pending instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadParameters))]
    public void A_tracker_without_its_parameter_logs_and_is_never_achieved(MissionInfo info, string logged)
    {
        Start(info);
        Assert.Contains(logged, Logs.Errors);
        SentryDies();
        End("s1", true, 0f);
        LoginWith(100);
        FirstLoginOfDay(100);
        Unlock(1);
        Upgrade(2, 5);
        CountUpgrades(100);
        Assert.Equal(["m"], Missions.pendingMissionIds);
        Assert.Empty(Missions.doneMissionIds);
    }

    /// <summary>
    /// An unreadable time acts as a limit of 0, so 0.1 is too slow and exactly 0 passes. This
    /// differs from a missing time key, where even a win in 0 seconds achieves nothing.
    /// </summary>
    [Fact]
    public void A_time_attack_with_an_unreadable_time_needs_a_win_in_no_time()
    {
        Start(M("m", MissionTypes.TimeAttack, ("time", "soon"), ("stageId", "s1")));
        End("s1", true, 0.1f);
        Assert.Empty(Missions.doneMissionIds);
        End("s1", true, 0f);
        Assert.Equal(["m"], Missions.doneMissionIds);
    }

    /// <summary>
    /// Two deaths would meet the count of 2 if the tracker still listened. The handler count of 0
    /// also requires that nothing else in this setup is subscribed to the event.
    /// </summary>
    [Fact]
    public void A_destroyed_tracker_stops_listening()
    {
        var tracker = (StageKillCountMission)Start(M("m", MissionTypes.StageKillCount, ("count", "2")))[0];
        Node.Destroy(tracker);
        Step();
        SentryDies();
        SentryDies();
        Assert.Empty(Missions.doneMissionIds);
        Assert.Equal(0, EventCenter.OnSentryDie.Count);
    }

    // ---- series ----

    [Fact]
    public void Achieving_a_mission_starts_its_series_successor_at_once_and_saves_both()
    {
        // Both second and other wait for first, but other is of a different type. That separates a
        // prerequisite being met from the controller looking at the mission again.
        var first = M("first", MissionTypes.StageClear, ("stageId", "s1"));
        var second = M("second", MissionTypes.StageClear, ("stageId", "s2"));
        second.prerequisites = [After("first")];
        var other = M("other", MissionTypes.StageKillCount, ("count", "1"));
        other.prerequisites = [After("first")];
        Start(first, second, other);
        Assert.Equal((MissionStates.NOT_START, MissionStates.NOT_START), (second.state, other.state));

        End("s1", true, 1f);

        // Only missions of the achieved one's type are looked at again.
        Assert.Equal((MissionStates.PENDING, MissionStates.NOT_START), (second.state, other.state));
        Assert.Equal(["second"], Missions.pendingRegularMissions.Select(m => m.info.id));
        // The successor's start and the achievement are both in the store, with nothing left
        // uncommitted, although a plain reload would not have saved the new pending id.
        Assert.Equal(("second", "first"), (Text(Keys.PendingMissions), Text(Keys.DoneMissions)));
        Assert.Empty(Saved.Uncommitted);

        // Won without another Start or Step, which shows that second already had a listening
        // tracker. The done list keeps the order of completion.
        End("s2", true, 1f);
        Assert.Equal(["first", "second"], Stored(Keys.DoneMissions));
    }

    // ---- rewards and redo ----

    [Fact]
    public void Redeeming_a_done_mission_closes_and_pays_it_once()
    {
        // The id is put in the list directly, as no tracker is needed to redeem. The first call
        // moves it from done to closed, so the second finds nothing to pay and the totals stay at
        // 7 diamonds and 40 gold.
        Missions.doneMissionIds.Add("m");
        var info = M("m", MissionTypes.StageClear, ("stageId", "s1"));
        info.rewards!.Add(new RewardPackage { type = RewardTypes.MONEY, amount = 40 });

        Missions.RedeemReward(info);
        Missions.RedeemReward(info);

        Assert.Equal((7, 40), (RuntimeData.diamond, RuntimeData.gold));
        Assert.Equal(("", "m"), (Text(Keys.DoneMissions), Text(Keys.ClosedMissions)));
        Assert.Empty(Saved.Uncommitted);
    }

    [Fact]
    public void Redeeming_writes_the_lists_and_the_reward_in_one_commit()
    {
        // A kill after any save must find the mission either done and unpaid, or closed and paid.
        Missions.doneMissionIds.Add("m");
        // Commits the done state before the recorder below is attached, so what is recorded comes
        // from the redemption alone.
        Missions.SaveMissionProgress();
        var info = M("m", MissionTypes.StageClear, ("stageId", "s1"));
        info.rewards!.Add(new RewardPackage { type = RewardTypes.MONEY, amount = 40 });
        var seen = new List<string>();
        Saved.onCommit += c =>
        {
            // A key absent from the commit reads as empty text, so a commit holding the lists
            // without the reward would show blank amounts.
            string Get(string k) => c.TryGetValue(k, out var v) ? v.ToString()! : "";
            seen.Add($"done [{Get(Keys.DoneMissions)}] closed [{Get(Keys.ClosedMissions)}] diamonds {Get(Keys.Diamond)} money {Get(Keys.Score)}");
        };

        Missions.RedeemReward(info);

        // One entry means one commit. Splitting the write would add a second entry and fail here,
        // even if the final values were right. The MONEY reward is stored under Keys.Score.
        Assert.Equal(["done [] closed [m] diamonds 7 money 40"], seen);
    }

    /// <summary>
    /// A pending mission, a closed one and null each leave diamonds and the commit count as they
    /// were. Null is logged instead of thrown.
    /// </summary>
    [Fact]
    public void Redeeming_a_mission_that_is_not_done_changes_nothing()
    {
        Missions.pendingMissionIds.Add("m");
        Missions.closedMissionIds.Add("c");
        int saves = Saved.Commits;
        Missions.RedeemReward(M("m", MissionTypes.StageClear));
        Missions.RedeemReward(M("c", MissionTypes.StageClear));
        Missions.RedeemReward(null);
        Assert.Equal((0, saves), (RuntimeData.diamond, Saved.Commits));
        Assert.Contains("[MissionController] MissionRedeem: mission info cannot be found.", Logs.Errors);
    }

    [Fact]
    public void A_reward_that_cannot_be_paid_is_logged_and_the_others_are_paid()
    {
        Missions.doneMissionIds.Add("m");
        var info = M("m", MissionTypes.StageClear);
        // Put in front of the diamonds, so the 7 arrive just when paying goes on after the failed
        // reward. The mission is closed all the same, so the failed reward is not tried again by
        // redeeming once more.
        info.rewards!.Insert(0, new RewardPackage { type = RewardTypes.PROP, targetId = 2, amount = 1 });
        Missions.RedeemReward(info);
        Assert.Equal(7, RuntimeData.diamond);
        Assert.Equal("m", Text(Keys.ClosedMissions));
        Assert.Contains(Logs.Errors, l => l.StartsWith("[MissionController] MissionRedeem: mission m: "));
    }

    /// <summary>
    /// Redoing takes the id out of the done list and saves that. With the id in no list and no
    /// prerequisite to wait for, the next reload makes one new tracker.
    /// </summary>
    [Fact]
    public void Redoing_a_done_mission_returns_it_to_not_started()
    {
        var info = M("m", MissionTypes.StageClear, ("stageId", "s1"));
        Start(info);
        End("s1", true, 1f);
        Missions.RedoMission(info);
        Assert.Equal(("", ""), (Text(Keys.PendingMissions), Text(Keys.DoneMissions)));

        // The next reload starts it afresh.
        Assert.Single(Start(info));
    }

    [Fact]
    public void Redoing_a_pending_mission_destroys_its_trackers_everywhere()
    {
        var info = M("m", MissionTypes.StageKillCount, ("count", "2"));
        Start(info);
        // Trackers are kept per holder: although "m" is already pending in the regular holder,
        // this reload makes another in the battle holder. Redo has to remove both.
        Missions.pendingBattleMissions.AddRange(Missions.ReloadMissions(Missions.battleMissionObj, [info]));
        SentryDies();

        Missions.RedoMission(info);
        // Lets the destroyed trackers leave their nodes, since the checks below read the
        // components without the filter for released ones.
        Step();

        Assert.Empty(Missions.regularMissionObj.GetComponents<Mission>());
        Assert.Empty(Missions.battleMissionObj.GetComponents<Mission>());
        Assert.Empty(Missions.pendingRegularMissions);
        Assert.Empty(Missions.pendingBattleMissions);
        Assert.Equal("", Text(Keys.PendingMissions));
        // A new tracker counts from 0 again.
        Start(info);
        // The death before the redo brought the old counters to 1 of 2. If one had survived, this
        // death would reach 2 and achieve the mission.
        SentryDies();
        Assert.Empty(Missions.doneMissionIds);
    }

    /// <summary>
    /// Neither a closed mission nor an unknown one has anything for a redo to take back, so the
    /// commit count must not move. Null is just logged.
    /// </summary>
    [Fact]
    public void Redoing_a_mission_in_no_list_saves_nothing()
    {
        Missions.closedMissionIds.Add("c");
        int saves = Saved.Commits;
        Missions.RedoMission(M("c", MissionTypes.StageClear));
        Missions.RedoMission(M("x", MissionTypes.StageClear));
        Assert.Equal(saves, Saved.Commits);
        Missions.RedoMission(null);
        Assert.Contains("[MissionController] RedoMission: mission info cannot be found.", Logs.Errors);
    }

    [Fact]
    public void The_lists_survive_a_restart_and_trackers_are_rebuilt_from_them()
    {
        var kill = M("kill", MissionTypes.StageKillCount, ("count", "2"));
        var clear = M("clear", MissionTypes.StageClear, ("stageId", "s1"));
        Start(kill, clear);
        SentryDies();
        // This win also writes the lists: the reload in Start saved nothing, so the pending "kill"
        // reaches the store along with the done "clear".
        End("s1", true, 1f);

        // Destroying the node and ensuring a new controller stands for a restart; what the new one
        // knows has to come from the store.
        Node.Destroy(Missions.Node);
        Step();
        var again = MissionController.Ensure();
        Step();

        Assert.Equal(["kill"], again.pendingMissionIds);
        Assert.Equal(["clear"], again.doneMissionIds);
        // New records are built because a reload writes the state into the MissionInfo, and
        // reusing the old ones would carry that state over the restart.
        var created = Start(M("kill", MissionTypes.StageKillCount, ("count", "2")), M("clear", MissionTypes.StageClear, ("stageId", "s1")));
        Assert.Equal(["kill"], created.Select(m => m.info.id));
        // One sentry had died before the restart. The pending id is kept but the count within the
        // tracker is not, so it begins at 0 again.
        Assert.Equal(0, ((StageKillCountMission)created[0]).counter);
    }

    // ---- descriptions ----

    [Theory]
    [InlineData(MissionTypes.StageKillCount, "count", "12", "lbl_kill_n", "Destroy 12 sentries", "")]
    [InlineData(MissionTypes.TimeAttack, "time", "60", "lbl_time_n", "Clear within 60 s", "")]
    [InlineData(MissionTypes.TimeAttack, "time", "60.5", "lbl_time_n", "Clear within 0 s", "[MissionInfo] GetDescription: \"60.5\" cannot be converted to integer.")]
    [InlineData(MissionTypes.StageKillCount, "other", "1", "lbl_kill_n", "", "[MissionInfo] GetDescription: key \"count\" cannot be found.")]
    [InlineData(MissionTypes.StageClear, "stageId", "s1", "lbl_clear", "Clear the stage", "")]
    // Every kind fills its own number (and a time attack its stage as {1}); a text that is no key shows as it is.
    [InlineData(MissionTypes.TimeAttack, "time", "60", "lbl_time_stage_n", "Clear ? within 60 s", "lbl_time_stage_n")]
    [InlineData(MissionTypes.StageClear, "stageId", "1-6", "lbl_clear_n", "Clear stage 1-6", "")]
    [InlineData(MissionTypes.Login, "days", "3", "lbl_login_n", "Log in on 3 days", "")]
    [InlineData(MissionTypes.Login, "other", "3", "lbl_login_n", "Log in on ? days", "lbl_login_n")]
    [InlineData(MissionTypes.Login, "days", "3", "Log in often.", "Log in often.", "")]
    [InlineData(MissionTypes.ItemUnlock, "amount", "3", "lbl_own_n", "Own 3 items", "")]
    [InlineData(MissionTypes.ItemUpgrade, "level", "5", "lbl_level_n", "Raise an item to level 5", "")]
    [InlineData(MissionTypes.ItemUpgradeCount, "count", "10", "lbl_upgrades_n", "Upgrade items 10 times", "")]
    public void A_description_is_localised_with_the_mission_number(MissionTypes type, string key, string value, string description, string shown, string logged)
    {
        // Keys and texts are paired by position, so a new entry must go at the same place in both
        // arrays. In the texts {0} takes the mission's number and {1} the stage, which shows as
        // "?" when the mission has no stageId. A missing number differs by type: the kill count
        // shows an empty text, the login a "?".
        string[] keys = ["lbl_kill_n", "lbl_time_n", "lbl_clear", "lbl_time_stage_n", "lbl_clear_n", "lbl_login_n", "lbl_own_n", "lbl_level_n", "lbl_upgrades_n"];
        string[] texts = ["Destroy {0} sentries", "Clear within {0} s", "Clear the stage", "Clear {1} within {0} s", "Clear stage {0}", "Log in on {0} days", "Own {0} items", "Raise an item to level {0}", "Upgrade items {0} times"];
        GameServices.Localization.localeDict = new LocaleDictionary
        {
            langs = ["EN"],
            keys = [.. keys],
            content = [.. texts.Select(t => new LocaleValues { target = [t] })],
        };
        GameServices.Localization.language = "EN";
        var info = M("m", type, (key, value));
        info.description = description;
        Assert.Equal(shown, info.GetDescription());
        // A row with an empty message skips this check, so it does not prove that nothing was
        // logged.
        if (logged != "") Assert.Contains(Logs.Errors, e => e.Contains(logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers the way through the list item: SetMission has to put the resolved text with its
    /// number in the label, not the bare key. The label is assigned first because SetMission writes
    /// to it.
    /// </summary>
    [Fact]
    public void A_stage_s_mission_list_shows_the_description_with_its_number()
    {
        GameServices.Localization.localeDict = new LocaleDictionary
        {
            langs = ["EN"], keys = ["lbl_kill_n"], content = [new LocaleValues { target = ["Destroy {0} sentries"] }],
        };
        GameServices.Localization.language = "EN";
        var node = new Node("Mission");
        var item = node.AddComponent<Vantor.Game.Ui.SubmissionListItem>();
        item.description = node.AddComponent<Label>();
        var info = M("m", MissionTypes.StageKillCount, ("count", "12"));
        info.description = "lbl_kill_n";
        item.SetMission(info);
        Assert.Equal("Destroy 12 sentries", item.description.Text);
    }

    // ---- the game's events ----

    internal void SentryDies() => EventCenter.OnSentryDie.Raise(new object());
    /// <summary>
    /// Listeners run before Raise returns, which is why tests can read the lists straight after it
    /// without a Step. The same holds for the other helpers that raise events.
    /// </summary>
    internal void End(string stage, bool won, float time) => EventCenter.OnStageEnd.Raise(new GameEndInfo(StageOf(stage), won, time));
    internal void LoginWith(int days) => EventCenter.OnLogin.Raise(new LoginResponse { account = new Account { loginDays = days } });
    /// <summary>
    /// A separate event from the login above, carrying just the day count. A login mission can be
    /// achieved by either, and the Goals rows cover both.
    /// </summary>
    internal void FirstLoginOfDay(int days) => EventCenter.OnFirstLoginADay.Raise(days);
    internal void Unlock(int item)
    {
        // Nothing is raised here; the item unlock row relies on GetItem itself letting the tracker
        // know, as its last step is this call alone.
        ItemData.GetItem(item, T, 1);
    }
    /// <summary>
    /// Changes the level without an event, so a tracker notices it at the next one it hears. In the
    /// login row, items 1 and 3 stand at levels 5 and 6 unnoticed until the login achieves the
    /// mission.
    /// </summary>
    internal void SetLevel(int item, int level) => Item(item).level = level;
    internal void Upgrade(int item, int level)
    {
        // The level has to be set before the event, because listeners look at item levels while it
        // is being raised.
        SetLevel(item, level);
        EventCenter.OnItemUpgrade.Raise(Item(item));
    }
    /// <summary>Upgrades counted by the account controller, which hears the event first.</summary>
    internal void CountUpgrades(int count)
    {
        // Raises the event for item 1 without changing its level, so it adds to the number of
        // upgrades and not to the progress of a level.
        for (int i = 0; i < count; i++) EventCenter.OnItemUpgrade.Raise(Item(1));
    }
}
