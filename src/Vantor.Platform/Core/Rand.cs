using System.Numerics;

namespace Vantor.Platform;

/// <summary>Static access to the current engine's random numbers (<see cref="Engine.Random"/>).</summary>
public static class Rand
{
    private static RandomSource R => Engine.Current.Random;

    public static void Seed(int seed) => R.Seed(seed);

    /// <summary>Uses the given source (tests that script the numbers).</summary>
    public static void Use(Random source) => R.Use(source);

    /// <summary>A float in the closed range [min, max].</summary>
    public static float Range(float min, float max) => R.Range(min, max);

    /// <summary>An integer in the half-open range [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => R.Range(min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => R.Value;

    public static Vector2 InsideUnitCircle() => R.InsideUnitCircle();
}
