namespace Vantor.Game.Progression;

/// <summary>One way to buy draws from a gacha machine.</summary>
public class DrawingInfo
{
    public int id;
    /// <summary>Localisation key of the option's label.</summary>
    public string description = "";
    public CommodityTypes type;
    public float price;
    /// <summary>Draws per purchase.</summary>
    public int amount;
    /// <summary>Purchases allowed on this device; -1 for no limit.</summary>
    public int quota = -1;
}
