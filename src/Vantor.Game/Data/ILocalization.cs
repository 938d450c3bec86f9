namespace Vantor.Game.Data;

/// <summary>The localisation of one engine: the table, the current language, the lookup and the change event.
/// The game reads it through <see cref="Locale"/>.</summary>
public interface ILocalization
{
    /// <summary>The language key for the device's system language.</summary>
    string GetDefaultLanguageKey();

    /// <summary>The table in use; setting it builds <see cref="dictionary"/> and raises the change event.</summary>
    LocaleDictionary? localeDict { get; set; }

    /// <summary>Key → (language → text), built from <see cref="localeDict"/>; null without a table.</summary>
    IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>? dictionary { get; }

    /// <summary>The current language key; setting it (even to the same value) raises the change event.</summary>
    string language { get; set; }

    /// <summary>The table's languages in display order; empty (and logged) without a table or languages.</summary>
    IReadOnlyList<string> languages { get; }

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, formatted with
    /// <paramref name="args"/>; the key itself on any problem.</summary>
    string GetString(string key, string language, object?[]? args);

    event Action<string>? onLanguageChanged;
}
