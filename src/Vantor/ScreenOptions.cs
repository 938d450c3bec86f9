using System.Globalization;
using Vantor.Game;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor;

/// <summary>
/// Looking at the game as other players see it: the window's size (--window WxH) and the language of the texts
/// (--language KEY, one of the five the translation table holds). The language option wins over the stored one
/// and over the device's for the whole run, and is stored like a choice made in the settings.
/// </summary>
public static class ScreenOptions
{
    public static IReadOnlyList<string> Languages { get; } = ["EN", "JP", "KR", "ZH", "ZH_S"];
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 8192;

    public static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide) return false;
        size = (w, h);
        return true;
    }

    /// <summary>Holds the asked language: a new account takes the device's language when the content has loaded,
    /// so the choice is put back whenever something else set another one.</summary>
    public static void HoldLanguage(Engine engine, string key)
    {
        Prefs.SetString(Constant.PrefKeys.Language, key);
        engine.AddPoller(() =>
        {
            if (GameServices.Localization.language == key) return;
            Prefs.SetString(Constant.PrefKeys.Language, key);
            GameServices.Localization.language = key;
        });
    }
}
