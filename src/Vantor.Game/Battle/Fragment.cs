using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>A piece of a unit that flies off when it dies and can be collected by the character.</summary>
public class Fragment : Behaviour
{
    public const int Layer = 9;
    public const string LayerName = "Fragment";

    /// <summary>Half size of the piece (world units); its bounds' centre is the node's position.</summary>
    public Vector2 halfSize = new(0.15f, 0.15f);
    public float mass = 0.1f;
    public float linearDamping = 1.5f;
    public float angularDamping = 1.5f;
    [CloneIgnore] public Vector2 velocity;
    [CloneIgnore] public float angularVelocity;

    public Vector2 Centre => Node.Position2D;

    public void ResetMotion()
    {
        velocity = Vector2.Zero;
        angularVelocity = 0f;
    }

    public void ApplyImpulse(Vector2 impulse) => velocity += impulse / MathF.Max(mass, 1e-4f);

    /// <summary>Angular impulse in degrees·mass per second.</summary>
    public void ApplyTorqueImpulse(float impulse) => angularVelocity += impulse / MathF.Max(mass, 1e-4f) * 57.29578f;

    protected override void OnStep()
    {
        float dt = Time.Delta;
        Node.Position += new Vector3(velocity * dt, 0);
        var e = Node.LocalEulerAngles;
        Node.LocalEulerAngles = e with { Z = e.Z + angularVelocity * dt };
        velocity *= MathF.Max(0f, 1f - linearDamping * dt);
        angularVelocity *= MathF.Max(0f, 1f - angularDamping * dt);
    }
}
