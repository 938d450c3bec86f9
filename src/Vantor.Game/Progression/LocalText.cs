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
}
