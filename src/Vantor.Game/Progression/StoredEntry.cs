using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game.Progression;

/// <summary>
/// Reads of stored progress that may have been damaged (by hand, by a server edit, by an old version): a value
/// that does not parse or lies outside its range is logged once with its key and read as its default, and the
/// entry itself is left alone, so nothing else is reset.
/// </summary>
internal static class StoredEntry
{
    /// <summary>A time entry (decimal Unix seconds); a missing entry gives the default without a log line.</summary>
    public static long Time(string key, long defaultValue)
    {
        if (!Prefs.HasKey(key)) return defaultValue;
        string text = Prefs.GetString(key, "");
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value)) return value;
        Bad(key, text, defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>An integer entry that must be at least <paramref name="min"/>.</summary>
    public static int Int(string key, int defaultValue, int min)
    {
        if (!Prefs.HasKey(key)) return defaultValue;
        int value = Prefs.GetInt(key, int.MinValue);
        if (value == int.MinValue && Prefs.GetInt(key, int.MaxValue) == int.MaxValue)
        {
            // Not an integer entry at all (a text or a float written under the name).
            Bad(key, Prefs.GetString(key, Prefs.GetFloat(key).ToString(CultureInfo.InvariantCulture)), defaultValue.ToString(CultureInfo.InvariantCulture));
            return defaultValue;
        }
        if (value >= min) return value;
        Bad(key, value.ToString(CultureInfo.InvariantCulture), defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>A flag entry ("True"/"False", any case).</summary>
    public static bool Bool(string key, bool defaultValue)
    {
        if (!Prefs.HasKey(key)) return defaultValue;
        string text = Prefs.GetString(key, "");
        if (bool.TryParse(text, out bool value)) return value;
        Bad(key, text, defaultValue ? "True" : "False");
        return defaultValue;
    }

    private static void Bad(string key, string text, string used) =>
        Log.Error($"[StoredValues] {key}: \"{text}\" cannot be read; {used} is used instead.");
}
