using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>The text formats of stored values: flags as "True"/"False", times as decimal Unix seconds, id lists
/// joined with the list separator.</summary>
public static class StoredValues
{
    /// <summary>A flag entry; missing or unreadable reads as false.</summary>
    public static bool GetBool(string key) => ParseBool(Prefs.GetString(key, "false"));

    public static void SetBool(string key, bool value) => Prefs.SetString(key, value ? "True" : "False");

    /// <summary>Case-insensitive "true"/"false"; anything else is false.</summary>
    public static bool ParseBool(string? text) => bool.TryParse(text, out bool value) && value;

    /// <summary>A time entry in Unix seconds; missing or unreadable gives the default.</summary>
    public static long GetTime(string key, long defaultValue = 0) =>
        long.TryParse(Prefs.GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) ? value : defaultValue;

    public static void SetTime(string key, long value) => Prefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>An id list as texts; a missing entry is an empty list.</summary>
    public static List<string> GetStringList(string key) => Utility.StringToList(Constant.strSeparator, Prefs.GetString(key, ""));

    /// <summary>An id list as integers; pieces that are not integers are skipped with an error line.</summary>
    public static List<int> GetIntList(string key)
    {
        var result = new List<int>();
        foreach (var piece in GetStringList(key))
        {
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) result.Add(id);
            else Log.Error($"[StoredValues] GetIntList: \"{piece}\" of \"{key}\" cannot be converted to integer.");
        }
        return result;
    }

    public static void SetList<T>(string key, IEnumerable<T> list) => Prefs.SetString(key, Utility.ListToString(Constant.strSeparator, list));
}
