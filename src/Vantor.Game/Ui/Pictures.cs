using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// The game's pictures by name, drawn as vector glyphs: the currency icons in their accent colours (gold money,
/// cyan diamonds, green stamina), the advert icon, the item frames by rarity. An unknown name draws a plain
/// hexagon in the neutral colour, so a missing picture is visible without breaking the screen.
/// </summary>
public static class Pictures
{
    public static readonly Color Gold = new(1f, 0.78f, 0.25f);
    public static readonly Color Cyan = new(0.3f, 0.88f, 1f);
    public static readonly Color Green = new(0.35f, 0.9f, 0.45f);
    public static readonly Color Neutral = new(0.7f, 0.78f, 0.9f);

    /// <summary>Frame colours by rarity 1..5 (index 0 is the plain frame).</summary>
    public static readonly IReadOnlyList<Color> FrameColors =
    [
        new(0.45f, 0.52f, 0.62f), new(0.6f, 0.75f, 0.85f), new(0.3f, 0.6f, 1f), new(0.72f, 0.42f, 1f), new(1f, 0.7f, 0.2f),
    ];

    public static Picture Money => new(ResourceLibrary.instance?.moneyIcon ?? "icon_money");
    public static Picture Diamond => new(ResourceLibrary.instance?.diamondIcon ?? "icon_diamond");
    public static Picture Ads => new(ResourceLibrary.instance?.adsIcon ?? "icon_ads");
    public static readonly Picture Stamina = new("icon_stamina");
    public static readonly Picture Mail = new("icon_mail");

    /// <summary>The frame picture of a rarity or grade (1-based), clamped to the library's frame list.</summary>
    public static Picture Frame(int rarity)
    {
        var frames = ResourceLibrary.instance?.itemIconFrame;
        if (frames == null || frames.Count == 0) return new Picture("frame_plain");
        return new Picture(frames[Math.Clamp(rarity - 1, 0, frames.Count - 1)]);
    }

    public static (GlyphShape shape, Color color) Look(Picture picture) => picture.name switch
    {
        "icon_money" => (GlyphShape.Coin, Gold),
        "icon_diamond" => (GlyphShape.Diamond, Cyan),
        "icon_ads" => (GlyphShape.Play, new Color(1f, 0.42f, 0.5f)),
        "icon_stamina" => (GlyphShape.Bolt, Green),
        "icon_mail" => (GlyphShape.Envelope, Neutral),
        "icon_setting" => (GlyphShape.Gear, Neutral),
        "icon_back" => (GlyphShape.Chevron, Color.White),
        "icon_add" => (GlyphShape.Plus, Color.White),
        "icon_star" => (GlyphShape.Star, Gold),
        "item_repair_kit" or "item_field_medkit" => (GlyphShape.Plus, new Color(1f, 0.4f, 0.45f)),
        "item_auto_medic" => (GlyphShape.Plus, Green),
        "item_shield_battery" => (GlyphShape.Hexagon, Cyan),
        "item_stretch_coil" => (GlyphShape.Gear, new Color(0.75f, 0.6f, 1f)),
        "item_thruster" => (GlyphShape.Bolt, new Color(1f, 0.6f, 0.25f)),
        "item_afterburner" => (GlyphShape.Bolt, new Color(1f, 0.42f, 0.3f)),
        "item_arc_extender" => (GlyphShape.Gear, new Color(0.55f, 0.75f, 1f)),
        // A skill looks like the item that brings it.
        "skill_repair" or "skill_medkit" => (GlyphShape.Plus, new Color(1f, 0.4f, 0.45f)),
        "skill_regen" => (GlyphShape.Plus, Green),
        "skill_thrust" => (GlyphShape.Bolt, new Color(1f, 0.6f, 0.25f)),
        "skill_afterburner" => (GlyphShape.Bolt, new Color(1f, 0.42f, 0.3f)),
        "skill_stretch" => (GlyphShape.Gear, new Color(0.75f, 0.6f, 1f)),
        "skill_arc" => (GlyphShape.Gear, new Color(0.55f, 0.75f, 1f)),
        "skill_battery" => (GlyphShape.Hexagon, Cyan),
        "char_vanguard" => (GlyphShape.Circle, Cyan),
        "char_aegis" => (GlyphShape.Hexagon, new Color(0.45f, 0.7f, 1f)),
        "char_zephyr" => (GlyphShape.Star, new Color(0.6f, 1f, 0.85f)),
        "char_nova" => (GlyphShape.Burst, new Color(0.71f, 0.55f, 1f)),
        // A bronze nut: a plain grey square read as an empty slot.
        "mat_scrap" => (GlyphShape.Hexagon, new Color(0.8f, 0.56f, 0.34f)),
        "mat_circuit" => (GlyphShape.Gear, Green),
        "mat_core" => (GlyphShape.Circle, new Color(1f, 0.55f, 0.25f)),
        "mat_prism" => (GlyphShape.Diamond, new Color(0.8f, 0.55f, 1f)),
        "pack_starter" => (GlyphShape.Star, Gold),
        "pack_small" or "pack_medium" or "pack_large" or "pack_huge" => (GlyphShape.Diamond, Cyan),
        var n when n.StartsWith("frame_", StringComparison.Ordinal) => (GlyphShape.Square, FrameColor(n)),
        // In the hull colour the battle draws that sentry in.
        var n when n.StartsWith("sentry_", StringComparison.Ordinal) => (GlyphShape.Hexagon, SentryColor(n)),
        _ => (GlyphShape.Hexagon, Neutral),
    };

    private static Color SentryColor(string icon)
    {
        var entry = ResourceLibrary.instance?.sentries?.All().FirstOrDefault(e => e.icon == icon);
        if (entry == null) return Scenes.Templates.SentryTemplates.KindColor("");
        return Scenes.Templates.SentryTemplates.ParseColor(entry.color, Scenes.Templates.SentryTemplates.KindColor(entry.kind));
    }

    private static Color FrameColor(string name)
    {
        var frames = ResourceLibrary.instance?.itemIconFrame;
        int i = frames?.IndexOf(name) ?? -1;
        return FrameColors[Math.Clamp(i < 0 ? 0 : i, 0, FrameColors.Count - 1)];
    }

    /// <summary>Shows <paramref name="picture"/> in <paramref name="glyph"/>; none hides the glyph's node.</summary>
    public static void Show(Glyph? glyph, Picture? picture)
    {
        if (glyph == null) return;
        glyph.Node.SetActive(picture != null);
        if (picture is not { } p) return;
        var (shape, color) = Look(p);
        glyph.Shape = shape;
        glyph.Color = color.WithAlpha(glyph.Color.A <= 0f ? 1f : glyph.Color.A);
    }
}
