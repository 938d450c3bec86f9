/*
 * Checks the life of an owned item and character: unlocking, spending and recharging energy,
 * upgrading, consuming copies and being sold as a commodity. The static ItemData and PlayerData
 * calls change three things that must agree, namely the runtime object, the saved entries such as
 * ITEM_1_POWER, and the events raised. The constructor therefore subscribes to the events and
 * writes them into _events, while the tests read the other two through the helpers of
 * ProgressionTest. An empty Saved.Uncommitted at the end shows that the change was also committed.
 * Refused operations are checked by their log line and by state that stays the same.
 */
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Tests.Progression;

public class ItemTests : ProgressionTest
{
    /// <summary>
    /// Holds the events in the order they were raised, as name and id, for example "unlocked 3".
    /// Tests clear it after their setup so that only the step under test is compared.
    /// </summary>
    private readonly List<string> _events = new();

    public ItemTests()
    {
        foreach (var (name, e) in new[]
                 {
                     ("unlocked", EventCenter.OnItemUnlocked), ("upgrade", EventCenter.OnItemUpgrade),
                     ("recharge", EventCenter.OnItemRecharge), ("recharged", EventCenter.OnItemRecharged),
                     ("energy", EventCenter.OnItemConsumeEnergy), ("player unlocked", EventCenter.OnPlayerUnlocked),
                     ("player upgrade", EventCenter.OnPlayerUpgrade),
                 })
        {
            // The payload is either an item or a character, so both casts are tried and the one
            // that fits supplies the id.
            e.Add(o => _events.Add($"{name} {(o as ItemData)?.id ?? (o as PlayerData)?.id}"));
        }
    }

    [Fact]
    public void Getting_a_new_item_unlocks_it_full_at_level_one_with_the_copies_given()
    {
        // For a new item the time passed in becomes its full-power time, and the last argument is
        // the number of copies.
        ItemData.GetItem(3, T + 7, 4);
        var item = Item(3);

        Assert.Equal((true, 1, 1, false, T + 7, 4), (item.unlocked, item.power, item.level, item.isRecharging, item.fullPowerTime, item.amount));
        Assert.Equal("3", Text("UNLOCKED_ITEM_IDS"));
        Assert.Equal((4, 1, 1), (Int("ITEM_3_AMOUNT"), Int("ITEM_3_POWER"), Int("ITEM_3_LEVEL")));
        Assert.Equal(((T + 7).ToString(), "False"), (Text("ITEM_3_FULL_TIME"), Text("ITEM_3_IS_CHARGING")));
        Assert.Equal(["unlocked 3"], _events);
        Assert.Empty(Saved.Uncommitted);
    }

    [Fact]
    public void Getting_an_owned_item_adds_copies_and_leaves_energy_and_level_alone()
    {
        ItemData.GetItem(1, T, 1);
        // Power goes from 3 to 1 here, the upgrade refills it to 3, and the next spend leaves 2.
        // Energy and level thus both differ from those of a fresh item, and a second unlock would
        // show.
        ItemData.ConsumeEnergy(Item(1), 2);
        ItemData.UpgradeItem(1);
        ItemData.ConsumeEnergy(Item(1), 1);
        _events.Clear();

        // The copies add up, 1 + 2 = 3, but the time T + 50 is ignored because the item is already
        // owned. No event is raised either.
        ItemData.GetItem(1, T + 50, 2);

        var item = Item(1);
        Assert.Equal((3, 2, 2, T), (item.amount, item.power, item.level, item.fullPowerTime));
        Assert.Equal((3, 2, 2), (Int("ITEM_1_AMOUNT"), Int("ITEM_1_POWER"), Int("ITEM_1_LEVEL")));
        Assert.Equal("1", Text("UNLOCKED_ITEM_IDS"));
        Assert.Empty(_events);
        Assert.Empty(Saved.Uncommitted);
    }

    [Fact]
    public void Unlocking_writes_the_power_asked_or_full_for_a_negative_one()
    {
        // The arguments after the id are power and level. A negative power means full, which is 3
        // for item 1.
        ItemData.UnlockItem(1, -1, 2);
        ItemData.UnlockItem(2, 1, 1);
        // The repeated call must not list the id a second time in UNLOCKED_ITEM_IDS.
        ItemData.UnlockItem(2, 1, 1);

        Assert.Equal((3, 2, 1), (Int("ITEM_1_POWER"), Int("ITEM_1_LEVEL"), Int("ITEM_1_AMOUNT")));
        Assert.Equal(1, Item(2).power);
        Assert.Equal("1, 2", Text("UNLOCKED_ITEM_IDS"));
    }

    [Fact]
    public void A_recharge_refills_all_at_once_when_its_time_has_come()
    {
        ItemData.GetItem(1, T, 1);
        var item = Item(1);
        ItemData.ConsumeEnergy(item, 3);
        Assert.Equal(0, item.power);

        // Item 1 needs 600 seconds, so a recharge begun at T + 10 ends at T + 610. While it runs,
        // fullPowerTime holds that end time.
        ItemData.RechargeEnergy(item, T + 10);
        Assert.Equal((true, T + 610), (item.isRecharging, item.fullPowerTime));
        Assert.Equal(("True", (T + 610).ToString()), (Text("ITEM_1_IS_CHARGING"), Text("ITEM_1_FULL_TIME")));

        // One second early nothing is given, not even part of the energy. The end time itself
        // already counts as finished.
        ItemData.UpdateEnergy(item, T + 609);
        Assert.Equal((0, true), (item.power, item.isRecharging));

        ItemData.UpdateEnergy(item, T + 610);
        Assert.Equal((3, false, T + 610), (item.power, item.isRecharging, item.fullPowerTime));
        Assert.Equal((3, "False"), (Int("ITEM_1_POWER"), Text("ITEM_1_IS_CHARGING")));
        Assert.Equal(["unlocked 1", "energy 1", "recharge 1", "recharged 1"], _events);
        Assert.Empty(Saved.Uncommitted);
    }

    /// <summary>
    /// Spending the whole balance is allowed. A request above it is refused entirely, so 1 stays 1
    /// when 2 are asked for, and a negative amount cannot be used to add energy.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0, null)]
    [InlineData(1, 2, 1, "[Item] ConsumeEnergy: Energy not enough.")]
    [InlineData(3, -1, 3, "[Item] ConsumeEnergy: cannot spend -1 energy of item 1.")]
    public void Energy_is_spent_only_when_there_is_enough(int before, int consumption, int after, string? error)
    {
        ItemData.GetItem(1, T, 1);
        // Brings the item from its full 3 down to the starting power of the row. The events of
        // this setup are cleared below.
        ItemData.ConsumeEnergy(Item(1), 3 - before);
        _events.Clear();

        ItemData.ConsumeEnergy(Item(1), consumption);

        if (error != null) Assert.Contains(error, Logs.Errors);
        Assert.Equal(after, Item(1).power);
        Assert.Equal(after, Int("ITEM_1_POWER"));
        Assert.Equal(error == null ? ["energy 1"] : [], _events);
    }

    [Fact]
    public void A_full_item_does_not_recharge()
    {
        // A new item starts with full energy, so the recharge is refused without any spending
        // first.
        ItemData.GetItem(1, T, 1);
        ItemData.RechargeEnergy(1, T);
        Assert.Contains("[Item] RechargeEnergy: Energy is already full.", Logs.Errors);
        Assert.False(Item(1).isRecharging);
    }

    /// <summary>
    /// The rows fit started minutes × price per minute × (1 + factor × rarity), with rarity 0
    /// priced like rarity 1. For 600 seconds that is 10 × 2 × (1 + 1.5 × 3) = 110. For 61 seconds
    /// it is 2 × 1 × 1.5 = 3, and for 60 seconds 1.5, which becomes 2.
    /// </summary>
    public static TheoryData<int, float, int, long, int> QuickPrices => new()
    {
        // diamonds per minute, rarity factor, rarity, seconds left, price
        { 1, 0.5f, 0, 61, 3 },
        { 1, 0.5f, 0, 60, 2 },
        { 1, 0.5f, 2, 1, 2 },
        { 2, 1.5f, 3, 600, 110 },
        { 1, 0.5f, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(QuickPrices))]
    public void The_instant_recharge_costs_by_started_minutes_and_rarity(int perMinute, float coeff, int rarity, long left, int price)
    {
        Library.config!.itemQuickRecovery = perMinute;
        Library.config.itemRarityCoeff = coeff;
        var item = Item(1);
        item.rarity = rarity;
        // The price depends on the time left until fullPowerTime, counted from the current game
        // time, which stands at T here.
        item.fullPowerTime = T + left;
        Assert.Equal(price, item.QuickRecoveryConsumption());
    }

    [Fact]
    public void An_instant_recharge_after_the_recharge_time_costs_nothing_and_says_why()
    {
        // A full-power time in the past is logged and priced at 0, so the price never turns
        // negative here. Exactly 0 seconds left costs 0 as well, as the last row of QuickPrices
        // shows.
        Item(1).fullPowerTime = T - 1;
        Assert.Equal(0, Item(1).QuickRecoveryConsumption());
        Assert.Contains("[Item] QuickRecoveryConsumption: current time is overed recharge complete time.", Logs.Errors);
    }

    [Fact]
    public void An_upgrade_one_below_the_maximum_succeeds_once_and_refills()
    {
        ItemData.GetItem(1, T, 1);
        // Brings the item to level 2, one below its maximum of 3.
        ItemData.UpgradeItem(1);
        ItemData.ConsumeEnergy(Item(1), 2);
        ItemData.RechargeEnergy(Item(1), T);
        // Moves the clock on, so that the full-power time written by the upgrade (T + 5) can be
        // told from the T of the unlock and from the end of the running recharge.
        Pass(5);
        _events.Clear();

        ItemData.UpgradeItem(1);
        var item = Item(1);
        Assert.Equal((3, 3, false, T + 5), (item.level, item.power, item.isRecharging, item.fullPowerTime));
        Assert.Equal((3, 3, "False"), (Int("ITEM_1_LEVEL"), Int("ITEM_1_POWER"), Text("ITEM_1_IS_CHARGING")));
        // The upgrade ends the running recharge first, so "recharged" comes before "upgrade".
        Assert.Equal(["recharged 1", "upgrade 1"], _events);
        Assert.Empty(Saved.Uncommitted);

        // At the maximum the call only logs. The text is matched letter by letter, so the spelling
        // in the expected message must stay equal to the one logged.
        ItemData.UpgradeItem(1);
        Assert.Contains("Item 1 is upgarded to max level 3", Logs.Errors);
        Assert.Equal(3, Int("ITEM_1_LEVEL"));
        Assert.Equal(["recharged 1", "upgrade 1"], _events);
    }

    [Theory]
    [InlineData(9, "Item 9 cannot be found.")]
    [InlineData(2, "Item 2 is not unlocked.")]
    public void Upgrading_a_missing_or_locked_item_changes_nothing(int id, string error)
    {
        // Comparing the commit count shows that a refused upgrade does not even save unchanged
        // data. Item 9 does not exist, while item 2 exists but is locked.
        int commits = Saved.Commits;
        ItemData.UpgradeItem(id);
        Assert.Contains(error, Logs.Errors);
        Assert.Equal(commits, Saved.Commits);
        Assert.False(Store.HasKey("ITEM_2_LEVEL"));
    }

    [Fact]
    public void Consuming_more_copies_than_held_is_a_fault_and_changes_nothing()
    {
        ItemData.GetItem(1, T, 2);
        // Unlike the refusals that only log, asking for too many copies throws. Callers must check
        // the amount first. Taking exactly what is held is fine and leaves 0.
        var e = Assert.Throws<InvalidOperationException>(() => ItemData.ConsumeItem(1, 3));
        Assert.Equal("[Item] Consume: hold amount is less than required.", e.Message);
        Assert.Equal(2, Int("ITEM_1_AMOUNT"));

        ItemData.ConsumeItem(1, 2);
        Assert.Equal((0, 0), (Int("ITEM_1_AMOUNT"), Item(1).amount));
        Assert.Empty(Saved.Uncommitted);
    }

    [Fact]
    public void An_id_that_names_no_item_changes_nothing()
    {
        // Copies the entries, because Store.Values is read again after the calls and has to be
        // compared with an earlier state.
        var before = Store.Values.ToDictionary(p => p.Key, p => p.Value);
        ItemData.GetItem(9, T, 1);
        ItemData.UnlockItem(9, 1, 1);
        ItemData.ConsumeEnergy(9, 1);
        ItemData.RechargeEnergy(9, T);
        ItemData.Recovery(9, T);
        ItemData.UpdateEnergy(9, T);
        ItemData.ConsumeItem(9, 1);
        Assert.Equal(before, Store.Values);
        // Seven calls, seven lines: each entry point reports the unknown id once.
        Assert.Equal(7, Logs.Errors.Count(e => e.Contains("item 9 cannot be found")));
    }

    [Fact]
    public void A_recharge_that_ended_while_the_game_was_closed_is_finished_at_the_next_login()
    {
        // This first login grants items 1 and 2, so both can be spent and recharged below.
        LogIn(T);
        ItemData.ConsumeEnergy(Item(1), 3);
        ItemData.RechargeEnergy(Item(1), T);
        ItemData.ConsumeEnergy(Item(2), 1);
        // Item 2 takes 300 seconds and ends at T + 800. At the login at T + 600 item 1 has just
        // finished, while item 2 still has 200 seconds to go.
        ItemData.RechargeEnergy(Item(2), T + 500);

        var record = LogIn(T + 600);

        var one = record.items.Single(i => i.id == 1);
        var two = record.items.Single(i => i.id == 2);
        Assert.Equal((3, false), (one.power, one.isRecharging));
        Assert.Equal((3, "False"), (Int("ITEM_1_POWER"), Text("ITEM_1_IS_CHARGING")));
        // The result has to reach the runtime item as well as the login record and the saved
        // entries.
        Assert.Equal((3, false), (Item(1).power, Item(1).isRecharging));
        // Still running: unchanged until its own time.
        Assert.Equal((0, true, (T + 800).ToString()), (two.power, two.isRecharging, two.fullPowerTime));
        Assert.Empty(Saved.Uncommitted);
    }

    [Fact]
    public void A_character_upgrade_by_three_two_levels_below_the_maximum_stops_at_the_maximum()
    {
        PlayerData.UnlockPlayer(2, 3);
        // Level 3 plus 3 would be 6, but the maximum is 5. The surplus is dropped, and the whole
        // step raises one upgrade event rather than one per level.
        PlayerData.UpgradePlayer(2, 3);

        Assert.Equal((5, 5), (Character(2).level, Int("PLAYER_2_LEVEL")));
        Assert.Equal("2", Text("UNLOCKED_PLAYER_IDS"));
        Assert.Equal(["player unlocked 2", "player upgrade 2"], _events);

        PlayerData.UpgradePlayer(Character(2), 1);
        Assert.Contains("[Player] UpgradePlayer: this player cannot upgrade anymore.", Logs.Errors);
        Assert.Equal(2, _events.Count);
        Assert.Empty(Saved.Uncommitted);
    }

    [Theory]
    [InlineData(0, "[Player] UpgradePlayer: 0 levels is no upgrade of character 1.")]
    [InlineData(-2, "[Player] UpgradePlayer: -2 levels is no upgrade of character 1.")]
    [InlineData(1, "[Player] UpgradePlayer: character 1 is not unlocked.")]
    public void A_character_upgrade_that_is_no_upgrade_changes_nothing(int levels, string error)
    {
        // Only the rows with a bad level count unlock the character, so that the count is what
        // gets refused. The row with 1 level leaves it locked and reaches the other refusal.
        if (levels <= 0) PlayerData.UnlockPlayer(1, 2);
        PlayerData.UpgradePlayer(1, levels);
        Assert.Contains(error, Logs.Errors);
        Assert.Equal(levels <= 0 ? 2 : 1, Character(1).level);
        Assert.DoesNotContain(_events, e => e.StartsWith("player upgrade"));
    }

    /// <summary>
    /// Pairs a write made by Write with the line it must log. {0} is the name used for most members
    /// and {1} the one used for the icon, which differs for characters: "Attackable" instead of
    /// "Player".
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "IUpgrade maxLevel", "IUpgrade maxLevel cannot override {0} maxLevel" },
        { "IUpgrade level", "IUpgrade level cannot override {0} level" },
        { "IUpgrade levelInfo", "IUpgrade levelInfo cannot override {0} levelInfo" },
        { "IUpgrade recipe", "IUpgrade recipe cannot override {0} recipe" },
        { "ICommodity id", "ICommodity id cannot override {0} id" },
        { "ICommodity name", "ICommodity name cannot override {0} name" },
        { "ICommodity description", "ICommodity description cannot override {0} description" },
        { "ICommodity icon", "ICommodity icon cannot override {1} icon" },
    };

    /// <summary>
    /// The writes go through the interface types on purpose, because the refusal belongs to the
    /// interface setters. ItemTests itself sets members such as rarity directly on the item.
    /// </summary>
    private static void Write(object target, string what)
    {
        var u = (IUpgrade)target;
        var c = (ICommodity)target;
        switch (what)
        {
            case "IUpgrade maxLevel": u.maxLevel = 99; break;
            case "IUpgrade level": u.level = 99; break;
            case "IUpgrade levelInfo": u.levelInfo = []; break;
            case "IUpgrade recipe": u.recipe = []; break;
            case "ICommodity id": c.id = 99; break;
            case "ICommodity name": c.name = "x"; break;
            case "ICommodity description": c.description = "x"; break;
            case "ICommodity icon": c.icon = "x"; break;
        }
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Levels_and_shop_values_cannot_be_overridden_through_the_interfaces(string what, string format)
    {
        foreach (var (target, owner, iconOwner) in new (object, string, string)[] { (Item(1), "Item", "Item"), (Character(1), "Player", "Attackable") })
        {
            var u = (IUpgrade)target;
            var c = (ICommodity)target;
            // All eight values are captured and compared again, so a refused write that changes a
            // neighbouring value is noticed too.
            var before = (u.maxLevel, u.level, u.levelInfo, u.recipe, c.id, c.name, c.description, c.icon);
            Write(target, what);
            Assert.Contains(string.Format(format, owner, iconOwner), Logs.Errors);
            Assert.Equal(before, (u.maxLevel, u.level, u.levelInfo, u.recipe, c.id, c.name, c.description, c.icon));
        }
    }

    [Fact]
    public void As_commodities_items_and_characters_are_sold_one_at_a_time_at_a_whole_price()
    {
        foreach (var c in new ICommodity[] { Item(1), Character(1) })
        {
            // These setters differ from the refused ones: a write logs nothing, yet the amount
            // still reads 1 after 7 is set, and 12.6 reads back as the whole price 13. The
            // unlocked flag and the currency type are kept as written.
            c.amount = 7;
            c.price = 12.6f;
            c.unlocked = true;
            c.type = CommodityTypes.Diamond;
            Assert.Equal((1, 13f, true, CommodityTypes.Diamond), ((int)c.amount, c.price, c.unlocked, c.type));
        }
        Assert.Equal("lbl_kit_desc", ((ICommodity)Item(1)).description);
        Assert.Equal(13, Item(1).price);
        Assert.Empty(Logs.Errors);
    }
}
