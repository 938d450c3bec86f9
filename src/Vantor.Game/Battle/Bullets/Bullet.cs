using System.Globalization;
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle.Bullets;

/// <summary>
/// A shot that flies on the physics engine. On every touch it turns along its new velocity, shows its hit effect
/// and then decides: damage a unit, vanish on a wall, or take the character's reflection damage from its shield.
/// </summary>
public class Bullet : Behaviour, ICollisionEnter2D
{
    public const string PlayerTag = "Player";
    public const string SentryTag = "Sentry";
    public const string BoundaryTag = "Boundary";
    public const string ShieldTag = "Shield";

    public Collider2D? collider;
    public Body? rigidbody;
    public TrailRenderer? tail;
    /// <summary>Damage carried; the sentry sets it at launch, shield reflections change it.</summary>
    public int atk;
    public bool destroyOnHit = true;
    public Node? hitEffect;
    public DamageEffect? damageEffect;

    /// <summary>Which object is the shield the player is drawing with now. Other objects tagged "Shield" still
    /// deflect bullets but do not count as a reflection. The shield controller's shield is the character's.</summary>
    public static Node? CurrentShield()
    {
        var shield = GameController.instance?.player?.shield;
        return shield != null && Node.IsAlive(shield) ? shield.Node : null;
    }

    /// <summary>Heading of the velocity in degrees, clockwise from up.</summary>
    public float angle
    {
        get
        {
            var v = rigidbody?.Velocity ?? Vector2.Zero;
            return MathF.Atan2(v.X, v.Y) / 3.1415927f * 180f;
        }
    }

    public virtual void OnCollisionEnter(Collision2D collision)
    {
        // A bullet already on its way out must not hit twice in the steps left in this frame.
        if (!Node.IsAlive(Node)) return;
        UpdateAngle();
        PlayHitEffect(collision);
        OnCollide(collision);
    }

    /// <summary>The up axis follows the velocity after a bounce.</summary>
    public virtual void UpdateAngle() => Node.EulerAngles = new Vector3(0, 0, -angle);

    public virtual void OnCollide(Collision2D collision)
    {
        var other = collision.Node;
        string tag = other.Tag;
        if (tag == PlayerTag || tag == SentryTag)
        {
            var unit = other.GetComponentInParent<Attackable>();
            if (unit != null) AttackUnit(unit, collision);
        }
        if (tag == PlayerTag || tag == SentryTag || tag == BoundaryTag)
        {
            if (destroyOnHit) Node.Destroy(Node);
            return;
        }
        if (tag == ShieldTag && IsCurrentShield(other)) Reflect();
    }

    /// <summary>The character's upgrades decide how much harder a bounced bullet hits.</summary>
    protected void Reflect() => GameController.instance?.player?.OnReflect(this);

    protected static bool IsCurrentShield(Node other)
    {
        var shield = CurrentShield();
        return shield != null && (other == shield || shield.IsAncestorOf(other));
    }

    public virtual void AttackUnit(Attackable unit, Collision2D collision) => unit.Attacked(this, ToHit(collision));

    /// <summary>The touch as the units read it: contact points and normals, and the bullet as the other side.</summary>
    public HitCollision ToHit(Collision2D collision)
    {
        var contacts = new HitContact[collision.ContactCount];
        for (int i = 0; i < contacts.Length; i++)
        {
            var c = collision.GetContact(i);
            contacts[i] = new HitContact(c.Point, c.Normal);
        }
        return new HitCollision(Node, contacts);
    }

    public virtual void PlayHitEffect(Collision2D collision)
    {
        if (hitEffect == null) return;
        var gc = GameController.instance;
        var parent = gc?.effectContainer ?? Node.Parent;
        var fx = Node.Clone(hitEffect, parent);
        float z = Node.Position.Z;
        if (collision.ContactCount > 0)
        {
            var c = collision.GetContact(0);
            fx.Position = new Vector3(c.Point, z);
            fx.EulerAngles = new Vector3(0, 0, MathF.Atan2(c.Normal.X, c.Normal.Y) / -3.1415927f * 180f);
        }
        else
        {
            var o = collision.Node.Position;
            fx.Position = new Vector3(o.X, o.Y, z);
            fx.EulerAngles = Vector3.Zero;
        }
        Node.Destroy(fx, EffectLifetime(fx));
    }

    /// <summary>The longest duration plus start lifetime among the effect's particle systems (0 without any).</summary>
    public static float EffectLifetime(Node effect)
    {
        float longest = 0f;
        foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            longest = MathF.Max(longest, ps.Duration + ps.StartLifetime);
        return longest;
    }

    public virtual void CreateDamageEffect(int value, Vector2 position) =>
        CreateDamageEffect(value.ToString(CultureInfo.InvariantCulture), position);

    /// <summary>Shows <paramref name="message"/> (a damage number or "MISS") floating up from a world point.</summary>
    public virtual void CreateDamageEffect(string message, Vector2 position)
    {
        position = DamageEffect.ClearOfCharacter(position);
        DamageNumbers.Show(message, position);
        if (damageEffect == null)
        {
            Log.Error("[Bullet] CreateDamageEffect: damage effect cannot be found.");
            return;
        }
        var parent = GameController.instance?.map?.uiEffectContainer;
        var fx = Node.Clone(damageEffect.Node, parent);
        fx.LocalScale = Vector3.One;
        fx.Position = new Vector3(position.X, position.Y, 0);
        var world = fx.Position;
        fx.LocalPosition = new Vector3(world.X, world.Y, 0);
        fx.GetComponent<DamageEffect>()?.PlayEffect(message);
    }
}

/// <summary>Hears every damage number and "MISS" a bullet shows (the display's counters, tests), per engine.</summary>
public sealed class DamageNumbers
{
    public event Action<string, Vector2>? Shown;

    public static DamageNumbers Current => GameServices.Get(() => new DamageNumbers());

    public static void Show(string text, Vector2 point) => Current.Shown?.Invoke(text, point);
}
