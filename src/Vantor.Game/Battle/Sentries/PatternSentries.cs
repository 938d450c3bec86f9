using System.Collections;
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

/// <summary>Pops into place (its appearance) and starts shooting when that ends; the cycle and the start are
/// shared by the kinds whose shooting nothing else starts.</summary>
public abstract class PoppingSentry : Sentry
{
    /// <summary>Seconds of the pop-in; 0 starts shooting right after the spawn.</summary>
    public float appearTime = 0.35f;

    public override void Init()
    {
        base.Init();
        Appear();
    }

    protected virtual void Appear()
    {
        if (appearTime <= 0f)
        {
            Appear_Complete();
            return;
        }
        var own = Node.LocalScale;
        Node.LocalScale = own * 0.2f;
        Tween.Scale(Node, own, appearTime).SetEase(Ease.OutBack).OnComplete(() =>
        {
            if (Node.IsAlive(this)) Appear_Complete();
        });
    }

    public virtual void Appear_Complete() => StartShooting();
}

/// <summary>A fan or a sweep: the first bullet at the character, then one step every shoot interval, turning
/// clockwise, anticlockwise, or both ways at once.</summary>
public class ShotSentry : PoppingSentry
{
    public enum ShotTypes { Clockwise = 0, AntiClockwise = 1, Mirror = 2 }

    public int bulletPerShoot = 4;
    public int angleInterval = 15;
    public ShotTypes shotType = ShotTypes.Mirror;
    public float shootInterval = 0.1f;

    public override void Init()
    {
        base.Init();
        target = Character;
    }

    public override IEnumerator Shoot()
    {
        ShootABullet<Bullet>(0f, true);
        if (bulletPerShoot < 1) yield break;
        yield return Wait.Seconds(shootInterval);
        for (int i = 1; i < bulletPerShoot; i++)
        {
            int offset = i * angleInterval;
            switch (shotType)
            {
                case ShotTypes.Clockwise:
                    ShootABullet<Bullet>(-offset, true);
                    break;
                case ShotTypes.AntiClockwise:
                    ShootABullet<Bullet>(offset, true);
                    break;
                case ShotTypes.Mirror:
                    ShootABullet<Bullet>(-offset, true);
                    ShootABullet<Bullet>(offset, true);
                    break;
            }
            yield return Wait.Seconds(shootInterval);
        }
    }
}

/// <summary>One bullet from every muzzle, all parallel along the line from the sentry to the character.</summary>
public class TwinSentry : Sentry
{
    public List<Node> muzzles = new();

    public override void Init()
    {
        base.Init();
        target = Character;
        StartShooting();
    }

    public override IEnumerator Shoot()
    {
        foreach (var m in muzzles)
        {
            var b = ShootABullet<Bullet>(0f, true);
            if (b != null && m != null) b.Node.Position = m.Position;
        }
        yield return null;
    }
}

/// <summary>Fires one steering bullet per cycle, handing it the speed bounds and the steering strength.</summary>
public class TrackingSentry : Sentry
{
    public float maxBulletSpeed = 8f;
    public float minBulletSpeed = 3f;
    public float trackPower = 1f;
    public float bulletDreamTime = 2f;

    public override void Init()
    {
        base.Init();
        StartShooting();
    }

    public override T? ShootABullet<T>(float angle, bool isAimTarget) where T : class
    {
        if (target == null) return null;
        var b = CreateBullet<TrackingBullet>(new Vector3(0, 0, angle));
        if (b == null) return null;
        b.atk = atk;
        b.target = target;
        b.MaxSpeed = maxBulletSpeed;
        b.MinSpeed = minBulletSpeed;
        b.TrackPower = trackPower;
        b.dreamTime = bulletDreamTime;
        Launch(b, DirectionWithPlayer(angle));
        return b as T;
    }
}

/// <summary>Fires projectiles that fly a fixed distance and mark where they will land.</summary>
public class ProjectileSentry : Sentry
{
    public float bulletDistance = 6f;

    protected override void StartStep()
    {
        base.StartStep();
        StartShooting();
    }

    public override T? ShootABullet<T>(float angle, bool isAimTarget) where T : class
    {
        var b = base.ShootABullet<ProjectileBullet>(angle, true);
        if (b == null) return null;
        b.distance = bulletDistance;
        b.Init(AngleWithPlayer());
        return b as T;
    }
}

/// <summary>Every interval a laser appears in front of it for the sentry's speed value in seconds.</summary>
public class LaserSentry : PoppingSentry
{
    public static readonly Vector3 LaserOffset = new(0.75f, 0f, 0f);

    public override IEnumerator Shooting()
    {
        while (true)
        {
            if (interval <= 0f)
            {
                yield return null;
                continue;
            }
            SpawnLaser();
            yield return Wait.Seconds(interval);
        }
    }

    protected virtual Laser? SpawnLaser()
    {
        if (bullet == null)
        {
            Log.Error($"[Sentry] LaserSentry: sentry {id} has no laser template.");
            return null;
        }
        var node = Node.Clone(bullet.Node, Node);
        var laser = node.GetComponent<Laser>();
        if (laser == null)
        {
            Log.Error($"[Sentry] LaserSentry: the bullet template of sentry {id} is not a Laser.");
            Node.Destroy(node);
            return null;
        }
        laser.target = target;
        laser.lifetime = bulletSpeed;
        node.LocalPosition = LaserOffset;
        node.LocalEulerAngles = Vector3.Zero;
        PlayFireEffect();
        return laser;
    }

    public ParticleSystem? fire;

    public override void PlayFireEffect() => ClassicSentry.PlayWithChildren(fire);
}

/// <summary>Throws a flame every cycle and waits for it to die out; the thrower is made once at the muzzle.</summary>
public class PyroSentry : Sentry
{
    [CloneIgnore] public FireThrower? _thrower;

    public FireThrower? thrower
    {
        get
        {
            if (_thrower == null || !Node.IsAlive(_thrower)) _thrower = CreateBullet<FireThrower>(Vector3.Zero);
            return _thrower;
        }
    }

    protected override void StartStep()
    {
        base.StartStep();
        StartShooting();
    }

    public override IEnumerator Shooting()
    {
        while (true)
        {
            if (interval <= 0f)
            {
                yield return null;
                continue;
            }
            yield return Wait.Seconds(interval * 0.5f);
            if (IsOvered)
            {
                yield return Wait.Seconds(interval * 0.5f);
                continue;
            }
            yield return Shoot();
            var t = _thrower;
            while (t != null && Node.IsAlive(t) && t.thrower != null && t.thrower.IsAlive()) yield return null;
            if (t != null && Node.IsAlive(t)) t.ResetHits();
            yield return Wait.Seconds(interval * 0.5f);
        }
    }

    public override IEnumerator Shoot()
    {
        var t = thrower;
        if (t == null) Log.Error($"[Sentry] PyroSentry: sentry {id} has no thrower.");
        else t.Fire();
        yield return null;
    }

    protected override void OnDestroy()
    {
        if (_thrower != null && Node.IsAlive(_thrower)) Node.Destroy(_thrower.Node);
        base.OnDestroy();
    }
}
