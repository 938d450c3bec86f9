using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

/// <summary>A piece of a destroyed sentry: it flies off with the explosion, can be collected by the character
/// for a point, and fades from the arena after a while if nobody picks it up.</summary>
public class SentryShard : Behaviour
{
    public float lifetime = 12f;

    // The piece is inactive inside its sentry; it becomes active only when the sentry explodes.
    protected override void OnEnable() => Node.Destroy(Node, lifetime);
}
