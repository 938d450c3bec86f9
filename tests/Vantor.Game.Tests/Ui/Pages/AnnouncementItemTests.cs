using Vantor.Game.Scenes.Templates;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui.Pages;

/// <summary>An announcement in the news list: its texts and whether a banner is asked for.</summary>
public class AnnouncementItemTests : UiTest
{
    private AnnouncementListItem Item()
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<UiRect>();
        canvas.AddComponent<Canvas>();
        var item = Node.Clone(IconTemplates.AnnouncementItem(canvas).Node, canvas).GetComponent<AnnouncementListItem>()!;
        item.Node.SetActive(true);
        return item;
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("banner_event", true)]
    public void The_banner_section_shows_only_for_a_banner_and_only_then_is_a_picture_asked_for(string banner, bool shown)
    {
        var item = Item();
        item.SetAnnouncement(new Announcement { title = "T", date = "D", content = "C", banner = banner });
        Step();

        Assert.Equal(["T", "D", "C"], new[] { item.title!.Text, item.date!.Text, item.content!.Text });
        Assert.Equal(shown, item.bannerSection!.ActiveSelf);
        Assert.Equal(shown, item.bannerImg!.Node.GetComponent<BannerPicture>() != null);
        // No content update has run: the picture waits and the image stays empty.
        Assert.False(item.bannerImg.Texture.IsValid);
    }
}
