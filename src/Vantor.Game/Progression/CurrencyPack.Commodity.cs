/*
 * Lets code that handles any ICommodity read a pack: the explicit members, reachable only through
 * the interface, return the pack's own fields or a constant, and no setter changes the pack.
 */
using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Data;

// A pack is sold for real money and never owned: as a commodity its fields are read-only.
public partial class CurrencyPack : ICommodity
{
    /// <summary>
    /// Assigning logs an error without throwing, so the caller runs on and reads back the old
    /// value.
    /// </summary>
    int ICommodity.id { get => id; set => Log.Error("ICommodity id cannot override Pack ID."); }
    string ICommodity.name { get => name; set => Log.Error("ICommodity name cannot override IAP ID"); }
    string ICommodity.description { get => description; set => Log.Error("ICommodity description cannot override Pack description"); }
    string ICommodity.icon { get => icon; set => Log.Error("ICommodity icon cannot override Pack icon"); }
    object ICommodity.amount { get => amount; set => Log.Error("ICommodity amount cannot override Pack amount"); }
    /// <summary>
    /// Unlike the logged setters, this one and the type's drop the value silently; a read after
    /// setting true still gives false.
    /// </summary>
    bool ICommodity.unlocked { get => false; set { } }
    CommodityTypes ICommodity.type { get => CommodityTypes.Cash; set { } }
    float ICommodity.price { get => price; set => Log.Error("ICommodity price cannot override Pack price"); }
}
