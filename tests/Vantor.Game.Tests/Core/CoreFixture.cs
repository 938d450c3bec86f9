using Vantor.Platform;

namespace Vantor.Game.Tests.Core;

/// <summary>A fresh store, default hooks and no event subscribers for each test.</summary>
public abstract class CoreTest : IDisposable
{
    protected readonly MemoryPreferenceStore Store = new();
    protected readonly LogCapture Logs;

    protected CoreTest()
    {
        Prefs.Store = Store;
        GameHooks.Reset();
        EventCenter.ClearAll();
        Logs = Log.Capture();
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        GameHooks.Reset();
        EventCenter.ClearAll();
        Rand.Seed(Environment.TickCount);
        GC.SuppressFinalize(this);
    }
}

/// <summary>A random source that returns scripted integers, so a float draw lands on an exact value.</summary>
public sealed class ScriptedRandom(params int[] values) : Random
{
    private int _next;

    public override int Next(int minValue, int maxValue) => values[_next++ % values.Length];

    /// <summary>The integer that makes the platform's float draw in [0, 1] come out as the given unit value.</summary>
    public static int For(double unit) => (int)Math.Round(unit * (int.MaxValue - 1));
}
