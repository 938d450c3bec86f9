using System.Numerics;

namespace Vantor.Platform;

/// <summary>Builds a thick polyline as a triangle list (mitred joins, limited) and draws it in one call.</summary>
public static class Strip
{
    // Scratch space reused from call to call: the back end copies what it draws.
    [ThreadStatic] private static Vector2[]? t_left, t_right, t_verts;
    [ThreadStatic] private static Color[]? t_cols;

    private static T[] Scratch<T>(ref T[]? buffer, int size)
    {
        if (buffer == null || buffer.Length < size) buffer = new T[Math.Max(size, (buffer?.Length ?? 16) * 2)];
        return buffer;
    }

    /// <summary>Per-renderer scratch for points, widths and colours, grown as needed.</summary>
    internal static void Ensure(ref Vector2[] points, ref float[] widths, ref Color[] colors, int n)
    {
        if (points.Length >= n) return;
        int size = Math.Max(n, points.Length * 2);
        points = new Vector2[size]; widths = new float[size]; colors = new Color[size];
    }

    /// <summary>Draws the polyline through the back end's strip drawing.</summary>
    public static void Draw(IGraphics g, ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, bool loop)
    {
        if (points.Length < 2) return;
        g.FillStrip(points, widths, colors, loop);
    }

    /// <summary>For each point, the offset to its left edge for a half width of one: the normal of the joined
    /// directions, lengthened at corners to keep the band's width (never more than twice).</summary>
    public static void Offsets(ReadOnlySpan<Vector2> points, bool loop, Span<Vector2> offsets)
    {
        int n = points.Length;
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
            float miter = 1f;
            var segNormal = d1 != Vector2.Zero ? new Vector2(-d1.Y, d1.X) : new Vector2(-d0.Y, d0.X);
            float dot = Vector2.Dot(normal, segNormal);
            if (dot > 0.5f) miter = 1f / dot; else if (dot > 0f) miter = 2f;
            offsets[i] = normal * miter;
        }
    }

    /// <summary>The polyline as a triangle list through <see cref="IGraphics.FillTriangles"/> (back ends without
    /// a strip drawing of their own).</summary>
    public static void DrawTriangles(IGraphics g, ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, bool loop)
    {
        int n = points.Length;
        if (n < 2) return;
        var left = Scratch(ref t_left, n);
        var right = Scratch(ref t_right, n);
        Offsets(points, loop, left.AsSpan(0, n));
        for (int i = 0; i < n; i++)
        {
            var off = left[i] * (widths[i] / 2f);
            left[i] = points[i] + off;
            right[i] = points[i] - off;
        }
        int segments = loop ? n : n - 1;
        var verts = Scratch(ref t_verts, segments * 6);
        var cols = Scratch(ref t_cols, segments * 6);
        for (int s = 0; s < segments; s++)
        {
            int a = s, b = (s + 1) % n, k = s * 6;
            verts[k] = left[a]; verts[k + 1] = right[a]; verts[k + 2] = left[b];
            verts[k + 3] = left[b]; verts[k + 4] = right[a]; verts[k + 5] = right[b];
            cols[k] = colors[a]; cols[k + 1] = colors[a]; cols[k + 2] = colors[b];
            cols[k + 3] = colors[b]; cols[k + 4] = colors[a]; cols[k + 5] = colors[b];
        }
        g.FillTriangles(verts.AsSpan(0, segments * 6), cols.AsSpan(0, segments * 6));
    }

    private static Vector2 Normalize(Vector2 v)
    {
        float l = v.Length();
        return l < 1e-6f ? Vector2.Zero : v / l;
    }
}
