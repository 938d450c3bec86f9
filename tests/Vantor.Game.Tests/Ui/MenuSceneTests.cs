/*
 * Loads the real menu scene and checks its footer tabs, shortcuts, header and diamond dialogs. The
 * constructor prepares the RuntimeData and an account with full stamina, then registers and loads
 * the scene and steps two frames, so each test starts in a running menu. Tests reach the parts
 * through static entry points such as ShortcutExtension.MenuTabs, Header.instance and
 * UIController.instance. Those have to be read again after another scene load, because the load
 * builds new objects.
 */
using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui;

public class MenuSceneTests : UiTest
{
    private readonly RuntimeData _data;

    public MenuSceneTests()
    {
        _data = new Node(RuntimeData.InstanceName).AddComponent<RuntimeData>();
        // A logged-in account with a full bar.
        Vantor.Game.Progression.AccountController.Ensure().account = new Vantor.Game.Progression.Account { stamina = Library.config!.maxStamina };
        // The scene is loaded by name, so it has to be registered first.
        MenuScene.Register(Engine);
        Engine.Scenes.Load(MenuScene.Name);
        Step(2);
    }

    private static Shortcut Page(string value) => new() { type = ShortcutTypes.PAGE, value = value };

    [Fact]
    public void The_menu_has_its_sections_behind_footer_tabs_with_home_in_front_titled_in_the_language()
    {
        var tabs = ShortcutExtension.MenuTabs!;
        // The sections must follow the order of MenuScene.Sections; each tab points at a node that
        // carries a UIPage.
        Assert.Equal(MenuScene.Sections, tabs.tabs.Select(t => t.associatedObject!.GetComponent<UIPage>()!.id));
        Assert.Equal("HOME", QaCommands.Focus());
        string[] keys = ["lbl_tab_home", "lbl_tab_characters", "lbl_tab_gacha", "lbl_tab_shop", "lbl_tab_other"];
        string[] en = ["Home", "Characters", "Gacha", "Shop", "Other"], jp = ["ホーム", "キャラクター", "ガチャ", "ショップ", "その他"];
        // One content row per key, with its texts in the order of langs: the first row is "Home",
        // "ホーム".
        GameServices.Localization.localeDict = new LocaleDictionary
        {
            keys = [.. keys],
            langs = ["EN", "JP"],
            content = [.. en.Zip(jp, (e, j) => new LocaleValues { target = [e, j] })],
        };
        // The menu is built after the translations are in, and follows a later change of language.
        GameServices.Localization.language = "JP";
        Engine.Scenes.Load(MenuScene.Name);
        Step(2);
        // The reload built new tabs, so the earlier reference is stale.
        tabs = ShortcutExtension.MenuTabs!;
        Assert.Equal(jp, tabs.tabs.Cast<MenuFooterTab>().Select(t => t.label!.Text));
        // No reload this time: the existing labels must change when the language does.
        GameServices.Localization.language = "EN";
        Assert.Equal(en, tabs.tabs.Cast<MenuFooterTab>().Select(t => t.label!.Text));
    }

    [Fact]
    public void A_page_shortcut_to_a_section_switches_the_tab_and_another_opens_a_page()
    {
        var ui = UIController.instance!;
        ((Behaviour?)null).OpenShortcut(Page(((int)UIPageIds.SHOP).ToString()));
        // The shop is the fourth section, hence index 3. Sections live behind tabs and not on the
        // page stack, so openedPages stays empty.
        Assert.Equal(3, ShortcutExtension.MenuTabs!.activeIndex);
        Assert.Empty(ui.openedPages);
        ((Behaviour?)null).OpenShortcut(Page(((int)UIPageIds.SHOP_TOOL).ToString()));
        Assert.Equal(UIPageIds.SHOP_TOOL, Assert.Single(ui.openedPages).id);
    }

    [Fact]
    public void Outside_the_menu_a_page_shortcut_always_opens_a_page()
    {
        // Leaves the menu, so the shortcut that switched a tab there has no tabs to switch and
        // opens an ordinary page.
        Engine.Scenes.Load("Test");
        var ui = Navigation();
        ((Behaviour?)null).OpenShortcut(Page(((int)UIPageIds.SHOP).ToString()));
        Assert.Equal(UIPageIds.SHOP, Assert.Single(ui.openedPages).id);
    }

    [Fact]
    public void The_header_fills_once_logged_in_and_follows_the_balances()
    {
        var header = Header.instance!;
        // Before login the label is empty, not "0", so a zero balance cannot be confused with
        // missing data.
        Assert.Equal("", header.moneyLbl!.Text);
        _data.loggedIn = true;
        Step();
        Assert.Equal("0", header.moneyLbl.Text);
        Assert.Equal("30 / 30", header.staminaLbl!.Text);
        // No step follows: the label is updated by the change itself, not by a later frame.
        RuntimeData.diamond = 12;
        Assert.Equal("12", header.diamondLbl!.Text);
        GameServices.Account.StaminaRecover(5);
        // Recovery may exceed the maximum: 30 + 5 gives 35 of 30, while the slider stays at its
        // upper end of 1.
        Assert.Equal("35 / 30", header.staminaLbl.Text);
        Assert.Equal(1f, header.staminaSlider!.Value);
    }

    [Fact]
    public void A_second_header_in_the_scene_removes_itself()
    {
        var first = Header.instance;
        // This header sits on a bare node with no labels connected, so if it still listened, the
        // balance change below would log the missing label.
        var second = new Node("Header 2").AddComponent<Header>();
        Step();
        Assert.Same(first, Header.instance);
        Assert.False(Node.IsAlive(second));
        // The copy left no subscription behind: a change reaches only the header that is there.
        RuntimeData.diamond = 3;
        Assert.DoesNotContain("[Header] UpdateDiamond: diamondLbl cannot be found.", Logs.Errors);
    }

    [Fact]
    public void Buying_diamonds_from_the_shortage_dialog_closes_both_and_opens_the_diamond_shop()
    {
        var offer = DialogController.CreateDialog(new DialogInfo("offer", ""))!.Popup();
        // The offer is handed over so that choosing to buy closes it together with the shortage
        // dialog.
        Header.InsufficientDiamond("", offer);
        var shortage = Dialogs.topDialog!;
        Assert.Equal(["lbl_close", "lbl_buy_diamond"], shortage.buttons!.Select(b => b.label!.Text));
        shortage.buttons![1].Press();
        // Gives both dialogs time to finish closing before the list is checked.
        Step(20);
        Assert.Empty(Dialogs.openDialogs);
        Assert.Equal(UIPageIds.SHOP_DIAMOND, Assert.Single(UIController.instance!.openedPages).id);
    }

    [Fact]
    public void Confirming_the_refill_spends_one_diamond_and_adds_a_full_bar()
    {
        RuntimeData.diamond = 3;
        Header.ConfirmDiamondRecovery(null);
        Dialogs.topDialog!.buttons![0].Press();
        Step(20);
        // 3 - 1 = 2 diamonds left; the full bar of 30 gains another 30, so the refill is added and
        // not capped at the maximum.
        Assert.Equal(2, RuntimeData.currentDiamond);
        Assert.Equal(60, GameServices.Account.stamina);
    }
}
