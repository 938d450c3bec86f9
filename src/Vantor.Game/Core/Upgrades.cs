using System.Globalization;

namespace Vantor.Game;

/// <summary>A value text in a level entry that is not a number: a content error.</summary>
public sealed class UpgradeValueException(string message) : FormatException(message);

/// <summary>The shared currency kinds.</summary>
public enum CommodityTypes
{
    Money = 0,
    Cash = 1,
    Ads = 2,
    Diamond = 3,
}

public enum UpgradeRecipeItemTypes
{
    MATERIAL = 0,
    ITEM = 1,
}

/// <summary>Anything that has levels: its level entries change its values, its recipes price each step.</summary>
public interface IUpgrade
{
    int maxLevel { get; set; }
    int level { get; set; }
    List<UpgradeInfo>? levelInfo { get; set; }
    List<UpgradeRecipe>? recipe { get; set; }
}

public static class UpgradeExtension
{
    /// <summary>The origin through the owner's entries whose level is at most the owner's level.</summary>
    // Read every frame for the character's stats: the entries are walked in place, not through an iterator.
    public static float Calculate(this IUpgrade? upgrade, string key, float origin) =>
        upgrade?.levelInfo == null ? origin : UpgradeInfo.Calculate(upgrade.levelInfo, key, origin, upgrade.level);

    public static int Calculate(this IUpgrade? upgrade, string key, int origin) =>
        upgrade?.levelInfo == null ? origin : UpgradeInfo.Calculate(upgrade.levelInfo, key, origin, upgrade.level);
}

/// <summary>The price of one upgrade step: entry n of a recipe list takes the owner from level n to n+1.</summary>
public class UpgradeRecipe
{
    public bool enable;
    public CommodityTypes type;
    public int cost;
    public List<UpgradeRecipeItem> items = new();
}

public class UpgradeRecipeItem
{
    public UpgradeRecipeItemTypes type;
    public int materialId;
    public int amount;

    /// <summary>Takes this cost away from the player. Throws for a kind it does not handle.</summary>
    public void Consume()
    {
        switch (type)
        {
            case UpgradeRecipeItemTypes.MATERIAL:
                Data.UpgradeMaterial.GetMaterial(materialId, -amount);
                break;
            case UpgradeRecipeItemTypes.ITEM:
                GameServices.Items.ConsumeItem(materialId, amount);
                break;
            default:
                throw new InvalidOperationException($"[UpgradeRecipeItem] Consume: Got handled type {type}");
        }
    }
}
