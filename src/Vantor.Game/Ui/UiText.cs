using System.Globalization;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// The menu's text lookup: the library's translation table in the current language; a key without a text shows
/// the key. Format texts take their values with "{0}", "{1}"; a text that does not take them shows unformatted.
/// </summary>
public static class UiText
{
    public static string Get(string key, params object?[] args)
    {
        var text = Lookup(key) ?? key;
        if (args.Length == 0) return text;
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException)
        {
            Log.Warning($"[UiText] Get: the text of {key} does not take {args.Length} values.");
            return text;
        }
    }

    private static string? Lookup(string key)
    {
        var dict = ResourceLibrary.instance?.dictionary;
        if (dict?.keys == null || dict.content == null || dict.langs == null) return null;
        int row = dict.keys.IndexOf(key);
        if (row < 0 || row >= dict.content.Count) return null;
        int col = dict.langs.IndexOf(GameServices.Localization.language);
        if (col < 0) col = 0;
        var values = dict.content[row]?.target;
        if (values == null) return null;
        return col < values.Count && !string.IsNullOrEmpty(values[col]) ? values[col] : null;
    }
}
