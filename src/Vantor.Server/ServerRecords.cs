// The record shapes the server answers with. Loading the data files into them (unknown keys refused) catches a
// misspelt key or a wrong type before a client ever sees it; the served JSON is the data file itself.
#pragma warning disable CS0649 // filled by the JSON reader

namespace Vantor.Server.Records;

internal sealed class VersionResponse
{
    public string version = "", downloadLink = "", androidLink = "", iosLink = "";
    public bool isMaintaining;
    public string systemMessage = "", assetLink = "";
    public int bundleVersion;
    public string infoLink = "", stageLink = "", siteLink = "", officialFacebookLink = "", gameFacebookLink = "",
        officialTwitterLink = "", gameTwitterLink = "", officialDiscordLink = "", gameDiscordLink = "",
        termsOfServiceLink = "", privacyPolicyLink = "";
}

internal sealed class InfoResponse
{
    public List<SaveDataUpdate> saveDataUpdates = [];
    public List<DrawingMachine> gachapons = [];
    public StageResponse stages = new();
    public List<HomeBannerResponse> banners = [];
    public string announcementLink = "";
    public List<Announcement> announcements = [];
    public string mailLink = "";
    public List<Mail> mails = [];
    public string catalogLink = "";
    public Catalog catalog = new();
    public RewardPool moneyAds = new();
    public GeneralConfig generalConfig = new();
}

internal sealed class SaveDataUpdate
{
    public string id = "";
    public int updateType, type;
    public int frequency = 2;
    public string fromVersion = "";
    public int comparison;
    public string key = "", value = "", defaultValue = "";
}

internal sealed class GeneralConfig { public int staminaRecoveryAdsQuota, moneyAdsQuota; }

internal sealed class RewardPackage { public int type, targetId, amount; }
internal sealed class RewardPool { public List<RewardPoolItem> poolItems = []; }
internal sealed class RewardPoolItem { public RewardPackage package = new(); public float probability; }
internal sealed class KeyValue { public string key = "", value = ""; }

internal sealed class DrawingMachine
{
    public int id;
    public string icon = "", machineName = "", description = "", tag = "", openTime = "";
    public RewardPool pool = new();
    public List<DrawingInfo> infos = [];
}

internal sealed class DrawingInfo
{
    public int id;
    public string description = "";
    public int type;
    public float price;
    public int amount;
    public int quota = -1;
}

internal sealed class HomeBannerResponse { public string bannerName = ""; public Shortcut shortcut = new(); }
internal sealed class Shortcut { public int type; public string value = ""; public List<KeyValue> data = []; }

internal sealed class StageResponse { public List<Chapter> stories = [], events = []; public Chapter infinity = new(); }

internal sealed class Prerequisite { public int type; public string value = ""; }

internal sealed class Chapter
{
    public bool anyEntered, allCleared;
    public string id = "", name = "", status = "";
    public long openTime;
    public string remainTime = "";
    public List<Prerequisite> prerequisites = [];
    public List<Stage> stages = [];
}

internal sealed class UpgradeInfo { public string key = "", value = ""; public int level; public string description = ""; }
internal sealed class Formation { public int characterId; public List<int> itemIds = []; }

internal sealed class Stage
{
    public string id = "", name = "", description = "";
    public List<int> tags = [];
    public string difficulty = "";
    public float remainingTime;
    public long openTime;
    public List<Prerequisite> prerequisites = [];
    public int stamina, mapId, maximum;
    public float spawnInterval, maxInterval;
    public bool winOnTimesup;
    public float timeLimit;
    public List<Wave> waves = [];
    public bool isEntered, isCleared, isPowerSave, getRewardOnLose;
    public Formation overrideFormation = new();
    public List<UpgradeInfo> overrideInfos = [];
    public List<MissionInfo> submissions = [];
    public List<RewardPackage> clearRewards = [], firstClearRewards = [];
}

internal sealed class Wave
{
    public bool cleared;
    public List<EnemySet> enemies = [];
    public int amount;
    public float duration;
    public bool stopSpawnOnTimesup;
}

internal sealed class EnemySet
{
    public int sentryId, amount;
    public List<UpgradeInfo> overrideInfos = [];
    public List<RewardPool> dropPools = [];
}

internal sealed class MissionInfo
{
    public string id = "", title = "", description = "";
    public int typeID;
    public List<int> tags = [];
    public int state;
    public long startTime, endTime, claimTime;
    public List<Prerequisite> prerequisites = [];
    public List<RewardPackage> rewards = [];
    public List<KeyValue> additionalInfo = [];
}

internal sealed class Announcement
{
    public int id;
    public string title = "", date = "", banner = "", content = "";
    public List<RewardPackage> rewards = [];
}

internal sealed class Mail
{
    public string id = "", title = "";
    public RewardPackage reward = new();
    public string deadline = "";
    public long redeemTime;
}

internal sealed class MailList { public List<Mail> mailList = []; }
internal sealed class AnnouncementList { public List<Announcement> announcementList = []; }

internal sealed class CurrencyPack
{
    public int id;
    public string iapId = "", name = "", description = "";
    public int iconId;
    public List<RewardPackage> rewards = [];
    public int amount;
    public float price;
    public string displayPrice = "";
}

internal sealed class Catalog { public List<CurrencyPack> featurePacks = [], packs = []; }

/// <summary>The common world-time record; only <c>unixtime</c> is read by the game.</summary>
internal sealed class WorldTimeResponse
{
    public string abbreviation = "", client_ip = "", datetime = "";
    public int day_of_week, day_of_year;
    public bool dst;
    public object? dst_from;
    public int dst_offset;
    public object? dst_until;
    public int raw_offset;
    public string timezone = "";
    public long unixtime;
    public string utc_datetime = "", utc_offset = "";
    public int week_number;
}
