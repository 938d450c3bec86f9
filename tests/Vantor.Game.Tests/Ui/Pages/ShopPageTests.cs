/*
 * Drives the shop pages as a player would and checks what is paid, what is unlocked and what is
 * saved. A test sets a balance, often one that exactly meets or just misses a price, opens a page,
 * clicks, and answers the dialogs that follow. A purchase may first ask for the world time, which
 * World.Now supplies or refuses when null, and real-money packs go on to a scripted store
 * confirmation. The outcome is read from the unlocked flags, the current balances and the title of
 * the top dialog. The gacha slot is tested without a page, on nodes built by hand.
 */
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Game.Tests.Progression;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui.Pages;

public class ShopPageTests : PagesTest
{
    private PlayerData Character(int id) => Library.players!.Get(id)!;

    private ShopCharacter Recruit(int id)
    {
        var page = Open<ShopCharacter>(UIPageIds.SHOP_CHAR);
        // Single throws when the character is missing or listed twice, so selecting also proves
        // that it is on offer exactly once.
        page.SelectCharacter(page.icons.Single(i => i.character!.id == id));
        return page;
    }

    [Theory]
    [InlineData(2, 500, 0, 0, 0)]
    [InlineData(3, 0, 30, 0, 0)]
    public void An_unlock_pays_once_and_says_so_only_after_the_unlock(int id, int money, int diamonds, int moneyLeft, int diamondsLeft)
    {
        World.Now = T;
        Balance(money, diamonds);
        var page = Recruit(id);
        // Character 1 is owned from the fixture, so the page offers just the other three.
        Assert.Equal([2, 3, 4], page.icons.Select(i => i.character!.id));
        page.OnUnlockClick();
        Assert.True(Character(id).unlocked);
        Assert.Equal("Purchase Success", TopDialog.title!.Text);
        // Both cases hold exactly the price, 500 money or 30 diamonds, so one payment leaves zero
        // and a second would show as a wrong balance.
        Assert.Equal((moneyLeft, diamondsLeft), (RuntimeData.currentGold, RuntimeData.currentDiamond));
        AssertSaved();
        // A second press on the same selection takes nothing again.
        page.Purchase();
        Assert.Equal((moneyLeft, diamondsLeft), (RuntimeData.currentGold, RuntimeData.currentDiamond));
        Answer("OK");
        // The list is checked after OK has closed the dialog; while it was open, the bought
        // character was still the selection, which the second Purchase call relied on.
        Assert.DoesNotContain(page.icons, i => i.character!.id == id);
        // Counts the id instead of looking it up, because a repeated unlock could add it twice.
        Assert.Equal(1, ResourceLibrary.unlockedPlayerIds.Count(x => x == id));
    }

    [Fact]
    public void A_diamond_character_beyond_the_diamonds_offers_the_diamond_shop_and_stays_locked()
    {
        // One diamond short of the price of 30, with plenty of money to show that money does not
        // make up for missing diamonds.
        Balance(100000, 29);
        Recruit(3).OnUnlockClick();
        Assert.Equal("Error", TopDialog.title!.Text);
        Assert.Equal("You have insufficient diamond to unlock this character.", TopDialog.description!.Text);
        // The button must lead to the diamond page, and going there must neither unlock the
        // character nor touch the balances.
        Answer("Buy Diamond");
        Assert.Equal(UIPageIds.SHOP_DIAMOND, Ui.currentPage!.id);
        Assert.False(Character(3).unlocked);
        Assert.Equal((100000, 29), (RuntimeData.currentGold, RuntimeData.currentDiamond));
    }

    [Fact]
    public void A_balance_spent_while_the_world_time_was_asked_unlocks_nothing_and_shows_no_success()
    {
        Balance(500, 0);
        var page = Recruit(2);
        // Without a world time the purchase stops at an error dialog with a retry button, which
        // leaves room to change the balance before it goes on.
        World.Now = null;
        page.OnUnlockClick();
        Assert.Equal("lbl_error", TopDialog.title!.Text);
        // Leaves 499 for a price of 500. The first click passed with 500 held, so the retry has to
        // check the balance again before it unlocks.
        RuntimeData.usedGold += 1;
        World.Now = T;
        Answer("lbl_retry");
        Assert.False(Character(2).unlocked);
        Assert.Equal("lbl_not_enough_crystal", TopDialog.title!.Text);
        // Just the one unit spent by the test is gone; the refused purchase took nothing.
        Assert.Equal(499, RuntimeData.currentGold);
    }

    [Fact]
    public void A_character_priced_in_real_money_is_never_unlocked_for_free()
    {
        World.Now = T;
        Balance(100000, 100000);
        var page = Recruit(4);
        Assert.False(page.unlockButton!.Interactable);
        // The button is disabled, so both methods are called directly to show that the refusal
        // does not depend on the button alone.
        page.OnUnlockClick();
        page.Purchase();
        Assert.False(Character(4).unlocked);
        Assert.Equal((100000, 100000), (RuntimeData.currentGold, RuntimeData.currentDiamond));
        // Looks through all open dialogs, because a success message could lie beneath another one.
        Assert.DoesNotContain(Dialogs.openDialogs, d => d.title!.Text == "Purchase Success");
    }

    [Fact]
    public void The_pilot_gallery_checks_the_money_held_not_the_money_earned()
    {
        // 600 earned, 101 spent: 499 held for a 500 price.
        RuntimeData.gold = 600;
        RuntimeData.usedGold = 101;
        var page = Open<CharacterShop>(UIPageIds.SHOP_SHIELD);
        // The gallery leaves out the diamond and cash characters, and the owned pilot comes first,
        // so slots[1] is character 2 at 500 money.
        Assert.Equal([1, 2], page.slots.Select(s => s.commodity!.id));
        page.slots[1].OnClick();
        Assert.Equal("lbl_not_enough_crystal", TopDialog.title!.Text);
        Assert.False(Character(2).unlocked);
    }

    [Fact]
    public void The_pilot_gallery_unlocks_for_money_after_the_confirmation_and_flies_an_owned_pilot()
    {
        Balance(500, 0);
        var page = Open<CharacterShop>(UIPageIds.SHOP_SHIELD);
        page.slots[1].OnClick();
        Assert.Equal("lbl_confirm_purchase", TopDialog.title!.Text);
        Answer("lbl_OK");
        Assert.True(Character(2).unlocked);
        Assert.Equal(0, RuntimeData.currentGold);
        AssertSaved();
        // The same click now has another effect: the pilot is owned, so it becomes the current
        // player with no further confirmation, and the slot's frame takes the equip colour.
        page.slots[1].OnClick();
        Assert.Equal(2, Library.player!.id);
        Assert.Equal(page.equipState, page.slots[1].frame!.Color);
    }

    [Fact]
    public void Equipping_an_item_that_sits_in_slot_0_into_slot_2_swaps_the_two()
    {
        var pilot = Character(1);
        // The test equips three items, so the pilot needs three skill slots for index 2 to exist.
        pilot._skillSlots = 3;
        ItemData.UnlockItem(Library.items!.Get(3)!, -1, 1);
        Library.equippedItems = [Library.items.Get(1), Library.items.Get(2), Library.items.Get(3)];
        var page = Open<ItemShop>(UIPageIds.SHOP_TOOL);
        // The target slot is chosen first and the item second. Item 1 already sits in slot 0, so
        // it moves to slot 2 and item 3 takes its place: [1, 2, 3] becomes [3, 2, 1], and no item
        // is equipped twice.
        page.equippedSlots[2].OnClick();
        page.slots[0].OnClick();
        Assert.Equal([3, 2, 1], Library.equippedItems.Select(i => i!.id));
        // Once the swap is done no slot is selected, which -1 stands for, so the next item click
        // has no leftover target.
        Assert.Equal(-1, page.selectedSlot);
        Assert.Equal([3, 2, 1], page.equippedSlots.Select(s => s.commodity!.id));
        AssertSaved();
    }

    [Fact]
    public void Item_slots_show_the_stored_energy()
    {
        // Item 2 starts with 3 of 3, so this empties it; its slot then reads "- / -", while the
        // untouched item 1 shows 3 / 3.
        Library.items!.Get(2)!.ConsumeEnergy(3);
        var page = Open<ItemShop>(UIPageIds.SHOP_TOOL);
        Assert.Equal(["<color=white>3</color> / 3", "- / -"], page.slots.Take(2).Select(s => s.priceLbl!.Text));
        Assert.False(page.slots[2].priceObj!.ActiveSelf);
    }

    /// <summary>
    /// Both the amount and the diamond reward are ten times the id, so pack 2 gives 20 and pack 3
    /// gives 30, and a test can tell from the balance which pack was granted.
    /// </summary>
    private static CurrencyPack Pack(int id, float price = 0.99f, string icon = "", int iconId = 0) => new()
    {
        id = id, iapId = $"pack{id}", name = $"Pack {id}", icon = icon, iconId = iconId, price = price, amount = 10 * id,
        rewards = [new RewardPackage { type = RewardTypes.DIAMOND, amount = 10 * id }],
    };

    [Fact]
    public void Seven_packs_make_shelves_of_three_three_and_one_and_a_feature_shows_its_price_in_dollars()
    {
        Library.catalogIcons = new CatalogIconCollection { icons = ["pack_a", "pack_b", "pack_c"] };
        Library.catalog = new CurrencyCatalog { featurePacks = [Pack(100, 1.5f)], packs = Enumerable.Range(1, 7).Select(i => Pack(i, iconId: 2)).ToList() };
        var page = Open<ShopDiamond>(UIPageIds.SHOP_DIAMOND);
        Assert.Equal([3, 3, 1], page.shelves.Select(s => s.items.Count));
        // Inactive children are passed over, so Single demands exactly one feature shelf on show.
        var feature = page.shelfContainer!.Children.Single(c => c.ActiveSelf && c.GetComponent<FeaturingShelf>() != null).GetComponent<FeaturingShelf>()!;
        Assert.Equal("$1.50", feature.commodityItem!.priceLbl!.Text);
        // iconId counts from zero into the catalog icons, so 2 picks "pack_c".
        Assert.Equal(Pictures.Look(new Picture("pack_c")).shape, page.shelves[0].items[0].icon!.Shape);
    }

    /// <summary>
    /// Pack 2 is worth 20 diamonds, and Confirm alone grants them. A deferred purchase counts as
    /// not completed and ends in the same error dialog as a cancelled or failed one.
    /// </summary>
    public static TheoryData<TestPurchaseChoice, int, string> Outcomes => new()
    {
        { TestPurchaseChoice.Confirm, 20, "lbl_purchase_success" },
        { TestPurchaseChoice.Cancel, 0, "lbl_error" },
        { TestPurchaseChoice.Fail, 0, "lbl_error" },
        { TestPurchaseChoice.Defer, 0, "lbl_error" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_pack_of_the_list_page_is_granted_only_by_a_completed_store_purchase(TestPurchaseChoice choice, int diamonds, string title)
    {
        var tester = new ScriptedConfirmation();
        // The answer is queued before the click, since the purchase asks for it while it runs.
        tester.answers.Enqueue(choice);
        GameServices.Set<ITestPurchaseConfirmation>(tester);
        World.Now = T;
        Library.catalog = new CurrencyCatalog { featurePacks = [], packs = [Pack(1), Pack(2)] };
        Balance(0, 0);
        var page = Open<CurrencyShop>(UIPageIds.SHOP_TRADE);
        Assert.Equal(["10", "20"], page.slots.Select(s => s.amountLbl!.Text));
        page.slots[1].button!.Click();
        Assert.Equal("lbl_confirm_purchase", TopDialog.title!.Text);
        // This answers the game's own confirmation; the store's answer comes from the queue. The
        // further Settle gives the store result time to reach its dialog.
        Answer("lbl_OK");
        Settle();
        // The store was asked exactly once, and for the pack that was clicked, whatever the answer
        // was.
        Assert.Equal("pack2", Assert.Single(tester.asked).productId);
        Assert.Equal(title, TopDialog.title!.Text);
        Assert.Equal((0, diamonds), (RuntimeData.currentGold, RuntimeData.currentDiamond));
        // The pack's amount as money is never granted; a second look changes nothing.
        Settle();
        Assert.Equal((0, diamonds), (RuntimeData.currentGold, RuntimeData.currentDiamond));
        AssertSaved();
    }

    [Fact]
    public void A_diamond_pack_bought_in_the_diamond_shop_shows_the_diamonds_it_gave()
    {
        var tester = new ScriptedConfirmation();
        tester.answers.Enqueue(TestPurchaseChoice.Confirm);
        GameServices.Set<ITestPurchaseConfirmation>(tester);
        World.Now = T;
        Library.catalog = new CurrencyCatalog { featurePacks = [Pack(100, 1.5f)], packs = [Pack(3)] };
        Balance(0, 5);
        var page = Open<ShopDiamond>(UIPageIds.SHOP_DIAMOND);
        // On this page the click leads to the store without a confirmation dialog of the game, so
        // there is no Answer step here.
        page.shelves[0].items[0].button!.Click();
        Settle();
        Assert.Equal("lbl_purchase_success", TopDialog.title!.Text);
        Assert.Equal("lbl_diamond_increase", TopDialog.description!.Text);
        // The 5 held plus the 30 that pack 3 gives; starting above zero shows that the reward is
        // added and does not replace the balance.
        Assert.Equal(35, RuntimeData.currentDiamond);
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(99, 100, false)]
    public void A_gacha_slot_is_red_and_closed_beyond_the_score_and_the_money(int score, int money, bool affordable)
    {
        Balance(money, 0);
        var node = new Node("Slot");
        var slot = node.AddComponent<MachineSlot>();
        slot.priceLbl = node.CreateChild("Price").AddComponent<Label>();
        slot.drawButton = node.CreateChild("Draw").AddComponent<Button>();
        slot.commodity = Library.items!.Get(1);
        // The fixture gives item 1 no price; 100 is the limit that both the score and the money
        // are measured against here.
        Library.items.Get(1)!.price = 100;
        slot.UpdateScore(score);
        Assert.Equal(affordable, slot.priceLbl.Color == Color.White);
        // With 100 money the button is open in both cases, even at a score of 99: the score shows
        // in the label's colour and does not close the button.
        Assert.True(slot.drawButton.Interactable);
        // One short of the price closes the button, even for the case whose score reaches 100.
        Balance(99, 0);
        slot.UpdateScore(score);
        Assert.False(slot.drawButton.Interactable);
    }
}
