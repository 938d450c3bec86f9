/*
 * Fires one burst per Shoot call, spreading bullets in steps of angleInterval around the line to
 * the character. Each shot goes through ShootABullet with aiming on, which works out that line
 * afresh, so the burst follows a character that moves during it.
 */
using System.Collections;
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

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
        // The first bullet has already been requested, so a count of 0 still gives one.
        if (bulletPerShoot < 1) yield break;
        yield return Wait.Seconds(shootInterval);
        // With the defaults the offsets are 15, 30 and 45 degrees; Mirror fires two bullets at
        // each, seven in all.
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
