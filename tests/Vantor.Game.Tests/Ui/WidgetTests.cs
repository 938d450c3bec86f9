/*
 * Checks single widgets without a full page around them: the page carousel, the header with its
 * stamina display and offers, and the material icon. Small builders create a node with just the
 * parts a test needs, and the test then calls the widget's methods and reads its labels. The
 * header tests also use the dialogs and the limit of 30 stamina from the base class, and some
 * store amounts in the preferences before the header is used.
 */
using System.Numerics;
using Vantor.Game.Data;
using Vantor.Game.Tests.Core;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui;

public class WidgetTests : UiTest
{
    /// <summary>
    /// The count and the other settings are in place before the first frame runs. The page index is
    /// set after that frame, so the test begins at the given page whatever the component does on
    /// starting.
    /// </summary>
    private PageViewer Viewer(int count, bool loop, int at)
    {
        var v = new Node("Viewer").AddComponent<PageViewer>();
        v.pageCount = count;
        v.loopEnable = loop;
        v.threshold = 50;
        Step();
        v.currentPage = at;
        return v;
    }

    /// <summary>
    /// With three pages the indexes run from 0 to 2. Going on from 2 wraps to 0 when looping and
    /// stays at 2 otherwise; going back from 0 works the same way in reverse.
    /// </summary>
    [Theory]
    [InlineData(false, 2, true, 2)]
    [InlineData(true, 2, true, 0)]
    [InlineData(false, 0, false, 0)]
    [InlineData(true, 0, false, 2)]
    [InlineData(true, 1, true, 2)]
    public void The_carousel_turns_and_loops_only_when_looping(bool loop, int from, bool next, int expected)
    {
        var v = Viewer(3, loop, from);
        if (next) v.NextPage(); else v.PreviousPage();
        Assert.Equal(expected, v.currentPage);
    }

    /// <summary>
    /// The distance must exceed the threshold of 50, so exactly 50 leaves page 1 in place. A drag
    /// to the right goes back to 0, and a drag to the left goes on to 2.
    /// </summary>
    [Theory]
    [InlineData(50f, 1)]
    [InlineData(51f, 0)]
    [InlineData(-51f, 2)]
    public void A_swipe_turns_the_page_only_beyond_the_threshold(float dx, int expected)
    {
        var v = Viewer(3, false, 1);
        v.OnDrop(new Vector2(500, 300), new Vector2(500 + dx, 300));
        Assert.Equal(expected, v.currentPage);
    }

    [Fact]
    public void The_display_event_comes_before_the_index_changes()
    {
        var v = Viewer(3, false, 0);
        int seen = -1;
        // Packs both values into one number: the viewer's index times ten plus the page announced.
        // Going from 0 to 1 gives 1 if the index is still the old one and 11 if it has already
        // changed. The starting -1 would mean the event was not raised.
        v.onDisplayPage += (viewer, page) => seen = viewer.currentPage * 10 + page;
        v.NextPage();
        Assert.Equal(1, seen);
    }

    /// <summary>
    /// Only the stamina parts are attached. The diamond and money labels stay null, which the
    /// missing label test depends on.
    /// </summary>
    private Header NewHeader()
    {
        var node = new Node("Header");
        node.AddComponent<UiRect>();
        node.AddComponent<Canvas>();
        var h = node.AddComponent<Header>();
        h.staminaLbl = node.CreateChild("S").AddComponent<Label>();
        h.staminaTimerLbl = node.CreateChild("T").AddComponent<Label>();
        h.staminaSlider = node.CreateChild("B").AddComponent<Slider>();
        return h;
    }

    /// <summary>
    /// The text keeps the real amount, even above the maximum or below zero. The bar is amount
    /// divided by 30, held between 0 and 1: 35 fills it and -2 empties it.
    /// </summary>
    [Theory]
    [InlineData(35, "35 / 30", 1f)]
    [InlineData(15, "15 / 30", 0.5f)]
    [InlineData(-2, "-2 / 30", 0f)]
    public void Stamina_shows_unclamped_with_a_clamped_bar(int stamina, string text, float bar)
    {
        var h = NewHeader();
        h.UpdateStamina(stamina);
        Assert.Equal(text, h.staminaLbl!.Text);
        Assert.Equal(bar, h.staminaSlider!.Value, 4);
    }

    /// <summary>
    /// Minutes are not carried into hours: 3725 seconds is 62 times 60 plus 5. At zero the label is
    /// emptied instead of showing 00 : 00.
    /// </summary>
    [Theory]
    [InlineData(3725, "62 : 05")]
    [InlineData(59, "00 : 59")]
    [InlineData(6000, "100 : 00")]
    [InlineData(0, "")]
    public void The_stamina_timer_shows_minutes_and_seconds(int remaining, string text)
    {
        var h = NewHeader();
        h.UpdateStaminaTimer(remaining);
        Assert.Equal(text, h.staminaTimerLbl!.Text);
    }

    [Fact]
    public void A_missing_label_logs_and_is_skipped()
    {
        var h = NewHeader();
        h.UpdateDiamond(4);
        h.UpdateMoney(4);
        Assert.Contains("[Header] UpdateDiamond: diamondLbl cannot be found.", Logs.Errors);
        Assert.Contains("[Header] UpdateScore: moneyLbl cannot be found.", Logs.Errors);
    }

    /// <summary>
    /// No information record with a quota exists in this test, so the advert button is disabled.
    /// The diamond refill beside it stays pressable even without diamonds, as the shortage is
    /// reported only after the press.
    /// </summary>
    [Fact]
    public void The_stamina_offer_has_an_advert_that_cannot_be_pressed_without_quota()
    {
        NewHeader().OnStaminaAddClick();
        var d = Assert.Single(Dialogs.openDialogs);
        Assert.Equal(DialogIds.LIST, d.id);
        Assert.Equal(2, d.buttons!.Count);
        Assert.False(d.buttons[0].button!.Interactable);
        Assert.True(d.buttons[1].button!.Interactable);
    }

    [Fact]
    public void The_advert_offers_show_the_quota_left_out_of_the_daily_quota_of_the_information_record()
    {
        TestTexts.Use("key,EN\nlbl_stam_recover_ads,Video ({0}/{1})\nlbl_money_ads,Money video ({0}/{1})\n");
        var data = new Node(RuntimeData.InstanceName).AddComponent<RuntimeData>();
        data.infoResponse = new InfoResponse { generalConfig = new GeneralConfig { staminaRecoveryAdsQuota = 5, moneyAdsQuota = 4 } };
        Prefs.SetInt(Constant.PrefKeys.StaminaRecoveryAds, 3);
        Prefs.SetInt(Constant.PrefKeys.MoneyAds, 2);
        var h = NewHeader();

        h.OnStaminaAddClick();
        h.OnMoneyAddClick();

        // The stored number is shown as it is in front of the quota: 3 of 5 and not the difference
        // of 2. Both offers stay open, and the list keeps the order in which they were opened.
        Assert.Equal(["Video (3/5)", "Money video (2/4)"], Dialogs.openDialogs.Select(d => d.buttons![0].label!.Text));
    }

    [Theory]
    [InlineData(0, "lbl_not_enough_diamond")]
    [InlineData(1, "lbl_confirm")]
    public void A_stamina_refill_for_a_diamond_asks_to_confirm_or_says_there_are_too_few(int diamonds, string title)
    {
        Prefs.SetInt(Constant.PrefKeys.Diamond, diamonds);
        NewHeader().OnStaminaAddClick();
        // The second button is the diamond refill. Its answer opens on top of the offer, which
        // stays open and makes two dialogs. One diamond is enough to be asked to confirm.
        Dialogs.topDialog!.buttons![1].Press();
        Assert.Equal(2, Dialogs.openDialogs.Count);
        Assert.Equal(title, Dialogs.topDialog!.title!.Text);
    }

    /// <summary>
    /// The header is not given the controller; it finds the one that Navigation created. The second
    /// click comes with no frame in between, so the page must count as open at once.
    /// </summary>
    [Fact]
    public void The_mail_control_opens_nothing_when_mail_is_already_the_page()
    {
        var ui = Navigation();
        var h = NewHeader();
        h.OnMailClick();
        h.OnMailClick();
        Assert.Equal(UIPageIds.MAIL, Assert.Single(ui.openedPages).id);
    }

    [Theory]
    [InlineData(0, "<color=red>0</color>")]
    [InlineData(3, "3")]
    public void A_material_amount_is_red_when_there_is_none(int amount, string text)
    {
        var m = new Node("M").AddComponent<MaterialIcon>();
        m.amount = m.Node.CreateChild("A").AddComponent<Label>();
        m.SetAmount(amount);
        Assert.Equal(text, m.amount.Text);
        // With two numbers the first is the amount held and the second the amount needed. Here 2
        // is not zero but falls short of 5, and that alone turns the text red.
        m.SetAmount(2, 5);
        Assert.Equal("<color=red>2/5</color>", m.amount.Text);
    }
}
