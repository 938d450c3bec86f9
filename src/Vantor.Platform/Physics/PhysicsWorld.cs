using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Transform = nkast.Aether.Physics2D.Common.Transform;

namespace Vantor.Platform;

/// <summary>
/// The engine's 2D physics world (one per engine, made on first use, zero gravity). It steps on every engine
/// physics step: nodes moved since the last step move their bodies, the world advances, dynamic bodies move
/// their nodes, then the touches of the step are reported to behaviours, outside the solver so that a callback
/// may destroy, disable or create anything. World units are the solver's metres; the solver caps a body's travel
/// at 2 units per step (100 units/s at the 0.02 s step).
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    internal sealed class BodyRecord
    {
        public readonly PhysicsWorld world;
        public readonly ABody body;
        public readonly Node node;
        public readonly Body? owner;          // null: the static holder of one collider without a body
        public readonly List<Collider2D> colliders = new();
        public int version = -1;
        public int index = -1;
        public AVec2 lastPos;
        public float lastRot;
        /// <summary>Smallest distance from a shape's centre to its outline, and the farthest point of any shape
        /// from the body's origin: what a step may move before continuous collision is needed.</summary>
        public float reach, extent;
        /// <summary>Forces given since the last step (the solver keeps its own sum out of reach).</summary>
        public AVec2 stepForce;
        /// <summary>Out of the simulation with its node parked in the node pool: the solver's body and shapes
        /// are kept (disabled) for the node's next use instead of being made again.</summary>
        public bool parked;

        public BodyRecord(PhysicsWorld w, ABody b, Node n, Body? o) { world = w; body = b; node = n; owner = o; }
    }

    private enum EventKind : byte { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    private struct PendingEvent
    {
        public EventKind kind;
        public Collider2D self, other;
        public Node? bodyNode;
        public Vector2 relativeVelocity;
        // A manifold holds two points at most: kept here rather than in an array per touch.
        public int contactCount;
        public ContactPoint2D first, second;
    }

    private readonly record struct PairKey(Collider2D Self, ABody Other);

    private sealed class PairComparer : IEqualityComparer<PairKey>
    {
        public bool Equals(PairKey a, PairKey b) => ReferenceEquals(a.Self, b.Self) && ReferenceEquals(a.Other, b.Other);
        public int GetHashCode(PairKey k) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Self) * 31
                                             ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Other);
    }

    private readonly Engine _engine;
    private World _world;
    private readonly List<BodyRecord> _records = new();
    private readonly List<Action> _deferred = new();
    private readonly List<PendingEvent> _events = new();
    private readonly Dictionary<PairKey, int> _touching = new(new PairComparer());
    private readonly List<Shape> _shapeScratch = new();
    private bool _disposed;

    // One warning per world about velocities above the solver's cap, not one per bullet.
    internal bool warnedSpeed;

    /// <summary>Ray casts and overlap tests see triggers too.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Fastest a body can travel: the solver moves at most 2 units per 0.02 s step. Faster velocities
    /// are kept but the body covers only this much (raise <c>Settings.MaxTranslation</c> of the solver if a game
    /// ever needs more; the battle's bullets stay far below).</summary>
    public static float MaxSpeed => nkast.Aether.Physics2D.Settings.MaxTranslation / Engine.FixedStep;

    /// <summary>Longest ray cast; "unlimited" rays are clipped to it.</summary>
    public const float MaxRayDistance = 100_000f;

    private PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = NewSolver(new AVec2(0, 0));
        engine.PhysicsStep += Step;
        _rayCallback = RayReport;
        _treeRayCallback = TreeRay;
        _sparseRayCallback = SparseRay;
        _overlapCallback = OverlapReport;
        _pointCallback = PointReport;
    }

    private World NewSolver(AVec2 gravity)
    {
        var world = new World(gravity);
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        return world;
    }

    /// <summary>The engine's world, made on first use.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        var w = engine.Services.Get<PhysicsWorld>();
        if (w != null && !w._disposed) return w;
        w = new PhysicsWorld(engine);
        engine.Services.Set(w);
        return w;
    }

    public static PhysicsWorld Current => Of(Engine.Current);

    public Vector2 Gravity
    {
        get => new(_world.Gravity.X, _world.Gravity.Y);
        set => _world.Gravity = new AVec2(value.X, value.Y);
    }

    /// <summary>Bodies in the world (a collider without a body counts as one static body).</summary>
    public int BodyCount => _records.Count;

    public bool IsLocked => _world.IsLocked;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _engine.PhysicsStep -= Step;
        _world.Clear();
        _records.Clear();
        _events.Clear();
        _touching.Clear();
    }

}
