/*
 * Exercises the item detail page with its recharges and upgrades, and the item and material lists.
 * Tests set balances with Balance and materials with Hold, change the item's energy or level, and
 * then open the page with Detail, so that it is drawn from the prepared state. They call the
 * page's click handlers, answer the dialog with Answer where one asks, and compare balances, item
 * state and labels. AssertSaved closes the cases in which a change has to be stored.
 */
using Vantor.Game.Data;
using Vantor.Game.Tests.Core;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui.Pages;

public class ItemPageTests : PagesTest
{
    /// <summary>
    /// Looked up on each use, but it is the same shared object the page shows, so changing it here
    /// changes the page's item too.
    /// </summary>
    private ItemData Kit => Library.items!.Get(1)!;

    /// <summary>
    /// Opened alone, the page picks the first owned item, so SetItem follows to choose the wanted
    /// one. Labels and buttons are refreshed by SetItem; after a later change to the item, call it
    /// again.
    /// </summary>
    private ItemDetail Detail(ItemData item)
    {
        var page = Open<ItemDetail>(UIPageIds.ITEM_DETAIL);
        page.SetItem(item);
        return page;
    }

    /// <summary>
    /// The hour part appears from 3600 seconds on: 10925 seconds read "03:02:05", while 3599 read
    /// "59:59" with no leading "00:".
    /// </summary>
    [Theory]
    [InlineData(3 * 3600 + 2 * 60 + 5, "03:02:05")]
    [InlineData(3600, "01:00:00")]
    [InlineData(59 * 60 + 59, "59:59")]
    [InlineData(0, "00:00")]
    public void The_time_left_of_a_recharge_shows_hours_only_from_one_hour(long left, string text) =>
        Assert.Equal(text, ItemDetail.TimeLeft(left));

    [Fact]
    public void The_item_page_opened_alone_shows_the_first_owned_item()
    {
        var page = Open<ItemDetail>(UIPageIds.ITEM_DETAIL);
        Assert.Same(Kit, page.item);
        Assert.Equal("lbl_kit", page.itemName!.Text);
    }

    /// <summary>
    /// Recharging is blocked at 3 / 3 and allowed once energy is missing. The red colour is checked
    /// on a separate icon built from the template, and the page is given the item again to bring
    /// its button up to date.
    /// </summary>
    [Fact]
    public void Empty_energy_is_red_and_full_energy_cannot_be_recharged()
    {
        var page = Detail(Kit);
        Assert.Equal("3 / 3", page.progressValue!.Text);
        Assert.False(page.rechargeBtn!.Interactable);
        Kit.ConsumeEnergy(3);
        var icon = Scenes.Templates.IconTemplates.Item(Ui.Node);
        icon.SetItem(Kit);
        Assert.Equal("0 / 3", icon.valueLbl!.Text);
        Assert.Equal(1f, icon.valueLbl.Color.R);
        Assert.True(icon.valueLbl.Color.G < 0.5f);
        page.SetItem(Kit);
        Assert.True(page.rechargeBtn.Interactable);
    }

    /// <summary>
    /// Nothing is charged until the dialog is confirmed. The recharge then costs 100 of the 150
    /// money, and the full-power time lies 600 seconds ahead, so the energy label turns into the
    /// countdown "10:00".
    /// </summary>
    [Fact]
    public void A_timed_recharge_takes_its_money_and_starts_the_countdown_in_one_saved_step()
    {
        Balance(150, 0);
        Kit.ConsumeEnergy(1);
        var page = Detail(Kit);
        page.OnRechargeClick();
        Assert.Equal("lbl_recharge_content", TopDialog.description!.Text);
        Answer("lbl_confirm");
        Assert.Equal(50, RuntimeData.currentGold);
        Assert.True(Kit.isRecharging);
        Assert.Equal(T + 600, Kit.fullPowerTime);
        AssertSaved();
        Assert.Equal("10:00", page.progressValue!.Text);
    }

    /// <summary>
    /// The minutes are not rolled over into hours: 3725 = 62 × 60 + 5. A text with placeholders is
    /// loaded first, because without it the dialog shows the bare key and the numbers could not be
    /// seen.
    /// </summary>
    [Fact]
    public void A_recharge_time_of_3725_seconds_reads_62_minutes_5_seconds_in_the_confirmation()
    {
        TestTexts.Use("key,EN\nlbl_recharge_content,\"{0} money, {1} min {2} s\"\n");
        var coil = Library.items!.Get(2)!;
        coil.ConsumeEnergy(1);
        Detail(coil).OnRechargeClick();
        Assert.Equal("50 money, 62 min 5 s", TopDialog.description!.Text);
    }

    /// <summary>
    /// 99 is one short of the price of 100, and 500 diamonds do not stand in for money. The
    /// shortage shows up after the confirmation, and the energy stays at 2 with no countdown
    /// started.
    /// </summary>
    [Theory]
    [InlineData(99, 0)]
    [InlineData(0, 500)]
    public void A_timed_recharge_short_of_money_says_so_and_changes_nothing(int money, int diamonds)
    {
        Balance(money, diamonds);
        Kit.ConsumeEnergy(1);
        var page = Detail(Kit);
        page.OnRechargeClick();
        Answer("lbl_confirm");
        Settle();
        Assert.Equal("lbl_not_enough_crystal", TopDialog.title!.Text);
        Assert.Contains("lbl_buy_money", TopDialog.buttons!.Select(b => b.label!.Text));
        Assert.Equal(money, RuntimeData.currentGold);
        Assert.False(Kit.isRecharging);
        Assert.Equal(2, Kit.power);
    }

    /// <summary>
    /// Two diamonds are one short of the cost of 3: they are kept, the energy stays at 0 and the
    /// running recharge goes on. Three diamonds are spent and bring the energy to 3 at once.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(2, 2, false)]
    public void An_instant_recharge_costs_the_minutes_left_by_rarity_and_refills_only_when_paid(int diamonds, int left, bool paid)
    {
        // Rarity 0 counts as 1, 61 s left is 2 started minutes: ceil((0.5 × 1 + 1) × 2) = 3 diamonds.
        var coil = Library.items!.Get(2)!;
        Balance(0, diamonds);
        coil.ConsumeEnergy(3);
        // The start time is moved back so that start plus recharge time falls 61 seconds after the
        // current game clock. One second past the full minute makes the rounding up to 2 minutes
        // visible.
        coil.RechargeEnergy(RuntimeData.GameClock - coil.rechargeTime + 61);
        var page = Detail(coil);
        Assert.Equal(3, coil.QuickRecoveryConsumption());
        page.OnRechargeClick();
        Assert.Equal("lbl_recharge_now", TopDialog.description!.Text);
        Answer("lbl_confirm");
        Assert.Equal(left, RuntimeData.currentDiamond);
        Assert.Equal(paid ? 3 : 0, coil.power);
        Assert.Equal(!paid, coil.isRecharging);
        if (!paid) Assert.Equal("lbl_not_enough_diamond", TopDialog.title!.Text);
        AssertSaved();
    }

    /// <summary>
    /// The step from level 1 to 2 takes 200 of 250 money and 2 of 3 materials. It also refills the
    /// energy, which is back at 3 after two points were used.
    /// </summary>
    [Fact]
    public void An_upgrade_takes_its_money_and_materials_and_the_level_in_one_saved_step()
    {
        Balance(250, 0);
        Hold(1, 3);
        Kit.ConsumeEnergy(2);
        var page = Detail(Kit);
        Assert.True(page.upgradeBtn!.Interactable);
        Assert.Equal("200", page.upgradeValue!.Text);
        page.OnUpgradeClick();
        Assert.Equal(2, Kit.level);
        Assert.Equal(50, RuntimeData.currentGold);
        Assert.Equal(1, ResourceLibrary.GetMaterialAmount(1));
        Assert.Equal(3, Kit.power);
        AssertSaved();
        Assert.Equal("lbl_lvl_no", page.itemLevel!.Text);
    }

    /// <summary>
    /// At level 2 the upgrade costs 30 diamonds, so 29 is one short, and 10000 money makes no
    /// difference. The item count of 3 meets the need of 2, which leaves the diamonds as the one
    /// thing missing; level, count and balances stay as they were.
    /// </summary>
    [Theory]
    [InlineData(0, 29, "lbl_not_enough_diamond")]
    [InlineData(10000, 29, "lbl_not_enough_diamond")]
    public void A_diamond_upgrade_checks_the_diamonds_not_the_money(int money, int diamonds, string dialog)
    {
        Kit.level = 2;
        ItemData.GetItem(Kit, 0, 2);
        Balance(money, diamonds);
        var page = Detail(Kit);
        Assert.Equal("3 / 2", page.upgradeProgress!.Text);
        page.OnUpgradeClick();
        Assert.Equal(dialog, TopDialog.title!.Text);
        Assert.Equal(2, Kit.level);
        Assert.Equal(diamonds, RuntimeData.currentDiamond);
        Assert.Equal(money, RuntimeData.currentGold);
        Assert.Equal(3, Kit.amount);
    }

    /// <summary>
    /// Holding exactly the price is enough: 30 diamonds go to 0, and the item count drops by the 2
    /// required, from 3 to 1.
    /// </summary>
    [Fact]
    public void A_diamond_upgrade_with_the_diamonds_is_paid_in_diamonds()
    {
        Kit.level = 2;
        ItemData.GetItem(Kit, 0, 2);
        Balance(0, 30);
        Detail(Kit).OnUpgradeClick();
        Assert.Equal(3, Kit.level);
        Assert.Equal(0, RuntimeData.currentDiamond);
        Assert.Equal(1, Kit.amount);
        AssertSaved();
    }

    /// <summary>
    /// At level 3 the upgrade is priced in adverts. Both balances are ample, so the refusal comes
    /// from the price type, and calling the handler directly shows that it does not depend on the
    /// disabled button.
    /// </summary>
    [Fact]
    public void An_upgrade_in_a_currency_the_page_cannot_take_is_refused_and_takes_nothing()
    {
        Kit.level = 3;
        Balance(1000, 1000);
        var page = Detail(Kit);
        Assert.False(page.upgradeBtn!.Interactable);
        page.OnUpgradeClick();
        Assert.Contains("[ItemDetail] OnUpgradeClick: type Ads is not implemented yet.", Logs.Errors);
        Assert.Equal(3, Kit.level);
        Assert.Equal((1000, 1000), (RuntimeData.currentGold, RuntimeData.currentDiamond));
    }

    /// <summary>
    /// Item 2 has a maximum level of 1, so it is at the top from the start. The handler compares
    /// the levels itself and logs the refusal before taking any money.
    /// </summary>
    [Fact]
    public void At_the_top_level_the_page_shows_max_and_refuses_the_upgrade()
    {
        var coil = Library.items!.Get(2)!;
        Balance(1000, 1000);
        var page = Detail(coil);
        Assert.Equal("MAX", page.itemLevel!.Text);
        Assert.Equal("MAX", page.upgradeProgress!.Text);
        Assert.Equal(1f, page.upgradeProgressBar!.Value);
        Assert.False(page.upgradeBtn!.Interactable);
        page.OnUpgradeClick();
        Assert.Contains("[ItemDetail] OnUpgradeClick: item max level 1, but level 1 got.", Logs.Errors);
        Assert.Equal(1, coil.level);
        Assert.Equal(1000, RuntimeData.currentGold);
    }

    /// <summary>
    /// The clicked icon stays paused while the detail page it opened is up, and is released once
    /// that page has closed.
    /// </summary>
    [Fact]
    public void The_item_list_shows_the_owned_items_and_holds_the_icon_of_the_open_item()
    {
        var list = Open<ItemList>(UIPageIds.ITEM_LIST);
        Assert.Equal([1, 2], list.icons.Select(i => i.item!.id));
        list.icons[0].button!.Click();
        Assert.True(list.icons[0].paused);
        var detail = Assert.IsType<ItemDetail>(Ui.currentPage);
        Assert.Same(Kit, detail.item);
        detail.Close();
        Settle();
        Assert.False(list.icons[0].paused);
    }

    /// <summary>
    /// Material 1 is listed although none is held, which is what the red 0 marks. The order follows
    /// the material ids, not the order of the Hold calls.
    /// </summary>
    [Fact]
    public void The_material_list_shows_every_material_had_with_what_is_held_red_when_none()
    {
        Hold(2, 4);
        Hold(1, 0);
        var page = Open<MaterialList>(UIPageIds.MATERIAL_LIST);
        // Inactive children of the container are skipped, so the comparison covers the visible
        // icons.
        var amounts = page.itemContainer!.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<MaterialIcon>()!.amount!.Text).ToList();
        Assert.Equal(["<color=red>0</color>", "4"], amounts);
    }
}
