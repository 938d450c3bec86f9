using System.Globalization;
using Vantor.Game.Data;

namespace Vantor.Game.Ui;

/// <summary>
/// A character's values as the menu shows them: the base values through the level entries up to the current
/// level, under the same keys the battle character reads, so a page never shows a value the battle would not use.
/// </summary>
public static class CharacterValues
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Hp(PlayerData c) => c.Calculate("maxHp", c._maxHp);
    public static int Defense(PlayerData c) => c.Calculate("defense", c._def);
    public static float Speed(PlayerData c) => c.Calculate("speed", c._speed);
    public static float Agility(PlayerData c) => c.Calculate("agility", c._agility);
    public static float LifeTime(PlayerData c) => c.Calculate("duration", c._lifeTime);
    public static float Length(PlayerData c) => c.Calculate("length", c._maxLength);
    public static float Offset(PlayerData c) => c.Calculate("offset", c._maxDistance);

    /// <summary>The number a key sorts by (the id for keys without a value).</summary>
    public static double SortValue(PlayerData c, CharacterDisplayKeys key) => key switch
    {
        CharacterDisplayKeys.LEVEL => c.level,
        CharacterDisplayKeys.HP => Hp(c),
        CharacterDisplayKeys.SPEED => Speed(c),
        CharacterDisplayKeys.DEFENSE => Defense(c),
        CharacterDisplayKeys.AGILITY => Agility(c),
        CharacterDisplayKeys.LIFETIME => LifeTime(c),
        CharacterDisplayKeys.LENGTH => Length(c),
        CharacterDisplayKeys.OFFSET => Offset(c),
        _ => c.id,
    };

    /// <summary>The text of one value; an empty text for keys that show none. An icon shows the speed with up to
    /// seven significant digits, a value panel (<paramref name="panel"/>) without decimals.</summary>
    public static string Text(PlayerData c, CharacterDisplayKeys key, bool panel = false) => key switch
    {
        CharacterDisplayKeys.NAME => UiText.Get(c.name),
        CharacterDisplayKeys.LEVEL => c.level.ToString(Inv),
        CharacterDisplayKeys.HP => Hp(c).ToString(Inv),
        CharacterDisplayKeys.SPEED => Speed(c).ToString(panel ? "0" : "G7", Inv),
        CharacterDisplayKeys.DEFENSE => Defense(c).ToString(Inv),
        CharacterDisplayKeys.AGILITY => (Agility(c) * 100).ToString("G7", Inv) + "%",
        CharacterDisplayKeys.LIFETIME => LifeTime(c).ToString("F1", Inv),
        CharacterDisplayKeys.LENGTH => Length(c).ToString("F1", Inv),
        CharacterDisplayKeys.OFFSET => Offset(c).ToString("F1", Inv),
        _ => "",
    };

    /// <summary>The rows of a value panel in the order the pages show them.</summary>
    public static readonly IReadOnlyList<CharacterDisplayKeys> PanelKeys =
    [
        CharacterDisplayKeys.HP, CharacterDisplayKeys.SPEED, CharacterDisplayKeys.DEFENSE, CharacterDisplayKeys.AGILITY,
        CharacterDisplayKeys.LIFETIME, CharacterDisplayKeys.LENGTH, CharacterDisplayKeys.OFFSET,
    ];

    /// <summary>The localised label of a value row.</summary>
    public static string Label(CharacterDisplayKeys key) => UiText.Get(key switch
    {
        CharacterDisplayKeys.HP => "lbl_stat_hp",
        CharacterDisplayKeys.SPEED => "lbl_stat_speed",
        CharacterDisplayKeys.DEFENSE => "lbl_stat_defense",
        CharacterDisplayKeys.AGILITY => "lbl_stat_agility",
        CharacterDisplayKeys.LIFETIME => "lbl_stat_lifetime",
        CharacterDisplayKeys.LENGTH => "lbl_stat_length",
        CharacterDisplayKeys.OFFSET => "lbl_stat_offset",
        _ => key.ToString(),
    });
}
