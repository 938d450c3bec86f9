/*
 * Checks the drawing machine: what a draw costs, how often an option may be bought, what comes out
 * of the pool and what is stored. A purchase first checks the option and its quota, then takes the
 * price in money, diamonds or watched adverts, and then draws the option's amount from the pool.
 * Quota and advert progress live in the preferences under keys made from the machine and the
 * option, so tests read them back from the store. Other tests cover the filtering of unsellable
 * options on loading, and that price, quota and prizes are saved in one commit.
 */
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Platform;
using Keys = Vantor.Game.Constant.PrefKeys;

namespace Vantor.Game.Tests.Progression;

public class DrawingMachineTests : ProgressionTest
{
    /// <summary>
    /// One shared instance, so a test can check by reference that a draw returns the pool's own
    /// package.
    /// </summary>
    private static readonly RewardPackage Prize = new() { type = RewardTypes.MATERIAL, targetId = 1, amount = 2 };

    /// <summary>
    /// The single pool item has probability 1, so each draw yields the prize unless a test lowers
    /// it.
    /// </summary>
    private static DrawingMachine Machine(params DrawingInfo[] infos) => new()
    {
        id = 4,
        pool = new RewardPool { poolItems = [new RewardPoolItem { package = Prize, probability = 1f }] },
        infos = infos.ToList<DrawingInfo?>(),
    };

    /// <summary>
    /// The defaults are no limit, one draw per purchase and id 9.
    /// </summary>
    private static DrawingInfo Option(CommodityTypes type, float price, int quota = -1, int amount = 1, int id = 9) =>
        new() { id = id, type = type, price = price, quota = quota, amount = amount };

    /// <summary>
    /// The quota is stored by the option's id, unlike the advert progress, which goes by its
    /// position in the list.
    /// </summary>
    private string QuotaKey(int option = 9) => Keys.Of(Keys.GachaponInfoQuota, 4, option);

    /// <summary>
    /// Columns after the option: starting money and diamonds, prizes per call, quota left (null
    /// when none is stored), money and diamonds spent, logged error. Money and diamond prices lose
    /// their fraction: 99.9 charges 99, and 10.7 charges 10, so 21 diamonds pay for two calls and
    /// leave 1. Advert prices round up: 2.5 needs three adverts. Quota is counted per completed
    /// purchase, so price 3 with quota 2 allows six adverts and refuses the seventh. Amount 0 still
    /// costs its price and one quota.
    /// </summary>
    public static TheoryData<string, DrawingInfo, int, int, int[], int?, int, int, string?> Purchases => new()
    {
        { "money 99.9 charging 99", Option(CommodityTypes.Money, 99.9f), 100, 0, [1], null, 99, 0, null },
        { "money short", Option(CommodityTypes.Money, 99.9f), 98, 0, [0], null, 0, 0, "[Draw Machine] Draw: Player has 98 money but require 99." },
        { "diamonds", Option(CommodityTypes.Diamond, 10.7f, amount: 2), 0, 21, [2, 2, 0], null, 0, 20, "[Draw Machine] Draw: Player has 1 diamonds but require 10." },
        { "advert price 3", Option(CommodityTypes.Ads, 3f), 0, 0, [0, 0, 1, 0, 0, 1], null, 0, 0, null },
        { "advert price 2.5 needs 3", Option(CommodityTypes.Ads, 2.5f), 0, 0, [0, 0, 1], null, 0, 0, null },
        { "cash is paid before the draw", Option(CommodityTypes.Cash, 2.99f, amount: 3), 0, 0, [3], null, 0, 0, null },
        { "quota 2", Option(CommodityTypes.Money, 10f, quota: 2), 1000, 0, [1, 1, 0], 0, 20, 0, "[Draw Machine] Draw: drawing quota is used up" },
        { "quota -1", Option(CommodityTypes.Money, 1f), 1000, 0, [1, 1, 1, 1, 1], null, 5, 0, null },
        { "quota 0 is no limit", Option(CommodityTypes.Money, 1f, quota: 0), 1000, 0, [1, 1], null, 2, 0, null },
        { "a refused payment keeps the quota", Option(CommodityTypes.Money, 600f, quota: 2), 1000, 0, [1, 0], 1, 600, 0, "[Draw Machine] Draw: Player has 400 money but require 600." },
        { "advert price 3 with quota 2", Option(CommodityTypes.Ads, 3f, quota: 2), 0, 0, [0, 0, 1, 0, 0, 1, 0], 0, 0, 0, "[Draw Machine] Draw: drawing quota is used up" },
        { "amount 0 draws nothing but is a purchase", Option(CommodityTypes.Money, 5f, quota: 1, amount: 0), 10, 0, [0, 0], 0, 5, 0, "[Draw Machine] Draw: drawing quota is used up" },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_checks_the_limit_takes_the_price_and_draws(string name, DrawingInfo option, int money, int diamonds,
        int[] drawnPerCall, int? quotaLeft, int moneySpent, int diamondsSpent, string? logged)
    {
        RuntimeData.gold = money;
        RuntimeData.diamond = diamonds;
        // Commits the starting balance, so that what is uncommitted at the end can come only from
        // the draws.
        Prefs.Save();
        var machine = Machine(option);

        // ToArray makes the calls here, one after another; the length of the expected list sets
        // how many there are.
        var drawn = drawnPerCall.Select(_ => machine.Draw(option).Count).ToArray();

        Assert.True(drawnPerCall.SequenceEqual(drawn), $"{name}: drew {string.Join(", ", drawn)}");
        // Tells a stored 0, a quota used up, from no stored quota at all, which is the case for an
        // option without a limit.
        Assert.Equal(quotaLeft, Store.HasKey(QuotaKey()) ? Int(QuotaKey()) : null);
        Assert.Equal((moneySpent, diamondsSpent), (RuntimeData.usedGold, RuntimeData.usedDiamond));
        if (logged != null) Assert.Contains(logged, Logs.Errors);
        else Assert.Empty(Logs.Errors);
        Assert.Empty(Saved.Uncommitted);
    }

    [Fact]
    public void Advert_progress_is_kept_per_option_position()
    {
        // The advert option has id 2 but stands at position 1, and its progress is read under 1.
        var machine = Machine(Option(CommodityTypes.Money, 1f, id: 1), Option(CommodityTypes.Ads, 3f, id: 2));
        var progress = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            var drawn = machine.Draw(1);
            progress.Add(Int(Keys.Of(Keys.AdsGachaProgess, 4, 1)));
            // The third advert reaches the price of 3: it draws once and sets the progress back to
            // 0.
            Assert.Equal(i == 2 ? 1 : 0, drawn.Count);
        }
        Assert.Equal([1, 2, 0], progress);
    }

    [Fact]
    public void Draws_follow_the_pool_weights()
    {
        Rand.Seed(3);
        var ten = Option(CommodityTypes.Cash, 0f, amount: 10);
        var full = Machine(ten);
        Assert.All(full.Draw(ten), p => Assert.Same(Prize, p));

        var half = Machine(ten);
        // The weights now add up to 0.5, and the missing half of the chance comes out as null
        // entries.
        half.pool!.poolItems[0].probability = 0.5f;
        int nothing = Enumerable.Range(0, 20).Sum(_ => half.Draw(ten).Count(p => p == null));
        // 20 calls of 10 draws make 200, of which about 100 should be empty. The range allows 30
        // either way, more than four standard deviations of about 7, and the seed keeps the run
        // repeatable.
        Assert.InRange(nothing, 70, 130);
    }

    /// <summary>
    /// The list has one option, so -1 and 1 are the nearest positions outside it on either side.
    /// </summary>
    [Theory]
    [InlineData(-1, "[Draw Machine] Draw: drawing info at -1 cannot be found.")]
    [InlineData(1, "[Draw Machine] Draw: drawing info at 1 cannot be found.")]
    public void An_option_position_outside_the_list_draws_nothing(int index, string logged)
    {
        Assert.Empty(Machine(Option(CommodityTypes.Cash, 0f)).Draw(index));
        Assert.Contains(logged, Logs.Errors);
    }

    /// <summary>
    /// One row per refusal: no option, no pool, a pool without items, an option the machine does
    /// not have, and a type that is no currency.
    /// </summary>
    public static TheoryData<DrawingMachine, DrawingInfo?, string> Refusals => new()
    {
        { Machine(Option(CommodityTypes.Cash, 0f)), null, "[Draw Machine] Draw: drawing info is null." },
        { new DrawingMachine { id = 4, infos = [Option(CommodityTypes.Cash, 0f)] }, Option(CommodityTypes.Cash, 0f), "[Draw Machine] Draw: pool is null." },
        { new DrawingMachine { id = 4, pool = new RewardPool(), infos = [] }, Option(CommodityTypes.Cash, 0f), "[Draw Machine] Draw: pool item is empty." },
        { Machine(), Option(CommodityTypes.Cash, 0f), "[Draw Machine] Draw: option 9 is not an option of machine 4." },
        { Machine(Option((CommodityTypes)7, 1f)), Option((CommodityTypes)7, 1f), "[Draw Machine] Draw: machine 4, option 9: type 7 is not a currency." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_purchase_that_cannot_happen_is_logged_and_draws_nothing(DrawingMachine machine, DrawingInfo? option, string logged)
    {
        // The refused option is the machine's own where it has one.
        if (option != null && machine.infos is { Count: > 0 }) option = machine.infos[0];
        Assert.Empty(machine.Draw(option));
        Assert.Contains(logged, Logs.Errors);
        // A refusal must leave no quota or progress behind under a key with this prefix.
        Assert.DoesNotContain(Store.Values.Keys, k => k.StartsWith("GACHA"));
    }

    [Fact]
    public void Loading_leaves_out_the_options_that_cannot_be_sold_and_keeps_the_rest()
    {
        // Options 2, 3 and 4 of the first machine each break one rule: currency type, quota below
        // -1, negative amount. The null machine and the negative price test the remaining cases.
        var machines = JsonRecords.FromJson<List<DrawingMachine?>>("""
            [{"id":1,"infos":[
                {"id":1,"type":3,"price":100,"amount":1},
                {"id":2,"type":8,"price":1,"amount":1},
                {"id":3,"type":0,"price":1,"amount":1,"quota":-2},
                {"id":4,"type":0,"price":1,"amount":-1},
                {"id":5,"type":2,"price":3,"amount":1,"quota":5}]},
             null,
             {"id":2,"infos":[{"id":1,"type":0,"price":-5,"amount":1}]}]
            """, "info.json");

        var usable = DrawingMachine.Usable(machines);

        Assert.Equal([1, 2], usable.Select(m => m.id));
        Assert.Equal([1, 5], usable[0].infos!.Select(i => i!.id));
        // The JSON gives this option no quota, and that has to read as -1, no limit, rather than
        // 0.
        Assert.Equal(-1, usable[0].infos![0]!.quota);
        // A machine that loses its last option stays in the list with none, while the null entry
        // is dropped.
        Assert.Empty(usable[1].infos!);
        Assert.Equal(
        [
            "[Draw Machine] Load: machine 1, option 2: type 8 is not a currency; the option is left out.",
            "[Draw Machine] Load: machine 1, option 3: quota -2 is below -1; the option is left out.",
            "[Draw Machine] Load: machine 1, option 4: amount -1 is negative; the option is left out.",
            "[Draw Machine] Load: machine 2, option 1: price -5 is negative; the option is left out.",
        ], Logs.Errors);
    }

    [Fact]
    public void The_runtime_data_keeps_the_machines_of_the_information_record_without_the_unsellable_options()
    {
        var good = Option(CommodityTypes.Money, 1f, id: 1);
        // Handing over the record is enough: the machines read from the runtime data have been
        // through the same filter.
        Runtime.infoResponse = new MachinesRecord([Machine(good, Option(CommodityTypes.Money, 1f, quota: -3, id: 2))]);
        var kept = Assert.IsType<DrawingMachine>(Assert.Single(Runtime.gachapons!));
        Assert.Equal([good], kept.infos!);
        Assert.Equal(["[Draw Machine] Load: machine 4, option 2: quota -3 is below -1; the option is left out."], Logs.Errors);
    }

    /// <summary>
    /// The least an information record can be: it passes on the machines as an untyped list and has
    /// no stages.
    /// </summary>
    private sealed class MachinesRecord(List<DrawingMachine?> machines) : IInfoRecord
    {
        public StageResponse? Stages => null;
        public System.Collections.IList? Gachapons => machines;
        public void StoreAnnouncements(object? announcementList) { }
    }

    [Fact]
    public void Drawing_and_redeeming_is_one_commit()
    {
        // A kill after any save must find the price and the prize both kept or both not.
        RuntimeData.gold = 100;
        Prefs.Save();
        var option = Option(CommodityTypes.Money, 30f, quota: 3, amount: 2);
        var machine = Machine(option);
        var seen = new List<string>();
        // Notes the stored values at each commit, so a save halfway would show up as an extra
        // entry. The handler is added after the starting balance was saved, which therefore does
        // not count.
        Saved.onCommit += c => seen.Add($"spent {c.GetValueOrDefault(Keys.UsedScore)} material {c.GetValueOrDefault("MATERIAL_1_AMOUNT")} quota {c.GetValueOrDefault(QuotaKey())}");
        List<RewardPackage>? raised = null;
        EventCenter.OnGacha.Add(list => raised = list);

        var drawn = machine.DrawAndRedeem(option);

        // One entry means one commit: 30 spent, two prizes of 2 material each making 4, and the
        // quota down from 3 to 2.
        Assert.Equal(["spent 30 material 4 quota 2"], seen);
        Assert.Equal(2, drawn.Count);
        Assert.Equal(2, raised!.Count);
    }

    [Fact]
    public void A_refused_draw_redeems_nothing_and_raises_nothing()
    {
        var option = Option(CommodityTypes.Money, 30f);
        bool raised = false;
        EventCenter.OnGacha.Add(_ => raised = true);
        // The player has no money here, so the price of 30 cannot be paid, and the draw event must
        // stay silent too.
        Assert.Empty(Machine(option).DrawAndRedeem(option));
        Assert.False(raised);
    }
}
