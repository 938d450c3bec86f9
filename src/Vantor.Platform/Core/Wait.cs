using System.Collections;

namespace Vantor.Platform;

/// <summary>Something a routine can yield that decides for itself when the routine goes on.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>What routines yield. <c>yield return null</c> waits one frame; an IEnumerator or a
/// <see cref="Routine"/> waits for that routine to finish.</summary>
public static class Wait
{
    public static object Seconds(float seconds) => new SecondsWait(seconds, real: false);
    public static object RealSeconds(float seconds) => new SecondsWait(seconds, real: true);
    public static object Until(Func<bool> condition) => new ConditionWait(condition, until: true);
    public static object While(Func<bool> condition) => new ConditionWait(condition, until: false);

    /// <summary>Goes on right after the next physics step (never while the time scale is 0).</summary>
    public static readonly object PhysicsStep = new StepWait();

    /// <summary>Goes on after this frame has been drawn.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    internal sealed record SecondsWait(float Duration, bool real);
    internal sealed record ConditionWait(Func<bool> Condition, bool until);
    internal sealed class StepWait;
    internal sealed class EndOfFrameWait;
}

internal enum WaitKind { None, Frame, Seconds, RealSeconds, Step, EndOfFrame, Condition, Custom, Child }
