using System.Globalization;
using Vantor.Game.Data;

namespace Vantor.Game.Battle;

/// <summary>The item kinds: they differ only in how the item pages describe the numbers of their skill.</summary>
public static class ItemKindTypes
{
    /// <summary>The collection's entry as its kind (a copy of the same values), or the entry itself for a kind
    /// without its own description.</summary>
    public static ItemData AsKind(ItemData entry)
    {
        Type? type = entry.kind switch
        {
            ItemKinds.Recovery => typeof(RecoveryItem),
            ItemKinds.Lengthen => typeof(LengthenItem),
            ItemKinds.SpeedUp => typeof(SpeedUpItem),
            ItemKinds.Strengthen => typeof(StrengthenItem),
            ItemKinds.Further => typeof(FurtherItem),
            _ => null,
        };
        if (type == null || entry.GetType() == type) return entry;
        return (ItemData)JsonRecords.FromJson(type, JsonRecords.ToJson(entry), $"item {entry.id}");
    }
}

/// <summary>Heals: "s1" is a whole number of hit points.</summary>
public class RecoveryItem : ItemData
{
    public override object?[] DescriptionValues() => [GetStatusValue("s1")];

    public override string? GetStatusValue(string key) =>
        key == "s1" ? GetStatusValueInt("s1").ToString(CultureInfo.InvariantCulture) : "";
}

/// <summary>A timed skill: "s1" is the factor and "dura" the seconds, both with two decimals.</summary>
public abstract class TimedItem : ItemData
{
    public override object?[] DescriptionValues() => [GetStatusValue("s1"), GetStatusValue("dura")];

    public override string? GetStatusValue(string key) => key switch
    {
        "s1" => GetStatusValueFloat("s1").ToString("0.00", CultureInfo.InvariantCulture),
        "dura" => GetStatusDuration("s1", "dura").ToString("0.00", CultureInfo.InvariantCulture),
        _ => "",
    };
}

public class LengthenItem : TimedItem { }

public class SpeedUpItem : TimedItem { }

public class StrengthenItem : TimedItem { }

/// <summary>Described as any item; its pickup hooks do nothing, as the base item's.</summary>
public class FurtherItem : ItemData { }
