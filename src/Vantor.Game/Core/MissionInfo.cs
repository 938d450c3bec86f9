namespace Vantor.Game;

// The mission definition as stages and mission files carry it. The mission code adds its behaviour to these
// partial types.

public enum MissionStates
{
    NOT_START = 0,
    PENDING = 1,
    DONE = 2,
    CLOSED = 3,
}

public enum MissionTags
{
    SERIES = 0,
    TIME = 1,
}

public enum MissionTypes
{
    Login = 1,
    StageClear = 101,
    TimeAttack = 102,
    StageKillCount = 103,
    ItemUnlock = 201,
    ItemUpgrade = 202,
    ItemUpgradeCount = 203,
}

public partial class MissionInfo
{
    public string id = "";
    public string title = "";
    public string description = "";
    public MissionTypes typeID;
    public List<MissionTags>? tags;
    public MissionStates state;
    public long startTime;
    public long endTime;
    public long claimTime;
    public List<Prerequisite>? prerequisites;
    public List<RewardPackage>? rewards;
    public List<KeyValue>? additionalInfo;

    public bool HasKey(string key) => additionalInfo.HasKey(key);

    public string GetKey(string key, string defaultValue) => additionalInfo.GetKey(key, defaultValue);
}

/// <summary>The regular and event mission files.</summary>
public partial class MissionList
{
    public List<MissionInfo>? missionList;
}
