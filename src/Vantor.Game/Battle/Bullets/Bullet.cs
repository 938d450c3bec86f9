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
            if (destroyOnHit) Remove();
            return;
        }
        if (tag == ShieldTag && IsCurrentShield(other)) Reflect();
    }

    /// <summary>The shot is over: back to the node pool it came from (destroyed when it did not come from one),
    /// at the end of this frame or after <paramref name="delay"/> seconds.</summary>
    public void Remove(float delay = 0f) => NodePool.Current.Release(Node, delay);

    /// <summary>The character's upgrades decide how much harder a bounced bullet hits.</summary>
    protected void Reflect() => GameController.instance?.player?.OnReflect(this);

    protected static bool IsCurrentShield(Node other)
    {
        var shield = CurrentShield();
        return shield != null && (other == shield || shield.IsAncestorOf(other));
    }

    /// <summary>The unit gets the touch as a hit that is valid during the call (the bullet fills the same one
    /// at every hit).</summary>
    public virtual void AttackUnit(Attackable unit, Collision2D collision)
    {
        _hitContacts.Clear();
        for (int i = 0; i < collision.ContactCount; i++)
        {
            var c = collision.GetContact(i);
            _hitContacts.Add(new HitContact(c.Point, c.Normal));
        }
        _hit.other = Node;
        _hit.contacts = _hitContacts;
        unit.Attacked(this, _hit);
    }

    [CloneIgnore] private readonly List<HitContact> _hitContacts = new(2);
    [CloneIgnore] private readonly HitCollision _hit = new();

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
        var fx = NodePool.Current.Take(hitEffect, parent);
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
        NodePool.Current.Release(fx, EffectLifetime(fx));
    }

    /// <summary>The longest duration plus start lifetime among the effect's particle systems (0 without any).</summary>
    public static float EffectLifetime(Node effect)
    {
        float longest = 0f;
        var comps = effect.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem ps && !ps.IsDestroyed) longest = MathF.Max(longest, ps.Duration + ps.StartLifetime);
        for (int i = 0; i < effect.ChildCount; i++) longest = MathF.Max(longest, EffectLifetime(effect.GetChild(i)));
        return longest;
    }

    public virtual void CreateDamageEffect(int value, Vector2 position) =>
        CreateDamageEffect(DamageEffect.Text(value), position);

    /// <summary>Shows <paramref name="message"/> (a damage number or "MISS") floating up from a world point. Every
    /// one is heard by <see cref="DamageNumbers"/>; on screen, one that lands on a number still rising there adds
    /// to it (a second "MISS" renews the first) instead of piling up.</summary>
    public virtual void CreateDamageEffect(string message, Vector2 position)
    {
        position = DamageEffect.ClearOfCharacter(position);
        var numbers = DamageNumbers.Current;
        numbers.Announce(message, position);
        if (damageEffect == null)
        {
            Log.Error("[Bullet] CreateDamageEffect: damage effect cannot be found.");
            return;
        }
        if (numbers.MergeInto(message, position)) return;
        var parent = GameController.instance?.map?.uiEffectContainer;
        var fx = NodePool.Current.Take(damageEffect.Node, parent);
        fx.LocalScale = Vector3.One;
        fx.Position = new Vector3(position.X, position.Y, 0);
        var world = fx.Position;
        fx.LocalPosition = new Vector3(world.X, world.Y, 0);
        var effect = fx.GetComponent<DamageEffect>();
        if (effect == null) return;
        effect.PlayEffect(message);
        numbers.Track(effect, position);
    }
}

/// <summary>
/// The battle's damage numbers, per engine. <see cref="Shown"/> hears every number and "MISS" a bullet shows
/// (the display's counters, tests). On screen a number that lands within <see cref="MergeRadius"/> of one shown
/// less than <see cref="MergeSeconds"/> ago adds to it, and a "MISS" there renews the first one: a stream of hits
/// on one spot reads as one growing number instead of a pile of labels.
/// </summary>
public sealed class DamageNumbers
{
    /// <summary>World units between two landings that count as one spot.</summary>
    public const float MergeRadius = 0.7f;
    /// <summary>Seconds after a number appears during which others on its spot join it.</summary>
    public const float MergeSeconds = 0.35f;

    public event Action<string, Vector2>? Shown;

    public static DamageNumbers Current => GameServices.Get(() => new DamageNumbers());

    public static void Show(string text, Vector2 point) => Current.Announce(text, point);

    private readonly List<(DamageEffect effect, Vector2 at, double since, int use)> _recent = new();

    public void Announce(string text, Vector2 point) => Shown?.Invoke(text, point);

    /// <summary>Adds <paramref name="message"/> to a recent number on the same spot; false when there is none.</summary>
    public bool MergeInto(string message, Vector2 point)
    {
        double now = Engine.Current.Time.ElapsedPrecise;
        for (int i = _recent.Count - 1; i >= 0; i--)
        {
            var (effect, at, since, use) = _recent[i];
            if (now - since > MergeSeconds || !effect.IsShowing(use)) { _recent.RemoveAt(i); continue; }
            if (Vector2.DistanceSquared(at, point) > MergeRadius * MergeRadius) continue;
            if (effect.Absorb(message)) return true;
        }
        return false;
    }

    /// <summary>A number just shown at <paramref name="point"/>: later ones on its spot may join it.</summary>
    public void Track(DamageEffect effect, Vector2 point) =>
        _recent.Add((effect, point, Engine.Current.Time.ElapsedPrecise, effect.Use));
}
