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

// Ray casts and overlap tests.
public sealed partial class PhysicsWorld
{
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
