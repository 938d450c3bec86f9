using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Core;

/// <summary>A fresh engine with its own store, services and events for each test.</summary>
public abstract class CoreTest : IDisposable
{
    protected readonly Engine Engine = new();
    protected readonly MemoryPreferenceStore Store = new();
    protected readonly LogCapture Logs;

    protected CoreTest()
    {
        Prefs.Store = Store;
        Logs = Log.Capture();
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Records the item operations that rewards and recipes reach.</summary>
public sealed class RecordingItems(List<string> calls) : Vantor.Game.Progression.IItemOperations
{
    public void GetItem(int id, long time, int amount) => calls.Add($"item {id} {time} {amount}");
    public void ConsumeItem(int id, int amount) => calls.Add($"item {id} {amount}");
}

/// <summary>Answers the mission lists from a function.</summary>
public sealed class FakeMissions(Func<string, bool> isDone) : Vantor.Game.Progression.IMissionProgress
{
    public bool IsDoneOrClosed(string missionId) => isDone(missionId);
}

/// <summary>A random source that returns scripted integers, so a float draw lands on an exact value.</summary>
public sealed class ScriptedRandom(params int[] values) : Random
{
    private int _next;

    public override int Next(int minValue, int maxValue) => values[_next++ % values.Length];

    /// <summary>The integer that makes the platform's float draw in [0, 1] come out as the given unit value.</summary>
    public static int For(double unit) => (int)Math.Round(unit * (int.MaxValue - 1));
}

/// <summary>Texts for a test that reads them in a language.</summary>
public static class TestTexts
{
    /// <summary>Installs a locale service reading <paramref name="csv"/> and showing <paramref name="language"/>.</summary>
    public static LocaleService Use(string csv, string language = "EN")
    {
        var locale = new LocaleService();
        GameServices.Set<ILocalization>(locale);
        locale.localeDict = LocaleTable.Parse(csv, "t.csv");
        locale.language = language;
        return locale;
    }
}
