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
    public PoseAnimator? animator;
    public SoundSource? source;
    public SoundClip? explodeSfx;
    public Fragment[] fragments = Array.Empty<Fragment>();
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
            f.ResetMotion();
            f.Node.Layer = Fragment.Layer;
        }
    }

    /// <summary>Damage without a bullet.</summary>
    public virtual void Attacked(int atk) => TakeDamage(atk, null, null);

    public virtual void Attacked(Bullet bullet, HitCollision? collision) => TakeDamage(bullet.atk, bullet, collision);

    /// <summary>At least 1 point is always lost.</summary>
    public static int DamageOf(int atk, int def) => Math.Max(atk - def, 1);

    protected void TakeDamage(int atk, Bullet? bullet, HitCollision? collision)
    {
        int damage = DamageOf(atk, def);
        if (bullet != null && collision is { contacts.Count: > 0 })
        {
            bullet.CreateDamageEffect(damage.ToString(System.Globalization.CultureInfo.InvariantCulture), collision.contacts[0].point);
            PlayGetHitEffect(collision);
        }
        hp -= damage;
    }

    public virtual void PlayGetHitEffect(HitCollision? collision)
    {
        if (getHitEffect == null) return;
        var container = GameController.instance?.effectContainer ?? Node.Parent;
        var fx = Node.Clone(getHitEffect, container);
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
        Node.Destroy(fx, Effects.Lifetime(fx));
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
            var c = f.Centre;
            float a = Rand.Range(-15f, 15f) + MathF.Atan2(c.Y - centre.Y, c.X - centre.X) * 180f / MathF.PI;
            f.ApplyTorqueImpulse(Rand.Range(-a, a) / 360f * explosionForce);
            float rad = a * MathF.PI / 180f;
            f.ApplyImpulse(new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * explosionForce);
        }
    }

    public virtual void Die()
    {
        if (source != null && explodeSfx != null)
        {
            source.clip = explodeSfx;
            source.PlayDetached();
        }
        if (explode != null)
        {
            var container = GameController.instance?.effectContainer ?? Node.Parent;
            var fx = Node.Clone(explode, container);
            fx.Position = Node.Position;
            Node.Destroy(fx, Effects.Lifetime(fx));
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
