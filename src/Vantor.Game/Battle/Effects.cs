using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>How long an effect object lives: the longest lifetime among its effect parts.</summary>
public static class Effects
{
    public static float Lifetime(Node effect)
    {
        float longest = 0f;
        foreach (var life in effect.GetComponentsInChildren<IEffectLifetime>(includeInactive: true))
            longest = MathF.Max(longest, life.Lifetime);
        return longest > 0 ? longest : 1f;
    }
}

/// <summary>A part of an effect that knows how long it plays (its duration plus the lifetime of what it emits).</summary>
public interface IEffectLifetime
{
    float Lifetime { get; }
}
