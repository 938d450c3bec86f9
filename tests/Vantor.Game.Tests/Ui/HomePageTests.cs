/*
 * Checks the home page: its rotating banners, the unread mail badge, the play mode buttons and the
 * way back to a stage list after a battle. The constructor creates the RuntimeData and the
 * navigation; each test then sets the data it needs before Open, which clones the home template,
 * activates it and runs one frame. What a button or banner opened is read from the page stack of
 * the shared UI controller.
 */
using Vantor.Game.Data;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui;

public class HomePageTests : UiTest
{
    private readonly RuntimeData _data;
    private readonly UIController _ui;

    public HomePageTests()
    {
        _data = new Node(RuntimeData.InstanceName).AddComponent<RuntimeData>();
        _ui = Navigation();
    }

    private Home Open()
    {
        // The page is cloned straight into the container and not opened through ShowPage, so it
        // does not appear in openedPages; the stack holds just what the home page itself opens.
        var home = Node.Clone(StagePageTemplates.Home().Node, _ui.pageContainer1).GetComponent<Home>()!;
        home.Node.SetActive(true);
        Step();
        return home;
    }

    [Fact]
    public void The_banners_show_one_at_a_time_turn_on_their_own_and_open_their_shortcut()
    {
        // Set before Open, because the banners are built from this response when the page starts.
        // A PAGE shortcut carries the page id as a number in text form.
        _data.infoResponse = new InfoResponse
        {
            banners =
            [
                new HomeBannerResponse { bannerName = "banner_launch", shortcut = new Shortcut { type = ShortcutTypes.PAGE, value = ((int)UIPageIds.SHOP_DIAMOND).ToString() } },
                new HomeBannerResponse { bannerName = "banner_event", shortcut = new Shortcut { type = ShortcutTypes.LINK, value = "https://example.invalid/" } },
            ],
        };
        var home = Open();

        Assert.Equal(2, home.banners.Count);
        Assert.Equal([true, false], home.banners.Select(b => b.Node.ActiveSelf));
        Assert.False(home.emptyBanner!.ActiveSelf);

        // Turns the stay time into frames. The cast drops the fraction, so two more steps make
        // sure the time has run out and the page has turned.
        Step((int)(home.bannerStayDuration / Frame) + 2);
        Assert.Equal(1, home.bannerViewer!.currentPage);
        Assert.Equal([false, true], home.banners.Select(b => b.Node.ActiveSelf));
        Step((int)(home.bannerStayDuration / Frame) + 2);
        // With two banners the page after index 1 is index 0 again.
        Assert.Equal(0, home.bannerViewer.currentPage);   // it loops

        home.banners[0].GetComponent<Button>()!.Click();
        Assert.Equal(UIPageIds.SHOP_DIAMOND, _ui.currentPage!.id);
    }

    [Fact]
    public void Without_banners_the_viewer_shows_the_tagline()
    {
        // The response was left unset, which has to give an empty banner list and not an error.
        var home = Open();
        Assert.Empty(home.banners);
        Assert.True(home.emptyBanner!.ActiveSelf);
    }

    [Fact]
    public void The_mail_badge_shows_while_a_mail_of_the_list_is_unread()
    {
        // Mail 1 is in the list and already read, so the badge starts hidden.
        ResourceLibrary.readMailIds = ["1"];
        _data.infoResponse = new InfoResponse { mails = [new Mail { id = "1" }] };
        var home = Open();
        Assert.False(home.mailBadge!.ActiveSelf);

        // Mail 2 is not among the read ids, so raising the event turns the badge on without
        // rebuilding the page.
        GameServices.Events.OnMailListUpdated.Raise(new List<Mail?> { new() { id = "1" }, new() { id = "2" } });
        Assert.True(home.mailBadge.ActiveSelf);

        ResourceLibrary.readMailIds = ["1", "2"];
        // The badge is worked out again when the event is raised, so the read ids are changed
        // first. The null entry must be skipped and not counted as unread.
        GameServices.Events.OnMailListUpdated.Raise(new List<Mail?> { new() { id = "1" }, null, new() { id = "2" } });
        Assert.False(home.mailBadge.ActiveSelf);
    }

    [Fact]
    public void The_play_modes_open_the_story_chapters_the_event_chapters_and_the_endless_stages()
    {
        _data.stories = [new Chapter { id = "s" }];
        _data.events = [new Chapter { id = "e1" }, new Chapter { id = "e2" }];
        _data.infinity = new Chapter { id = "inf" };
        var home = Open();

        home.storyBtn!.Click();
        // The cast doubles as a check: the newest page must be a chapter list, filled with the
        // stories and not the events.
        Assert.Equal(["s"], ((ChapterListPage)_ui.currentPage!).chapterItems.Select(i => i.chapter!.id));
        home.eventBtn!.Click();
        Assert.Equal(["e1", "e2"], ((ChapterListPage)_ui.currentPage!).chapterItems.Select(i => i.chapter!.id));
        home.endlessBtn!.Click();
        // The endless mode has a single chapter, so its button skips the chapter list and goes
        // straight to the stages.
        Assert.Equal("inf", ((StageList)_ui.currentPage!).chapter!.id);
    }

    [Fact]
    public void A_home_page_built_after_a_battle_entered_from_a_chapter_opens_its_stage_list()
    {
        var chapter = new Chapter { id = "s", stages = [new Stage { id = "1-1" }] };
        _data.stories = [chapter];
        // Must come before Open, since the home page looks for a remembered chapter while it is
        // being built.
        StageReturn.Remember(chapter);

        Open();

        // The chapter list lies under the stage list, in the order they were opened.
        Assert.Equal([UIPageIds.CHAPTER_LIST, UIPageIds.STAGE_LIST], _ui.openedPages.Select(p => p.id));
        Assert.Same(chapter, ((StageList)_ui.currentPage!).chapter);
    }
}
