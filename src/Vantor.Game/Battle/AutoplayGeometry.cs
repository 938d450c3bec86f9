using System.Numerics;

namespace Vantor.Game.Battle;

/// <summary>
/// The bot's geometry, kept apart from the battle so it can be checked on its own: where a shot passes, whether a
/// drawn stroke stands in its way, and the stroke that shelters the character from a set of directions.
/// </summary>
public static class AutoplayGeometry
{
    /// <summary>Seconds until a point moving at <paramref name="velocity"/> from <paramref name="offset"/> (relative
    /// to the character) comes closest, and how far off it passes then. A point moving away gives time 0.</summary>
    public static (float time, float miss) ClosestApproach(Vector2 offset, Vector2 velocity)
    {
        float v2 = velocity.LengthSquared();
        if (v2 < 1e-8f) return (0f, offset.Length());
        float t = MathF.Max(0f, -Vector2.Dot(offset, velocity) / v2);
        return (t, (offset + velocity * t).Length());
    }

    /// <summary>Seconds until a point moving at <paramref name="velocity"/> from <paramref name="offset"/> first comes
    /// within <paramref name="radius"/> of the origin; null when it never does. Already inside gives 0.</summary>
    public static float? EntryTime(Vector2 offset, Vector2 velocity, float radius)
    {
        float c = offset.LengthSquared() - radius * radius;
        if (c <= 0f) return 0f;
        float a = velocity.LengthSquared();
        if (a < 1e-8f) return null;
        float b = 2f * Vector2.Dot(offset, velocity);
        float disc = b * b - 4f * a * c;
        if (disc < 0f) return null;
        float t = (-b - MathF.Sqrt(disc)) / (2f * a);
        return t >= 0f ? t : null;
    }

    /// <summary>Whether the segment a-b crosses any piece of the polyline.</summary>
    public static bool Crosses(Vector2 a, Vector2 b, IReadOnlyList<Vector2> polyline)
    {
        for (int i = 1; i < polyline.Count; i++)
            if (SegmentsCross(a, b, polyline[i - 1], polyline[i])) return true;
        return false;
    }

    public static bool SegmentsCross(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        var r = p2 - p1;
        var s = q2 - q1;
        float den = Cross(r, s);
        if (MathF.Abs(den) < 1e-9f) return false;
        var d = q1 - p1;
        float t = Cross(d, s) / den;
        float u = Cross(d, r) / den;
        return t >= 0f && t <= 1f && u >= 0f && u <= 1f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static float Length(IReadOnlyList<Vector2> polyline)
    {
        float sum = 0f;
        for (int i = 1; i < polyline.Count; i++) sum += Vector2.Distance(polyline[i - 1], polyline[i]);
        return sum;
    }

    /// <summary>A direction to face (radians from the centre toward where the shots come from), how much facing it
    /// matters, and where its piece should send those shots (null: straight back).</summary>
    public readonly record struct Facing(float angle, float weight, Vector2? sendTo = null);

    /// <summary>
    /// The stroke that shelters <paramref name="centre"/>: one flat piece square to each direction, at
    /// <paramref name="radius"/> from the centre and <paramref name="halfWidth"/> to each side, the pieces joined in
    /// turn round the centre (neighbours that overlap share their corner). A flat piece sends every shot that comes
    /// along its direction straight back, wherever on the piece it lands. Directions closer than
    /// <paramref name="mergeAngle"/> share one piece; the least weighty go first until the stroke fits
    /// <paramref name="maxLength"/>, and a stroke round every side is closed when its last joint fits too.
    /// </summary>
    public static List<Vector2> FacetStroke(Vector2 centre, IReadOnlyList<Facing> facings, float radius, float halfWidth,
        float maxLength, float mergeAngle = 0.35f)
    {
        var merged = Merge(facings, mergeAngle);
        while (merged.Count > 0)
        {
            var points = Facets(centre, merged, radius, halfWidth, out var closing);
            float length = Length(points);
            if (length <= maxLength)
            {
                if (closing is { } c && length + Vector2.Distance(points[^1], c) <= maxLength) points.Add(c);
                return points;
            }
            if (merged.Count == 1) return new List<Vector2>();
            int least = 0;
            for (int i = 1; i < merged.Count; i++)
                if (merged[i].weight < merged[least].weight) least = i;
            merged.RemoveAt(least);
        }
        return new List<Vector2>();
    }

    /// <summary>The directions in angle order, neighbours closer than <paramref name="mergeAngle"/> joined into their
    /// weighted mean.</summary>
    private static List<Facing> Merge(IReadOnlyList<Facing> facings, float mergeAngle)
    {
        var sorted = facings.Select(f => f with { angle = Wrap(f.angle) }).OrderBy(f => f.angle).ToList();
        var groups = new List<List<Facing>>();
        foreach (var f in sorted)
        {
            if (groups.Count > 0 && f.angle - groups[^1][^1].angle < mergeAngle) groups[^1].Add(f);
            else groups.Add(new List<Facing> { f });
        }
        // The last group may wrap round to the first.
        if (groups.Count > 1 && groups[0][0].angle + 2f * MathF.PI - groups[^1][^1].angle < mergeAngle)
        {
            groups[0].InsertRange(0, groups[^1].Select(f => f with { angle = f.angle - 2f * MathF.PI }));
            groups.RemoveAt(groups.Count - 1);
        }
        return groups.Select(g =>
        {
            float w = g.Sum(f => MathF.Max(f.weight, 1e-3f));
            float a = g.Sum(f => f.angle * MathF.Max(f.weight, 1e-3f)) / w;
            var aimed = g.Where(f => f.sendTo != null).OrderByDescending(f => f.weight).Select(f => f.sendTo).FirstOrDefault();
            return new Facing(Wrap(a), g.Sum(f => f.weight), aimed);
        }).OrderBy(f => f.angle).ToList();
    }

    /// <summary>The open chain of pieces, starting after the widest gap between two neighbouring directions, and
    /// the point that would close it.</summary>
    private static List<Vector2> Facets(Vector2 centre, List<Facing> dirs, float radius, float halfWidth, out Vector2? closing)
    {
        int n = dirs.Count;
        int first = 0;
        float widest = -1f;
        for (int i = 0; i < n; i++)
        {
            float from = dirs[(i + n - 1) % n].angle;
            float to = dirs[i].angle;
            float gap = n == 1 ? 2f * MathF.PI : Wrap(to - from);
            if (gap > widest) { widest = gap; first = i; }
        }
        var points = new List<Vector2>();
        Vector2? start = null;
        for (int k = 0; k < n; k++)
        {
            var d = dirs[(first + k) % n];
            var u = new Vector2(MathF.Cos(d.angle), MathF.Sin(d.angle));
            var mid = centre + u * radius;
            var normal = Normal(u, mid, d.sendTo);
            var t = new Vector2(-normal.Y, normal.X);
            var a = mid - t * halfWidth;
            var b = mid + t * halfWidth;
            if (k == 0) points.Add(a);
            else
            {
                // A neighbour this close meets the last piece before either ends: they share the corner (pieces
                // turned to send their shots elsewhere keep their own ends).
                var prev = dirs[(first + k - 1) % n];
                float gap = Wrap(d.angle - prev.angle);
                if (d.sendTo == null && prev.sendTo == null && radius * MathF.Tan(gap / 2f) <= halfWidth && gap < MathF.PI)
                    points[^1] = Corner(centre, dirs[(first + k - 1) % n].angle, d.angle, radius);
                else points.Add(a);
            }
            points.Add(b);
            start ??= a;
        }
        closing = null;
        if (n >= 2 && widest < MathF.PI)
        {
            float gap = widest;
            if (dirs[first].sendTo == null && dirs[(first + n - 1) % n].sendTo == null && radius * MathF.Tan(gap / 2f) <= halfWidth)
            {
                // The last and the first piece meet: the chain ends and begins at their shared corner.
                var c = Corner(centre, dirs[(first + n - 1) % n].angle, dirs[first].angle, radius);
                points[0] = c;
                points[^1] = c;
            }
            else closing = start;
        }
        return points;
    }

    /// <summary>The normal of a piece met by shots coming along -<paramref name="u"/>: <paramref name="u"/> itself sends
    /// them back, the half-way direction between it and the way to <paramref name="sendTo"/> sends them there.</summary>
    public static Vector2 Normal(Vector2 u, Vector2 at, Vector2? sendTo)
    {
        if (sendTo is not { } target) return u;
        var w = target - at;
        if (w.LengthSquared() < 1e-6f) return u;
        var n = u + Vector2.Normalize(w);
        return n.LengthSquared() > 1e-6f ? Vector2.Normalize(n) : u;
    }

    /// <summary>Where the lines square to two directions, both at <paramref name="radius"/>, meet.</summary>
    private static Vector2 Corner(Vector2 centre, float a, float b, float radius)
    {
        float gap = Wrap(b - a);
        float mid = a + gap / 2f;
        return centre + new Vector2(MathF.Cos(mid), MathF.Sin(mid)) * (radius / MathF.Cos(gap / 2f));
    }

    public static float Wrap(float a)
    {
        float twoPi = 2f * MathF.PI;
        a %= twoPi;
        return a < 0f ? a + twoPi : a;
    }

    public static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X);
}
