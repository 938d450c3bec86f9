using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Vantor.Platform;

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
        // Back from the node pool with its shapes kept: the body (or its own static holder) brings them back.
        if (record is { parked: true } kept)
        {
            if (kept.owner == null) kept.world.Unpark(kept);
            return;
        }
        PhysicsWorld.Of(Engine.Current).Refresh(this);
    }

    protected internal override void OnDisable()
    {
        wantActive = false;
        if (record == null) return;
        if (PhysicsWorld.Parking(Node))
        {
            // The body keeps its shapes while it waits in the pool; a collider without a body parks its holder.
            if (record.owner != null || record.world.Park(record)) return;
        }
        record.world.Refresh(this);
    }

    protected internal override void OnDestroy()
    {
        if (record is { parked: true, owner: null } kept) kept.world.Discard(kept);
    }

    protected static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}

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
