using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Game.Tests.Progression;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;
using Keys = Vantor.Game.Constant.PrefKeys;

namespace Vantor.Game.Tests.Ui.Pages;

/// <summary>The machine list over the real templates: payment decisions, the server clock, what a purchase opens.</summary>
public class GachaListTests : UiTest
{
    /// <summary>
    /// The machine built by Open holds this one prize at probability 1, so a successful draw
    /// credits exactly 7 money. Expected balances below rest on that: 100 money, less a price of
    /// 100, plus the prize, leaves 7.
    /// </summary>
    private static readonly RewardPackage Prize = new() { type = RewardTypes.MONEY, amount = 7 };
    private readonly FakeAdverts _adverts = new();
    /// <summary>
    /// A null Now plays the part of a clock that cannot answer; the retry test switches it to null
    /// and back.
    /// </summary>
    private readonly FixedWorldTime _clock = new() { Now = 1_800_000_000 };
    private readonly RuntimeData _data;
    private readonly UIController _ui;

    public GachaListTests()
    {
        GameServices.Set<IRewardedAdverts>(_adverts);
        GameServices.Set<IWorldTime>(_clock);
        _data = new Node(RuntimeData.InstanceName).AddComponent<RuntimeData>();
        _ui = Navigation();
    }

    /// <summary>
    /// The default quota of -1 sets no limit that these tests run into: one such option is drawn
    /// twenty times further down. Quota tests pass a real count and rely on the default id of 1 to
    /// build the matching Prefs key.
    /// </summary>
    private static DrawingInfo Option(CommodityTypes type, float price, int quota = -1, int id = 1) =>
        new() { id = id, type = type, price = price, quota = quota, amount = 1, description = "lbl_gacha_draw_once" };

    private GachaList Open(params DrawingInfo[] options) => Open("NEW", options);

    /// <summary>
    /// The machine list is stored before the page is shown, because the page builds its rows from
    /// it. The machine id is fixed at 3, which the quota tests repeat when they build their keys.
    /// </summary>
    private GachaList Open(string tag, params DrawingInfo[] options)
    {
        _data.gachapons = new List<DrawingMachine>
        {
            new()
            {
                id = 3, machineName = "lbl_gacha_starter_name", tag = tag,
                pool = new RewardPool { poolItems = [new RewardPoolItem { package = Prize, probability = 1f }] },
                infos = options.ToList<DrawingInfo?>(),
            },
        };
        var page = _ui.ShowPage<GachaList>(UIPageIds.GACHA_LIST, _ui.pageContainer1)!;
        Settle();
        return page;
    }

    /// <summary>
    /// Single makes the helper fail unless the page lists exactly one machine, so it suits pages
    /// opened through Open.
    /// </summary>
    private GachaponListItemButton Button(GachaList page, int at = 0) => page.machines.Single().buttons[at];

    private void Press(GachaList page, int at = 0)
    {
        Button(page, at).button!.Click();
        Settle();
    }

    /// <summary>
    /// A successful draw opens a GachaMain page, so this count tells whether a draw took place: 0
    /// after a refusal, 1 after one draw.
    /// </summary>
    private int MachinePages => _ui.openedPages.OfType<GachaMain>().Count();

    /// <summary>
    /// "HOT" is missing from the dictionary's keys and so is shown unchanged, while the known key
    /// is replaced by its text in the current language.
    /// </summary>
    [Theory]
    [InlineData("lbl_gacha_tag_limited", "期間限定")]
    [InlineData("HOT", "HOT")]
    public void A_machine_s_tag_is_translated_when_it_is_a_key(string tag, string shown)
    {
        // Positions tie the table together: the first content entry belongs to the first key, and
        // its second target to the second language, so "JP" gives 期間限定.
        GameServices.Localization.localeDict = new LocaleDictionary
        {
            keys = ["lbl_gacha_tag_limited"],
            langs = ["EN", "JP"],
            content = [new LocaleValues { target = ["LIMITED", "期間限定"] }],
        };
        GameServices.Localization.language = "JP";
        Assert.Equal(shown, Open(tag, Option(CommodityTypes.Money, 100)).machines.Single().tagLbl!.Text);
    }

    public static TheoryData<string, CommodityTypes, float, int, int, bool, bool> Payments => new()
    {
        // name, type, price, money, diamonds, drawn, not-enough dialog
        { "diamonds 50 with 40", CommodityTypes.Diamond, 50, 0, 40, false, true },
        { "diamonds 50 with 50", CommodityTypes.Diamond, 50, 0, 50, true, false },
        { "money 100 with 100", CommodityTypes.Money, 100, 100, 0, true, false },
        { "cash draws without a charge here", CommodityTypes.Cash, 2.99f, 0, 0, true, false },
    };

    /// <summary>
    /// Both paid rows with a balance hold exactly the price, which pins the comparison as "at least
    /// the price". The 40 against 50 row must open the dialog and leave the 40 diamonds alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Payments))]
    public void A_press_pays_or_says_why_not(string name, CommodityTypes type, float price, int money, int diamonds, bool drawn, bool dialog)
    {
        RuntimeData.gold = money;
        RuntimeData.diamond = diamonds;
        var page = Open(Option(type, price));

        Press(page);

        // The row's name is passed as the failure message, since a bare true or false would not
        // tell which payment went wrong.
        Assert.True(drawn == (MachinePages == 1), name);
        Assert.Equal(dialog, DialogController.IsDialogUp);
        // Gold ends at the start value plus the prize of 7, less the price for a money option: 100
        // + 7 - 100 = 7. The 100 is written out here and must match the price of the money row in
        // Payments.
        if (drawn) Assert.Equal(money + 7 - (type == CommodityTypes.Money ? 100 : 0), RuntimeData.currentGold);
        if (dialog) Assert.Equal(diamonds, RuntimeData.currentDiamond);
    }

    /// <summary>
    /// For an advert option the price is the number of adverts to watch. With a price of 3 the
    /// label runs from "0 / 3" through "1 / 3" to "2 / 3" without a draw; the third advert draws
    /// and puts the label back to "0 / 3".
    /// </summary>
    [Fact]
    public void Each_advert_before_the_last_only_advances_the_shown_progress_and_opens_no_machine()
    {
        var page = Open(Option(CommodityTypes.Ads, 3));
        Assert.Equal("0 / 3", Button(page).priceLabel!.Text);

        for (int watched = 1; watched <= 2; watched++)
        {
            Press(page);
            // Pressing does not advance the progress by itself; the test reports the advert as
            // finished under the page's own id, and the label moves after that.
            _adverts.Complete(GachaList.AdvertId);
            Settle();
            Assert.Equal($"{watched} / 3", Button(page).priceLabel!.Text);
            Assert.Equal(0, MachinePages);
        }
        Press(page);
        _adverts.Complete(GachaList.AdvertId);
        Settle();

        Assert.Equal("0 / 3", Button(page).priceLabel!.Text);
        Assert.Equal(1, MachinePages);
        Assert.Equal([Prize.amount], _ui.openedPages.OfType<GachaMain>().Single().gotItems.Select(p => p!.amount));
    }

    /// <summary>
    /// The price of 1 means a single finished advert would be enough to draw. Skip clears the
    /// remembered selection, so the Complete that follows finds no machine, logs the error and
    /// opens nothing.
    /// </summary>
    [Fact]
    public void A_skipped_advert_forgets_the_selection_and_draws_nothing()
    {
        var page = Open(Option(CommodityTypes.Ads, 1));
        Press(page);
        _adverts.Skip(GachaList.AdvertId);
        _adverts.Complete(GachaList.AdvertId);
        Settle();

        Assert.Equal(0, MachinePages);
        Assert.Contains("[GachaList] OnRewardedAdComplete: selected machine cannot be found.", Logs.Errors);
    }

    /// <summary>
    /// Showing the page stores the option's limit under a key made of machine 3 and option 1, and
    /// the draw counts it down from 1 to 0. A cash option needs no balance, so the used-up quota is
    /// what disables the button.
    /// </summary>
    [Fact]
    public void An_option_with_a_quota_of_one_writes_its_limit_and_cannot_be_pressed_once_bought()
    {
        var page = Open(Option(CommodityTypes.Cash, 1, quota: 1));
        var key = Keys.Of(Keys.GachaponInfoQuota, 3, 1);
        Assert.Equal(1, Prefs.GetInt(key));
        Assert.True(Button(page).button!.Interactable);

        Press(page);

        Assert.Equal(0, Prefs.GetInt(key));
        Assert.False(Button(page).button!.Interactable);
    }

    /// <summary>
    /// The stored 0 wins over the option's own quota of 3, because a count already in Prefs is what
    /// remains. DrawMachine is called directly since the disabled button cannot be clicked, which
    /// shows that the method checks the quota itself. The 500 diamonds cover the price of 100, so a
    /// shortage cannot explain the refusal.
    /// </summary>
    [Fact]
    public void A_draw_refused_before_payment_when_the_quota_is_used_up_takes_nothing_and_opens_nothing()
    {
        Prefs.SetInt(Keys.Of(Keys.GachaponInfoQuota, 3, 1), 0);
        RuntimeData.diamond = 500;
        var page = Open(Option(CommodityTypes.Diamond, 100, quota: 3));
        Assert.False(Button(page).button!.Interactable);

        page.DrawMachine(page.machines[0].machine!, Button(page).info!);
        Settle();

        Assert.Contains("[Draw Machine] Draw: drawing quota is used up", Logs.Errors);
        Assert.Equal(500, RuntimeData.currentDiamond);
        Assert.Equal(0, MachinePages);
    }

    /// <summary>
    /// Money and diamond prices drop their fraction, for the label and for the check alike: 99.9
    /// shows "99" and 99 money can pay it. Too little money disables the button, whereas a diamond
    /// option stays pressable and answers a shortage with the dialog, as the 50 with 40 row in
    /// Payments shows.
    /// </summary>
    public static TheoryData<CommodityTypes, float, int, string, bool> Buttons => new()
    {
        { CommodityTypes.Money, 100, 99, "100", false },
        { CommodityTypes.Money, 99.9f, 99, "99", true },
        { CommodityTypes.Cash, 4.99f, 0, "$4.99", true },
        { CommodityTypes.Diamond, 10.7f, 0, "10", true },
        // A free option (the tutorial's draw) says so, without a currency beside a 0.
        { CommodityTypes.Money, 0f, 0, "lbl_price_free", true },
        { CommodityTypes.Diamond, 0f, 0, "lbl_price_free", true },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_button_shows_its_price_and_is_pressable_only_when_it_can_be_paid(CommodityTypes type, float price, int money, string shown, bool pressable)
    {
        RuntimeData.gold = money;
        var page = Open(Option(type, price));

        Assert.Equal(shown, Button(page).priceLabel!.Text);
        Assert.Equal(pressable, Button(page).button!.Interactable);
        // The currency icon is hidden for cash, whose label carries its own sign, and for a free
        // option.
        Assert.Equal(type != CommodityTypes.Cash && price > 0f, Button(page).icon!.Node.ActiveSelf);
    }

    /// <summary>
    /// Without a time the draw stops before payment, so the 100 money stays. The retry button
    /// carries on with the same option, with no second press, and leaves 100 - 100 + 7 = 7.
    /// </summary>
    [Fact]
    public void A_failed_clock_draws_nothing_and_its_retry_draws_once_the_clock_answers()
    {
        RuntimeData.gold = 100;
        _clock.Now = null;
        var page = Open(Option(CommodityTypes.Money, 100));
        Press(page);
        Assert.Equal(100, RuntimeData.currentGold);
        Assert.Equal(0, MachinePages);

        _clock.Now = 1_800_000_000;
        var retry = Dialogs.topDialog!.buttons!.First(b => b.label?.Text == "lbl_retry");
        retry.button!.Click();
        Settle();

        Assert.Equal(1, MachinePages);
        Assert.Equal(7, RuntimeData.currentGold);
    }

    /// <summary>
    /// The PROP prize is dropped and logged when the machine list arrives through infoResponse, not
    /// when it is drawn. Twenty draws then give 20 × 7 = 140 money; a PROP left in the pool would
    /// very likely break that sum.
    /// </summary>
    [Fact]
    public void A_prize_the_game_cannot_credit_is_left_out_when_the_machines_arrive_so_a_paid_draw_never_fails()
    {
        var machine = new DrawingMachine
        {
            id = 5,
            pool = new RewardPool
            {
                poolItems =
                [
                    new RewardPoolItem { package = new RewardPackage { type = RewardTypes.PROP, targetId = 2, amount = 1 }, probability = 1f },
                    new RewardPoolItem { package = Prize, probability = 1f },
                ],
            },
            infos = [Option(CommodityTypes.Cash, 1)],
        };
        _data.infoResponse = new InfoResponse { gachapons = [machine] };
        var page = _ui.ShowPage<GachaList>(UIPageIds.GACHA_LIST, _ui.pageContainer1)!;
        Settle();
        RuntimeData.gold = 0;

        // The prize is credited before DrawMachine returns, so the balance can be checked without
        // a Settle.
        for (int i = 0; i < 20; i++) page.DrawMachine(machine, machine.infos![0]!);

        Assert.Equal(20 * Prize.amount, RuntimeData.currentGold);
        Assert.Contains(Logs.Errors, e => e.StartsWith("[Draw Machine] Load: machine 5", StringComparison.Ordinal) && e.Contains("PROP"));
    }

    /// <summary>
    /// Setting the language relabels the page that is already open; nothing is reopened or settled
    /// between the change and the check.
    /// </summary>
    [Fact]
    public void A_new_language_relabels_the_machines()
    {
        var locale = GameServices.Localization;
        locale.localeDict = LocaleTable.Parse("key,EN,JP\nname,English,日本語\nlbl_gacha_starter_name,Starter Supply,スターター補給\n", "t.csv");
        locale.language = "EN";
        var page = Open(Option(CommodityTypes.Cash, 1));
        Assert.Equal("Starter Supply", page.machines.Single().nameLbl!.Text);

        locale.language = "JP";

        Assert.Equal("スターター補給", page.machines.Single().nameLbl!.Text);
    }
}
