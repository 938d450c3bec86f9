using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>One announcement in the list: title, date, an optional banner and the text.</summary>
public class AnnouncementListItem : Behaviour
{
    public Announcement? announcement;
    public Label? title, date, content;
    public Node? bannerSection;
    public Image? bannerImg;

    public void SetAnnouncement(Announcement value)
    {
        announcement = value;
        if (title != null) title.Text = value.title;
        else Log.Warning("[AnnouncementListItem] SetAnnouncement: title label cannot be found.");
        if (date != null) date.Text = value.date;
        else Log.Warning("[AnnouncementListItem] SetAnnouncement: date label cannot be found.");
        bool hasBanner = !string.IsNullOrEmpty(value.banner);
        if (bannerSection != null) bannerSection.SetActive(hasBanner);
        else Log.Warning("[AnnouncementListItem] SetAnnouncement: banner section cannot be found.");
        // The banner picture comes from the content bundles, which a later step loads; the section stays empty.
        if (bannerImg == null) Log.Warning("[AnnouncementListItem] SetAnnouncement: banner image cannot be found.");
        if (content != null) content.Text = value.content;
        else Log.Warning("[AnnouncementListItem] SetAnnouncement: content label cannot be found.");
    }
}
