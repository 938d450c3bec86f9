using System.Collections;
using System.Collections.Frozen;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Progression.Missions;

/// <summary>
/// Decides which missions run, keeps one tracker per running mission on the holder of its category, records the
/// progress as the pending, done and closed id lists of the store and pays rewards. The lists are all the progress
/// there is: trackers are rebuilt from them at each start and each battle.
/// </summary>
public sealed class MissionController : SingleInstance<MissionController>, IMissionProgress
{
    public static MissionController? instance => Instance;

    /// <summary>The tracker kind of each mission type.</summary>
    public static readonly FrozenDictionary<MissionTypes, Func<Node, MissionInfo, Mission>> typeMap =
        new Dictionary<MissionTypes, Func<Node, MissionInfo, Mission>>
        {
            [MissionTypes.Login] = Mission.AddMission<LoginMission>,
            [MissionTypes.StageClear] = Mission.AddMission<StageClearMission>,
            [MissionTypes.TimeAttack] = Mission.AddMission<TimeAttackMission>,
            [MissionTypes.StageKillCount] = Mission.AddMission<StageKillCountMission>,
            [MissionTypes.ItemUnlock] = Mission.AddMission<ItemUnlockMission>,
            [MissionTypes.ItemUpgrade] = Mission.AddMission<ItemUpgradeMission>,
            [MissionTypes.ItemUpgradeCount] = Mission.AddMission<ItemUpgradeCountMission>,
        }.ToFrozenDictionary();

    public Node regularMissionObj = null!, eventMissionObj = null!, dailyMissionObj = null!, battleMissionObj = null!;

    public List<string> pendingMissionIds = new();
    public List<string> doneMissionIds = new();
    public List<string> closedMissionIds = new();

    public List<MissionInfo> regularMissions = new();
    public List<MissionInfo> eventMissions = new();
    /// <summary>No operation fills it; the category exists for the data model.</summary>
    public List<MissionInfo> dailyMissions = new();
    public List<MissionInfo> battleMissions = new();

    public List<Mission> pendingRegularMissions = new();
    public List<Mission> pendingEventMissions = new();
    public List<Mission> pendingDailyMissions = new();
    public List<Mission> pendingBattleMissions = new();

    /// <summary>The running controller, created now when there is none (a run that starts a battle directly).</summary>
    public static MissionController Ensure() => instance ?? new Node(InstanceName).AddComponent<MissionController>();

    protected override void OnCreateInstance()
    {
        regularMissionObj = Node.CreateChild("Regular Missions");
        eventMissionObj = Node.CreateChild("Event Missions");
        dailyMissionObj = Node.CreateChild("Daily Missions");
        battleMissionObj = Node.CreateChild("Battle Missions");
        Init();
        GameServices.Set<IMissionProgress>(this);
        // After the library's own loading routine, which reads the mission files.
        GameServices.ContentBundles.AddAfterLoadRoutine(LoadMissions);
    }

    protected override void OnDestroyInstance() => GameServices.Remove<IMissionProgress>(this);

    // The library holds its built-in mission files from its first frame; the trackers start from them in the next
    // one (nothing shows them on the first, which should appear as soon as it can), and the after-load routine
    // takes the downloaded files when they arrive.
    protected override void OnStart()
    {
        var library = ResourceLibrary.instance;
        if (library?.regularMissionFile != null || library?.eventMissionFile != null) StartRoutine(LoadMissionsNextFrame());
    }

    private IEnumerator LoadMissionsNextFrame()
    {
        yield return null;
        yield return LoadMissions();
    }

    /// <summary>Reads the three id lists from the store.</summary>
    public void Init()
    {
        pendingMissionIds = StoredValues.GetStringList(Constant.PrefKeys.PendingMissions);
        doneMissionIds = StoredValues.GetStringList(Constant.PrefKeys.DoneMissions);
        closedMissionIds = StoredValues.GetStringList(Constant.PrefKeys.ClosedMissions);
    }

    public bool IsDoneOrClosed(string missionId) => doneMissionIds.Contains(missionId) || closedMissionIds.Contains(missionId);

    // ---- loading ----

    /// <summary>The after-load routine: the regular and event missions from the library's mission files.</summary>
    public IEnumerator LoadMissions()
    {
        var library = ResourceLibrary.instance;
        regularMissions = ReadFile(library?.regularMissionFile, ResourceLibrary.RegularMissionAsset);
        pendingRegularMissions.AddRange(ReloadMissions(regularMissionObj, regularMissions));
        eventMissions = ReadFile(library?.eventMissionFile, ResourceLibrary.EventMissionAsset);
        pendingEventMissions.AddRange(ReloadMissions(eventMissionObj, eventMissions));
        yield return null;
    }

    /// <summary>The battle's set-up: trackers for the stage's own missions.</summary>
    public IEnumerator LoadStageMissions(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var submissions = Usable(stage.submissions, $"stage {stage.id}");
        foreach (var info in submissions)
        {
            int known = battleMissions.FindIndex(m => m.id == info.id);
            if (known >= 0) battleMissions[known] = info;
            else battleMissions.Add(info);
        }
        pendingBattleMissions.AddRange(ReloadMissions(battleMissionObj, submissions));
        yield return null;
    }

    private static List<MissionInfo> ReadFile(string? text, string source)
    {
        if (text == null)
        {
            Log.Error($"[MissionController] LoadMissions: {source} cannot be found.");
            return new List<MissionInfo>();
        }
        var list = JsonRecords.TryFromJson<MissionList>(text, source);
        if (list == null) return new List<MissionInfo>();
        return Usable(list.missionList, source);
    }

    // The numeric parameters of the trackers; none of them means anything below 0.
    private static readonly IReadOnlyList<string> CountParameters = ["days", "count", "amount", "level", "time"];

    /// <summary>The definitions that can be tracked: one of an unknown type, with a negative reward or a negative
    /// count is logged and skipped, and the rest stays.</summary>
    private static List<MissionInfo> Usable(IEnumerable<MissionInfo?>? infos, string source)
    {
        var result = new List<MissionInfo>();
        foreach (var info in infos ?? [])
        {
            if (info == null) continue;
            var problem = Problem(info);
            if (problem != null)
            {
                Log.Error($"[MissionController] LoadMissions: mission {info.id} of {source} {problem}; it is skipped.");
                continue;
            }
            result.Add(info);
        }
        return result;
    }

    private static string? Problem(MissionInfo info)
    {
        if (!typeMap.ContainsKey(info.typeID)) return $"has the unknown type {(int)info.typeID}";
        foreach (var reward in info.rewards ?? [])
        {
            if (reward is { amount: < 0 }) return $"has a reward of {reward.amount}";
        }
        foreach (var key in CountParameters)
        {
            if (double.TryParse(info.GetKey(key, ""), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double value) && value < 0)
                return $"has the negative {key} {info.GetKey(key, "")}";
        }
        return null;
    }

    // ---- reloading ----

    /// <summary>The trackers started for the infos of <paramref name="type"/> (see the other overload).</summary>
    public List<Mission> ReloadMissions(Node holder, List<MissionInfo> infos, MissionTypes type) =>
        ReloadMissions(holder, infos.Where(i => i != null && i.typeID == type).ToList());

    /// <summary>
    /// Sets each info's state from the lists; a mission in none whose prerequisites hold starts (its id is added
    /// to the pending list). Returns the trackers created for pending missions that had none on the holder. The
    /// lists are not saved here.
    /// </summary>
    public List<Mission> ReloadMissions(Node holder, List<MissionInfo> infos)
    {
        var created = new List<Mission>();
        foreach (var info in infos)
        {
            if (info == null) continue;
            if (closedMissionIds.Contains(info.id))
            {
                info.state = MissionStates.CLOSED;
                continue;
            }
            if (doneMissionIds.Contains(info.id))
            {
                info.state = MissionStates.DONE;
                continue;
            }
            if (!pendingMissionIds.Contains(info.id))
            {
                if (info.prerequisites is { Count: > 0 } && !Prerequisite.IsAllFulfilled(info.prerequisites))
                {
                    info.state = MissionStates.NOT_START;
                    continue;
                }
                pendingMissionIds.Add(info.id);
            }
            info.state = MissionStates.PENDING;
            if (IsExisting(holder, info)) continue;
            var mission = CreateMission(holder, info);
            if (mission != null) created.Add(mission);
        }
        return created;
    }

    public bool IsExisting(Node holder, MissionInfo info) =>
        holder.GetComponents<Mission>().Any(m => !m.released && m.info.id == info.id);

    /// <summary>A tracker of the info's type on the holder; null, logged, for a type without a tracker.</summary>
    public Mission? CreateMission(Node holder, MissionInfo info)
    {
        if (!typeMap.TryGetValue(info.typeID, out var factory))
        {
            Log.Error($"[MissionController] CreateMission: mission {info.id} has the unknown type {(int)info.typeID}; it is not tracked.");
            return null;
        }
        return factory(holder, info);
    }

    // ---- progress ----

    /// <summary>A tracker reached its goal: the mission is done, missions of its type that it unlocks start at
    /// once, and the lists are saved.</summary>
    public void MissionAchieved(Mission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        string id = mission.info.id;
        pendingMissionIds.Remove(id);
        if (!doneMissionIds.Contains(id)) doneMissionIds.Add(id);
        mission.Release();
        var holder = mission.Node;
        foreach (var (obj, infos, trackers) in Categories())
        {
            if (holder != obj) continue;
            trackers.Remove(mission);
            trackers.AddRange(ReloadMissions(obj, infos, mission.info.typeID));
            break;
        }
        Node.Destroy(mission);
        SaveMissionProgress();
    }

    /// <summary>Pays a done mission and closes it. The lists and the rewards are written as one commit, so a kill
    /// cannot leave a paid mission still done (and paid again at the next win).</summary>
    public void RedeemReward(MissionInfo? info)
    {
        if (info == null)
        {
            Log.Error("[MissionController] MissionRedeem: mission info cannot be found.");
            return;
        }
        if (!doneMissionIds.Contains(info.id)) return;
        using (new SingleCommit())
        {
            doneMissionIds.Remove(info.id);
            if (!closedMissionIds.Contains(info.id)) closedMissionIds.Add(info.id);
            foreach (var reward in info.rewards ?? [])
            {
                if (reward == null) continue;
                try { reward.Redeem(); }
                catch (InvalidOperationException e) { Log.Error($"[MissionController] MissionRedeem: mission {info.id}: {e.Message}"); }
            }
            SaveMissionProgress();
        }
    }

    /// <summary>Returns a pending or done mission to not started; the next reload starts it afresh.</summary>
    public void RedoMission(MissionInfo? info)
    {
        if (info == null)
        {
            Log.Error("[MissionController] RedoMission: mission info cannot be found.");
            return;
        }
        if (!doneMissionIds.Remove(info.id))
        {
            if (!pendingMissionIds.Remove(info.id)) return;
            foreach (var (_, _, trackers) in Categories())
            {
                for (int i = trackers.Count - 1; i >= 0; i--)
                {
                    var tracker = trackers[i];
                    if (tracker.info.id != info.id) continue;
                    tracker.Release();
                    Node.Destroy(tracker);
                    trackers.RemoveAt(i);
                }
            }
        }
        SaveMissionProgress();
    }

    public void SaveMissionProgress()
    {
        StoredValues.SetList(Constant.PrefKeys.PendingMissions, pendingMissionIds);
        StoredValues.SetList(Constant.PrefKeys.DoneMissions, doneMissionIds);
        StoredValues.SetList(Constant.PrefKeys.ClosedMissions, closedMissionIds);
        Prefs.Save();
    }

    // Battle, daily, event, regular: the order in which a tracker's category is looked for.
    private IEnumerable<(Node holder, List<MissionInfo> infos, List<Mission> trackers)> Categories()
    {
        yield return (battleMissionObj, battleMissions, pendingBattleMissions);
        yield return (dailyMissionObj, dailyMissions, pendingDailyMissions);
        yield return (eventMissionObj, eventMissions, pendingEventMissions);
        yield return (regularMissionObj, regularMissions, pendingRegularMissions);
    }
}
