/*
 * Runs a sentry whose shot is one long-lived FireThrower, fired again each cycle. StartStep starts
 * Shooting, which waits half an interval, runs Shoot, waits for the flame to end, then waits the
 * other half. Shoot gets the thrower through the property, which makes one on demand, and
 * OnDestroy removes it.
 */
using System.Collections;
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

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
                // Giving up a frame here keeps a zero interval from spinning forever.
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
            // Reading the field makes no new thrower if Shoot had none. Flame time adds to the
            // cycle: interval 2 with a 3-second flame takes about 5 seconds.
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
