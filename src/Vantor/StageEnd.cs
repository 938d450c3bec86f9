using System.Globalization;
using Vantor.Game;

namespace Vantor;

/// <summary>
/// Whether a stage's battle can end other than by a defeat, read from the stage record alone. A time limit always
/// ends it; without one it ends only when every wave is cleared, and a wave clears when all its sentries have
/// spawned and fallen, or when its timer runs out with <c>stopSpawnOnTimesup</c>. A character that dodges or
/// stays out of reach (a headless run without a script) then never sees the end.
/// </summary>
public static class StageEnd
{
    /// <summary>Null when the battle can end by itself; otherwise why it cannot, as a phrase ("wave 1 spawns
    /// without end").</summary>
    /// <param name="sentryIds">The sentry ids the content has; sets naming others never spawn.</param>
    public static string? WhyEndless(Stage stage, IReadOnlySet<int> sentryIds)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (float.IsFinite(stage.timeLimit) && stage.timeLimit > 0) return null;
        var waves = stage.waves;
        if (waves == null) return null;
        for (int i = 0; i < waves.Count; i++)
        {
            var why = WhyWaveStays(waves[i], stage.maximum, sentryIds);
            // The battle is won only once every wave is cleared, so the first that cannot clear decides.
            if (why != null) return string.Create(CultureInfo.InvariantCulture, $"wave {i + 1} {why}");
        }
        return null;
    }

    private static string? WhyWaveStays(Wave? wave, int maximum, IReadOnlySet<int> sentryIds)
    {
        // A hole in the list is passed at once.
        if (wave == null || wave.amount == 0) return null;
        if (float.IsFinite(wave.duration) && wave.duration >= 0 && wave.stopSpawnOnTimesup) return null;
        if (wave.amount < 0) return "spawns without end";
        if (maximum <= 0) return string.Create(CultureInfo.InvariantCulture, $"can never spawn (the stage allows {maximum} sentries at once)");
        var sets = wave.enemies?.Where(set => set != null).ToList() ?? [];
        if (sets.Count == 0) return "has no sentries to spawn";
        var known = sets.Where(set => sentryIds.Contains(set.sentryId)).ToList();
        if (known.Count == 0)
        {
            var ids = string.Join(", ", sets.Select(set => set.sentryId).Distinct());
            return $"names only unknown sentries ({ids})";
        }
        // A set of amount 0 or less spawns for as long as the wave needs; a counted set is used up.
        if (known.Any(set => set.amount <= 0)) return null;
        long supply = known.Sum(set => (long)set.amount);
        if (supply >= wave.amount) return null;
        return string.Create(CultureInfo.InvariantCulture, $"needs {wave.amount} sentries but its known sentries make only {supply}");
    }
}
