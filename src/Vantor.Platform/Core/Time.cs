/*
 * Forwards to the TimeState of Engine.Current, looked up on every access, so reads follow
 * whichever engine is current and setting Scale changes only that engine.
 */
namespace Vantor.Platform;

/// <summary>Static access to the current engine's clocks.</summary>
public static class Time
{
    public const float FixedStep = Engine.FixedStep;
    private static TimeState T => Engine.Current.Time;

    public static float Scale { get => T.Scale; set => T.Scale = value; }
    public static float Delta => T.Delta;
    public static float UnscaledDelta => T.UnscaledDelta;
    public static float Elapsed => T.Elapsed;
    public static float RealSinceStartup => T.RealSinceStartup;
    public static int FrameCount => T.FrameCount;
}
