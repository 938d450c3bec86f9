using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>How long an effect object lives: the longest run of its particle systems (duration plus the
/// longest start lifetime), or a second when it has none.</summary>
public static class Effects
{
    public const float Fallback = 1f;

    public static float Lifetime(Node effect)
    {
        float longest = Longest(effect);
        return longest > 0 ? longest : Fallback;
    }

    // Walked by hand: this runs for every hit.
    private static float Longest(Node node)
    {
        float longest = 0f;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem ps && !ps.IsDestroyed)
                longest = MathF.Max(longest, ps.StartDelay + ps.Duration + MathF.Max(ps.StartLifetime, ps.StartLifetimeMax));
        for (int i = 0; i < node.ChildCount; i++) longest = MathF.Max(longest, Longest(node.GetChild(i)));
        return longest;
    }
}
