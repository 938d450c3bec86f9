using System.Collections;
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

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
