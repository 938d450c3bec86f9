namespace Vantor.Game.Progression;

/// <summary>Anything the shop lists and sells: characters, equipment items, currency packs.</summary>
public interface ICommodity
{
    int id { get; set; }
    /// <summary>Localisation key of the name (a pack's own name).</summary>
    string name { get; set; }
    string description { get; set; }
    /// <summary>Name of the icon picture.</summary>
    string icon { get; set; }
    /// <summary>How many the purchase gives.</summary>
    object amount { get; set; }
    bool unlocked { get; set; }
    /// <summary>The currency of <see cref="price"/>.</summary>
    CommodityTypes type { get; set; }
    float price { get; set; }
}
