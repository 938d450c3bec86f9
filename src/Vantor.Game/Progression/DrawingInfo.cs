namespace Vantor.Game.Progression;

/// <summary>One way to buy draws from a gacha machine.</summary>
public class DrawingInfo
{
    /// <summary>Option id (part of the quota key).</summary>
    public int id;
    /// <summary>Localisation key of the option's label.</summary>
    public string description = "";
    public CommodityTypes type;
    /// <summary>Money or diamonds (rounded down), adverts (rounded up); for <see cref="CommodityTypes.Cash"/> the
    /// price shown.</summary>
    public float price;
    /// <summary>Draws per purchase.</summary>
    public int amount;
    /// <summary>Purchases allowed on this device; -1 for no limit.</summary>
    public int quota = -1;

    /// <summary>Why the option cannot be sold, or null when it can.</summary>
    public string? Problem()
    {
        if (!Enum.IsDefined(type)) return $"type {(int)type} is not a currency";
        if (quota < -1) return $"quota {quota} is below -1";
        if (amount < 0) return $"amount {amount} is negative";
        if (price < 0f || float.IsNaN(price)) return $"price {price} is negative";
        return null;
    }
}
