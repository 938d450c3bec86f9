using System.Globalization;
using Vantor.Game.Battle;
using Vantor.Game.Data;

namespace Vantor.Game.Ui;

/// <summary>
/// A skill's texts as the menu rows show them: the localised name, and the localised description with the
/// skill's numbers in its places, taken the way the battle takes them (through the character's level entries
/// when a character is given; automatic recovery heals by its plain values).
/// </summary>
public static class SkillText
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Name(SkillData skill) => UiText.Get(skill.name);

    /// <summary>The description with {0} = the effect value (a factor for the timed kinds, hit points for the
    /// recovery kinds), {1} = its seconds, {2} = the cooldown, {3} = the hit-point percentage below which an
    /// automatic recovery starts, {4} = the seconds between its heals.</summary>
    public static string Description(SkillData skill, PlayerData? character = null) =>
        DescriptionText.Fill(Vantor.Game.Progression.LocalText.Get(skill.descriptionFormat), $"[SkillText] Description: skill {skill.id} ({skill.descriptionFormat})", Values(skill, character));

    public static object?[] Values(SkillData skill, PlayerData? character = null)
    {
        bool auto = skill.kind == SkillKinds.AutoRecovery;
        var effects = (skill.effects ?? []).Where(e => e != null && (auto || e.name == "s1")).ToList();
        float? value = null, duration = null;
        foreach (var e in effects)
        {
            float v = auto ? MathF.Round(e.value, MidpointRounding.ToEven) : character.Calculate("s1", e.value);
            value = value is not { } prior ? v : (StatusTypes)e.types switch
            {
                StatusTypes.ASSIGN => v,
                StatusTypes.ADDITION => prior + v,
                StatusTypes.MULTIPLE => prior * v,
                _ => prior,
            };
            duration = auto ? e.duration : character.Calculate("dura", e.duration);
        }
        return
        [
            value is { } n ? Number(n) : null,
            duration is { } d ? Number(d) : null,
            character.Calculate("cooldown", skill.cooldownTime).ToString(Inv),
            auto ? Number(skill.activateRatio * 100f) : null,
            auto ? Number(skill.activateInterval) : null,
        ];
    }

    /// <summary>Up to two decimals, none when the number is whole.</summary>
    private static string Number(float v) => v.ToString("0.##", Inv);
}
