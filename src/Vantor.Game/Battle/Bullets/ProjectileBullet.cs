using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle.Bullets;

/// <summary>
/// A bullet that flies a fixed path length and shows where it will end with a marker. A bounce re-aims the rest
/// of the path from the contact point along the new heading, and the marker moves there.
/// </summary>
public class ProjectileBullet : Bullet, IReusable
{
    public float distance = 5f;
    [CloneIgnore] public float overedDistance;
    [CloneIgnore] public Vector3 startPosition;
    [CloneIgnore] public Vector3 prevPosition;
    [CloneIgnore] public Vector3 targetPosition;
    public Node? marker;

    [CloneIgnore] private bool _initialised;

    protected override void OnUpdate()
    {
        if (!_initialised) return;
        UpdateDistance();
        if (distance <= overedDistance) OnArrive();
    }

    protected override void OnDestroy()
    {
        if (marker != null && Node.IsAlive(marker) && !Node.IsAncestorOf(marker)) Node.Destroy(marker);
    }

    // Parked in the node pool: the marker (moved to the sentries' container at launch) comes home and hides
    // with the bullet.
    protected override void OnDisable()
    {
        if (marker != null && Node.IsAlive(marker) && !Node.IsAncestorOf(marker) && !Node.IsDestroyed)
            marker.SetParent(Node, keepWorld: false);
    }

    public virtual void OnReuse()
    {
        _initialised = false;
        overedDistance = 0f;
        startPosition = prevPosition = targetPosition = Vector3.Zero;
        if (marker != null) marker.LocalPosition = Vector3.Zero;
    }

    /// <summary>At launch: the path starts here and the marker goes to its end along <paramref name="angle"/>.</summary>
    public virtual void Init(float angle)
    {
        overedDistance = 0f;
        startPosition = prevPosition = Node.Position;
        _initialised = true;
        UpdateMarker(angle);
    }

    public virtual void UpdateDistance()
    {
        var now = Node.Position;
        overedDistance += Vector2.Distance(new Vector2(prevPosition.X, prevPosition.Y), new Vector2(now.X, now.Y));
        prevPosition = now;
    }

    /// <summary>The end of the remaining path from <see cref="startPosition"/>, along <paramref name="angle"/> or
    /// the current velocity.</summary>
    public virtual void UpdateDestination(float? angle)
    {
        float h;
        if (angle is { } a) h = a;
        else
        {
            var v = rigidbody?.Velocity ?? Vector2.Zero;
            h = MathF.Atan2(v.Y, v.X) * 57.29578f;
        }
        float rest = distance - overedDistance;
        float r = h * 0.017453292f;
        targetPosition = new Vector3(startPosition.X + rest * MathF.Cos(r), startPosition.Y + rest * MathF.Sin(r), Node.Position.Z);
    }

    public virtual void UpdateMarker(float? angle)
    {
        UpdateDestination(angle);
        if (marker == null)
        {
            Log.Error("[Projectile bullet] Marker not found.");
            return;
        }
        var container = GameController.instance?.sentryContainer;
        if (container == null)
        {
            Log.Error("[Projectile bullet] Bullet container not found");
            marker.SetParent(null, keepWorld: true);
        }
        else marker.SetParent(container, keepWorld: true);
        marker.Position = targetPosition;
    }

    public virtual void OnArrive() => Remove();

    public override void OnCollisionEnter(Collision2D collision)
    {
        if (!Node.IsAlive(Node)) return;
        var z = Node.Position.Z;
        var bounce = collision.ContactCount > 0
            ? new Vector3(collision.GetContact(0).Point, z)
            : Node.Position;
        if (_initialised)
        {
            // Count the path up to the bounce itself, so the rest is measured from the contact point.
            overedDistance += Vector2.Distance(new Vector2(prevPosition.X, prevPosition.Y), new Vector2(bounce.X, bounce.Y));
            prevPosition = bounce;
        }
        startPosition = bounce;
        UpdateMarker(null);
        base.OnCollisionEnter(collision);
    }
}
