// The check shapes of the records the game does not define yet: the version, information, mail, announcement
// and catalogue answers and what only they carry. Loading a data file into them (unknown keys refused) catches a
// misspelt key or a wrong type before a client ever sees it; the served JSON is the data file itself. Everything
// nested in them that the game already has (stages, rewards, save-data edits, currency packs, …) is the game's
// own record, so the check cannot drift from what the game reads. Each shape here goes once the game's server
// client defines its record.
#pragma warning disable CS0649 // filled by the JSON reader

using Vantor.Game;
using Vantor.Game.Data;
using Vantor.Game.Progression;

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

internal sealed class HomeBannerResponse { public string bannerName = ""; public BannerShortcut shortcut = new(); }

// The game's menus bring their own Shortcut; this one keeps the check apart until the banner record moves there.
internal sealed class BannerShortcut { public int type; public string value = ""; public List<KeyValue> data = []; }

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

