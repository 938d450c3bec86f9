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

// Contacts: enter and exit reports, delivered after the solver step.
public sealed partial class PhysicsWorld
{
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
        // Each side's receivers are looked up once per touch (a unit's node carries many components).
        bool hearsA = enterA && HasReceivers(ca, kind);
        bool hearsB = enterB && HasReceivers(cb, kind);
        if (!hearsA && !hearsB) return true;
        AVec2 normal = default;
        FixedArray2<AVec2> points = default;
        int count = 0;
        if (!trigger)
        {
            contact.GetWorldManifold(out normal, out points);
            count = contact.Manifold.PointCount;
        }
        if (hearsA) Add(kind, ca, cb, rel, count, points, -normal);
        if (hearsB) Add(kind, cb, ca, -rel, count, points, normal);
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
        if (HasReceivers(self, kind)) Add(kind, self, other, rel, count, points, normal);
    }

    private void Add(EventKind kind, Collider2D self, Collider2D other, Vector2 rel, int count, FixedArray2<AVec2> points, AVec2 normal)
    {
        count = Math.Clamp(count, 0, 2);
        var n = new Vector2(normal.X, normal.Y);
        var e = new PendingEvent
        {
            kind = kind, self = self, other = other, relativeVelocity = rel, contactCount = count,
            bodyNode = self.record?.owner?.Node,
        };
        if (count > 0) e.first = new ContactPoint2D(new Vector2(points[0].X, points[0].Y), n, self, other);
        if (count > 1) e.second = new ContactPoint2D(new Vector2(points[1].X, points[1].Y), n, self, other);
        _events.Add(e);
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
            Deliver(e.self.Node, ref e);
            if (e.bodyNode != null && e.bodyNode != e.self.Node) Deliver(e.bodyNode, ref e);
        }
        _events.Clear();
    }

    private static Collision2D Report(ref PendingEvent e) =>
        new(e.self, e.other, e.relativeVelocity, e.contactCount, e.first, e.second);

    private static void Deliver(Node node, ref PendingEvent e)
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
                        h.OnCollisionEnter(Report(ref e));
                        break;
                    case EventKind.CollisionExit when b is ICollisionExit2D h:
                        h.OnCollisionExit(Report(ref e));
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
}
