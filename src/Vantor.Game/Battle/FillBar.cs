/*
 * Draws a bar centred on its node's screen position, with plate, fill and frame all derived from
 * one rectangle that Render works out afresh from the public fields.
 */
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>A bar with a fill amount, drawn in the world above its node (hit points of a unit).</summary>
public class FillBar : Renderer, IHasAlpha
{
    public float fillAmount = 1f;
    public Color color = Color.Green;
    public Color background = new(0.05f, 0.08f, 0.16f, 0.85f);
    public Color frame = new(0.75f, 0.95f, 1f, 0.9f);
    /// <summary>Size in world units.</summary>
    public Vector2 size = new(1.2f, 0.16f);
    public float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = value; }

    public FillBar() { SortingLayer = "Overlay"; }

    public override void Render(RenderContext ctx)
    {
        var g = ctx.Graphics;
        var c = ctx.ToScreen(Node.Position);
        // Only the height has a floor: at 10 pixels per unit the default size gives 12 by 3
        // pixels, not 12 by 1.6.
        float w = size.X * ctx.PixelsPerUnit, h = MathF.Max(3f, size.Y * ctx.PixelsPerUnit);
        var rect = new Rect(c.X - w / 2f, c.Y - h / 2f, w, h);
        // The radius grows by the same 2 pixels as the margin, which keeps the plate's corners
        // concentric with the full bar's.
        g.FillRoundedRect(new Rect(rect.X - 2, rect.Y - 2, rect.Width + 4, rect.Height + 4), h / 2f + 2, background.WithAlpha(background.A * alpha));
        // Limits the drawn amount only, the field keeps its value: 1.4 draws full, -0.2 draws no
        // fill.
        float f = Math.Clamp(fillAmount, 0f, 1f);
        if (f > 0) g.FillRoundedRect(new Rect(rect.X, rect.Y, rect.Width * f, rect.Height), h / 2f, color.WithAlpha(color.A * alpha));
        g.StrokeRoundedRect(new Rect(rect.X - 2, rect.Y - 2, rect.Width + 4, rect.Height + 4), h / 2f + 2, 1.5f, frame.WithAlpha(frame.A * alpha));
    }
}
