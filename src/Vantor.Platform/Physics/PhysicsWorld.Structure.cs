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

// The world's bodies and shapes: adding, changing and removing them, also while the solver holds the world.
public sealed partial class PhysicsWorld
{
    /// <summary>Runs a change to the world now, or after the step when the solver holds the world.</summary>
    internal void Structural(Action change)
    {
        if (_world.IsLocked) _deferred.Add(change);
        else change();
    }

    // Outside the step the change runs at once and makes no closure (the closures live in their own methods,
    // so the common path does not build one): bodies come and go with every shot.
    internal void Refresh(Body b)
    {
        if (_world.IsLocked) Defer(b);
        else ResolveBody(b);
    }

    internal void Refresh(Collider2D c)
    {
        if (_world.IsLocked) Defer(c, rebuild: false);
        else ResolveCollider(c, rebuild: false);
    }

    internal void Rebuild(Collider2D c)
    {
        if (_world.IsLocked) Defer(c, rebuild: true);
        else ResolveCollider(c, rebuild: true);
    }

    /// <summary>Whether the node is leaving for, or coming back from, the node pool (itself or a parent).</summary>
    internal static bool Parking(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.poolParked) return true;
        return false;
    }

    /// <summary>A record of a node going into the pool leaves the simulation but keeps its solver body.</summary>
    internal bool Park(BodyRecord rec)
    {
        if (_world.IsLocked || rec.parked) return false;
        if (rec.owner != null) rec.owner.SaveState(rec.body);
        rec.body.Enabled = false;
        BoxesChanged();
        rec.parked = true;
        return true;
    }

    /// <summary>Back from the pool: the kept body goes where its node is now, with the owner's motion.</summary>
    internal void Unpark(BodyRecord rec)
    {
        if (_world.IsLocked) { DeferUnpark(rec); return; }
        if (!rec.parked) return;
        rec.parked = false;
        var node = rec.node;
        var p = node.Position2D;
        rec.body.SetTransform(new AVec2(p.X, p.Y), node.EulerAngles.Z * (MathF.PI / 180f));
        BoxesChanged();
        if (rec.owner is { } owner)
        {
            owner.ApplyTo(rec.body);
            owner.ApplyPending(rec.body);
        }
        rec.body.Enabled = true;
        rec.body.Awake = true;
        foreach (var c in rec.colliders) ShapesJoined(c);
        SnapVersion(rec);
        foreach (var c in rec.colliders) c.nodeVersion = -1;   // re-measured against the node at the next sync
    }

    /// <summary>A parked record whose node is destroyed in the pool leaves the world for good.</summary>
    internal void Discard(BodyRecord rec)
    {
        if (_world.IsLocked) { DeferDiscard(rec); return; }
        rec.parked = false;
        foreach (var c in rec.colliders.ToArray()) DetachFixtures(c);
        RemoveRecord(rec);
        if (rec.owner != null) rec.owner.record = null;
    }

    private void DeferUnpark(BodyRecord rec) => _deferred.Add(() => Unpark(rec));
    private void DeferDiscard(BodyRecord rec) => _deferred.Add(() => Discard(rec));

    private void Defer(Body b) => _deferred.Add(() => ResolveBody(b));
    private void Defer(Collider2D c, bool rebuild) => _deferred.Add(() => ResolveCollider(c, rebuild));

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
        MeasureReach(rec);
        ApplyFilter(c);
        ShapesJoined(c);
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
        rec.world.BoxesChanged();
        rec.colliders.Remove(c);
        c.record = null;
        MeasureReach(rec);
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
}
