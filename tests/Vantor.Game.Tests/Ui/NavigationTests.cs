/*
 * Covers the page stack, the folder tabs and the shortcuts that open pages. Tests open pages with
 * ShowPage, which pushes them onto openedPages and gives them the focus. Closing takes a page off
 * the stack at once, while its node lives on until the slide-out ends, so checks on the node wait
 * for Settle. Tabs builds a two-section folder view on the same container, to show how a tab
 * switch treats the pages lying above the sections.
 */
using Vantor.Game.Data;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui;

public class NavigationTests : UiTest
{
    [Fact]
    public void Opening_takes_the_focus_and_closing_gives_it_back()
    {
        var ui = Navigation();
        var a = ui.ShowPage<UIPage>(UIPageIds.MAIL, ui.pageContainer1)!;
        var b = ui.ShowPage<UIPage>(UIPageIds.SHOP, ui.pageContainer1)!;
        Assert.False(a.hasFocus);
        Assert.True(b.hasFocus);
        Assert.Same(b, ui.currentPage);
        // The focus and the stack change during the call, before any frame runs; the node is
        // destroyed later, at the end of the slide.
        b.Close();
        Assert.True(a.hasFocus);
        Assert.Equal([a], ui.openedPages);
        Settle();
        Assert.False(Node.IsAlive(b));
    }

    [Fact]
    public void A_page_off_the_stack_still_slides_out_and_goes()
    {
        var ui = Navigation();
        var a = ui.ShowPage<UIPage>(UIPageIds.MAIL, ui.pageContainer1)!;
        // Takes the page off the stack without closing it; Close must still run the slide and
        // remove the node.
        ui.openedPages.Clear();
        a.Close();
        Settle();
        Assert.False(Node.IsAlive(a));
        Assert.Empty(ui.openedPages);
    }

    [Fact]
    public void Pages_slide_in_from_the_right_in_real_time()
    {
        var ui = Navigation();
        // Stops game time. The slide must run on real time, or Settle would leave the page off
        // screen.
        Time.Scale = 0f;
        var a = ui.ShowPage<UIPage>(UIPageIds.MAIL, ui.pageContainer1)!;
        // Anchors are fractions of the container: 1 on the left side puts the page one full width
        // to the right, and 0 to 1 makes it fill the container.
        Assert.Equal(1f, a.Rect.AnchorMin.X);
        Settle();
        Assert.Equal(0f, a.Rect.AnchorMin.X);
        Assert.Equal(1f, a.Rect.AnchorMax.X);
    }

    [Fact]
    public void One_back_press_closes_every_page_that_may_go_back()
    {
        var ui = Navigation();
        var main = ui.ShowPage<UIPage>(UIPageIds.HOME, ui.pageContainer1)!;
        // Makes this page the floor that a back press does not go through.
        main.canBack = false;
        ui.ShowPage<UIPage>(UIPageIds.MAIL, ui.pageContainer1);
        ui.ShowPage<UIPage>(UIPageIds.SHOP, ui.pageContainer1);
        Settle();
        // A single press closes both the shop and the mail page, not just the one on top.
        PressBack();
        Settle();
        Assert.Equal([main], ui.openedPages);
        Assert.True(main.hasFocus);
    }

    [Fact]
    public void A_page_template_missing_logs_and_opens_nothing()
    {
        var ui = Navigation();
        // No template exists for this id, so the result is null and one error is logged, without
        // an exception.
        Assert.Null(ui.ShowPage<UIPage>(UIPageIds.TEMPLATE, ui.pageContainer1));
        Assert.Contains("[UIController] ShowPage: page TEMPLATE has no template.", Logs.Errors);
    }

    [Fact]
    public void Every_page_id_opens_a_titled_page_and_those_not_built_read_coming_soon()
    {
        var ui = Navigation();
        // Leaves out TEMPLATE, which cannot be opened, and the ids for which StagePageTemplates
        // builds a page of its own.
        foreach (var id in Enum.GetValues<UIPageIds>().Where(i => i != UIPageIds.TEMPLATE && StagePageTemplates.Build(i) == null))
        {
            var page = ui.ShowPage<UIPage>(id, ui.pageContainer1);
            Assert.NotNull(page);
            Assert.Equal(id, page.id);
            Assert.False(string.IsNullOrEmpty(page.titleLabel!.Text));
            // A finished page has no "Note" child; a placeholder page has one with the coming soon
            // text.
            if (PageTemplates.IsBuilt(id)) Assert.Null(page.Node.FindChild("Note"));
            else Assert.Equal(PageTemplates.ComingSoon, page.Node.FindChild("Note")!.GetComponent<Label>()!.Text);
        }
    }

    /// <summary>
    /// Builds a tab bar with a HOME and a SHOP section in the first page container, and returns the
    /// view with its sections once it has started.
    /// </summary>
    private (FolderView view, UIPage[] sections) Tabs(UIController ui)
    {
        var bar = new Node("Bar");
        bar.AddComponent<UiRect>();
        bar.AddComponent<Canvas>();
        var view = bar.AddComponent<FolderView>();
        // Both containers and the tabs have to be in place before the step below, in which the
        // view starts and picks up its tabs.
        view.contentContainer = ui.pageContainer1;
        view.tabContainer = bar.CreateChild("Tabs");
        var sections = new UIPage[2];
        for (int i = 0; i < 2; i++)
        {
            // canBack is false because a tab switch closes the pages that may go back, and the
            // sections must survive it.
            sections[i] = Node.Clone(PageTemplates.Frame(i == 0 ? UIPageIds.HOME : UIPageIds.SHOP, canBack: false).Node, ui.pageContainer1).GetComponent<UIPage>()!;
            var tab = view.tabContainer.CreateChild("Tab" + i).AddComponent<MenuFooterTab>();
            tab.associatedObject = sections[i].Node;
        }
        Step();
        return (view, sections);
    }

    [Fact]
    public void A_tab_switch_closes_the_pages_that_may_go_back_and_shows_the_section()
    {
        var ui = Navigation();
        var (view, sections) = Tabs(ui);
        // The first tab is selected at the start without a click.
        Assert.True(sections[0].Node.ActiveSelf);
        Assert.False(sections[1].Node.ActiveSelf);
        var mail = ui.ShowPage<UIPage>(UIPageIds.MAIL, ui.pageContainer1)!;
        var shop = ui.ShowPage<UIPage>(UIPageIds.SHOP_DIAMOND, ui.pageContainer1)!;
        view.OnTabClicked(view.tabs[1]);
        // Both pages are still sliding out, yet they are already off the stack and the new section
        // is already visible.
        Assert.True(mail.isClosing && shop.isClosing);
        Assert.Empty(ui.openedPages);
        Assert.True(sections[1].Node.ActiveSelf);
        Assert.False(sections[0].Node.ActiveSelf);
        Assert.False(sections[1].isClosing);
    }

    [Fact]
    public void A_tab_that_is_not_registered_logs()
    {
        var ui = Navigation();
        var (view, _) = Tabs(ui);
        // This tab hangs on a node outside the tab container, so the view does not know it.
        var stray = new Node("Stray").AddComponent<FolderTab>();
        view.OnTabClicked(stray);
        Assert.Contains("[Folder View] OnTabClicked: Tab is not registered in folder view.", Logs.Errors);
    }

    /// <summary>
    /// Pages and dialogs are both named by number, so "abc" fails in the same way for either type,
    /// with the same message.
    /// </summary>
    [Theory]
    [InlineData(ShortcutTypes.PAGE)]
    [InlineData(ShortcutTypes.DIALOG)]
    public void A_shortcut_value_that_is_not_a_number_logs_and_opens_nothing(ShortcutTypes type)
    {
        var ui = Navigation();
        ((Behaviour?)null).OpenShortcut(new Shortcut { type = type, value = "abc" });
        Assert.Contains("Cannot open shortcut page, expected integer but abc is get.", Logs.Errors);
        Assert.Empty(ui.openedPages);
        Assert.Empty(Dialogs.openDialogs);
    }

    [Fact]
    public void A_page_shortcut_opens_the_page_with_its_data()
    {
        var ui = Navigation();
        // OpenPage returns the opened page, so it can be checked directly; "201" is the number of
        // SHOP_DIAMOND.
        var page = ShortcutExtension.OpenPage(new Shortcut { type = ShortcutTypes.PAGE, value = "201", data = [new KeyValue { key = "tab", value = "2" }] });
        Assert.Equal(UIPageIds.SHOP_DIAMOND, page!.id);
        Assert.Same(ui.pageContainer1, page.Node.Parent);
    }
}
