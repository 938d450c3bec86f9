/*
 * Redeems reward packages and recipe costs against the in-memory library and checks what lands in
 * the runtime data, the unlocked list and the preference store. Each test starts from the
 * fixture's state without logging in, so no starter money or items are mixed into the expected
 * amounts. Redeem and Consume are called directly, with no dialog between them and the data. The
 * committed store shows whether a change would survive a kill right after the call.
 */
using Vantor.Platform;

namespace Vantor.Game.Tests.Progression;

public class RewardSeamTests : ProgressionTest
{
    [Fact]
    public void Rewards_reach_the_items_at_the_game_clock_and_are_saved_at_once()
    {
        // Moving the clock off T first shows that the item's full time comes from the running game
        // clock and not from the login time.
        Pass(3);
        foreach (var (type, id, amount) in new[] { (RewardTypes.ITEM, 3, 2), (RewardTypes.ITEM, 3, 1), (RewardTypes.MONEY, 0, 40), (RewardTypes.MATERIAL, 2, 3) })
        {
            new RewardPackage { type = type, targetId = id, amount = amount }.Redeem();
            // Checked after each reward, because the save of a later one would hide an earlier one
            // left unsaved.
            Assert.Empty(Saved.Uncommitted);
        }

        // The two grants of item 3 add up, 2 + 1 = 3.
        Assert.Equal((3, (T + 3).ToString()), (Int("ITEM_3_AMOUNT"), Text("ITEM_3_FULL_TIME")));
        Assert.True(Item(3).unlocked);
        Assert.Equal((40, 3), (Int("SCORE"), Int("MATERIAL_2_AMOUNT")));
    }

    /// <summary>
    /// With two of a new character the first copy unlocks it and only the second is paid, so 5000
    /// is credited once. A price in real money has no in-game value to credit.
    /// </summary>
    public static TheoryData<string, bool, CommodityTypes, int, int, int, int> CharacterCases => new()
    {
        // case, owned before, shop currency, price, reward amount, money and diamonds credited
        { "new", false, CommodityTypes.Diamond, 300, 1, 0, 0 },
        { "owned, sold for diamonds", true, CommodityTypes.Diamond, 300, 1, 0, 300 },
        { "owned, sold for money", true, CommodityTypes.Money, 8000, 1, 8000, 0 },
        { "two of a new one", false, CommodityTypes.Money, 5000, 2, 5000, 0 },
        { "owned, sold for real money only", true, CommodityTypes.Cash, 3, 1, 0, 0 },
    };

    // A character won (a first clear, a mission, a mail) joins the roster; one owned already keeps its level and
    // is paid as its shop price, so the reward is never lost and never resets progress.
    [Theory]
    [MemberData(nameof(CharacterCases))]
    public void A_character_reward_unlocks_the_character_or_pays_its_price_when_it_is_owned(
        string _, bool owned, CommodityTypes currency, int price, int amount, int money, int diamonds)
    {
        var ace = Character(2);
        ace.type = currency;
        ace.price = price;
        if (owned)
        {
            // Level 1 plus two upgrades gives level 3, so a reward that reset the character to
            // level 1 would show.
            Vantor.Game.Data.PlayerData.UnlockPlayer(ace, 1);
            Vantor.Game.Data.PlayerData.UpgradePlayer(ace, 2);
        }
        int gold = Vantor.Game.Data.RuntimeData.gold, gems = Vantor.Game.Data.RuntimeData.diamond;

        new RewardPackage { type = RewardTypes.CHARACTER, targetId = 2, amount = amount }.Redeem();

        Assert.Empty(Saved.Uncommitted);
        Assert.True(ace.unlocked);
        Assert.Contains(2, Vantor.Game.Data.ResourceLibrary.unlockedPlayerIds);
        int level = owned ? 3 : 1;
        Assert.Equal((level, level), (ace.level, Int("PLAYER_2_LEVEL")));
        Assert.Equal((money, diamonds), (Vantor.Game.Data.RuntimeData.gold - gold, Vantor.Game.Data.RuntimeData.diamond - gems));
        if (currency == CommodityTypes.Cash) Assert.Contains(Logs.Texts, t => t.StartsWith("[Player] GainPlayer: character 2 is owned", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reward_naming_a_character_the_content_lacks_is_logged_and_pays_nothing()
    {
        new RewardPackage { type = RewardTypes.CHARACTER, targetId = 99, amount = 1 }.Redeem();
        Assert.Contains("[Player] GainPlayer: character 99 cannot be found.", Logs.Errors);
        Assert.DoesNotContain(99, Vantor.Game.Data.ResourceLibrary.unlockedPlayerIds);
    }

    [Fact]
    public void A_recipe_takes_item_copies_through_the_items_and_refuses_more_than_are_held()
    {
        // Three copies are held. The first Consume leaves 1, and the second asks for 2 and must
        // throw without taking that last copy.
        Vantor.Game.Data.ItemData.GetItem(1, T, 3);
        new UpgradeRecipeItem { type = UpgradeRecipeItemTypes.ITEM, materialId = 1, amount = 2 }.Consume();
        Assert.Equal(1, Int("ITEM_1_AMOUNT"));

        var e = Assert.Throws<InvalidOperationException>(() => new UpgradeRecipeItem { type = UpgradeRecipeItemTypes.ITEM, materialId = 1, amount = 2 }.Consume());
        Assert.Equal("[Item] Consume: hold amount is less than required.", e.Message);
        Assert.Equal(1, Int("ITEM_1_AMOUNT"));
    }
}
