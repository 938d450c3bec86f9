using System.Globalization;
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle.Bullets;

/// <summary>A floating number (or "MISS") that rises by its own height and disappears.</summary>
public class DamageEffect : Behaviour
{
    public const float Duration = 0.8f;
    /// <summary>How far above the hit point the number appears, in world units.</summary>
    public float lift = 0.45f;

    public WorldLabel? _valueLbl;

    public WorldLabel? valueLbl => _valueLbl;

    /// <summary>World units kept between the character's centre and a number shown at a hit on it.</summary>
    public const float CharacterClearance = 1.1f;

    /// <summary>A hit point moved out to the clearance around the character (away from its centre, upward when
    /// it lies on the centre), so the numbers and "MISS" never cover the character itself.</summary>
    public static Vector2 ClearOfCharacter(Vector2 point)
    {
        var c = GameController.instance?.player?.Node.Position;
        if (c == null) return point;
        var centre = new Vector2(c.Value.X, c.Value.Y);
        var d = point - centre;
        float len = d.Length();
        if (len >= CharacterClearance) return point;
        return centre + (len > 1e-3f ? d / len : Vector2.UnitY) * CharacterClearance;
    }

    public virtual void PlayEffect(int value) => PlayEffect(value.ToString(CultureInfo.InvariantCulture));

    public virtual void PlayEffect(string message)
    {
        if (_valueLbl == null) Log.Error("[DamageEffect] PlayEffect: label cannot be found.");
        else _valueLbl.text = message;
        float rise = _valueLbl?.preferredHeight ?? 0f;
        // Starts a little above the hit, off the bright core of whatever was hit.
        Node.LocalPosition += Vector3.TransformNormal(new Vector3(0, lift, 0), Node.LocalMatrix);
        var to = Node.LocalPosition + Vector3.TransformNormal(new Vector3(0, rise, 0), Node.LocalMatrix);
        Tween.MoveLocal(Node, to, Duration).SetEase(Ease.OutCubic);
        if (_valueLbl != null)
        {
            // Pops in slightly large, then fades over the second half of its rise.
            _valueLbl.Alpha = 1f;
            Node.LocalScale = new Vector3(1.35f);
            Tween.Scale(Node, Vector3.One, Duration * 0.3f).SetEase(Ease.OutCubic);
            Tween.Alpha(_valueLbl, 0f, Duration * 0.5f).SetDelay(Duration * 0.5f);
        }
        Node.Destroy(Node, Duration);
    }
}

/// <summary>A short text drawn in the world at its node, with a dark outline so it reads over any colour.</summary>
public class WorldLabel : Renderer, IHasAlpha
{
    public string text = "";
    /// <summary>Height of the text in world units.</summary>
    public float size = 0.5f;
    public Color color = Color.White;
    public Color outline = new(0.05f, 0.03f, 0.1f, 0.85f);
    public FontHandle font;
    public float Alpha { get; set; } = 1f;
    /// <summary>Smallest height in pixels of the 1920×1080 screen (scaled with the window).</summary>
    public const float MinPixels = 30f;

    public WorldLabel() { SortingLayer = "Overlay"; }

    /// <summary>How tall one line is, in world units.</summary>
    public float preferredHeight => size;

    public override void Render(RenderContext ctx)
    {
        if (string.IsNullOrEmpty(text) || Alpha <= 0f) return;
        var g = ctx.Graphics;
        // Never smaller than a readable size, however far the camera has zoomed out.
        float px = MathF.Max(MinPixels * MathF.Min(g.Width / 1920f, g.Height / 1080f), size * ctx.PixelsPerUnit) * Node.LossyScale.Y;
        if (px < 1f) return;
        // Without a face of its own it takes the shipped one (the back end's fallback face is a small bitmap).
        var face = font == default && Engine.Current.Services.Get<FontLibrary>() is { } fonts ? fonts.Get("EN", text, px) : font;
        var measured = g.MeasureText(face, text, px);
        var at = ctx.ToScreen(Node.Position) - measured / 2f;
        float o = MathF.Max(1f, px / 14f);
        var oc = outline.WithAlpha(outline.A * Alpha);
        // An outline on all sides reads over any colour; a plain shadow left the top edge bare over bright sparks.
        g.DrawText(face, text, at + new Vector2(o, o), px, oc);
        g.DrawText(face, text, at + new Vector2(-o, o), px, oc);
        g.DrawText(face, text, at + new Vector2(o, -o), px, oc);
        g.DrawText(face, text, at + new Vector2(-o, -o), px, oc);
        g.DrawText(face, text, at, px, color.WithAlpha(color.A * Alpha));
    }
}
