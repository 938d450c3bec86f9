using System.Numerics;

namespace Vantor.Platform;

/// <summary>A polyline of points in world space (or the node's local space), drawn as one strip of triangles with
/// a width and a colour that both run from the first point to the last.</summary>
public sealed class LineRenderer : Renderer, IHasAlpha
{
    public List<Vector3> Points = new();
    public bool UseWorldSpace = true;
    public bool Loop;
    public float StartWidth = 0.1f, EndWidth = 0.1f;
    public Color StartColor = Color.White, EndColor = Color.White;
    public float Alpha { get; set; } = 1f;

    public float Width { set { StartWidth = EndWidth = value; } }
    public Color Color { set { StartColor = EndColor = value; } }

    public int PositionCount => Points.Count;
    public void SetPositions(IEnumerable<Vector3> points) { Points.Clear(); Points.AddRange(points); }
    public void SetPosition(int index, Vector3 point) => Points[index] = point;

    public override void Render(RenderContext ctx)
    {
        int n = Points.Count;
        if (n < 2 || Alpha <= 0f) return;
        var screen = new Vector2[n];
        var m = Node.WorldMatrix;
        for (int i = 0; i < n; i++)
            screen[i] = ctx.ToScreen(UseWorldSpace ? Points[i] : Vector3.Transform(Points[i], m));
        float widthScale = UseWorldSpace ? 1f : MathF.Abs(Node.LossyScale.X);
        var widths = new float[n];
        var colors = new Color[n];
        for (int i = 0; i < n; i++)
        {
            float t = n == 1 ? 0 : i / (float)(n - 1);
            widths[i] = (StartWidth + (EndWidth - StartWidth) * t) * widthScale * ctx.PixelsPerUnit;
            var c = Color.Lerp(StartColor, EndColor, t);
            colors[i] = c.WithAlpha(c.A * Alpha);
        }
        Strip.Draw(ctx.Graphics, screen, widths, colors, Loop);
    }
}

/// <summary>Builds a thick polyline as a triangle list (mitred joins, limited) and draws it in one call.</summary>
public static class Strip
{
    public static void Draw(IGraphics g, ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, bool loop)
    {
        int n = points.Length;
        if (n < 2) return;
        var left = new Vector2[n];
        var right = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            bool hasPrev = i > 0 || loop, hasNext = i < n - 1 || loop;
            var p = points[i];
            var prev = hasPrev ? points[(i - 1 + n) % n] : p;
            var next = hasNext ? points[(i + 1) % n] : p;
            var d0 = hasPrev ? Normalize(p - prev) : Vector2.Zero;
            var d1 = hasNext ? Normalize(next - p) : Vector2.Zero;
            var dir = Normalize(d0 + d1);
            if (dir == Vector2.Zero) dir = d1 != Vector2.Zero ? d1 : d0;
            var normal = new Vector2(-dir.Y, dir.X);
            // Mitre: keep the band's width across the corner, but never more than twice.
            float miter = 1f;
            var segNormal = d1 != Vector2.Zero ? new Vector2(-d1.Y, d1.X) : new Vector2(-d0.Y, d0.X);
            float dot = Vector2.Dot(normal, segNormal);
            if (dot > 0.5f) miter = 1f / dot; else if (dot > 0f) miter = 2f;
            var off = normal * (widths[i] / 2f * miter);
            left[i] = p + off;
            right[i] = p - off;
        }
        int segments = loop ? n : n - 1;
        var verts = new Vector2[segments * 6];
        var cols = new Color[segments * 6];
        for (int s = 0; s < segments; s++)
        {
            int a = s, b = (s + 1) % n, k = s * 6;
            verts[k] = left[a]; verts[k + 1] = right[a]; verts[k + 2] = left[b];
            verts[k + 3] = left[b]; verts[k + 4] = right[a]; verts[k + 5] = right[b];
            cols[k] = colors[a]; cols[k + 1] = colors[a]; cols[k + 2] = colors[b];
            cols[k + 3] = colors[b]; cols[k + 4] = colors[a]; cols[k + 5] = colors[b];
        }
        g.FillTriangles(verts, cols);
    }

    private static Vector2 Normalize(Vector2 v)
    {
        float l = v.Length();
        return l < 1e-6f ? Vector2.Zero : v / l;
    }
}
