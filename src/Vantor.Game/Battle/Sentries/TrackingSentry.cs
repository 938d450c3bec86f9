/*
 * Starts shooting from Init and replaces the shared shot with a TrackingBullet, which gets its
 * target and steering limits before Launch pushes it.
 */
using System.Collections;
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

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
        // isAimTarget is not read: the push follows the line to the character, turned by angle,
        // either way.
        Launch(b, DirectionWithPlayer(angle));
        // The cast gives null if the bullet is not a T, after it has been launched.
        return b as T;
    }
}
