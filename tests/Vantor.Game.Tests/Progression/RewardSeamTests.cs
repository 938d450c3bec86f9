using Vantor.Platform;

namespace Vantor.Game.Tests.Progression;

public class RewardSeamTests : ProgressionTest
{
    [Fact]
    public void Rewards_reach_the_items_at_the_game_clock_and_are_saved_at_once()
    {
        Pass(3);
        foreach (var (type, id, amount) in new[] { (RewardTypes.ITEM, 3, 2), (RewardTypes.ITEM, 3, 1), (RewardTypes.MONEY, 0, 40), (RewardTypes.MATERIAL, 2, 3) })
        {
            new RewardPackage { type = type, targetId = id, amount = amount }.Redeem();
            Assert.Empty(Saved.Uncommitted);
        }

        Assert.Equal((3, (T + 3).ToString()), (Int("ITEM_3_AMOUNT"), Text("ITEM_3_FULL_TIME")));
        Assert.True(Item(3).unlocked);
        Assert.Equal((40, 3), (Int("SCORE"), Int("MATERIAL_2_AMOUNT")));
    }

    [Fact]
    public void A_recipe_takes_item_copies_through_the_items_and_refuses_more_than_are_held()
    {
        Vantor.Game.Data.ItemData.GetItem(1, T, 3);
        new UpgradeRecipeItem { type = UpgradeRecipeItemTypes.ITEM, materialId = 1, amount = 2 }.Consume();
        Assert.Equal(1, Int("ITEM_1_AMOUNT"));

        var e = Assert.Throws<InvalidOperationException>(() => new UpgradeRecipeItem { type = UpgradeRecipeItemTypes.ITEM, materialId = 1, amount = 2 }.Consume());
        Assert.Equal("[Item] Consume: hold amount is less than required.", e.Message);
        Assert.Equal(1, Int("ITEM_1_AMOUNT"));
    }
}
