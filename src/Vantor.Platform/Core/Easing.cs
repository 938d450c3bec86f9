/*
 * Turns linear progress into eased progress: the Ease value picks a closed-form curve, computed
 * from the clamped input with no state kept between calls.
 */
using System.Numerics;

namespace Vantor.Platform;

public static class Easing
{
    /// <summary>
    /// Sets how far the back curves leave the 0 to 1 range: InBack dips to about -0.1 near t =
    /// 0.42, and OutBack mirrors it, peaking near 1.1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>Maps progress t in [0, 1] through the curve (0 → 0, 1 → 1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Beyond 1, InCirc would take the root of a negative number and return NaN.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            // The power alone gives 2^-10, about 0.001, at t = 0, hence the exact case; OutExpo
            // does likewise at 1.
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.InQuad: return t * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.OutBack: { float u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            // Both halves meet at 0.5; t = 0.75 gives 1 - 0.5^2 / 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            default: return t;
        }
    }
}

/// <summary>
/// Values are implicit from 0, so inserting a member renumbers those after it.
/// </summary>
public enum Ease
{
    Linear,
    InBack,
    InExpo,
    InCirc,
    InQuad,
    InCubic,
    OutQuad,
    OutCubic,
    OutQuart,
    OutBack,
    OutExpo,
    OutSine,
    InOutQuad,
    InOutCubic,
    InOutSine,
}
