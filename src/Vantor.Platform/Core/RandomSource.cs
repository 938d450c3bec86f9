using System.Numerics;

namespace Vantor.Platform;

/// <summary>
/// The engine's random numbers: one generator per engine, so a seed makes a run repeatable and two engines never
/// share a sequence. Unseeded, it starts from a seed of its own that <see cref="SeedUsed"/> tells (a recording
/// stores it so the replay draws the same numbers).
/// </summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource() : this(System.Random.Shared.Next()) { }

    public RandomSource(int seed)
    {
        SeedUsed = seed;
        _random = new Random(seed);
    }

    /// <summary>The seed of the current sequence; null after <see cref="Use"/> handed in a source.</summary>
    public int? SeedUsed { get; private set; }

    public void Seed(int seed)
    {
        SeedUsed = seed;
        _random = new Random(seed);
    }

    /// <summary>Uses the given source (tests that script the numbers).</summary>
    public void Use(Random source)
    {
        SeedUsed = null;
        _random = source ?? throw new ArgumentNullException(nameof(source));
    }

    /// <summary>A float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        double unit = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)Math.Clamp(min + (max - min) * unit, min, max);
    }

    /// <summary>An integer in the half-open range [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public Vector2 InsideUnitCircle()
    {
        float angle = Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }
}
