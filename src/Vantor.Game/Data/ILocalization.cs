namespace Vantor.Game.Data;

/// <summary>The localisation as the library drives it: the table, the current language, the change event.</summary>
public interface ILocalization
{
    /// <summary>The language key for the device's system language.</summary>
    string GetDefaultLanguageKey();

    /// <summary>The table in use; setting it raises the change event.</summary>
    LocaleDictionary? localeDict { get; set; }

    /// <summary>The current language key; setting it (even to the same value) raises the change event.</summary>
    string language { get; set; }

    event Action<string>? onLanguageChanged;
}
