namespace Vantor.Platform;

/// <summary>The loop's clocks. Scaled time stops at time scale 0; real time never does.</summary>
public sealed class TimeState
{
    private float _scale = 1f;
    internal float delta, unscaledDelta;
    internal double elapsed, realSinceStartup;
    internal int frameCount;
    internal long stepCount;
    internal bool inStep;

    /// <summary>Global time scale: 0 pauses scaled time and physics steps.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Scaled seconds of this frame (the physics step inside a step).</summary>
    public float Delta => inStep ? Engine.FixedStep : delta;
    public float UnscaledDelta => unscaledDelta;
    public float Elapsed => (float)elapsed;
    public double ElapsedPrecise => elapsed;
    public float RealSinceStartup => (float)realSinceStartup;
    public double RealSinceStartupPrecise => realSinceStartup;
    public int FrameCount => frameCount;
    public long StepCount => stepCount;
    public bool InStep => inStep;
}
