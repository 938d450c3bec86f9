using System.Collections;
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

/// <summary>
/// An enemy turret: it turns toward the character and fires on a fixed cycle, the shot in the middle of each
/// cycle. Its stats are the template's values passed through the overrides of the enemy set that spawned it.
/// The kinds replace how it appears, what starts its shooting, its cycle and its shot.
/// </summary>
public class Sentry : Attackable
{
    public const string Tag = "Sentry";

    [CloneIgnore] public List<RewardPackage>? dropPackages = new();
    [CloneIgnore] public List<UpgradeInfo>? overrideInfos;
    public int id;
    public bool isAiming = true;
    [CloneIgnore] public Node? target;
    public Node? muzzle;
    public AudioClip? shootSfx;
    public int _atk = 1;
    /// <summary>The bullet template cloned for every shot.</summary>
    public Bullet? bullet;
    public float _interval = 2f;
    public float _bulletSpeed = 10f;
    public SentryPointer? indicator;

    [CloneIgnore] public Action<Sentry>? onStartShooting;
    [CloneIgnore] public Action<Sentry>? onShoot;
    [CloneIgnore] public Action<Sentry, Bullet>? onShootBullet;

    [CloneIgnore] protected Routine? shootingRoutine;
    [CloneIgnore] private bool _startPending;

    /// <summary>The override keys read as whole numbers; the others are read as decimals.</summary>
    public static readonly System.Collections.Frozen.FrozenSet<string> IntKeys =
        System.Collections.Frozen.FrozenSet.ToFrozenSet(["atk", "maxHp", "defense"], StringComparer.Ordinal);

    public int atk { get => UpgradeInfo.Calculate(overrideInfos, "atk", _atk); set => _atk = value; }
    public float interval { get => UpgradeInfo.Calculate(overrideInfos, "interval", _interval); set => _interval = value; }
    public float bulletSpeed { get => UpgradeInfo.Calculate(overrideInfos, "speed", _bulletSpeed); set => _bulletSpeed = value; }
    public override int maxHp { get => UpgradeInfo.Calculate(overrideInfos, "maxHp", _maxHp); set => _maxHp = value; }
    public override int def { get => Status.Calculate(UpgradeInfo.Calculate(overrideInfos, "defense", _def), defStatus); set => _def = value; }

    /// <summary>True while no battle is running (before the start, after the character died, after a win).</summary>
    protected static bool IsOvered => GameController.IsOvered;

    /// <summary>The character's object, or null when the battle has none.</summary>
    protected static Node? Character
    {
        get
        {
            var p = GameController.instance?.player;
            return p != null && Node.IsAlive(p) ? p.Node : null;
        }
    }

    protected override void OnStart() => StartStep();

    /// <summary>The start step: the aim part defaults to the sentry itself, and the pointer goes to the character.</summary>
    protected virtual void StartStep()
    {
        aimTransform ??= Node;
        InitIndicator();
    }

    public override void Init() => base.Init();

    protected override void OnUpdate()
    {
        if (target != null && isAiming) Turn(AimNode, AngleWithPlayer());
        if (isAlive && indicator != null) UpdateIndicator();
    }

    // Every sentry turns its parts every frame: an unchanged angle leaves the node (and the transforms and
    // physics shapes that follow it) untouched.
    private static void Turn(Node node, float degrees)
    {
        var e = new Vector3(0, 0, degrees);
        if (node.EulerAngles != e) node.EulerAngles = e;
    }

    // ---- angles (degrees, anticlockwise from +x) ----

    public virtual float AngleAiming() => AimNode.EulerAngles.Z;

    public virtual Vector2 DirectionAiming(float angle)
    {
        float r = (AngleAiming() + angle) * 0.017453292f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>From the sentry's own position (not its muzzle) to the character.</summary>
    public virtual float AngleWithPlayer()
    {
        var c = Character ?? target;
        if (c == null) return AngleAiming();
        var from = Node.Position;
        var to = c.Position;
        return MathF.Atan2(to.Y - from.Y, to.X - from.X) * 57.29578f;
    }

    public virtual Vector2 DirectionWithPlayer(float angle)
    {
        float r = (AngleWithPlayer() + angle) * 0.017453292f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    // ---- firing ----

    public virtual void PlayFireEffect() { }

    public virtual void StartShooting()
    {
        if (IsOvered)
        {
            // A sentry that finished appearing while the battle was over would otherwise never shoot after a
            // continue: it starts once the battle runs again (never, after a win).
            if (!_startPending && IsActiveAndEnabled)
            {
                _startPending = true;
                StartRoutine(StartWhenRunning());
            }
            return;
        }
        _startPending = false;
        target = Character;
        onStartShooting?.Invoke(this);
        shootingRoutine = StartRoutine(Shooting());
    }

    private IEnumerator StartWhenRunning()
    {
        yield return Wait.Until(() => !IsOvered);
        StartShooting();
    }

    /// <summary>The firing cycle: half an interval, the shot (unless the battle is over), the other half. The
    /// interval is read at every step so overrides and changes apply at once.</summary>
    public virtual IEnumerator Shooting()
    {
        while (true)
        {
            if (interval <= 0f)
            {
                yield return null;
                continue;
            }
            yield return Wait.Seconds(interval * 0.5f);
            if (!IsOvered)
            {
                onShoot?.Invoke(this);
                yield return Shoot();
            }
            yield return Wait.Seconds(interval * 0.5f);
        }
    }

    public virtual IEnumerator Shoot()
    {
        ShootABullet<Bullet>(0f, true);
        yield return null;
    }

    /// <summary>Fires one bullet at the character (<paramref name="isAimTarget"/>) or along the aim, turned by
    /// <paramref name="angle"/> degrees. The launch is a force over one physics step, so the bullet leaves at
    /// bulletSpeed × step ÷ mass. Nothing is fired without a target.</summary>
    public virtual T? ShootABullet<T>(float angle, bool isAimTarget) where T : Bullet
    {
        if (target == null) return null;
        var b = CreateBullet<T>(new Vector3(0, 0, angle));
        if (b == null) return null;
        b.atk = atk;
        var d = isAimTarget ? DirectionWithPlayer(angle) : DirectionAiming(angle);
        Launch(b, d);
        return b;
    }

    /// <summary>The shared end of a shot: the push, a fresh trail, the sound and the event.</summary>
    protected void Launch(Bullet b, Vector2 direction)
    {
        b.rigidbody?.AddForce(direction * bulletSpeed, ForceMode.Force);
        if (b.tail != null)
        {
            b.tail.Clear();
            b.tail.Emitting = true;
            b.tail.Enabled = true;
        }
        if (source != null && shootSfx != null)
        {
            source.Clip = shootSfx;
            source.Play();
        }
        onShootBullet?.Invoke(this, b);
    }

    /// <summary>A copy of the bullet template at the muzzle, turned like the aim part (a bullet drawn pointing up
    /// points along the aim) plus <paramref name="angle"/>.</summary>
    public virtual T? CreateBullet<T>(Vector3 angle) where T : Bullet
    {
        if (bullet == null)
        {
            Log.Error($"[Sentry] CreateBullet: sentry {id} has no bullet template.");
            return null;
        }
        var node = NodePool.Current.Take(bullet.Node, GameController.instance?.bulletContainer);
        node.Position = (muzzle ?? Node).Position;
        node.EulerAngles = AimNode.EulerAngles + new Vector3(0, 0, -90f) + angle;
        var b = node.GetComponent<T>();
        if (b == null)
        {
            Log.Error($"[Sentry] CreateBullet: the bullet template of sentry {id} is not a {typeof(T).Name}.");
            NodePool.Current.Release(node);
        }
        return b;
    }

    // ---- pointer ----

    public virtual void InitIndicator()
    {
        if (indicator == null)
        {
            Log.Warning("Indicator not found!");
            return;
        }
        // A character without its own pointer container carries the pointers itself.
        var player = GameController.instance?.player;
        var container = player?.indicatorContainer ?? player?.Node;
        if (container != null) indicator.Node.SetParent(container, keepWorld: false);
    }

    public virtual void UpdateIndicator()
    {
        var c = Character;
        if (indicator == null || c == null) return;
        // A pointer only for a sentry the player cannot see: around the character it would hide it.
        bool seen = OnScreen();
        if (indicator.Node.ActiveSelf == seen) indicator.Node.SetActive(!seen);
        if (!seen) Turn(indicator.Node, Utility.Vector22Deg(Node.Position - c.Position));
    }

    /// <summary>Whether the sentry's centre shows inside the battle camera's picture.</summary>
    public bool OnScreen()
    {
        var cam = GameController.instance?.cam;
        if (cam == null) return false;
        var p = cam.WorldToScreen(Node.Position);
        var size = cam.TargetSize;
        return p.X >= 0 && p.Y >= 0 && p.X <= size.X && p.Y <= size.Y;
    }

    /// <summary>The bar and the pointer live outside the sentry (so they do not turn with it): they go with it
    /// however it goes, not only when it dies.</summary>
    protected override void OnDestroy()
    {
        if (uiObject != null && Node.IsAlive(uiObject) && !Node.IsAncestorOf(uiObject)) Node.Destroy(uiObject);
        if (indicator != null && Node.IsAlive(indicator) && !Node.IsAncestorOf(indicator.Node)) Node.Destroy(indicator.Node);
    }

    // ---- death ----

    public override void Die()
    {
        var gc = GameController.instance;
        if (gc != null) gc.SentryDie(this);
        else SentryController.instance?.SentryDie(this);
        if (indicator != null) Node.Destroy(indicator.Node);
        // The bar was moved out of the sentry at Init so it would not turn with it; it goes with the sentry.
        if (uiObject != null && !Node.IsAncestorOf(uiObject)) Node.Destroy(uiObject);
        base.Die();
        Node.Destroy(Node);
    }

    /// <summary>Every active collider of the sentry and its parts, switched off (it cannot be hit while it
    /// appears); the list switches them on again.</summary>
    protected List<Collider2D> DisableColliders()
    {
        var list = Node.GetComponentsInChildren<Collider2D>();
        foreach (var c in list) c.Enabled = false;
        return list;
    }

    protected static void EnableColliders(List<Collider2D>? colliders)
    {
        if (colliders == null) return;
        foreach (var c in colliders)
            if (Node.IsAlive(c)) c.Enabled = true;
    }
}

/// <summary>A marker around the character that points toward its sentry, on screen or not.</summary>
public class SentryPointer : Behaviour
{
    public Node? bubble;
    public Node? icon;
}
