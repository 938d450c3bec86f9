/*
 * StartStep starts the shooting, and each shot comes from the base ShootABullet, then gets its
 * distance before Init receives the angle to the character.
 */
using System.Collections;
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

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
        // Both T and isAimTarget are overridden here: the shot is a ProjectileBullet and aimed.
        var b = base.ShootABullet<ProjectileBullet>(angle, true);
        if (b == null) return null;
        b.distance = bulletDistance;
        b.Init(AngleWithPlayer());
        return b as T;
    }
}
