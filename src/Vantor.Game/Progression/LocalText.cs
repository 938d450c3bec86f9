using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game.Progression;

/// <summary>Texts of the translation table in the current language; a key without a translation shows itself.</summary>
internal static class LocalText
{
    public static string Get(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        var locale = GameServices.Localization;
        var dict = locale.localeDict;
        if (dict?.keys == null || dict.content == null || dict.langs == null) return key;
        int row = dict.keys.IndexOf(key);
        if (row < 0 || row >= dict.content.Count || dict.content[row] == null) return key;
        int col = dict.langs.IndexOf(locale.language);
        if (col < 0) col = 0;
        var values = dict.content[row];
        return col < values.Count ? values[col] : key;
    }

    /// <summary>The text of <paramref name="key"/> with its placeholders filled; a text whose placeholders do not
    /// match the values is shown unfilled (and logged) rather than lost.</summary>
    public static string Format(string? key, params object?[] args)
    {
        string text = Get(key);
        if (args.Length == 0) return text;
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException)
        {
            Log.Warning($"[LocalText] Format: the text of {key} does not take {args.Length} values.");
            return text;
        }
    }
}
