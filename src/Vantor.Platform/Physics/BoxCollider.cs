/*
 * Supplies a rectangular collision shape: setting a valid size has the base class rebuild the
 * fixtures, and BuildShapes turns size and offset into one body-space polygon.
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

public sealed class BoxCollider : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!Finite(value) || value.X <= 0 || value.Y <= 0) { Log.Error($"[BoxCollider] Size: {value} is not a size; kept {_size}."); return; }
            _size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        // Size (2, 1) with no offset gives local corners from (-1, -0.5) to (1, 0.5).
        var h = _size / 2f;
        var o = Offset;
        var v = new Vertices(4)
        {
            frame.Map(o + new Vector2(-h.X, -h.Y)), frame.Map(o + new Vector2(h.X, -h.Y)),
            frame.Map(o + new Vector2(h.X, h.Y)), frame.Map(o + new Vector2(-h.X, h.Y)),
        };
        // A mapping that mirrors one axis reverses the corner order, so the winding is restored
        // before the polygon is made.
        v.ForceCounterClockWise();
        shapes.Add(new PolygonShape(v, Density));
    }
}
