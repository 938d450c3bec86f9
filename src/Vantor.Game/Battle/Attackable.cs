using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>One contact of a hit: where and with which normal.</summary>
public readonly record struct HitContact(Vector2 point, Vector2 normal);

/// <summary>What the battle needs to know about a bullet's collision with a unit.</summary>
public sealed class HitCollision
{
    public IReadOnlyList<HitContact> contacts = Array.Empty<HitContact>();
    /// <summary>The other collider's node (the bullet's).</summary>
    public Node? other;

    public HitCollision() { }
    public HitCollision(Node? other, params HitContact[] contacts) { this.other = other; this.contacts = contacts; }

    public static HitCollision? From(Collision2D? collision)
    {
        if (collision is not { } touch) return null;
        var contacts = new HitContact[touch.ContactCount];
        for (int i = 0; i < contacts.Length; i++)
            contacts[i] = new HitContact(touch.GetContact(i).Point, touch.GetContact(i).Normal);
        return new HitCollision(touch.Node, contacts);
    }
}

/// <summary>
/// Everything in the arena that has hit points: the character and the sentries. Owns the damage rule, the bar,
/// the hit effect and the death with its explosion and fragments.
/// </summary>
public class Attackable : Behaviour
{
    public Node? aimTransform;
    public int _maxHp = 1;
    [CloneIgnore] public int _hp;
    public FillBar? hpBar;
    [CloneIgnore] public bool isAlive;
    public Node? uiObject;
    public int _def;
    public List<Status> defStatus = new();
    public string icon = "";
    public Animator? animator;
    public AudioSource? source;
    public AudioClip? explodeSfx;
    public Body[] fragments = Array.Empty<Body>();
    public float explosionForce = 6f;
    public Node? explode;
    public Node? getHitEffect;
    public Action<Attackable>? onDamageCallback;
    public Action<Attackable>? onRecoverCallback;

    public Node AimNode => aimTransform ?? Node;

    public virtual int maxHp { get => _maxHp; set => _maxHp = value; }
    public virtual int def { get => _def; set => _def = value; }

    public int hp
    {
        get => _hp;
        set => SetHp(value);
    }

    /// <summary>The bar's fill (0..1); the colour follows the fill.</summary>
    public float hpFill
    {
        get => hpBar?.fillAmount ?? 0f;
        set
        {
            if (hpBar == null)
            {
                Log.Info("[Attackable] hpBar could not be found.");
                return;
            }
            hpBar.fillAmount = value;
            hpBar.color = BarColor(value);
        }
    }

    public static Color BarColor(float fill) =>
        fill >= 0.8f ? Color.Green :
        fill >= 0.5f ? Color.Yellow :
        fill >= 0.2f ? new Color(1f, 0.5f, 0f) :
        Color.Red;

    private void SetHp(int v)
    {
        int old = _hp;
        _hp = Math.Clamp(v, 0, Math.Max(0, maxHp));
        // The comparison uses the asked value, so healing above the maximum still reports a recovery.
        if (v < old) onDamageCallback?.Invoke(this);
        else if (v > old) onRecoverCallback?.Invoke(this);
        hpFill = maxHp > 0 ? (float)_hp / maxHp : 0f;
        // Only the first fall to 0 is a death: later hits on a wreck must not explode it again.
        if (_hp <= 0 && isAlive)
        {
            isAlive = false;
            Die();
        }
    }

    protected override void OnCreate() => OnCreateUnit();

    /// <summary>Creation hook of the unit kinds.</summary>
    protected virtual void OnCreateUnit() { }

    public virtual void Init()
    {
        isAlive = true;
        // The pose follows the flag from the start (an animator starts with every flag off).
        animator?.SetBool("isAlive", true);
        hp = maxHp;
        var ui = GameController.instance?.map?.uiEffectContainer;
        if (uiObject != null && ui != null) uiObject.SetParent(ui, keepWorld: true);
        ResetFragments();
    }

    public virtual void ResetFragments()
    {
        foreach (var f in fragments)
        {
            if (f == null) continue;
            f.Node.SetActive(false);
            f.AngularVelocity = 0f;
            f.Velocity = Vector2.Zero;
            f.Node.Layer = FragmentLayer;
        }
    }

    /// <summary>Damage without a bullet.</summary>
    public virtual void Attacked(int atk) => TakeDamage(atk, null, null);

    /// <summary>Damage by a bullet; the collision may be absent.</summary>
    public void Attacked(Bullet bullet, Collision2D? collision) => Attacked(bullet, HitCollision.From(collision));

    public virtual void Attacked(Bullet bullet, HitCollision? collision) => TakeDamage(bullet.atk, bullet, collision);

    /// <summary>At least 1 point is always lost.</summary>
    public static int DamageOf(int atk, int def) => Math.Max(atk - def, 1);

    protected void TakeDamage(int atk, Bullet? bullet, HitCollision? collision)
    {
        int damage = DamageOf(atk, def);
        if (bullet != null && collision is { contacts.Count: > 0 })
        {
            bullet.CreateDamageEffect(Bullets.DamageEffect.Text(damage), collision.contacts[0].point);
            PlayGetHitEffect(collision);
        }
        hp -= damage;
    }

    public virtual void PlayGetHitEffect(HitCollision? collision)
    {
        AudioController.Effect(Scenes.Sounds.Hit);
        if (getHitEffect == null) return;
        var container = GameController.instance?.effectContainer ?? Node.Parent;
        var fx = NodePool.Current.Take(getHitEffect, container);
        float z = Node.Position.Z;
        if (collision is { contacts.Count: > 0 })
        {
            var c = collision.contacts[0];
            fx.Position = new Vector3(c.point, z);
            fx.EulerAngles = new Vector3(0, 0, -MathF.Atan2(c.normal.X, c.normal.Y) * 180f / MathF.PI);
        }
        else
        {
            var other = collision?.other?.Position ?? Node.Position;
            fx.Position = new Vector3(other.X, other.Y, z);
            fx.EulerAngles = Vector3.Zero;
        }
        var local = fx.LocalPosition;
        fx.LocalPosition = local with { Z = 0 };
        NodePool.Current.Release(fx, Effects.Lifetime(fx));
    }

    /// <summary>Each fragment flies off from the unit's centre with a random spin.</summary>
    public virtual void Explode()
    {
        var container = GameController.instance?.fragmentContainer;
        var centre = Node.Position;
        foreach (var f in fragments)
        {
            if (f == null) continue;
            f.Node.SetParent(container, keepWorld: true);
            f.Node.SetActive(true);
            var c = BoundsCentre(f);
            float a = Rand.Range(-15f, 15f) + MathF.Atan2(c.Y - centre.Y, c.X - centre.X) * 180f / MathF.PI;
            f.AddTorque(Rand.Range(-a, a) / 360f * explosionForce, ForceMode.Impulse);
            float rad = a * MathF.PI / 180f;
            f.AddImpulse(new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * explosionForce);
        }
    }

    /// <summary>The physics layer of collectable pieces.</summary>
    public static int FragmentLayer => Math.Max(0, PhysicsLayers.NameToLayer("Fragment"));

    /// <summary>Centre of the fragment's collider bounds (its node's position before it is in the world).</summary>
    private static Vector2 BoundsCentre(Body body)
    {
        var colliders = body.Colliders.Count > 0 ? body.Colliders : body.Node.GetComponentsInChildren<Collider2D>(includeInactive: true);
        foreach (var c in colliders)
            if (c.IsInWorld) return c.Bounds.Center;
        var p = body.Node.Position;
        return colliders.Count > 0 ? new Vector2(p.X + colliders[0].Offset.X, p.Y + colliders[0].Offset.Y) : new Vector2(p.X, p.Y);
    }

    public virtual void Die()
    {
        if (source != null && explodeSfx != null)
        {
            source.Clip = explodeSfx;
            source.PlayDetached();
        }
        if (explode != null)
        {
            var container = GameController.instance?.effectContainer ?? Node.Parent;
            var fx = NodePool.Current.Take(explode, container);
            fx.Position = Node.Position;
            NodePool.Current.Release(fx, Effects.Lifetime(fx));
        }
        if (fragments.Length > 0) Explode();
    }

    /// <summary>Fades the whole unit out over 5 s.</summary>
    public virtual void DestroyAnimation()
    {
        foreach (var r in Node.GetComponentsInChildren<IHasAlpha>(includeInactive: true))
        {
            float from = r.Alpha;
            Tween.Value(from, 0f, 5f, a => r.Alpha = a).SetEase(Ease.InExpo);
        }
    }
}
