using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Vantor.Platform;

/// <summary>Maps points given in a collider's local space into the space of the body that carries it.</summary>
internal readonly struct ShapeFrame
{
    private readonly Matrix4x4 _toBody;
    public readonly float Scale;

    public ShapeFrame(Matrix4x4 toBody, float scale) { _toBody = toBody; Scale = scale; }

    public AVec2 Map(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0), _toBody);
        return new AVec2(w.X, w.Y);
    }
}

/// <summary>
/// A collision shape on a node. It moves with the nearest <see cref="Body"/> on its node or a parent; without
/// one it is static. Shape values are in the node's local space (scaled by the node's scale).
/// </summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 _offset;
    private bool _isTrigger;
    private PhysicsMaterial? _material;
    private float _density = 1f;

    [CloneIgnore] internal PhysicsWorld.BodyRecord? record;
    [CloneIgnore] internal readonly List<Fixture> fixtures = new();
    [CloneIgnore] internal bool wantActive;
    [CloneIgnore] internal int filterLayer = -1;
    [CloneIgnore] internal int filterVersion = -1;
    [CloneIgnore] internal int nodeVersion = -1;
    [CloneIgnore] internal Matrix4x4 relation;

    /// <summary>Shift of the shape in the node's local space.</summary>
    public Vector2 Offset { get => _offset; set { _offset = value; ShapeChanged(); } }

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; foreach (var f in fixtures) f.IsSensor = value; }
    }

    /// <summary>Bounciness and friction (null: no bounce, friction 0.4). Assign again after changing its values.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set { _material = value; foreach (var f in fixtures) ApplyMaterial(f); }
    }

    /// <summary>Mass per unit area for dynamic bodies.</summary>
    public float Density
    {
        get => _density;
        set { _density = Math.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>The body that carries this collider (null when static or not in the world).</summary>
    public Body? AttachedBody => record?.owner;

    /// <summary>True while the collider is in the physics world.</summary>
    public bool IsInWorld => record != null && fixtures.Count > 0;

    /// <summary>World-space box around the shape (y up); empty at the node when not in the world.</summary>
    public Rect Bounds
    {
        get
        {
            if (fixtures.Count == 0) { var p = Node.Position2D; return new Rect(p.X, p.Y, 0, 0); }
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var f in fixtures)
                for (int i = 0; i < f.Shape.ChildCount; i++)
                {
                    var xf = f.Body.GetTransform();
                    f.Shape.ComputeAABB(out var aabb, ref xf, i);
                    minX = MathF.Min(minX, aabb.LowerBound.X); minY = MathF.Min(minY, aabb.LowerBound.Y);
                    maxX = MathF.Max(maxX, aabb.UpperBound.X); maxY = MathF.Max(maxY, aabb.UpperBound.Y);
                }
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>Whether a world point lies inside the shape (edges contain nothing).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var p = new AVec2(point.X, point.Y);
        foreach (var f in fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Adds the shapes in body space; nothing when the shape is degenerate.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<Shape> shapes);

    internal void ApplyMaterial(Fixture f)
    {
        f.Restitution = _material?.Bounciness ?? 0f;
        f.Friction = _material?.Friction ?? 0.4f;
    }

    /// <summary>Call from shape setters: the fixtures are rebuilt (now, or after the step when inside it).</summary>
    protected void ShapeChanged()
    {
        if (record != null) record.world.Rebuild(this);
    }

    protected internal override void OnEnable()
    {
        wantActive = true;
        PhysicsWorld.Of(Engine.Current).Refresh(this);
    }

    protected internal override void OnDisable()
    {
        wantActive = false;
        if (record != null) record.world.Refresh(this);
    }

    protected static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}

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
        var h = _size / 2f;
        var o = Offset;
        var v = new Vertices(4)
        {
            frame.Map(o + new Vector2(-h.X, -h.Y)), frame.Map(o + new Vector2(h.X, -h.Y)),
            frame.Map(o + new Vector2(h.X, h.Y)), frame.Map(o + new Vector2(-h.X, h.Y)),
        };
        v.ForceCounterClockWise();
        shapes.Add(new PolygonShape(v, Density));
    }
}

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

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> shapes) =>
        shapes.Add(new CircleShape(_radius * frame.Scale, Density) { Position = frame.Map(Offset) });
}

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
        v.ForceCounterClockWise();
        if (v.GetArea() < 1e-6f) return;
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            shapes.Add(new PolygonShape(v, Density));
            return;
        }
        foreach (var part in Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit))
            if (part.Count >= 3 && part.GetArea() > 1e-6f) shapes.Add(new PolygonShape(part, Density));
    }
}
