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

/// <summary>One stat modifier, active from its level on.</summary>
public class UpgradeInfo
{
    public string key = "";
    public string value = "";
    public int level;
    public string description = "";

    /// <summary>The value without its leading operator.</summary>
    public string GetValue()
    {
        string text = (value ?? "").Trim();
        return text.Length > 0 && Constant.operators.Contains(text[0]) ? text[1..] : text;
    }

    /// <summary>Runs the origin through every entry of the key, in order, in 32-bit floats.</summary>
    public static float Calculate(IEnumerable<UpgradeInfo>? infos, string key, float origin)
    {
        if (infos == null) return origin;
        float result = origin;
        foreach (var info in infos)
        {
            if (info == null || !string.Equals(info.key, key, StringComparison.Ordinal)) continue;
            var (op, number) = Split(info);
            float v = ParseFloat(info.key, number, info.value);
            result = op switch
            {
                '+' => result + v,
                '-' => result - v,
                '*' => result * v,
                '/' => result / v,
                _ => v,
            };
        }
        return result;
    }

    /// <summary>Runs the origin through every entry of the key, in order, in 32-bit integers: division truncates
    /// toward zero and a divisor of 0 gives 0.</summary>
    public static int Calculate(IEnumerable<UpgradeInfo>? infos, string key, int origin)
    {
        if (infos == null) return origin;
        int result = origin;
        foreach (var info in infos)
        {
            if (info == null || !string.Equals(info.key, key, StringComparison.Ordinal)) continue;
            var (op, number) = Split(info);
            int v = ParseInt(info.key, number, info.value);
            result = op switch
            {
                '+' => unchecked(result + v),
                '-' => unchecked(result - v),
                '*' => unchecked(result * v),
                '/' => v == 0 ? 0 : v == -1 ? unchecked(-result) : result / v,
                _ => v,
            };
        }
        return result;
    }

    private static (char op, string number) Split(UpgradeInfo info)
    {
        string text = (info.value ?? "").Trim();
        if (text.Length > 0 && Constant.operators.Contains(text[0])) return (text[0], text[1..]);
        return ('\0', text);
    }

    private static float ParseFloat(string key, string number, string text)
    {
        if (float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return v;
        throw new UpgradeValueException($"[UpgradeInfo] Calculate: value \"{text}\" of key \"{key}\" is not a number.");
    }

    private static int ParseInt(string key, string number, string text)
    {
        if (int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        throw new UpgradeValueException($"[UpgradeInfo] Calculate: value \"{text}\" of key \"{key}\" is not a whole number.");
    }
}

public static class UpgradeExtension
{
    /// <summary>The origin through the owner's entries whose level is at most the owner's level.</summary>
    public static float Calculate(this IUpgrade? upgrade, string key, float origin) =>
        upgrade?.levelInfo == null ? origin : UpgradeInfo.Calculate(Active(upgrade), key, origin);

    public static int Calculate(this IUpgrade? upgrade, string key, int origin) =>
        upgrade?.levelInfo == null ? origin : UpgradeInfo.Calculate(Active(upgrade), key, origin);

    private static IEnumerable<UpgradeInfo> Active(IUpgrade upgrade)
    {
        int level = upgrade.level;
        foreach (var info in upgrade.levelInfo!)
        {
            if (info != null && info.level <= level) yield return info;
        }
    }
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
