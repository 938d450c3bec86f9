/*
 * Once the pop-in ends and shooting starts, the Shooting loop calls SpawnLaser directly instead of
 * going through Shoot. SpawnLaser takes a node from the pool, checks that it carries a Laser, and
 * sets its target, lifetime and pose.
 */
using System.Collections;
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

/// <summary>Every interval a laser appears in front of it for the sentry's speed value in seconds.</summary>
public class LaserSentry : PoppingSentry
{
    public static readonly Vector3 LaserOffset = new(0.75f, 0f, 0f);

    public override IEnumerator Shooting()
    {
        while (true)
        {
            // Without a positive interval the loop idles one frame at a time, so it never spins
            // without yielding and picks up a later change of interval.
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
        var node = NodePool.Current.Take(bullet.Node, Node);
        var laser = node.GetComponent<Laser>();
        if (laser == null)
        {
            Log.Error($"[Sentry] LaserSentry: the bullet template of sentry {id} is not a Laser.");
            // The node has already been taken from the pool, so it is handed back before giving
            // up.
            NodePool.Current.Release(node);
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
