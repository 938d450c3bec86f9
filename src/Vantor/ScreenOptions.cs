using System.CommandLine;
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
    public static readonly string[] Languages = ["EN", "JP", "KR", "ZH", "ZH_S"];
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 8192;

    public static readonly Option<(int Width, int Height)?> WindowOption = new("--window") { Description = "Open the window at this size in pixels (default 1280x720).", HelpName = "WxH" };
    public static readonly Option<string?> LanguageOption = new("--language") { Description = "Show the texts in this language: EN, JP, KR, ZH or ZH_S.", HelpName = "KEY" };

    static ScreenOptions()
    {
        WindowOption.CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (TryParseSize(text, out var size)) return size;
            r.AddError($"--window takes a size like 1280x720 (from {MinWidth}x{MinHeight} up to {MaxSide} a side), not '{text}'.");
            return null;
        };
        LanguageOption.CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            var key = Languages.FirstOrDefault(l => string.Equals(l, text, StringComparison.OrdinalIgnoreCase));
            if (key != null) return key;
            r.AddError($"--language takes one of {string.Join(", ", Languages)}, not '{text}'.");
            return null;
        };
    }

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

    /// <summary>The window size asked for, or null for the default.</summary>
    internal static (int Width, int Height)? Window { get; private set; }
    internal static string? Language { get; private set; }

    public static void AddOptions(RootCommand root)
    {
        root.Options.Add(WindowOption);
        root.Options.Add(LanguageOption);
    }

    /// <summary>Reads the options; always goes on (null), the parser has refused bad values already.</summary>
    public static int? Capture(ParseResult parse)
    {
        Window = parse.GetValue(WindowOption);
        Language = parse.GetValue(LanguageOption);
        return null;
    }

    /// <summary>Holds the asked language: a new account takes the device's language when the content has loaded,
    /// so the choice is put back whenever something else set another one.</summary>
    public static void Start(Engine engine)
    {
        var key = Language;
        if (key == null) return;
        Prefs.SetString(Constant.PrefKeys.Language, key);
        engine.AddPoller(() =>
        {
            if (GameServices.Localization.language == key) return;
            Prefs.SetString(Constant.PrefKeys.Language, key);
            GameServices.Localization.language = key;
        });
    }
}
