/*
 * Bakes shapes and sprites into flat triangle lists, where each three consecutive vertices form a
 * triangle and Colors runs parallel to Vertices. FromShape builds a fan for a fill and a band for
 * an outline or ring, then joins them with Concat; FromSprite needs just one fan. Transformed maps
 * the result through a matrix into a new mesh.
 */
using System.Numerics;

namespace Vantor.Platform;

/// <summary>Triangles in a local space with one colour per vertex: the baked look of a shape or a sprite.</summary>
public sealed class Mesh
{
    public Vector2[] Vertices = [];
    public Color[] Colors = [];

    public int TriangleCount => Vertices.Length / 3;

    public static Mesh FromTriangles(Vector2[] vertices, Color[] colors)
    {
        if (vertices.Length % 3 != 0) throw new ArgumentException("Vertices must come in triples.", nameof(vertices));
        if (colors.Length != vertices.Length) throw new ArgumentException("One colour per vertex is needed.", nameof(colors));
        // Both arrays are kept, not copied, so later changes by the caller show in the mesh.
        return new Mesh { Vertices = vertices, Colors = colors };
    }

    /// <summary>A fan of a convex outline in one colour.</summary>
    public static Mesh Fan(IReadOnlyList<Vector2> outline, Color color)
    {
        var v = new List<Vector2>();
        // Four points give triangles 0-1-2 and 0-2-3; fewer than three give an empty mesh.
        for (int i = 1; i + 1 < outline.Count; i++) { v.Add(outline[0]); v.Add(outline[i]); v.Add(outline[i + 1]); }
        return new Mesh { Vertices = v.ToArray(), Colors = Enumerable.Repeat(color, v.Count).ToArray() };
    }

    /// <summary>A closed band of <paramref name="width"/> outside a convex outline.</summary>
    public static Mesh Band(IReadOnlyList<Vector2> inner, IReadOnlyList<Vector2> outer, Color color)
    {
        var v = new List<Vector2>();
        int n = inner.Count;
        for (int i = 0; i < n; i++)
        {
            // The wrap joins the last point to the first, so n points make n quads of six
            // vertices. Points pair by index, so outer needs at least as many as inner.
            int j = (i + 1) % n;
            v.Add(inner[i]); v.Add(outer[i]); v.Add(outer[j]);
            v.Add(inner[i]); v.Add(outer[j]); v.Add(inner[j]);
        }
        return new Mesh { Vertices = v.ToArray(), Colors = Enumerable.Repeat(color, v.Count).ToArray() };
    }

    public static Mesh Concat(params Mesh[] parts) => new()
    {
        Vertices = parts.SelectMany(p => p.Vertices).ToArray(),
        Colors = parts.SelectMany(p => p.Colors).ToArray(),
    };

    /// <summary>The fill and outline of a shape in its own local space (the glow is not baked).</summary>
    public static Mesh FromShape(ShapeRenderer s)
    {
        var parts = new List<Mesh>();
        float a = s.Alpha;
        Color Fade(Color c) => c.WithAlpha(c.A * a);
        switch (s.Kind)
        {
            case ShapeKind.Ring:
                parts.Add(Band(Arc(s.InnerRadius, s.StartAngle, s.EndAngle), Arc(s.Radius, s.StartAngle, s.EndAngle), Fade(s.Fill)));
                // Band has closed the arc, and its closing quad is the last six vertices, which
                // OpenBand cuts off. A full ring keeps them.
                if (MathF.Abs(s.EndAngle - s.StartAngle) < 360f) parts[0] = OpenBand(parts[0]);
                break;
            default:
                var outline = s.LocalOutline();
                // The fill goes in before the outline, and Concat keeps that order.
                if (s.Filled && s.Fill.A > 0) parts.Add(Fan(outline, Fade(s.Fill)));
                if (s.OutlineWidth > 0 && s.Outline.A > 0) parts.Add(Band(outline, s.LocalOutline(s.OutlineWidth), Fade(s.Outline)));
                break;
        }
        return Concat(parts.ToArray());
    }

    /// <summary>A plain-coloured sprite rectangle.</summary>
    public static Mesh FromSprite(SpriteRenderer s)
    {
        // Pivot is a fraction of the size: 0.5 on a width of 2 gives x from -1 to 1.
        float x0 = -s.Pivot.X * s.Size.X, y0 = -s.Pivot.Y * s.Size.Y, x1 = x0 + s.Size.X, y1 = y0 + s.Size.Y;
        return Fan([new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)], s.Color);
    }

    private static List<Vector2> Arc(float r, float start, float end)
    {
        var list = new List<Vector2>();
        float span = Math.Clamp(end - start, -360f, 360f);
        // 90 degrees gives 12 segments; 30 would give 4 and is raised to 8.
        int n = Math.Max(8, (int)(MathF.Abs(span) / 360f * 48));
        bool full = MathF.Abs(span) >= 360f;
        // An open arc needs one extra point to reach its end angle; on a full circle that point
        // would repeat the first.
        int count = full ? n : n + 1;
        for (int i = 0; i < count; i++)
        {
            float ang = (start + span * i / n) * MathF.PI / 180f;
            list.Add(new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r);
        }
        return list;
    }

    // An arc band is not closed: drop the segment that joins its last point back to the first.
    private static Mesh OpenBand(Mesh closed) => new()
    {
        Vertices = closed.Vertices[..^6],
        Colors = closed.Colors[..^6],
    };

    public Mesh Transformed(Matrix4x4 m)
    {
        var v = new Vector2[Vertices.Length];
        for (int i = 0; i < v.Length; i++) { var p = Vector3.Transform(new Vector3(Vertices[i], 0), m); v[i] = new Vector2(p.X, p.Y); }
        // The colour array is shared with the source mesh, so writing to one changes both.
        return new Mesh { Vertices = v, Colors = Colors };
    }
}
