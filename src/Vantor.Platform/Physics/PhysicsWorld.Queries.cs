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
    private readonly BroadPhaseRayCastCallback _treeRayCallback;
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

    /// <summary>Each box the ray crosses: the layer and trigger rules come before the shape's own ray test (the
    /// solver's ray cast tests every shape on the way, the hundreds of bullets a laser crosses included).</summary>
    private float TreeRay(ref RayCastInput input, int proxyId)
    {
        var proxy = _world.ContactManager.BroadPhase.GetProxy(proxyId);
        return TestRay(ref input, proxy.Fixture, proxy.ChildIndex);
    }

    private float TestRay(ref RayCastInput input, Fixture f, int child)
    {
        if (f.Tag is not Collider2D c || !Accept(c, _rayMask)) return input.MaxFraction;
        if (!f.RayCast(out var output, ref input, child)) return input.MaxFraction;
        float fraction = output.Fraction;
        var point = (1f - fraction) * input.Point1 + fraction * input.Point2;
        float clip = _rayCallback(f, point, output.Normal, fraction);
        return clip < 0 ? input.MaxFraction : clip;
    }

    private bool Accept(Collider2D c, int mask)
    {
        if (c.destroyed || c.Node.pendingDestroy || c.Node.destroyed) return false;
        if (c.IsTrigger && !QueriesHitTriggers) return false;
        int layer = c.Node.Layer;
        return layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
    }

    /// <summary>Every collider the ray crosses within <paramref name="distance"/> (infinity: unlimited), nearest
    /// first, one hit per collider. A shape that contains the origin is not reported. A new list per call: in
    /// code that runs every frame use the overload that fills the caller's list.</summary>
    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers)
    {
        var hits = new List<RaycastHit2D>();
        RaycastAll(origin, direction, hits, distance, layerMask);
        return hits;
    }

    /// <summary>As <see cref="RaycastAll(Vector2, Vector2, float, int)"/> into <paramref name="results"/>, which is
    /// cleared first; returns the number of hits. Allocates nothing once the list has grown to the hit count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Cast(origin, direction, distance, layerMask, results, firstOnly: false);
        results.Sort(ByFraction);
        return results.Count;
    }

    /// <summary>The nearest <c>results.Length</c> hits of <see cref="RaycastAll(Vector2, Vector2, float, int)"/>
    /// into the caller's buffer, nearest first; returns how many were written.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, Span<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers)
    {
        if (results.IsEmpty) return 0;
        var all = _scratchHits;
        RaycastAll(origin, direction, all, distance, layerMask);
        int n = Math.Min(all.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = all[i];
        all.Clear();
        return n;
    }

    private static readonly Comparison<RaycastHit2D> ByFraction = (a, b) => a.Fraction.CompareTo(b.Fraction);
    private readonly List<RaycastHit2D> _scratchHits = new();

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
            var input = new RayCastInput { MaxFraction = 1f, Point1 = new AVec2(origin.X, origin.Y), Point2 = new AVec2(to.X, to.Y) };
            if (CastsApartFromCrowd(mask)) CastSparse(ref input);
            else _world.ContactManager.BroadPhase.RayCast(_treeRayCallback, ref input);
        }
        finally { _rayHits = null; _inQuery = false; }
    }

    /// <summary>Every collider that overlaps the circle (one entry per collider). A new list per call: in code
    /// that runs every frame use the overload that fills the caller's list.</summary>
    public List<Collider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = PhysicsLayers.AllLayers)
    {
        var found = new List<Collider2D>();
        OverlapCircleAll(center, radius, found, layerMask);
        return found;
    }

    /// <summary>As <see cref="OverlapCircleAll(Vector2, float, int)"/> into <paramref name="results"/>, which is
    /// cleared first, in the order the broad phase reports them; returns the count. Allocates nothing once the
    /// list has grown.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = PhysicsLayers.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (_disposed || !(radius >= 0) || !float.IsFinite(radius) || !float.IsFinite(center.X) || !float.IsFinite(center.Y)) return 0;
        if (_inQuery) { Log.Warning("[Physics2D] OverlapCircle: called from inside another query; skipped."); return 0; }
        _inQuery = true;
        try
        {
            _overlapFound = results;
            _overlapCenter = new AVec2(center.X, center.Y);
            _overlapRadius = radius;
            _overlapMask = layerMask;
            _overlapLimit = int.MaxValue;
            var aabb = new AABB(new AVec2(center.X - radius, center.Y - radius), new AVec2(center.X + radius, center.Y + radius));
            _world.QueryAABB(_overlapCallback, ref aabb);
        }
        finally { _overlapFound = null; _inQuery = false; }
        return results.Count;
    }

    /// <summary>Up to <c>results.Length</c> colliders that overlap the circle into the caller's buffer; returns
    /// how many were written.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, Span<Collider2D> results, int layerMask = PhysicsLayers.AllLayers)
    {
        if (results.IsEmpty) return 0;
        var found = _scratchColliders;
        OverlapCircleAll(center, radius, found, layerMask);
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        found.Clear();
        return n;
    }

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = PhysicsLayers.AllLayers)
    {
        var found = _scratchColliders;
        OverlapCircleAll(center, radius, found, layerMask);
        var first = found.Count > 0 ? found[0] : null;
        found.Clear();
        return first;
    }

    private readonly List<Collider2D> _scratchColliders = new();
    private readonly QueryReportFixtureDelegate _overlapCallback;
    private List<Collider2D>? _overlapFound;
    private AVec2 _overlapCenter;
    private float _overlapRadius;
    private int _overlapMask;
    private int _overlapLimit;

    private bool OverlapReport(Fixture f)
    {
        if (f.Tag is not Collider2D c || !Accept(c, _overlapMask)) return true;
        var found = _overlapFound!;
        if (found.Contains(c)) return true;
        var xf = f.Body.GetTransform();
        for (int i = 0; i < f.Shape.ChildCount; i++)
            if (CircleTouches(f.Shape, i, ref xf, _overlapCenter, _overlapRadius)) { found.Add(c); break; }
        return found.Count < _overlapLimit;
    }

    /// <summary>Whether a circle (world centre and radius) overlaps one child of a shape: the solver's own test
    /// builds new arrays per call, this one reads the shape in place.</summary>
    private static bool CircleTouches(Shape shape, int child, ref Transform xf, AVec2 center, float radius)
    {
        // The centre in the shape's frame.
        var d = center - xf.p;
        var p = new AVec2(xf.q.R * d.X + xf.q.i * d.Y, -xf.q.i * d.X + xf.q.R * d.Y);
        float reach = radius + shape.Radius;
        switch (shape)
        {
            case CircleShape circle:
                return DistanceSquared(p, circle.Position) <= reach * reach;
            case PolygonShape poly:
            {
                var vs = poly.Vertices;
                var ns = poly.Normals;
                bool inside = true;
                float nearest = float.PositiveInfinity;
                for (int i = 0; i < vs.Count; i++)
                {
                    var a = vs[i];
                    var b = vs[i + 1 < vs.Count ? i + 1 : 0];
                    var rel = p - a;
                    if (ns[i].X * rel.X + ns[i].Y * rel.Y > 0) inside = false;
                    nearest = MathF.Min(nearest, SegmentDistanceSquared(p, a, b));
                }
                return inside || nearest <= reach * reach;
            }
            case EdgeShape edge:
                return SegmentDistanceSquared(p, edge.Vertex1, edge.Vertex2) <= reach * reach;
            case ChainShape chain:
            {
                var vs = chain.Vertices;
                var a = vs[child];
                var b = child + 1 < vs.Count ? vs[child + 1] : vs[0];
                return SegmentDistanceSquared(p, a, b) <= reach * reach;
            }
            default:
                return false;
        }
    }

    private static float SegmentDistanceSquared(AVec2 p, AVec2 a, AVec2 b)
    {
        var ab = b - a;
        float len2 = ab.X * ab.X + ab.Y * ab.Y;
        float t = len2 > 0 ? Math.Clamp(((p.X - a.X) * ab.X + (p.Y - a.Y) * ab.Y) / len2, 0f, 1f) : 0f;
        var q = new AVec2(a.X + ab.X * t, a.Y + ab.Y * t);
        return DistanceSquared(p, q);
    }

    private static float DistanceSquared(AVec2 a, AVec2 b) => (a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y);

    /// <summary>The first collider whose inside contains the point (edges have no inside).</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.AllLayers)
    {
        if (_disposed || !float.IsFinite(point.X) || !float.IsFinite(point.Y)) return null;
        if (_inQuery) { Log.Warning("[Physics2D] OverlapPoint: called from inside another query; skipped."); return null; }
        _inQuery = true;
        try
        {
            _pointFound = null;
            _pointAt = new AVec2(point.X, point.Y);
            _pointMask = layerMask;
            var aabb = new AABB(_pointAt - new AVec2(1e-3f, 1e-3f), _pointAt + new AVec2(1e-3f, 1e-3f));
            _world.QueryAABB(_pointCallback, ref aabb);
            return _pointFound;
        }
        finally { _pointFound = null; _inQuery = false; }
    }

    private readonly QueryReportFixtureDelegate _pointCallback;
    private Collider2D? _pointFound;
    private AVec2 _pointAt;
    private int _pointMask;

    private bool PointReport(Fixture f)
    {
        if (f.Tag is not Collider2D c || !Accept(c, _pointMask)) return true;
        if (!f.TestPoint(ref _pointAt)) return true;
        _pointFound = c;
        return false;
    }
}
