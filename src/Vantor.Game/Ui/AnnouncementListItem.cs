/*
 * Fills one row of the announcement list from an Announcement. Each widget is optional: a missing
 * one logs a warning and the others are still filled. The banner is handed to a BannerPicture on
 * the image's node, which loads it later and owns the texture.
 */
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>One announcement in the list: title, date, an optional banner and the text.</summary>
public class AnnouncementListItem : Behaviour
{
    public const string BannerBundle = "home/banner/collection";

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
        // A null or empty banner name hides the section and starts no load.
        bool hasBanner = !string.IsNullOrEmpty(value.banner);
        if (bannerSection != null) bannerSection.SetActive(hasBanner);
        else Log.Warning("[AnnouncementListItem] SetAnnouncement: banner section cannot be found.");
        if (bannerImg == null) Log.Warning("[AnnouncementListItem] SetAnnouncement: banner image cannot be found.");
        else if (hasBanner)
        {
            // The pictures come with the content update: during the tutorial, before it, the banner stays empty.
            var picture = bannerImg.Node.GetComponent<BannerPicture>() ?? bannerImg.Node.AddComponent<BannerPicture>();
            // Both fields are set before Load, since its routine reads them and gives up without
            // an image. Load also stops a load still waiting from an earlier call.
            picture.image = bannerImg;
            picture.fitter = bannerImg.Node.GetComponent<AspectRatioFitter>();
            picture.Load(BannerBundle, value.banner, () => AssetBundleController.instance is { allBundleLoaded: true });
        }
        if (content != null) content.Text = value.content;
        else Log.Warning("[AnnouncementListItem] SetAnnouncement: content label cannot be found.");
    }
}
