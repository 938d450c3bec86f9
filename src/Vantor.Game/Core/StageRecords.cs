namespace Vantor.Game;

public enum PrerequisiteTypes
{
    None = 0,
    ClearStage = 1,
    Mission = 2,
}

public enum StageTags
{
    STORY = 1,
    EVENT = 2,
    INIFINITY = 3,
}

/// <summary>A condition that hides a chapter or a stage until it holds.</summary>
public class Prerequisite
{
    public PrerequisiteTypes type;
    public string value = "";

    public bool IsFulfilled() => type switch
    {
        PrerequisiteTypes.None => true,
        PrerequisiteTypes.ClearStage => StoredValues.GetBool(Constant.PrefKeys.Of(Constant.PrefKeys.StageCleared, value)),
        PrerequisiteTypes.Mission => GameServices.Missions.IsDoneOrClosed(value ?? ""),
        _ => false,
    };

    /// <summary>True when every element holds; a missing or empty list holds. Stops at the first that does not.</summary>
    public static bool IsAllFulfilled(IEnumerable<Prerequisite?>? list)
    {
        if (list == null) return true;
        foreach (var prerequisite in list)
        {
            if (prerequisite != null && !prerequisite.IsFulfilled()) return false;
        }
        return true;
    }
}

public class Chapter
{
    public bool anyEntered;
    public bool allCleared;
    public string id = "";
    public string name = "";
    public string status = "";
    public long openTime;
    public string remainTime = "";
    public List<Prerequisite>? prerequisites;
    public List<Stage>? stages;

    /// <summary>Recomputes the entered and cleared flags of every stage and of the chapter from the store.</summary>
    public void UpdateRuntimeFlags()
    {
        bool any = false;
        bool all = true;
        if (stages != null)
        {
            foreach (var stage in stages)
            {
                if (stage == null) continue;
                stage.UpdateRuntimeFlags();
                any |= stage.isEntered;
                all &= stage.isCleared;
            }
        }
        anyEntered = any;
        allCleared = all;
    }

    public static void UpdateRuntimeFlags(IEnumerable<Chapter?>? chapters)
    {
        if (chapters == null) return;
        foreach (var chapter in chapters) chapter?.UpdateRuntimeFlags();
    }
}

public class Stage
{
    public string id = "";
    public string name = "";
    public string description = "";
    public List<StageTags>? tags;
    public string difficulty = "";
    public float remainingTime;
    public long openTime;
    public List<Prerequisite>? prerequisites;
    public int stamina;
    public int mapId;
    public int maximum;
    public float spawnInterval;
    public float maxInterval;
    public bool winOnTimesup;
    public float timeLimit;
    public List<Wave>? waves;
    public bool isEntered;
    public bool isCleared;
    public bool isPowerSave;
    public bool getRewardOnLose;
    public Formation? overrideFormation;
    public List<UpgradeInfo>? overrideInfos;
    public List<MissionInfo>? submissions;
    public List<RewardPackage>? clearRewards;
    public List<RewardPackage>? firstClearRewards;

    /// <summary>The entered and cleared flags from the store; what a stage record says of them is not kept.</summary>
    public void UpdateRuntimeFlags()
    {
        isEntered = StoredValues.GetBool(Constant.PrefKeys.Of(Constant.PrefKeys.StageEntered, id));
        isCleared = StoredValues.GetBool(Constant.PrefKeys.Of(Constant.PrefKeys.StageCleared, id));
    }
}

public class Wave
{
    public bool cleared;
    public List<EnemySet>? enemies;
    public int amount;
    public float duration;
    public bool stopSpawnOnTimesup;

    public Wave() { }

    /// <summary>A copy whose counts can be spent without touching the origin; the sets are copied, `cleared` is
    /// not taken over.</summary>
    public Wave(Wave origin) : this(origin.enemies, origin.amount, origin.duration, origin.stopSpawnOnTimesup) { }

    public Wave(IEnumerable<EnemySet?>? enemies, int amount, float duration, bool stopSpawnOnTimesup)
    {
        this.enemies = new List<EnemySet>();
        if (enemies != null)
        {
            foreach (var set in enemies)
            {
                if (set != null) this.enemies.Add(new EnemySet(set));
            }
        }
        this.amount = amount;
        this.duration = duration;
        this.stopSpawnOnTimesup = stopSpawnOnTimesup;
    }

    public Wave Clone() => new(this);
}

public class EnemySet
{
    public int sentryId;
    public int amount;
    public List<UpgradeInfo>? overrideInfos;
    public List<RewardPool>? dropPools;

    public EnemySet() { }

    /// <summary>Copies the counts; the override and drop lists are shared with the origin.</summary>
    public EnemySet(EnemySet origin)
    {
        sentryId = origin.sentryId;
        amount = origin.amount;
        overrideInfos = origin.overrideInfos;
        dropPools = origin.dropPools;
    }

    public EnemySet(int id, int amount)
    {
        sentryId = id;
        this.amount = amount;
    }

    public EnemySet Clone() => new(this);
}

/// <summary>The story stage file.</summary>
public class ChapterList
{
    public List<Chapter>? chapterList;
}

/// <summary>The stage part of the server's information record; only the event chapters are taken over.</summary>
public class StageResponse
{
    public List<Chapter>? stories;
    public List<Chapter>? events;
    public Chapter? infinity;

    /// <summary>The event chapters when there is at least one, otherwise the ones already held.</summary>
    public List<Chapter>? EventsOr(List<Chapter>? held) => events is { Count: > 0 } ? events : held;
}

/// <summary>Published when a battle ends.</summary>
public class GameEndInfo
{
    public Stage? stage;
    public bool isWon;
    public float timeSpent;

    public GameEndInfo() { }

    public GameEndInfo(Stage? stage, bool isWon, float timeSpent)
    {
        this.stage = stage;
        this.isWon = isWon;
        this.timeSpent = timeSpent;
    }
}
