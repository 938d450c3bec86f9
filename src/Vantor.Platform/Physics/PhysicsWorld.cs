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
public sealed class PhysicsWorld : IDisposable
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

        public BodyRecord(PhysicsWorld w, ABody b, Node n, Body? o) { world = w; body = b; node = n; owner = o; }
    }

    private enum EventKind : byte { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    private struct PendingEvent
    {
        public EventKind kind;
        public Collider2D self, other;
        public Node? bodyNode;
        public Vector2 relativeVelocity;
        public ContactPoint2D[]? contacts;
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

    // ---- structure ----

    /// <summary>Runs a change to the world now, or after the step when the solver holds the world.</summary>
    internal void Structural(Action change)
    {
        if (_world.IsLocked) _deferred.Add(change);
        else change();
    }

    internal void Refresh(Body b) => Structural(() => ResolveBody(b));
    internal void Refresh(Collider2D c) => Structural(() => ResolveCollider(c, rebuild: false));
    internal void Rebuild(Collider2D c) => Structural(() => ResolveCollider(c, rebuild: true));

    private void ResolveBody(Body b)
    {
        if (_disposed) return;
        if (b.wantActive && b.record == null)
        {
            var node = b.Node;
            var p = node.Position2D;
            var nb = _world.CreateBody(new AVec2(p.X, p.Y), node.EulerAngles.Z * (MathF.PI / 180f), Body.ToNative(b.Type));
            b.ApplyTo(nb);
            var rec = new BodyRecord(this, nb, node, b);
            nb.Tag = rec;
            AddRecord(rec);
            b.record = rec;
            foreach (var c in node.GetComponentsInChildren<Collider2D>(includeInactive: true))
                if (c.wantActive && OwnerFor(c) == b) ResolveCollider(c, rebuild: false);
            b.ApplyMass();
            b.ApplyPending(nb);
            SnapVersion(rec);
        }
        else if (!b.wantActive && b.record is { } rec)
        {
            b.SaveState(rec.body);
            var moved = rec.colliders.ToArray();
            foreach (var c in moved) DetachFixtures(c);
            RemoveRecord(rec);
            b.record = null;
            // Colliders of a node being torn down go with it; others fall back to a parent body or stand static.
            foreach (var c in moved)
                if (c.wantActive && !c.Node.pendingDestroy) ResolveCollider(c, rebuild: false);
        }
    }

    private static Body? OwnerFor(Collider2D c)
    {
        for (var n = c.Node; n != null; n = n.Parent)
            foreach (var comp in n.components)
                if (comp is Body b && b.wantActive && !b.destroyed) return b;
        return null;
    }

    private void ResolveCollider(Collider2D c, bool rebuild)
    {
        if (_disposed) return;
        BodyRecord? target = null;
        if (c.wantActive)
        {
            var owner = OwnerFor(c);
            if (owner != null)
            {
                if (owner.record == null) return;           // the body attaches its colliders when it arrives
                target = owner.record;
            }
            else if (c.record is { owner: null } own) target = own;
        }
        if (target != null && target == c.record && !rebuild && c.fixtures.Count > 0) return;

        var old = c.record;
        if (old != null) DetachFixtures(c);
        if (old is { owner: null } && old != target) RemoveRecord(old);
        if (!c.wantActive) return;

        if (target == null)
        {
            var node = c.Node;
            var p = node.Position2D;
            var sb = _world.CreateBody(new AVec2(p.X, p.Y), node.EulerAngles.Z * (MathF.PI / 180f), ABodyType.Static);
            target = new BodyRecord(this, sb, node, null);
            sb.Tag = target;
            AddRecord(target);
            SnapVersion(target);
        }
        AttachFixtures(c, target);
        target.owner?.ApplyMass();
    }

    private void AttachFixtures(Collider2D c, BodyRecord rec)
    {
        c.record = rec;
        if (!rec.colliders.Contains(c)) rec.colliders.Add(c);
        _shapeScratch.Clear();
        c.BuildShapes(FrameFor(c, rec), _shapeScratch);
        foreach (var shape in _shapeScratch)
        {
            var f = rec.body.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            c.ApplyMaterial(f);
            c.fixtures.Add(f);
        }
        _shapeScratch.Clear();
        ApplyFilter(c);
        c.nodeVersion = c.Node.TransformVersion;
        c.relation = Relation(c, rec);
        rec.body.Awake = true;
    }

    private static void DetachFixtures(Collider2D c)
    {
        var rec = c.record;
        if (rec == null) return;
        foreach (var f in c.fixtures) rec.body.Remove(f);
        c.fixtures.Clear();
        rec.colliders.Remove(c);
        c.record = null;
    }

    private void AddRecord(BodyRecord rec)
    {
        rec.index = _records.Count;
        _records.Add(rec);
    }

    private void RemoveRecord(BodyRecord rec)
    {
        if (rec.index < 0) return;
        int last = _records.Count - 1;
        var moved = _records[last];
        _records[rec.index] = moved;
        moved.index = rec.index;
        _records.RemoveAt(last);
        rec.index = -1;
        _world.Remove(rec.body);
        // The solver's contact order follows its proxy ids, which it reuses in the order they were freed: an
        // emptied world starts anew, so a scene played again meets the solver as it met it the first time.
        if (_records.Count == 0) _world = NewSolver(_world.Gravity);
    }

    private static Matrix4x4 BodyFrameInverse(BodyRecord rec)
    {
        var t = rec.body.GetTransform();
        var frame = Matrix4x4.CreateRotationZ(rec.body.Rotation) * Matrix4x4.CreateTranslation(t.p.X, t.p.Y, 0);
        Matrix4x4.Invert(frame, out var inv);
        return inv;
    }

    private static Matrix4x4 Relation(Collider2D c, BodyRecord rec) => c.Node.WorldMatrix * BodyFrameInverse(rec);

    private static ShapeFrame FrameFor(Collider2D c, BodyRecord rec)
    {
        var s = c.Node.LossyScale;
        return new ShapeFrame(Relation(c, rec), MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }

    private void ApplyFilter(Collider2D c)
    {
        int layer = c.Node.Layer;
        var category = layer is >= 0 and < 32 ? (Category)(1 << layer) : Category.None;
        var with = (Category)_engine.PhysicsLayers.CollisionMask(layer);
        foreach (var f in c.fixtures)
        {
            if (f.CollisionCategories != category) f.CollisionCategories = category;
            if (f.CollidesWith != with) f.CollidesWith = with;
        }
        c.filterLayer = layer;
        c.filterVersion = _engine.PhysicsLayers.Version;
    }

    private static void SnapVersion(BodyRecord rec)
    {
        _ = rec.node.WorldMatrix;   // a clean matrix makes the next change count
        rec.version = rec.node.TransformVersion;
        rec.lastPos = rec.body.Position;
        rec.lastRot = rec.body.Rotation;
    }

    // ---- stepping ----

    /// <summary>Moves bodies whose nodes were moved since the last step (queries see them at once).</summary>
    public void SyncTransforms()
    {
        int matrixVersion = _engine.PhysicsLayers.Version;
        for (int i = 0; i < _records.Count; i++)
        {
            var rec = _records[i];
            var node = rec.node;
            var body = rec.body;
            if (node.pendingDestroy || node.destroyed)
            {
                if (body.Enabled) body.Enabled = false;
                continue;
            }
            if (node.TransformVersion != rec.version)
            {
                var p = node.Position2D;
                var pos = new AVec2(p.X, p.Y);
                float rot = node.EulerAngles.Z * (MathF.PI / 180f);
                if (pos != body.Position || MathF.Abs(rot - body.Rotation) > 1e-6f)
                {
                    body.SetTransform(pos, rot);
                    body.Awake = true;
                }
                SnapVersion(rec);
                CheckShapes(rec);
            }
            var cols = rec.colliders;
            for (int j = 0; j < cols.Count; j++)
            {
                var c = cols[j];
                if (c.filterLayer != c.Node.Layer || c.filterVersion != matrixVersion) ApplyFilter(c);
                if (c.nodeVersion != c.Node.TransformVersion) { CheckShapes(rec); break; }
            }
        }
    }

    /// <summary>After a teleport: a collider whose placement on its body changed (a moved child, a new scale) is rebuilt.</summary>
    private void CheckShapes(BodyRecord rec)
    {
        for (int j = rec.colliders.Count - 1; j >= 0; j--)
        {
            var c = rec.colliders[j];
            if (c.nodeVersion == c.Node.TransformVersion) continue;
            var rel = Relation(c, rec);
            c.nodeVersion = c.Node.TransformVersion;
            if (NearlyEqual(rel, c.relation)) continue;
            ResolveCollider(c, rebuild: true);
        }
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e;
    }

    /// <summary>One physics step: nodes to bodies, the solver, bodies to nodes, then the touch reports.</summary>
    public void Step(float dt)
    {
        if (_disposed) return;
        SyncTransforms();
        var g = _world.Gravity;
        if (g != AVec2.Zero)
        {
            for (int i = 0; i < _records.Count; i++)
            {
                var rec = _records[i];
                if (rec.owner is not { } o || rec.body.BodyType != ABodyType.Dynamic) continue;
                float scale = o.GravityScaleValue;
                // Bodies with a scale other than 1 ignore the world's gravity and get their share as a force.
                if (scale != 1f && scale != 0f) rec.body.ApplyForce(g * (scale * rec.body.Mass));
            }
        }

        _world.Step(dt);
        RunDeferred();
        WriteBack();
        Dispatch();
        RunDeferred();
    }

    private void WriteBack()
    {
        for (int i = 0; i < _records.Count; i++)
        {
            var rec = _records[i];
            var body = rec.body;
            if (rec.owner == null || body.BodyType == ABodyType.Static || !body.Enabled) continue;
            var pos = body.Position;
            float rot = body.Rotation;
            if (pos == rec.lastPos && rot == rec.lastRot) continue;
            var node = rec.node;
            var old = node.Position;
            node.Position = new Vector3(pos.X, pos.Y, old.Z);
            if (rot != rec.lastRot)
            {
                var e = node.EulerAngles;
                node.EulerAngles = new Vector3(e.X, e.Y, rot * (180f / MathF.PI));
            }
            SnapVersion(rec);
            // Child collider nodes moved with the node: keep them counted as unmoved.
            var cols = rec.colliders;
            for (int j = 0; j < cols.Count; j++)
            {
                var cn = cols[j].Node;
                if (cn == node) { cols[j].nodeVersion = node.TransformVersion; continue; }
                _ = cn.WorldMatrix;
                cols[j].nodeVersion = cn.TransformVersion;
            }
        }
    }

    private void RunDeferred()
    {
        for (int i = 0; i < _deferred.Count; i++)
        {
            try { _deferred[i](); }
            catch (Exception e) { Log.Exception(e, "physics change"); }
        }
        _deferred.Clear();
    }

    // ---- touches ----

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) return true;
        bool trigger = fa.IsSensor || fb.IsSensor;
        bool enterA = Count(new PairKey(ca, fb.Body), +1) == 1;
        bool enterB = Count(new PairKey(cb, fa.Body), +1) == 1;
        if (!enterA && !enterB) return true;

        var kind = trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter;
        var va = fa.Body.LinearVelocity;
        var vb = fb.Body.LinearVelocity;
        var rel = new Vector2(va.X - vb.X, va.Y - vb.Y);
        AVec2 normal = default;
        FixedArray2<AVec2> points = default;
        int count = 0;
        if (!trigger && (HasReceivers(ca, kind) || HasReceivers(cb, kind)))
        {
            contact.GetWorldManifold(out normal, out points);
            count = contact.Manifold.PointCount;
        }
        if (enterA) Queue(kind, ca, cb, rel, count, points, -normal);
        if (enterB) Queue(kind, cb, ca, -rel, count, points, normal);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) return;
        bool trigger = fa.IsSensor || fb.IsSensor;
        var kind = trigger ? EventKind.TriggerExit : EventKind.CollisionExit;
        if (Count(new PairKey(ca, fb.Body), -1) == 0) Queue(kind, ca, cb, Vector2.Zero, 0, default, default);
        if (Count(new PairKey(cb, fa.Body), -1) == 0) Queue(kind, cb, ca, Vector2.Zero, 0, default, default);
    }

    private int Count(PairKey key, int delta)
    {
        _touching.TryGetValue(key, out int n);
        n += delta;
        if (n <= 0) { _touching.Remove(key); return delta < 0 && n == 0 ? 0 : -1; }
        _touching[key] = n;
        return n;
    }

    private void Queue(EventKind kind, Collider2D self, Collider2D other, Vector2 rel, int count, FixedArray2<AVec2> points, AVec2 normal)
    {
        if (!HasReceivers(self, kind)) return;
        ContactPoint2D[]? contacts = null;
        if (count > 0)
        {
            contacts = new ContactPoint2D[count];
            var n = new Vector2(normal.X, normal.Y);
            for (int i = 0; i < count; i++) contacts[i] = new ContactPoint2D(new Vector2(points[i].X, points[i].Y), n, self, other);
        }
        _events.Add(new PendingEvent
        {
            kind = kind, self = self, other = other, relativeVelocity = rel, contacts = contacts,
            bodyNode = self.record?.owner?.Node,
        });
    }

    private static bool HasReceivers(Collider2D c, EventKind kind)
    {
        if (HasReceivers(c.Node, kind)) return true;
        var bodyNode = c.record?.owner?.Node;
        return bodyNode != null && bodyNode != c.Node && HasReceivers(bodyNode, kind);
    }

    private static bool HasReceivers(Node node, EventKind kind)
    {
        foreach (var b in node.components)
        {
            bool match = kind switch
            {
                EventKind.CollisionEnter => b is ICollisionEnter2D,
                EventKind.CollisionExit => b is ICollisionExit2D,
                EventKind.TriggerEnter => b is ITriggerEnter2D,
                _ => b is ITriggerExit2D,
            };
            if (match) return true;
        }
        return false;
    }

    private void Dispatch()
    {
        // Callbacks may add exits (a destroyed or disabled body); they are reported in the same pass.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Collision2D? collision = null;
            Deliver(e.self.Node, ref e, ref collision);
            if (e.bodyNode != null && e.bodyNode != e.self.Node) Deliver(e.bodyNode, ref e, ref collision);
        }
        _events.Clear();
    }

    private static void Deliver(Node node, ref PendingEvent e, ref Collision2D? collision)
    {
        if (node.destroyed || node.pendingDestroy) return;
        var comps = node.components;
        for (int k = 0; k < comps.Count; k++)
        {
            var b = comps[k];
            if (b.destroyed || !b.enabledCalled) continue;
            try
            {
                switch (e.kind)
                {
                    case EventKind.CollisionEnter when b is ICollisionEnter2D h:
                        h.OnCollisionEnter(collision ??= new Collision2D(e.self, e.other, e.relativeVelocity, e.contacts));
                        break;
                    case EventKind.CollisionExit when b is ICollisionExit2D h:
                        h.OnCollisionExit(collision ??= new Collision2D(e.self, e.other, e.relativeVelocity, e.contacts));
                        break;
                    case EventKind.TriggerEnter when b is ITriggerEnter2D h:
                        h.OnTriggerEnter(e.other);
                        break;
                    case EventKind.TriggerExit when b is ITriggerExit2D h:
                        h.OnTriggerExit(e.other);
                        break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on '{node.Name}' touch"); }
        }
    }

    // ---- queries ----

    private readonly RayCastReportFixtureDelegate _rayCallback;
    private List<RaycastHit2D>? _rayHits;
    private int _rayMask;
    private float _rayLength;
    private bool _rayFirstOnly;
    private bool _inQuery;

    private float RayReport(Fixture f, AVec2 point, AVec2 normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !Accept(c, _rayMask)) return -1;
        var hits = _rayHits!;
        var hit = new RaycastHit2D(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction * _rayLength, fraction);
        if (_rayFirstOnly)
        {
            if (hits.Count == 0) hits.Add(hit);
            else if (fraction < hits[0].Fraction) hits[0] = hit;
            return fraction;
        }
        // One hit per collider (a polyline reports each segment it crosses): keep the nearest.
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].Collider != c) continue;
            if (fraction < hits[i].Fraction) hits[i] = hit;
            return 1;
        }
        hits.Add(hit);
        return 1;
    }

    private bool Accept(Collider2D c, int mask)
    {
        if (c.destroyed || c.Node.pendingDestroy || c.Node.destroyed) return false;
        if (c.IsTrigger && !QueriesHitTriggers) return false;
        int layer = c.Node.Layer;
        return layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
    }

    /// <summary>Every collider the ray crosses within <paramref name="distance"/> (infinity: unlimited), nearest
    /// first, one hit per collider. A shape that contains the origin is not reported.</summary>
    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers)
    {
        var hits = new List<RaycastHit2D>();
        Cast(origin, direction, distance, layerMask, hits, firstOnly: false);
        hits.Sort((a, b) => a.Fraction.CompareTo(b.Fraction));
        return hits;
    }

    /// <summary>The nearest hit, or null.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers)
    {
        var hits = _singleHit;
        hits.Clear();
        Cast(origin, direction, distance, layerMask, hits, firstOnly: true);
        return hits.Count > 0 ? hits[0] : null;
    }

    private readonly List<RaycastHit2D> _singleHit = new(1);

    private void Cast(Vector2 origin, Vector2 direction, float distance, int mask, List<RaycastHit2D> hits, bool firstOnly)
    {
        if (_disposed) return;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || float.IsNaN(distance))
        {
            Log.Warning($"[Physics2D] Raycast: origin {origin}, direction {direction} or distance {distance} is not finite.");
            return;
        }
        float len = direction.Length();
        if (len < 1e-9f || distance <= 0) return;
        distance = MathF.Min(distance, MaxRayDistance);
        var dir = direction / len;
        var to = origin + dir * distance;
        if (_inQuery) { Log.Warning("[Physics2D] Raycast: called from inside another query; skipped."); return; }
        _inQuery = true;
        try
        {
            _rayHits = hits;
            _rayMask = mask;
            _rayLength = distance;
            _rayFirstOnly = firstOnly;
            _world.RayCast(_rayCallback, new AVec2(origin.X, origin.Y), new AVec2(to.X, to.Y));
        }
        finally { _rayHits = null; _inQuery = false; }
    }

    /// <summary>Every collider that overlaps the circle (one entry per collider).</summary>
    public List<Collider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = PhysicsLayers.AllLayers)
    {
        var found = new List<Collider2D>();
        if (_disposed || !(radius >= 0) || !float.IsFinite(center.X) || !float.IsFinite(center.Y)) return found;
        var circle = new CircleShape(MathF.Max(radius, 1e-4f), 0f);
        var xfCircle = new Transform(new AVec2(center.X, center.Y), 0f);
        var aabb = new AABB(new AVec2(center.X - radius, center.Y - radius), new AVec2(center.X + radius, center.Y + radius));
        _world.QueryAABB(f =>
        {
            if (f.Tag is not Collider2D c || !Accept(c, layerMask) || found.Contains(c)) return true;
            var xf = f.Body.GetTransform();
            for (int i = 0; i < f.Shape.ChildCount; i++)
                if (Collision.TestOverlap(circle, 0, f.Shape, i, ref xfCircle, ref xf)) { found.Add(c); break; }
            return true;
        }, ref aabb);
        return found;
    }

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = PhysicsLayers.AllLayers)
    {
        var all = OverlapCircleAll(center, radius, layerMask);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>The first collider whose inside contains the point (edges have no inside).</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.AllLayers)
    {
        if (_disposed || !float.IsFinite(point.X) || !float.IsFinite(point.Y)) return null;
        Collider2D? found = null;
        var p = new AVec2(point.X, point.Y);
        var aabb = new AABB(p - new AVec2(1e-3f, 1e-3f), p + new AVec2(1e-3f, 1e-3f));
        _world.QueryAABB(f =>
        {
            if (f.Tag is not Collider2D c || !Accept(c, layerMask)) return true;
            if (!f.TestPoint(ref p)) return true;
            found = c;
            return false;
        }, ref aabb);
        return found;
    }
}

/// <summary>Queries of the current engine's physics world.</summary>
public static class Physics2D
{
    public static Vector2 Gravity { get => PhysicsWorld.Current.Gravity; set => PhysicsWorld.Current.Gravity = value; }

    public static List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsWorld.Current.RaycastAll(origin, direction, distance, layerMask);

    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsWorld.Current.Raycast(origin, direction, distance, layerMask);

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsWorld.Current.OverlapCircle(center, radius, layerMask);

    public static List<Collider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsWorld.Current.OverlapCircleAll(center, radius, layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsWorld.Current.OverlapPoint(point, layerMask);

    /// <summary>Moves bodies of nodes moved since the last step, so queries see them now.</summary>
    public static void SyncTransforms() => PhysicsWorld.Current.SyncTransforms();
}
