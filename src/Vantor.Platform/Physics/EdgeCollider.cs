using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Vantor.Platform;

/// <summary>An open polyline (two points or more) with no inside, such as a drawn stroke or an arena wall.</summary>
public sealed class EdgeCollider : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0), new(0.5f, 0)];

    /// <summary>The points in local space. Setting copies them; repeated points are dropped.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set => SetPoints(value);
    }

    public void SetPoints(IEnumerable<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var list = new List<Vector2>();
        foreach (var p in points)
        {
            if (!Finite(p)) { Log.Error($"[EdgeCollider] SetPoints: point {p} is not finite; points kept."); return; }
            list.Add(p);
        }
        _points = list.ToArray();
        ShapeChanged();
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        var v = new Vertices(_points.Length);
        const float minGap = 0.01f; // far above the solver's slop: shorter segments make degenerate edges
        foreach (var p in _points)
        {
            var m = frame.Map(p + Offset);
            if (v.Count > 0 && (v[^1] - m).LengthSquared() < minGap * minGap) continue;
            v.Add(m);
        }
        if (v.Count < 2) return;
        if (v.Count == 2) shapes.Add(new EdgeShape(v[0], v[1]));
        else shapes.Add(new ChainShape(v, false));
    }
}
