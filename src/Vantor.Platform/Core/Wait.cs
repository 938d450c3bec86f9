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
    /// <summary>Waits this many scaled seconds. The waits are immutable and only read when yielded, so an engine
    /// hands out one per duration (sentries yield the same few every shot).</summary>
    public static object Seconds(float seconds) =>
        Engine.HasCurrent ? Engine.Current.Services.GetOrAdd(() => new SecondsWaits()).Get(seconds) : new SecondsWait(seconds, real: false);
    public static object RealSeconds(float seconds) => new SecondsWait(seconds, real: true);
    public static object Until(Func<bool> condition) => new ConditionWait(condition, until: true);
    public static object While(Func<bool> condition) => new ConditionWait(condition, until: false);

    /// <summary>Goes on right after the next physics step (never while the time scale is 0).</summary>
    public static readonly object PhysicsStep = new StepWait();

    /// <summary>Goes on after this frame has been drawn.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    internal sealed record SecondsWait(float Duration, bool real);

    /// <summary>One engine's shared scaled-seconds waits, by duration; bounded, past that new ones are made.</summary>
    internal sealed class SecondsWaits
    {
        private const int Most = 512;
        private readonly Dictionary<float, SecondsWait> _byDuration = new();

        public SecondsWait Get(float seconds)
        {
            if (_byDuration.TryGetValue(seconds, out var w)) return w;
            w = new SecondsWait(seconds, real: false);
            if (_byDuration.Count < Most) _byDuration[seconds] = w;
            return w;
        }
    }
    internal sealed record ConditionWait(Func<bool> Condition, bool until);
    internal sealed class StepWait;
    internal sealed class EndOfFrameWait;
}

internal enum WaitKind { None, Frame, Seconds, RealSeconds, Step, EndOfFrame, Condition, Custom, Child }
