using System.Numerics;

namespace Vantor.Platform;

public enum ShapeKind { Circle, Polygon, RoundedRect, Ring }

/// <summary>
/// Procedural vector art: a circle, a convex polygon, a rounded rectangle or a ring / arc, in the node's local
/// space (world units). Filled, with an optional outline and an optional soft glow made of a few additive rings.
/// </summary>
public sealed class ShapeRenderer : Renderer, IHasAlpha
{
    public ShapeKind Kind = ShapeKind.Circle;
    /// <summary>Circle radius, or the ring's outer radius.</summary>
    public float Radius = 0.5f;
    /// <summary>The ring's inner radius.</summary>
    public float InnerRadius = 0.4f;
    /// <summary>The ring's arc in degrees, counter-clockwise from the node's +x (0..360: a full ring).</summary>
    public float StartAngle, EndAngle = 360f;
    /// <summary>Polygon corners in order, local space.</summary>
    public List<Vector2> Points = new();
    /// <summary>Rounded rectangle size and corner radius.</summary>
    public Vector2 Size = Vector2.One;
    public float CornerRadius = 0.1f;

    public bool Filled = true;
    public Color Fill = Color.White;
    /// <summary>Outline width in world units (0: none).</summary>
    public float OutlineWidth;
    public Color Outline = Color.White;
    /// <summary>Glow reach beyond the shape in world units (0: none).</summary>
    public float GlowWidth;
    public Color Glow = Color.Cyan.WithAlpha(0.35f);
    public int GlowRings = 4;
    /// <summary>Multiplies every colour's alpha (fades the whole shape).</summary>
    public float Alpha { get; set; } = 1f;

    public static ShapeRenderer Circle(Node node, float radius, Color fill)
    {
        var s = node.AddComponent<ShapeRenderer>();
        s.Kind = ShapeKind.Circle; s.Radius = radius; s.Fill = fill;
        return s;
    }

    public static ShapeRenderer Polygon(Node node, IEnumerable<Vector2> points, Color fill)
    {
        var s = node.AddComponent<ShapeRenderer>();
        s.Kind = ShapeKind.Polygon; s.Points = points.ToList(); s.Fill = fill;
        return s;
    }

    public static ShapeRenderer RoundedRect(Node node, Vector2 size, float cornerRadius, Color fill)
    {
        var s = node.AddComponent<ShapeRenderer>();
        s.Kind = ShapeKind.RoundedRect; s.Size = size; s.CornerRadius = cornerRadius; s.Fill = fill;
        return s;
    }

    public static ShapeRenderer Ring(Node node, float inner, float outer, Color fill, float start = 0, float end = 360)
    {
        var s = node.AddComponent<ShapeRenderer>();
        s.Kind = ShapeKind.Ring; s.InnerRadius = inner; s.Radius = outer; s.Fill = fill; s.StartAngle = start; s.EndAngle = end;
        return s;
    }

    /// <summary>Corners of a regular polygon with a corner on +y.</summary>
    public static List<Vector2> RegularPolygon(int sides, float radius, float rotationDegrees = 0f)
    {
        sides = Math.Max(3, sides);
        var list = new List<Vector2>(sides);
        for (int i = 0; i < sides; i++)
        {
            float a = (90f + rotationDegrees + i * 360f / sides) * MathF.PI / 180f;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return list;
    }

    [CloneIgnore] private readonly Dictionary<float, List<Vector2>> _outlineCache = new();
    [CloneIgnore] private (ShapeKind, Vector2, float, float, int) _outlineKey;
    [CloneIgnore] private Vector2[] _screen = [];
    [CloneIgnore] private Vector2[] _glowInner = [];
    [CloneIgnore] private Vector2[] _band = [];
    [CloneIgnore] private Color[] _bandColors = [];
    [CloneIgnore] private float[] _bandWidths = [];
    [CloneIgnore] private Color[] _bandStripColors = [];

    /// <summary>The outline of a polygon or rounded rectangle in local space, counter-clockwise. Outlines are
    /// cached until the size (or a polygon's <see cref="Points"/>) changes.</summary>
    public List<Vector2> LocalOutline(float grow = 0f)
    {
        if (Kind == ShapeKind.Polygon && (grow == 0f || Points.Count < 3)) return Points;
        // A polygon's grown outlines are kept while its points stay the same (glows and outlines ask every frame).
        var key = (Kind, Size, CornerRadius, Radius, Kind == ShapeKind.Polygon ? PointsSignature() : 0);
        if (key != _outlineKey) { _outlineCache.Clear(); _outlineKey = key; }
        if (!_outlineCache.TryGetValue(grow, out var list))
        {
            if (_outlineCache.Count > 16) _outlineCache.Clear();
            _outlineCache[grow] = list = BuildOutline(grow);
        }
        return list;
    }

    private int PointsSignature()
    {
        var h = new HashCode();
        h.Add(Points.Count);
        foreach (var p in Points) h.Add(p);
        return h.ToHashCode();
    }

    private List<Vector2> BuildOutline(float grow)
    {
        if (Kind == ShapeKind.Polygon)
        {
            if (grow == 0f || Points.Count < 3) return Points;
            var c = Vector2.Zero;
            foreach (var p in Points) c += p;
            c /= Points.Count;
            return Points.Select(p => { var d = p - c; float l = d.Length(); return l < 1e-6f ? p : c + d * ((l + grow) / l); }).ToList();
        }
        if (Kind == ShapeKind.RoundedRect)
        {
            float hw = Size.X / 2f + grow, hh = Size.Y / 2f + grow;
            float r = Math.Clamp(CornerRadius + grow, 0f, MathF.Min(hw, hh));
            var list = new List<Vector2>(28);
            const int perCorner = 6;
            Span<Vector2> centres = [new(hw - r, hh - r), new(-hw + r, hh - r), new(-hw + r, -hh + r), new(hw - r, -hh + r)];
            for (int k = 0; k < 4; k++)
                for (int i = 0; i <= perCorner; i++)
                {
                    float a = (k * 90f + i * 90f / perCorner) * MathF.PI / 180f;
                    list.Add(centres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                }
            return list;
        }
        return RegularPolygon(32, Radius + grow);
    }

    private Color Faded(Color c) => c.WithAlpha(c.A * Alpha);

    public override void Render(RenderContext ctx)
    {
        if (Alpha <= 0f) return;
        var g = ctx.Graphics;
        float scale = MathF.Abs(Node.LossyScale.X);
        float ppu = ctx.PixelsPerUnit * scale;
        var centre = ctx.ToScreen(Node.Position);

        if (GlowWidth > 0f && GlowRings > 0 && Glow.A > 0f)
        {
            g.SetBlend(BlendMode.Additive);
            DrawGlow(ctx, centre, ppu, Faded(Glow));
            g.SetBlend(BlendMode.Alpha);
        }

        if (Filled && Fill.A > 0f)
        {
            switch (Kind)
            {
                case ShapeKind.Circle:
                    g.FillCircle(centre, Radius * ppu, Faded(Fill));
                    break;
                case ShapeKind.Ring:
                    var (a0, a1) = ScreenArc();
                    g.FillRing(centre, InnerRadius * ppu, Radius * ppu, a0, a1, Faded(Fill));
                    break;
                default:
                    var pts = ScreenPoints(ctx, LocalOutline());
                    if (pts.Length >= 3) g.FillPolygon(pts, Faded(Fill));
                    break;
            }
        }

        if (OutlineWidth > 0f && Outline.A > 0f) DrawBand(ctx, centre, ppu, 0f, OutlineWidth, Faded(Outline));
    }

    /// <summary>The brightness at the edge of a smooth glow that gives off as much light as the
    /// <paramref name="rings"/> stepped rings it stands for (ring i of n at (1 − i/n)·2/n of the glow's alpha).</summary>
    public static float GlowEdgeAlpha(float alpha, int rings) => rings <= 0 ? 0f : alpha * 2f * (rings + 1) / (rings * (float)rings);

    /// <summary>A soft light from the shape's edge out to <see cref="GlowWidth"/>, fading linearly.</summary>
    private void DrawGlow(RenderContext ctx, Vector2 centre, float ppu, Color glow)
    {
        var g = ctx.Graphics;
        var c = glow.WithAlpha(Math.Min(1f, GlowEdgeAlpha(glow.A, GlowRings)));
        switch (Kind)
        {
            case ShapeKind.Circle:
                g.FillGlow(centre, Radius * ppu, (Radius + GlowWidth) * ppu, 0, 360, c);
                break;
            case ShapeKind.Ring:
                var (a0, a1) = ScreenArc();
                g.FillGlow(centre, Radius * ppu, (Radius + GlowWidth) * ppu, a0, a1, c);
                if (InnerRadius > 0) g.FillGlow(centre, InnerRadius * ppu, MathF.Max(0, InnerRadius - GlowWidth) * ppu, a0, a1, c);
                break;
            default:
                // A band from the outline to the outline grown by the glow's reach, its colour fading outwards.
                var inner = ScreenPoints(ctx, LocalOutline(), ref _glowInner);
                var outer = ScreenPoints(ctx, LocalOutline(GlowWidth));
                int n = Math.Min(inner.Length, outer.Length);
                if (n < 3) return;
                if (_band.Length < n * 6) { _band = new Vector2[n * 6]; _bandColors = new Color[n * 6]; }
                var clear = c.WithAlpha(0f);
                for (int i = 0; i < n; i++)
                {
                    int j = (i + 1) % n, k = i * 6;
                    _band[k] = inner[i]; _band[k + 1] = outer[i]; _band[k + 2] = outer[j];
                    _band[k + 3] = inner[i]; _band[k + 4] = outer[j]; _band[k + 5] = inner[j];
                    _bandColors[k] = c; _bandColors[k + 1] = clear; _bandColors[k + 2] = clear;
                    _bandColors[k + 3] = c; _bandColors[k + 4] = clear; _bandColors[k + 5] = c;
                }
                g.FillTriangles(_band.AsSpan(0, n * 6), _bandColors.AsSpan(0, n * 6));
                break;
        }
    }

    /// <summary>A band from <paramref name="from"/> to <paramref name="to"/> world units outside the shape's edge.</summary>
    private void DrawBand(RenderContext ctx, Vector2 centre, float ppu, float from, float to, Color color)
    {
        var g = ctx.Graphics;
        switch (Kind)
        {
            case ShapeKind.Circle:
                g.FillRing(centre, (Radius + from) * ppu, (Radius + to) * ppu, 0, 360, color);
                break;
            case ShapeKind.Ring:
                var (a0, a1) = ScreenArc();
                g.FillRing(centre, (Radius + from) * ppu, (Radius + to) * ppu, a0, a1, color);
                if (InnerRadius - to > 0) g.FillRing(centre, (InnerRadius - to) * ppu, (InnerRadius - from) * ppu, a0, a1, color);
                break;
            default:
                // One closed strip along the outline: mitred corners, no overlaps where the sides meet.
                var pts = ScreenPoints(ctx, LocalOutline((from + to) / 2f));
                float w = (to - from) * ppu;
                if (_bandWidths.Length < pts.Length) { _bandWidths = new float[pts.Length]; _bandStripColors = new Color[pts.Length]; }
                _bandWidths.AsSpan(0, pts.Length).Fill(w);
                _bandStripColors.AsSpan(0, pts.Length).Fill(color);
                g.FillStrip(pts, _bandWidths.AsSpan(0, pts.Length), _bandStripColors.AsSpan(0, pts.Length), loop: true);
                break;
        }
    }

    /// <summary>The arc as screen angles (clockwise from screen +x).</summary>
    private (float, float) ScreenArc()
    {
        float rot = Node.EulerAngles.Z;
        return (-(EndAngle + rot), -(StartAngle + rot));
    }

    // Reuses one buffer: the points are handed to the back end and not kept.
    private ReadOnlySpan<Vector2> ScreenPoints(RenderContext ctx, List<Vector2> local) => ScreenPoints(ctx, local, ref _screen);

    private ReadOnlySpan<Vector2> ScreenPoints(RenderContext ctx, List<Vector2> local, ref Vector2[] buffer)
    {
        var m = Node.WorldMatrix;
        if (buffer.Length < local.Count) buffer = new Vector2[local.Count];
        for (int i = 0; i < local.Count; i++) buffer[i] = ctx.ToScreen(Vector3.Transform(new Vector3(local[i], 0), m));
        return buffer.AsSpan(0, local.Count);
    }
}
