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

/// <summary>Heals by itself (its skill recovers automatically); its pickup hooks do nothing, as the base item's.
/// The description's places are those of the skill's own: {0} the hit points of each heal and {1} the seconds
/// they go on, both as the battle takes them (plain), {2} the cooldown through the item's level, {3} the
/// hit-point percentage that starts it and {4} the seconds between heals.</summary>
public class FurtherItem : ItemData
{
    public override object?[] DescriptionValues()
    {
        var skill = ResourceLibrary.instance?.skills?.Get(skillId);
        var effect = skill?.effects?.LastOrDefault(e => e is { name: "s1" });
        if (skill == null || effect == null) return [];
        return
        [
            Number(MathF.Round(effect.value, MidpointRounding.ToEven)),
            Number(effect.duration),
            GetCooldown().ToString(CultureInfo.InvariantCulture),
            Number(skill.activateRatio * 100f),
            Number(skill.activateInterval),
        ];
    }

    private static string Number(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
