using Vantor.Game.Data;

namespace Vantor.Game;

/// <summary>
/// The text lookup every screen uses, on the current engine's localisation (<see cref="GameServices.Localization"/>).
/// Texts are format texts ("{0}", "{1:F02}"); a missing key or translation shows the key itself.
/// </summary>
public static class Locale
{
    private static ILocalization Service => GameServices.Localization;

    /// <summary>The text in the current language. A single string argument is a value, never a language:
    /// the language variant takes its values as an array.</summary>
    public static string GetString(string key, params object?[] args) => Service.GetString(key, Service.language, args);

    public static string GetString(string key, string language, object?[]? args) => Service.GetString(key, language, args);

    public static string language { get => Service.language; set => Service.language = value; }

    public static LocaleDictionary? localeDict { get => Service.localeDict; set => Service.localeDict = value; }

    public static IReadOnlyList<string> languages => Service.languages;

    public static string GetDefaultLanguageKey() => Service.GetDefaultLanguageKey();

    public static event Action<string>? onLanguageChanged
    {
        add => Service.onLanguageChanged += value;
        remove => Service.onLanguageChanged -= value;
    }
}
