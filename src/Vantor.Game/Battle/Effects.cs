using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>How long an effect object lives: the longest run of its particle systems (duration plus the
/// longest start lifetime), or a second when it has none.</summary>
public static class Effects
{
    public const float Fallback = 1f;

    public static float Lifetime(Node effect)
    {
        float longest = 0f;
        foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            longest = MathF.Max(longest, ps.StartDelay + ps.Duration + MathF.Max(ps.StartLifetime, ps.StartLifetimeMax));
        return longest > 0 ? longest : Fallback;
    }
}
