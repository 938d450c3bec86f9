using Vantor.Platform;

namespace Vantor.Game.Data;

/// <summary>The localisation's stand-in: holds the table and the language until the localisation service is
/// installed; texts are not looked up here.</summary>
public sealed class PendingLocalization : ILocalization
{
    private string _language = "";
    private LocaleDictionary? _dict;

    public event Action<string>? onLanguageChanged;

    /// <summary>The device's language among the five the game knows; EN for any other (Chinese without a
    /// script included) and when there is no device service.</summary>
    public string GetDefaultLanguageKey()
    {
        var device = Engine.HasCurrent ? Engine.Current.Services.Get<IDevice>() : null;
        if (device == null)
        {
            Log.Info("[Localization] GetDefaultLanguageKey: no device service; using EN.");
            return "EN";
        }
        return LanguageKeyOf(device.SystemLanguage);
    }

    public static string LanguageKeyOf(string? systemLanguage) => systemLanguage switch
    {
        "Japanese" => "JP",
        "Korean" => "KR",
        "ChineseSimplified" => "ZH_S",
        "ChineseTraditional" => "ZH",
        _ => "EN",
    };

    public LocaleDictionary? localeDict
    {
        get => _dict;
        set
        {
            _dict = value;
            onLanguageChanged?.Invoke(_language);
        }
    }

    public string language
    {
        get => _language;
        set
        {
            _language = value ?? "";
            onLanguageChanged?.Invoke(_language);
        }
    }
}
