using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// The menu's text lookup: the localisation's (<see cref="Locale"/>) once it has a table; before that, in runs
/// and tests without one, the key itself, formatted with its values when it takes them.
/// </summary>
public static class UiText
{
    public static string Get(string key, params object?[] args)
    {
        if (Locale.localeDict != null) return Locale.GetString(key, args);
        if (args.Length == 0) return key;
        try { return string.Format(CultureInfo.InvariantCulture, key, args); }
        catch (FormatException)
        {
            Log.Warning($"[UiText] Get: {key} does not take {args.Length} values.");
            return key;
        }
    }
}
