using System.Globalization;
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle.Bullets;

/// <summary>A floating number (or "MISS") that rises by its own height and disappears.</summary>
public class DamageEffect : Behaviour
{
    public const float Duration = 0.8f;

    public WorldLabel? _valueLbl;

    public WorldLabel? valueLbl => _valueLbl;

    public virtual void PlayEffect(int value) => PlayEffect(value.ToString(CultureInfo.InvariantCulture));

    public virtual void PlayEffect(string message)
    {
        if (_valueLbl == null) Log.Error("[DamageEffect] PlayEffect: label cannot be found.");
        else _valueLbl.text = message;
        float rise = _valueLbl?.preferredHeight ?? 0f;
        var to = Node.LocalPosition + Vector3.TransformNormal(new Vector3(0, rise, 0), Node.LocalMatrix);
        Tween.MoveLocal(Node, to, Duration).SetEase(Ease.OutCubic);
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

    public WorldLabel() { SortingLayer = "Overlay"; }

    /// <summary>How tall one line is, in world units.</summary>
    public float preferredHeight => size;

    public override void Render(RenderContext ctx)
    {
        if (string.IsNullOrEmpty(text) || Alpha <= 0f) return;
        var g = ctx.Graphics;
        float px = size * ctx.PixelsPerUnit * Node.LossyScale.Y;
        if (px < 1f) return;
        var measured = g.MeasureText(font, text, px);
        var at = ctx.ToScreen(Node.Position) - measured / 2f;
        float o = MathF.Max(1f, px / 16f);
        var oc = outline.WithAlpha(outline.A * Alpha);
        g.DrawText(font, text, at + new Vector2(o, o), px, oc);
        g.DrawText(font, text, at + new Vector2(-o, o), px, oc);
        g.DrawText(font, text, at, px, color.WithAlpha(color.A * Alpha));
    }
}
