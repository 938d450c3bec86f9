using System.Collections;
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

/// <summary>
/// Swings its aim away from the line to the character and fires along it: a shot per angle step, or a shot
/// whenever enough time has gathered while the aim sweeps every physics step. The swing loops back to the
/// start or turns back at the widest angle.
/// </summary>
public class SwingSentry : Sentry
{
    public enum Directions { Clockwise = 0, AntiClockwise = 1 }
    public enum LoopModes { Loop = 0, PingPong = 1 }
    public enum ShootModes { TimeBase = 0, AngleBase = 1 }

    public float shootInterval = 0.1f;
    public int bulletPerShoot = 6;
    public ShootModes shootMode = ShootModes.AngleBase;
    public float muzzleMoveSpeed = 3f;
    public float angleInterval = 10f;
    public Directions direction = Directions.Clockwise;
    public float maxAngleOffset = 30f;
    public LoopModes loopMode = LoopModes.PingPong;

    [CloneIgnore] private float _origin;
    [CloneIgnore] private float _offset;
    [CloneIgnore] private bool _reverse;

    /// <summary>The current offset of the swing from its origin, in degrees.</summary>
    public float offset => _offset;

    public override void Init()
    {
        base.Init();
        target = Character;
        StartShooting();
    }

    public override IEnumerator Shoot()
    {
        isAiming = false;
        if (shootMode == ShootModes.TimeBase) yield return Shoot_TimeBase();
        else if (shootMode == ShootModes.AngleBase) yield return Shoot_AngleBase();
        isAiming = true;
        yield return null;
    }

    protected void BeginSwing()
    {
        _origin = AngleAiming();
        _offset = 0f;
        _reverse = false;
    }

    /// <summary>Moves the offset on by one step: back to 0 past the widest angle (loop), or turning back one step
    /// short of it (ping-pong), so an extreme is never held twice in a row.</summary>
    public void AdvanceOffset(float step)
    {
        if (loopMode == LoopModes.Loop)
        {
            _offset = _offset + step > maxAngleOffset ? 0f : _offset + step;
            return;
        }
        if (loopMode != LoopModes.PingPong) return;
        float next = _reverse ? _offset - step : _offset + step;
        if (MathF.Abs(next) > maxAngleOffset)
        {
            _offset = _reverse ? step - maxAngleOffset : maxAngleOffset - step;
            _reverse = !_reverse;
        }
        else _offset = next;
    }

    /// <summary>Resets the swing state (origin, offset, direction of travel); used by a fresh swing.</summary>
    public void ResetSwing(float origin)
    {
        _origin = origin;
        _offset = 0f;
        _reverse = false;
    }

    protected void TurnAim()
    {
        switch (direction)
        {
            case Directions.Clockwise:
                AimNode.EulerAngles = new Vector3(0, 0, _origin + _offset);
                break;
            case Directions.AntiClockwise:
                AimNode.EulerAngles = new Vector3(0, 0, _origin - _offset);
                break;
        }
    }

    /// <summary>A swing shot leaves along the turned aim part.</summary>
    protected virtual Bullet? SwingShot() => ShootABullet<Bullet>(0f, false);

    public virtual IEnumerator Shoot_AngleBase()
    {
        BeginSwing();
        ShootABullet<Bullet>(0f, false);
        for (int i = 0; i < bulletPerShoot; i++)
        {
            yield return Wait.Seconds(shootInterval);
            AdvanceOffset(angleInterval);
            TurnAim();
            SwingShot();
        }
        yield return null;
    }

    public virtual IEnumerator Shoot_TimeBase()
    {
        BeginSwing();
        ShootABullet<Bullet>(0f, false);
        yield return Wait.PhysicsStep;
        _reverse = false;
        int count = 1;
        float timer = Time.FixedStep;
        while (true)
        {
            if (count >= bulletPerShoot)
            {
                yield return null;
                yield break;
            }
            AdvanceOffset(muzzleMoveSpeed);
            TurnAim();
            yield return Wait.PhysicsStep;
            timer += Time.FixedStep;
            if (timer > shootInterval)
            {
                timer = 0f;
                SwingShot();
                count++;
            }
        }
    }
}
