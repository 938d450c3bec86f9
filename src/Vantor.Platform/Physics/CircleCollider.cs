/*
 * Supplies a round collision shape: setting a valid radius has the base class rebuild the
 * fixtures, and BuildShapes adds one body-space circle.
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

public sealed class CircleCollider : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) { Log.Error($"[CircleCollider] Radius: {value} is not a radius; kept {_radius}."); return; }
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// The radius takes the frame's single scale factor, so the shape stays round, while the offset
    /// goes through the full mapping; radius 0.5 at scale 2 gives 1.
    /// </summary>
    internal override void BuildShapes(in ShapeFrame frame, List<Shape> shapes) =>
        shapes.Add(new CircleShape(_radius * frame.Scale, Density) { Position = frame.Map(Offset) });
}
