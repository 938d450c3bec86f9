/*
 * Draws small icons from circles, rings, lines, polygons and triangles, with no stored geometry.
 * Draw centres a square in the node's screen rectangle and expresses nearly every coordinate as a
 * fraction of its half side h, so a shape scales as a whole. Each case paints its body in the main
 * colour first and any inner detail over it, so the order of calls within a case matters.
 * Star-like outlines go through FillFan, which splits them into triangles.
 */
using System.Numerics;

namespace Vantor.Platform;

/// <summary>The vector pictures a <see cref="Glyph"/> draws; <see cref="HalfTop"/> and <see cref="HalfBottom"/> are
/// the upper and lower halves of the circle.</summary>
public enum GlyphShape { None, Circle, Coin, Diamond, Bolt, Play, Envelope, Plus, Chevron, Star, Gear, Square, Hexagon, HalfTop, HalfBottom, Burst, Question, Page, Bubble }

/// <summary>
/// A small vector picture (icon) drawn in its colour, fitted into the largest square of its rectangle, so the art
/// needs no textures and stays sharp at any window size.
/// </summary>
public sealed class Glyph : UiGraphic
{
    public GlyphShape Shape = GlyphShape.Circle;
    /// <summary>A second colour for inner detail (the coin's rim, the envelope's flap).</summary>
    public Color Detail = new(1f, 1f, 1f, 0.85f);

    /// <summary>
    /// Turns RaycastTarget off at construction, so a glyph that should itself be a pointer target
    /// needs it set afterwards.
    /// </summary>
    public Glyph() { RaycastTarget = false; }

    internal override void Draw(IGraphics g, Canvas canvas, float alpha)
    {
        var color = FinalColor(alpha);
        // The main colour alone decides this: when it is fully transparent, the detail is not
        // drawn either.
        if (color.A <= 0f || Shape == GlyphShape.None) return;
        var r = Rect.ScreenRect;
        // The shorter side sets the size: a 100x40 rectangle gives s = 40 and h = 20, centred with
        // 30 pixels free at the left and right.
        float s = MathF.Min(r.Width, r.Height);
        if (s <= 0f) return;
        var c = r.Center;
        float h = s / 2f;
        // Detail gets the same tint and inherited alpha as the body, so both fade together;
        // WithAlpha sets the final alpha outright, whatever the colour product left in it.
        var detail = (Detail * Tint).WithAlpha(Detail.A * Tint.A * alpha);
        switch (Shape)
        {
            case GlyphShape.Circle:
                g.FillCircle(c, h, color);
                break;
            case GlyphShape.HalfTop:
                // Screen y points down, so angles grow clockwise from the right: 180 to 360
                // degrees passes over the top. An inner radius of 0 makes the ring a solid half
                // disc.
                g.FillRing(c, 0f, h, 180f, 360f, color);
                break;
            case GlyphShape.HalfBottom:
                g.FillRing(c, 0f, h, 0f, 180f, color);
                break;
            case GlyphShape.Coin:
                g.FillCircle(c, h, color);
                g.FillRing(c, h * 0.62f, h * 0.74f, 0f, 360f, detail);
                break;
            case GlyphShape.Diamond:
                g.FillPolygon([c + new Vector2(0, -h), c + new Vector2(h * 0.8f, -h * 0.2f), c + new Vector2(0, h), c + new Vector2(-h * 0.8f, -h * 0.2f)], color);
                // The upper facet reuses the top and the two side corners of the body, so a change
                // to those corners has to be made in both polygons.
                g.FillPolygon([c + new Vector2(0, -h), c + new Vector2(h * 0.8f, -h * 0.2f), c + new Vector2(-h * 0.8f, -h * 0.2f)], detail);
                break;
            case GlyphShape.Bolt:
                // The zigzag outline is not convex, so it is built from an upper triangle, a lower
                // one that is the same triangle turned half round the centre, and a slanted piece
                // joining them.
                g.FillPolygon([c + new Vector2(h * 0.2f, -h), c + new Vector2(-h * 0.6f, h * 0.15f), c + new Vector2(-h * 0.05f, h * 0.15f)], color);
                g.FillPolygon([c + new Vector2(-h * 0.2f, h), c + new Vector2(h * 0.6f, -h * 0.15f), c + new Vector2(h * 0.05f, -h * 0.15f)], color);
                g.FillPolygon([c + new Vector2(-h * 0.25f, h * 0.15f), c + new Vector2(h * 0.25f, -h * 0.15f), c + new Vector2(h * 0.05f, -h * 0.15f), c + new Vector2(-h * 0.05f, h * 0.15f)], color);
                break;
            case GlyphShape.Play:
                g.FillRoundedRect(new Rect(c.X - h, c.Y - h * 0.72f, s, h * 1.44f), h * 0.3f, color);
                g.FillPolygon([c + new Vector2(-h * 0.28f, -h * 0.4f), c + new Vector2(h * 0.45f, 0), c + new Vector2(-h * 0.28f, h * 0.4f)], detail);
                break;
            case GlyphShape.Envelope:
                g.FillRoundedRect(new Rect(c.X - h, c.Y - h * 0.7f, s, h * 1.4f), h * 0.12f, color);
                // Both flap lines end at the same point just below the centre. Their width is held
                // at 1 pixel or more, so they don't thin away on tiny icons.
                g.Line(c + new Vector2(-h * 0.9f, -h * 0.6f), c + new Vector2(0, h * 0.1f), MathF.Max(1f, h * 0.12f), detail);
                g.Line(c + new Vector2(h * 0.9f, -h * 0.6f), c + new Vector2(0, h * 0.1f), MathF.Max(1f, h * 0.12f), detail);
                break;
            case GlyphShape.Plus:
                g.FillRoundedRect(new Rect(c.X - h, c.Y - h * 0.2f, s, h * 0.4f), h * 0.2f, color);
                g.FillRoundedRect(new Rect(c.X - h * 0.2f, c.Y - h, h * 0.4f, s), h * 0.2f, color);
                break;
            case GlyphShape.Chevron:
            {
                float t = MathF.Max(1f, h * 0.28f);
                g.Line(c + new Vector2(h * 0.35f, -h * 0.7f), c + new Vector2(-h * 0.35f, 0), t, color);
                g.Line(c + new Vector2(-h * 0.35f, 0), c + new Vector2(h * 0.35f, h * 0.7f), t, color);
                // The two strokes meet at an angle at the left tip; a disc as wide as the stroke
                // rounds off that joint.
                g.FillCircle(c + new Vector2(-h * 0.35f, 0), t / 2f, color);
                break;
            }
            case GlyphShape.Star:
            {
                Span<Vector2> pts = stackalloc Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    // Starts at -90 degrees, which is straight up with y down, and steps 36
                    // degrees, so point 0 is the top tip.
                    float a = -MathF.PI / 2 + i * MathF.PI / 5;
                    // Even points are tips at h and odd ones are notches at 0.45h, which makes
                    // five tips from ten points.
                    float rr = i % 2 == 0 ? h : h * 0.45f;
                    pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
                }
                FillFan(g, c, pts, color);
                break;
            }
            case GlyphShape.Gear:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Teeth start at 0.5h, inside the ring's band of 0.3h to 0.75h, so the ring
                    // drawn next covers their inner ends and the middle stays open.
                    g.Line(c + d * h * 0.5f, c + d * h, MathF.Max(1f, h * 0.3f), color);
                }
                g.FillRing(c, h * 0.3f, h * 0.75f, 0f, 360f, color);
                break;
            case GlyphShape.Square:
                g.FillRoundedRect(new Rect(c.X - h, c.Y - h, s, s), h * 0.25f, color);
                break;
            case GlyphShape.Burst:
            {
                // A flaring star: four long rays, four short ones between them and a bright core.
                Span<Vector2> pts = stackalloc Vector2[16];
                for (int i = 0; i < 16; i++)
                {
                    float a = -MathF.PI / 2 + i * MathF.PI / 8;
                    // Odd points are notches at 0.4h; of the even ones, 0, 4, 8 and 12 reach h
                    // (up, right, down, left) and 2, 6, 10 and 14 reach 0.66h on the diagonals.
                    float rr = i % 2 == 1 ? h * 0.4f : i % 4 == 0 ? h : h * 0.66f;
                    pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
                }
                FillFan(g, c, pts, color);
                g.FillCircle(c, h * 0.26f, detail);
                break;
            }
            case GlyphShape.Question:
            {
                // A disc with a question mark: a hook over the top that ends in a short stem, and a dot.
                float t = MathF.Max(1f, h * 0.15f);
                var hook = c + new Vector2(0, -h * 0.22f);
                g.FillCircle(c, h, color);
                // Runs 270 degrees clockwise from the left, over the top and round to the bottom
                // (450 is 90 plus a full turn). The stroke is centred on radius 0.28h, so the stem
                // below must start at that same distance under the hook's centre to join it.
                g.FillRing(hook, h * 0.28f - t / 2f, h * 0.28f + t / 2f, 180f, 450f, detail);
                g.Line(hook + new Vector2(0, h * 0.28f), c + new Vector2(0, h * 0.26f), t, detail);
                g.FillCircle(c + new Vector2(0, h * 0.55f), t * 0.75f, detail);
                break;
            }
            case GlyphShape.Page:
            {
                // A sheet with lines of text.
                float t = MathF.Max(1f, h * 0.12f);
                g.FillRoundedRect(new Rect(c.X - h * 0.75f, c.Y - h, h * 1.5f, s), h * 0.15f, color);
                for (int i = 0; i < 3; i++)
                {
                    float y = c.Y - h * 0.45f + i * h * 0.42f;
                    // The last of the three lines stops at 0.1h instead of 0.42h, like the short
                    // end of a paragraph.
                    g.Line(new Vector2(c.X - h * 0.42f, y), new Vector2(c.X + (i == 2 ? h * 0.1f : h * 0.42f), y), t, detail);
                }
                break;
            }
            case GlyphShape.Bubble:
            {
                // A speech bubble with three dots.
                g.FillRoundedRect(new Rect(c.X - h, c.Y - h * 0.8f, s, h * 1.3f), h * 0.35f, color);
                // The tail begins at 0.4h while the body reaches down to 0.5h, so the two overlap
                // and no seam shows between them.
                g.FillPolygon([c + new Vector2(-h * 0.55f, h * 0.4f), c + new Vector2(-h * 0.1f, h * 0.4f), c + new Vector2(-h * 0.65f, h)], color);
                for (int i = -1; i <= 1; i++) g.FillCircle(c + new Vector2(i * h * 0.45f, -h * 0.15f), h * 0.13f, detail);
                break;
            }
            case GlyphShape.Hexagon:
            {
                Span<Vector2> pts = stackalloc Vector2[6];
                for (int i = 0; i < 6; i++)
                {
                    // Corners at 30, 90, 150 degrees and so on put points at the top and bottom
                    // and upright sides left and right. The outline is convex, so it needs no fan.
                    float a = MathF.PI / 6 + i * MathF.PI / 3;
                    pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * h;
                }
                g.FillPolygon(pts, color);
                break;
            }
        }
    }

    // A shape that is not convex (a star): a fan of triangles from the centre to each edge of its rim.
    private static void FillFan(IGraphics g, Vector2 c, ReadOnlySpan<Vector2> rim, Color color)
    {
        int n = rim.Length;
        // Three corners per rim edge, so a ten-point star takes 30. The buffers live on the stack
        // and grow with the rim, which suits only short outlines.
        Span<Vector2> tris = stackalloc Vector2[n * 3];
        Span<Color> colors = stackalloc Color[n * 3];
        for (int i = 0; i < n; i++)
        {
            // The modulo joins the last rim point back to the first. The fan fills the outline
            // correctly only if each rim edge can be seen from the centre, as with a star around
            // c.
            tris[i * 3] = c; tris[i * 3 + 1] = rim[i]; tris[i * 3 + 2] = rim[(i + 1) % n];
        }
        colors.Fill(color);
        g.FillTriangles(tris, colors);
    }
}
