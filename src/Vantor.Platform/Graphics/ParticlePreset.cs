namespace Vantor.Platform;

/// <summary>
/// The values that make a particle effect what it is, in one record: an effect is written as the few values that
/// differ (usually with <c>with</c> on a shared preset) and <see cref="AddTo"/> puts the system on a node.
/// Defaults suit a one-shot additive burst on the "Effects" layer.
/// </summary>
public sealed record ParticlePreset
{
    /// <summary>Emission time in seconds (one cycle when looping).</summary>
    public float Duration { get; init; } = 0.1f;
    public bool Looping { get; init; }
    /// <summary>Starts by itself when its node becomes active; false for effects fired by code.</summary>
    public bool PlayOnEnable { get; init; } = true;
    /// <summary>Particles thrown at the start of each cycle (0: none).</summary>
    public int Burst { get; init; }
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; init; }
    /// <summary>Seconds a particle lives, drawn between the two ends.</summary>
    public (float Min, float Max) Lifetime { get; init; } = (0.2f, 0.2f);
    /// <summary>Start speed in world units per second, between the two ends.</summary>
    public (float Min, float Max) Speed { get; init; } = (2f, 2f);
    /// <summary>Start diameter in world units, between the two ends.</summary>
    public (float Min, float Max) Size { get; init; } = (0.1f, 0.1f);
    /// <summary>Full angle of the emission cone in degrees around the node's up axis (360: all around).</summary>
    public float Spread { get; init; } = 30f;
    /// <summary>Fraction of the speed lost per second.</summary>
    public float Drag { get; init; }
    /// <summary>Size at the end of a particle's life as a multiple of its start size.</summary>
    public float EndSizeScale { get; init; } = 1f;
    public Color StartColor { get; init; } = Color.White;
    public Color EndColor { get; init; } = new(1, 1, 1, 0);
    public bool Additive { get; init; } = true;
    public string SortingLayer { get; init; } = "Effects";

    /// <summary>A one-shot burst of <paramref name="count"/> particles fading from <paramref name="start"/> to
    /// <paramref name="end"/>.</summary>
    public static ParticlePreset OneShot(int count, Color start, Color end) =>
        new() { Burst = count, StartColor = start, EndColor = end };

    /// <summary>Adds a particle system with these values to <paramref name="node"/>.</summary>
    public ParticleSystem AddTo(Node node)
    {
        var ps = node.AddComponent<ParticleSystem>();
        ApplyTo(ps);
        return ps;
    }

    public void ApplyTo(ParticleSystem ps)
    {
        ps.Duration = Duration;
        ps.Looping = Looping;
        ps.PlayOnEnable = PlayOnEnable;
        ps.EmissionRate = Rate;
        ps.Bursts.Clear();
        if (Burst > 0) ps.Bursts.Add(new ParticleBurst(0f, Burst));
        ps.StartLifetime = Lifetime.Min;
        ps.StartLifetimeMax = Lifetime.Max > Lifetime.Min ? Lifetime.Max : 0f;
        ps.StartSpeed = Speed.Min;
        ps.StartSpeedMax = Speed.Max > Speed.Min ? Speed.Max : 0f;
        ps.StartSize = Size.Min;
        ps.StartSizeMax = Size.Max > Size.Min ? Size.Max : 0f;
        ps.SpreadAngle = Spread;
        ps.Drag = Drag;
        ps.EndSizeScale = EndSizeScale;
        ps.StartColor = StartColor;
        ps.EndColor = EndColor;
        ps.Additive = Additive;
        ps.SortingLayer = SortingLayer;
    }
}
