/*
 * Tests drawing from a reward pool and redeeming the package that is drawn. The draw tests fix the
 * random source through Rand first, by seed or with a scripted value, and Pool gives each item its
 * own index as targetId, so a draw can be traced back to its weight. The redeem tests read the
 * effects from Store, Logs.Errors and the call list of a recording IItemOperations.
 */
using Vantor.Platform;

namespace Vantor.Game.Tests.Core;

public class RewardTests : CoreTest
{
    private static RewardPool Pool(params float[] weights) => new()
    {
        poolItems = weights.Select((w, i) => new RewardPoolItem
        {
            probability = w,
            package = new RewardPackage { type = RewardTypes.MATERIAL, targetId = i, amount = 1 },
        }).ToList(),
    };

    // Share of draws per outcome: item index, or -1 for nothing.
    private static Dictionary<int, double> Shares(RewardPool pool, int draws)
    {
        // Seeding on each call makes the counts repeatable, so the tolerance check cannot fail by
        // chance on one run only.
        Rand.Seed(12345);
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < draws; i++)
        {
            int outcome = pool.Draw()?.targetId ?? -1;
            counts[outcome] = counts.GetValueOrDefault(outcome) + 1;
        }
        return counts.ToDictionary(p => p.Key, p => p.Value / (double)draws);
    }

    /// <summary>
    /// A total of 1 or more is shared out in proportion: 1 and 3 give 1/4 and 3/4. A total below 1
    /// is itself the chance of getting an item, so 0.3 leaves 0.7 for nothing.
    /// </summary>
    public static TheoryData<float[], int[], double[]> Distributions => new()
    {
        { [0.5f, 0.5f], [0, 1], [0.5, 0.5] },
        { [2f, 2f], [0, 1], [0.5, 0.5] },
        { [0.3f], [-1, 0], [0.7, 0.3] },
        { [1f, 3f], [0, 1], [0.25, 0.75] },
        { [0.2f, 0.8f], [0, 1], [0.2, 0.8] },
        // Weights below 1: the rest of the range is empty and, scaled by their total, the second item is never
        // reached (r is at most 0.4, the first item covers up to 0.5).
        { [0.2f, 0.2f], [-1, 0], [0.6, 0.4] },
    };

    [Theory]
    [MemberData(nameof(Distributions))]
    public void Draws_follow_the_weights(float[] weights, int[] outcomes, double[] expected)
    {
        var shares = Shares(Pool(weights), 40_000);
        // Outcomes never drawn have no key, so this catches both a missing and an unexpected
        // outcome before the shares are looked up.
        Assert.Equal(outcomes.OrderBy(o => o), shares.Keys.OrderBy(k => k));
        for (int i = 0; i < outcomes.Length; i++) Assert.InRange(shares[outcomes[i]], expected[i] - 0.015, expected[i] + 0.015);
    }

    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 0f, 0f })]
    public void A_pool_without_weight_gives_nothing(float[] weights)
    {
        Rand.Seed(1);
        for (int i = 0; i < 100; i++) Assert.Null(Pool(weights).Draw());
    }

    /// <summary>
    /// With two weights of 0.5 the first item covers r above 0 up to and including 0.5, the second
    /// up to and including 1. An r of exactly 0 lies below both and gives nothing.
    /// </summary>
    [Theory]
    [InlineData(0.0, -1)]
    [InlineData(0.5, 0)]
    [InlineData(0.75, 1)]
    [InlineData(1.0, 1)]
    public void Exact_draws_land_on_closed_upper_ends(double r, int expected)
    {
        Rand.Use(new ScriptedRandom(ScriptedRandom.For(r)));
        Assert.Equal(expected, Pool(0.5f, 0.5f).Draw()?.targetId ?? -1);
    }

    [Fact]
    public void Redeem_credits_each_kind_through_its_operation()
    {
        var calls = new List<string>();
        GameServices.Set<Vantor.Game.Progression.IItemOperations>(new RecordingItems(calls));
        var data = new Node("RuntimeData").AddComponent<Vantor.Game.Data.RuntimeData>();
        data.loginTime = 1_700_000_000;
        // Stamping the present moment keeps the time elapsed since login near zero, so the item
        // call still shows 1700000000.
        data.loginTimeSinceStartup = Engine.Time.RealSinceStartupPrecise;

        foreach (var (type, target, amount) in new[]
                 {
                     (RewardTypes.MONEY, 9, 50), (RewardTypes.DIAMOND, 9, 3), (RewardTypes.MATERIAL, 4, 2),
                     (RewardTypes.ITEM, 8, 1), (RewardTypes.NONE, 1, 1),
                 })
        {
            new RewardPackage { type = type, targetId = target, amount = amount }.Redeem();
        }

        // Money and diamonds go to the earned totals, materials to the library's material operation (none in
        // this test, which it says), items to the item code at the game clock.
        Assert.Equal(50, Store.GetInt("SCORE"));
        Assert.Equal(3, Store.GetInt("DIAMOND"));
        Assert.Contains("[UpgradeMaterial] GetMaterial: there is no resource library; material 4 not changed.", Logs.Errors);
        // The single call also shows that NONE passed without reaching the item operations.
        Assert.Equal(["item 8 1700000000 1"], calls);
    }

    /// <summary>
    /// PROP is a defined kind and 42 is not, so the message shows a name for one and the bare
    /// number for the other.
    /// </summary>
    [Theory]
    [InlineData(RewardTypes.PROP, "Unhandled reward type PROP")]
    [InlineData((RewardTypes)42, "Unhandled reward type 42")]
    public void Redeem_stops_on_kinds_it_cannot_credit(RewardTypes type, string message)
    {
        var e = Assert.Throws<InvalidOperationException>(() => new RewardPackage { type = type, amount = 1 }.Redeem());
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Without_a_library_an_item_reward_logs_an_error_and_changes_nothing()
    {
        new RewardPackage { type = RewardTypes.ITEM, targetId = 3, amount = 2 }.Redeem();
        Assert.Single(Logs.Errors, t => t.StartsWith("[Item] GetItem:"));
        Assert.Empty(Store.Values);
    }
}
