using System.Collections;
using System.Numerics;
using Vantor.Game.Battle.Sentries;
using Vantor.Platform;

namespace Vantor.Game.Battle.Bullets;

/// <summary>
/// A ray toward the target, recast every <see cref="detectInterval"/> seconds for <see cref="lifetime"/> seconds.
/// It passes through the character and through sentries (each sentry on the line loses 1 hit point per cast) and
/// bends at every shield it meets. The drawn line holds every point where the ray met something.
/// </summary>
public class Laser : Bullet, IReusable
{
    /// <summary>More bends than this end the walk: two facing shields must not reflect the ray forever.</summary>
    public const int MaxReflections = 16;

    public float lifetime = 1f;
    [CloneIgnore] public Vector2 direction;
    [CloneIgnore] public List<Vector3> linePoints = new();
    public LineRenderer? lineRenderer;
    [CloneIgnore] public Node? target;
    public float detectInterval = 0.1f;
    /// <summary>Whether the ray harms the character it crosses (with this laser's own <see cref="Bullet.atk"/>,
    /// at most once per laser).</summary>
    public bool harmsPlayer = true;

    [CloneIgnore] private bool _playerHit;
    [CloneIgnore] private int _reflections;
    // The ray's hits, refilled by every cast and every bend (a bend ends the walk of the hits before it).
    [CloneIgnore] private readonly List<RaycastHit2D> _hits = new();

    protected override void OnStart()
    {
        Remove(lifetime);
        StartRoutine(Detect());
    }

    public virtual void OnReuse()
    {
        target = null;
        direction = Vector2.Zero;
        linePoints.Clear();
        _playerHit = false;
        _reflections = 0;
    }

    private IEnumerator Detect()
    {
        while (true)
        {
            Shoot();
            yield return Wait.Seconds(detectInterval);
        }
    }

    /// <summary>The ray starts at the laser and is drawn in the laser's own space, which is kept unturned.</summary>
    public virtual void ResetLaser()
    {
        Node.EulerAngles = Vector3.Zero;
        linePoints.Clear();
        linePoints.Add(Vector3.Zero);
        _reflections = 0;
    }

    public virtual void Shoot()
    {
        ResetLaser();
        var origin = Node.Position2D;
        if (target != null && Node.IsAlive(target))
        {
            var to = target.Position2D - origin;
            if (to.LengthSquared() > 1e-12f)
            {
                direction = Vector2.Normalize(to);
                PhysicsWorld.Current.RaycastAll(origin, direction, _hits, layerMask: SeenLayers);
                Hit(origin, _hits);
            }
        }
        lineRenderer?.SetPositions(linePoints);
    }

    public virtual void Hit(Vector2 origin, List<RaycastHit2D> hits)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            // The surface the ray starts from.
            if (hit.Point == origin || Vector2.DistanceSquared(hit.Point, origin) < 1e-8f) continue;
            string tag = hit.Node.Tag;
            if (tag == ShieldTag)
            {
                AddPoint(hit.Point);
                Reflect(origin, hit);
                return;
            }
            if (tag == BoundaryTag)
            {
                AddPoint(hit.Point);
            }
            else if (tag == PlayerTag)
            {
                AddPoint(hit.Point);
                if (harmsPlayer && !_playerHit && hit.Node.GetComponentInParent<Player>() is { } player)
                {
                    _playerHit = true;
                    player.Attacked(this, (HitCollision?)null);
                }
            }
            else if (tag == SentryTag)
            {
                AddPoint(hit.Point);
                var sentry = hit.Node.GetComponentInParent<Sentry>();
                // The sentry that carries the laser is not on its own line.
                if (sentry != null && !sentry.Node.IsAncestorOf(Node)) sentry.Attacked(1);
            }
        }
    }

    /// <summary>Mirrors the incoming direction about the shield's normal and walks the new ray from the hit point.</summary>
    public virtual void Reflect(Vector2 origin, RaycastHit2D hit)
    {
        if (++_reflections > MaxReflections) return;
        var incoming = hit.Point - origin;
        if (incoming.LengthSquared() < 1e-12f) return;
        incoming = Vector2.Normalize(incoming);
        var n = hit.Normal;
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector2.Normalize(n);
        var reflected = ReflectDirection(incoming, n);
        // Start a hair off the shield so the new ray does not meet the same surface at its start.
        var start = hit.Point + reflected * 1e-3f;
        // The walk that met the shield stops here, so its list can take the new ray's hits.
        var hits = _hits;
        PhysicsWorld.Current.RaycastAll(start, reflected, hits, layerMask: SeenLayers);
        for (int i = hits.Count - 1; i >= 0; i--)
            if (hits[i].Collider == hit.Collider && Vector2.DistanceSquared(hits[i].Point, hit.Point) < 1e-4f) hits.RemoveAt(i);
        Hit(hit.Point, hits);
    }

    /// <summary>The ray passes bullets and shards without a word: leaving them out of the cast spares it the
    /// hundreds of bullets in flight.</summary>
    private static int SeenLayers => ~(Bit(PhysicsLayers.NameToLayer("Bullet")) | Bit(PhysicsLayers.NameToLayer("Fragment")));

    private static int Bit(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;

    public static Vector2 ReflectDirection(Vector2 incoming, Vector2 normal) =>
        incoming - 2f * Vector2.Dot(incoming, normal) * normal;

    private void AddPoint(Vector2 world)
    {
        var p = Node.InverseTransformPoint(new Vector3(world, Node.Position.Z));
        linePoints.Add(new Vector3(p.X, p.Y, 0));
    }
}
