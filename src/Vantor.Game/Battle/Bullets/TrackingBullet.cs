using System.Collections;
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle.Bullets;

/// <summary>
/// A bullet that steers toward its target within speed bounds. A shield knocks it into a daze: it flies straight
/// for <see cref="dreamTime"/> seconds after the last shield touch, then steers again toward the target it had
/// before the first touch.
/// </summary>
public class TrackingBullet : Bullet, IReusable
{
    [CloneIgnore] public Node? target;
    public float updateInterval = 0.1f;
    public float MinSpeed = 2f;
    public float MaxSpeed = 8f;
    public float TrackPower = 1f;
    [CloneIgnore] public bool isDreaming;
    public float dreamTime = 2f;

    [CloneIgnore] private Node? _dreamTarget;
    [CloneIgnore] private int _dreamToken;

    protected override void OnStart() => StartRoutine(Steering());

    public virtual void OnReuse()
    {
        target = null;
        isDreaming = false;
        _dreamTarget = null;
        _dreamToken = 0;
    }

    private IEnumerator Steering()
    {
        while (true)
        {
            while (isDreaming) yield return null;
            yield return Wait.Seconds(updateInterval * 0.5f);
            if (target != null && Node.IsAlive(target)) Steer();
            yield return Wait.Seconds(updateInterval * 0.5f);
        }
    }

    /// <summary>One steering step: a pull toward the target for the next physics step, then the speed bounds.</summary>
    public virtual void Steer()
    {
        if (rigidbody == null || target == null) return;
        var pull = (target.Position2D - Node.Position2D) * TrackPower;
        rigidbody.AddForce(pull);
        var v = rigidbody.Velocity;
        float speed = v.Length();
        // A bullet at rest has no direction to keep: it takes the one toward its target.
        var heading = speed > 1e-6f ? v / speed : SafeNormal(target.Position2D - Node.Position2D);
        if (speed < MinSpeed) rigidbody.Velocity = heading * MinSpeed;
        if (speed > MaxSpeed) rigidbody.Velocity = heading * MaxSpeed;
        var now = rigidbody.Velocity;
        Node.EulerAngles = new Vector3(0, 0, MathF.Atan2(now.Y, now.X) / 3.1415927f * 180f - 90f);
    }

    private static Vector2 SafeNormal(Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.UnitY;

    public override void OnCollisionEnter(Collision2D collision)
    {
        if (!Node.IsAlive(Node)) return;
        if (collision.Node.Tag == ShieldTag) StartRoutine(Dreaming(dreamTime));
        base.OnCollisionEnter(collision);
    }

    /// <summary>Flies without target for <paramref name="t"/> seconds. A touch during a daze extends it; the target
    /// from before the first touch comes back when the last daze ends.</summary>
    public virtual IEnumerator Dreaming(float t)
    {
        if (!isDreaming)
        {
            _dreamTarget = target;
            target = null;
            isDreaming = true;
        }
        int token = ++_dreamToken;
        yield return Wait.Seconds(t);
        if (token != _dreamToken) yield break;
        isDreaming = false;
        target = _dreamTarget;
        _dreamTarget = null;
    }
}
