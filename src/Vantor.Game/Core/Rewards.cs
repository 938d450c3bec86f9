using Vantor.Platform;

namespace Vantor.Game;

public enum RewardTypes
{
    NONE = -1,
    MONEY = 0,
    DIAMOND = 1,
    MATERIAL = 2,
    PROP = 3,
    ITEM = 4,
    CHARACTER = 5,
}

/// <summary>One reward.</summary>
public class RewardPackage
{
    public RewardTypes type;
    public int targetId;
    public int amount;

    /// <summary>Credits the reward. Throws for a kind that has no credit operation.</summary>
    public virtual void Redeem()
    {
        switch (type)
        {
            case RewardTypes.MONEY:
                Data.RuntimeData.gold += amount;
                break;
            case RewardTypes.DIAMOND:
                Data.RuntimeData.diamond += amount;
                break;
            case RewardTypes.MATERIAL:
                Data.UpgradeMaterial.GetMaterial(targetId, amount);
                break;
            case RewardTypes.ITEM:
                GameServices.Items.GetItem(targetId, Data.RuntimeData.GameClock, amount);
                break;
            case RewardTypes.CHARACTER:
                Data.PlayerData.GainPlayer(targetId, amount);
                break;
            case RewardTypes.NONE:
                break;
            default:
                throw new InvalidOperationException($"Unhandled reward type {type}");
        }
        // A reward is a step of its own: a kill right after it keeps it.
        Prefs.Save();
    }
}

public class RewardPoolItem
{
    public RewardPackage? package;
    public float probability;
}

/// <summary>A weighted pool; the weights need not sum to 1.</summary>
public class RewardPool
{
    public List<RewardPoolItem> poolItems = new();

    /// <summary>
    /// Draws r in [0, 1] and walks the items with weights scaled by their total. A total below 1 leaves the rest of
    /// the unit range empty; a draw of exactly 0 gives nothing; a tie on a boundary goes to the earlier item.
    /// </summary>
    public RewardPackage? Draw()
    {
        if (poolItems == null) return null;
        float total = 0f;
        foreach (var item in poolItems) total += item?.probability ?? 0f;
        float r = Rand.Value;
        if (total < 1f && r > total) return null;
        float s = 0f;
        foreach (var item in poolItems)
        {
            float w = (item?.probability ?? 0f) / total;
            if (r > s && r <= s + w) return item!.package;
            s += w;
        }
        return null;
    }
}
