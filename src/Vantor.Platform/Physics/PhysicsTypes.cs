using System.Numerics;

namespace Vantor.Platform;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>How <see cref="Body.AddForce"/> and <see cref="Body.AddTorque"/> act: over the next step, or at once.</summary>
public enum ForceMode { Force, Impulse }

/// <summary>Surface values of a collider. Bounciness mixes as the larger of the two, friction as their geometric mean.</summary>
public sealed class PhysicsMaterial
{
    public float Bounciness;
    public float Friction = 0.4f;

    public PhysicsMaterial() { }
    public PhysicsMaterial(float bounciness, float friction) { Bounciness = bounciness; Friction = friction; }
}

/// <summary>One point of a contact. <see cref="Normal"/> points from the other collider toward the receiver,
/// so a receiver moving with velocity v reflects as v − 2(v·n)n.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, Collider2D OwnCollider, Collider2D OtherCollider);

/// <summary>What a receiver learns about a solid touch, seen from its own side: a value, so a touch makes no
/// garbage (bullets touch something every frame). A touch has at most two contact points.</summary>
public readonly struct Collision2D
{
    private readonly ContactPoint2D _first, _second;
    private readonly int _count;

    /// <summary>The receiver's own collider.</summary>
    public Collider2D OwnCollider { get; }
    /// <summary>The collider touched.</summary>
    public Collider2D Other { get; }
    /// <summary>The node of the collider touched (its tag tells what it is).</summary>
    public Node Node => Other.Node;
    public Body? OtherBody => Other.AttachedBody;
    /// <summary>Velocity of the receiver's body minus that of the other, at the moment of touch.</summary>
    public Vector2 RelativeVelocity { get; }
    public int ContactCount => _count;

    /// <summary>The contact points as a new list (<see cref="GetContact"/> reads them without one).</summary>
    public IReadOnlyList<ContactPoint2D> Contacts => _count switch { 0 => [], 1 => [_first], _ => [_first, _second] };

    internal Collision2D(Collider2D self, Collider2D other, Vector2 relativeVelocity, int count, ContactPoint2D first, ContactPoint2D second)
    {
        OwnCollider = self;
        Other = other;
        RelativeVelocity = relativeVelocity;
        _count = count;
        _first = first;
        _second = second;
    }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The touch has {_count} contact points.");
        return index == 0 ? _first : _second;
    }
}

/// <summary>A ray cast hit. <see cref="Fraction"/> is the distance over the cast length.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public Node Node => Collider.Node;
    public Body? Body => Collider.AttachedBody;
}

/// <summary>Behaviours on a collider's node (or on its body's node) implement these to hear about touches.</summary>
public interface ICollisionEnter2D { void OnCollisionEnter(Collision2D collision); }
public interface ICollisionExit2D { void OnCollisionExit(Collision2D collision); }
public interface ITriggerEnter2D { void OnTriggerEnter(Collider2D other); }
public interface ITriggerExit2D { void OnTriggerExit(Collider2D other); }
