/*
 * Keeps a checked outline in unshifted local points, which BuildShapes offsets, maps through the
 * frame and appends to the caller's list as solver polygons.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Vantor.Platform;

/// <summary>A closed polygon; concave outlines are split into convex parts.</summary>
public sealed class PolygonCollider : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];

    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set => SetPoints(value);
    }

    public void SetPoints(IEnumerable<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        // The copy means the points checked here are the ones stored, whatever the caller later
        // does to its collection.
        var arr = points.ToArray();
        if (arr.Length < 3 || arr.Any(p => !Finite(p)))
        {
            Log.Error($"[PolygonCollider] SetPoints: a polygon needs three finite points or more ({arr.Length} given); points kept.");
            return;
        }
        _points = arr;
        ShapeChanged();
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        var v = new Vertices(_points.Length);
        foreach (var p in _points) v.Add(frame.Map(p + Offset));
        // Callers may list points in either direction; the Bayazit split below expects
        // counter-clockwise order.
        v.ForceCounterClockWise();
        // Area is measured after mapping: a triangle 0.001 wide and 0.001 high has 5e-7, so it
        // adds no shape.
        if (v.GetArea() < 1e-6f) return;
        // A convex outline with more vertices than the solver's limit also goes on to the split.
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            shapes.Add(new PolygonShape(v, Density));
            return;
        }
        foreach (var part in Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit))
            if (part.Count >= 3 && part.GetArea() > 1e-6f) shapes.Add(new PolygonShape(part, Density));
    }
}
