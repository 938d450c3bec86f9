using System.Collections;
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Game.Ui;

namespace Vantor.Game;

/// <summary>The information record: gacha machines, event stages, banners, the addresses of the three lists,
/// advert rewards and the server-pushed edits of the device store. The runtime data holds it.</summary>
public class InfoResponse : IInfoRecord, IGeneralConfigSource
{
    public List<SaveDataUpdate?> saveDataUpdates = [];
    public List<DrawingMachine?> gachapons = [];
    public StageResponse stages = new();
    public List<HomeBannerResponse?> banners = [];
    /// <summary>Address of the announcement list; {0} = the language key in upper case.</summary>
    public string announcementLink = "";
    public List<Announcement?> announcements = [];
    /// <summary>Address of the mail list; {0} = the language key in upper case.</summary>
    public string mailLink = "";
    public List<Mail?> mails = [];
    /// <summary>Address of the shop catalogue; {0} = the language key in upper case.</summary>
    public string catalogLink = "";
    public Catalog catalog = new();
    public RewardPool moneyAds = new();
    public GeneralConfig generalConfig = new();

    // The header reads the daily advert quotas through it.
    GeneralConfig? IGeneralConfigSource.generalConfig => generalConfig;
    StageResponse? IInfoRecord.Stages => stages;
    IList? IInfoRecord.Gachapons => gachapons;
    IReadOnlyList<SaveDataUpdate?>? IInfoRecord.SaveDataUpdates => saveDataUpdates;
    RewardPool? IInfoRecord.MoneyAds => moneyAds;

    void IInfoRecord.StoreAnnouncements(object? announcementList)
    {
        switch (announcementList)
        {
            case AnnouncementList list: announcements = [.. list.announcementList]; break;
            case IEnumerable<Announcement?> list: announcements = [.. list]; break;
        }
    }
}

/// <summary>A banner of the home page: its picture and where a tap leads.</summary>
public class HomeBannerResponse
{
    /// <summary>Name of the picture in the banner bundle.</summary>
    public string bannerName = "";
    public Shortcut shortcut = new();
}
