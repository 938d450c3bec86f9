/*
 * Init starts the landing at once, and Landing_Complete, reached directly or when the scale tween
 * ends, is what makes the sentry hittable and starts its shooting. The colliders list carries what
 * was switched off from the first step to the second. Each run of Shoot is one burst.
 */
using System.Collections;
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

/// <summary>Lands by shrinking from double size (it cannot be hit meanwhile), then fires bursts of aimed bullets.</summary>
public class BurstSentry : Sentry
{
    public int BulletPerShoot = 3;
    public float ShootInterval = 0.2f;
    public ParticleSystem? fireEffect;
    public float landingTime = 0.6f;
    [CloneIgnore] public List<Collider2D>? colliders;

    public override void Init()
    {
        base.Init();
        Landing();
    }

    protected virtual void Landing()
    {
        colliders = DisableColliders();
        AimNode.EulerAngles = new Vector3(0, 0, AngleWithPlayer());
        // Read before the scale is overwritten, because it is where the tween must end: a sentry
        // of scale 1 shrinks from 2 back to 1.
        var own = Node.LocalScale;
        Node.LocalScale = new Vector3(2f, 2f, 2f);
        if (landingTime <= 0f)
        {
            Node.LocalScale = own;
            Landing_Complete();
            return;
        }
        Tween.Scale(Node, own, landingTime).SetEase(Ease.OutCubic).OnComplete(() =>
        {
            if (Node.IsAlive(this)) Landing_Complete();
        });
    }

    public virtual void Landing_Complete()
    {
        EnableColliders(colliders);
        StartShooting();
    }

    public override IEnumerator Shoot()
    {
        ClassicSentry.PlayWithChildren(fireEffect);
        for (int i = 0; i < BulletPerShoot; i++)
        {
            ShootABullet<Bullet>(0f, true);
            // The wait also follows the last bullet, so 3 bullets at 0.2 s keep the effect playing
            // for about 0.6 s.
            yield return Wait.Seconds(ShootInterval);
        }
        ClassicSentry.StopWithChildren(fireEffect);
        yield return null;
    }
}
