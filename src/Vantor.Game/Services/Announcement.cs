namespace Vantor.Game;

/// <summary>An announcement of the information record or the announcement list.</summary>
public class Announcement
{
    public int id;
    public string title = "";
    /// <summary>Date as display text.</summary>
    public string date = "";
    /// <summary>Picture in the banner bundle; empty: none.</summary>
    public string banner = "";
    public string content = "";
    public List<RewardPackage> rewards = [];
}

/// <summary>The announcement list answer.</summary>
public class AnnouncementList
{
    public List<Announcement> announcementList = [];
}
