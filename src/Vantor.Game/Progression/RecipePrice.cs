using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Progression;

/// <summary>
/// The price of one upgrade step, checked and taken before the level rule runs: the cost in the recipe's own
/// currency (money or diamonds; any other currency cannot be paid here) and every material or item copy it
/// names. A price that cannot be paid takes nothing, so no balance or holding ever goes below zero.
/// </summary>
public static class RecipePrice
{
    /// <summary>The balance of a currency the upgrade pages take, or null for one they cannot take.</summary>
    public static int? Balance(CommodityTypes type) => type switch
    {
        CommodityTypes.Money => RuntimeData.currentGold,
        CommodityTypes.Diamond => RuntimeData.currentDiamond,
        _ => null,
    };

    /// <summary>Copies or units held of what a recipe line asks for.</summary>
    public static int Held(UpgradeRecipeItem line) => line.type switch
    {
        UpgradeRecipeItemTypes.MATERIAL => ResourceLibrary.GetMaterialAmount(line.materialId),
        UpgradeRecipeItemTypes.ITEM => Prefs.GetInt(Constant.PrefKeys.Of(Constant.PrefKeys.ItemAmount, line.materialId), 0),
        _ => 0,
    };

    /// <summary>Why <paramref name="recipe"/> cannot be paid now, or null when it can.</summary>
    public static string? Refusal(UpgradeRecipe? recipe)
    {
        if (recipe == null) return "there is no recipe for the next level";
        if (recipe.cost < 0) return $"the cost {recipe.cost} is negative";
        if (Balance(recipe.type) is not { } balance) return $"the currency {recipe.type} cannot pay an upgrade";
        if (balance < recipe.cost) return $"{recipe.cost} {recipe.type} is needed and {balance} is held";
        foreach (var line in recipe.items ?? [])
        {
            if (line == null) continue;
            if (line.amount < 0) return $"{line.type} {line.materialId} asks for {line.amount}";
            int held = Held(line);
            if (held < line.amount) return $"{line.amount} of {line.type} {line.materialId} is needed and {held} is held";
        }
        return null;
    }

    public static bool CanPay(UpgradeRecipe? recipe) => Refusal(recipe) == null;

    /// <summary>Takes the price of <paramref name="recipe"/>, or nothing with a log line naming
    /// <paramref name="source"/> and the reason. The caller saves (it runs the level rule in the same step).</summary>
    public static bool TryPay(UpgradeRecipe? recipe, string source)
    {
        if (Refusal(recipe) is { } why)
        {
            Log.Error($"{source}: the upgrade is not paid, {why}.");
            return false;
        }
        foreach (var line in recipe!.items ?? [])
            line?.Consume();
        if (recipe.type == CommodityTypes.Diamond) RuntimeData.usedDiamond += recipe.cost;
        else RuntimeData.usedGold += recipe.cost;
        return true;
    }
}
