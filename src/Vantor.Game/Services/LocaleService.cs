using System.Globalization;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// The localisation of one engine (registered in <see cref="GameServices"/>, read through <see cref="Locale"/>):
/// the table and its lookup, the current language and the change event. It is also the labels' font provider:
/// every change points them at the language's face, with the glyphs of the language's texts loaded in one go,
/// so a live switch draws every label in its own face at once.
/// </summary>
public sealed class LocaleService : ILocalization, IFontProvider
{
    private static readonly IReadOnlyList<string> NoLanguages = Array.Empty<string>();

    private LocaleDictionary? _dict;
    private Dictionary<string, IReadOnlyDictionary<string, string>>? _dictionary;
    private string _language = "";
    // Screens look texts up every frame: a problem is logged once per table, not once per frame.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public event Action<string>? onLanguageChanged;

    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>? dictionary => _dictionary;

    public LocaleDictionary? localeDict
    {
        get => _dict;
        set
        {
            _dict = value;
            _dictionary = value == null ? null : Build(value);
            _reported.Clear();
            Raise();
        }
    }

    public string language
    {
        get => _language;
        set
        {
            _language = value ?? "";
            Raise();
        }
    }

    public IReadOnlyList<string> languages
    {
        get
        {
            if (_dict == null) { Log.Error("[Locale] Locale dictionary is not set."); return NoLanguages; }
            if (_dict.langs is not { Count: > 0 } langs) { Log.Error("[Locale] Locale dictionary does not contains any language."); return NoLanguages; }
            return langs;
        }
    }

    /// <summary>The device's language among the five the game knows; EN for any other (Chinese without a
    /// script included) and when there is no device service.</summary>
    public string GetDefaultLanguageKey()
    {
        var device = Engine.HasCurrent ? Engine.Current.Services.Get<IDevice>() : null;
        if (device == null)
        {
            Log.Info("[Locale] GetDefaultLanguageKey: no device service; using EN.");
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

    public string GetString(string key, string language, object?[]? args)
    {
        key ??= "";
        if (_dict == null) { Report("[Locale] Locale dictionary is not set."); return key; }
        if (_dictionary == null) { Report("[Locale] Locale dictionary may not be able to generate dictionary."); return key; }
        if (key.Length == 0 || !_dictionary.TryGetValue(key, out var row))
        {
            Report($"[Locale] Key {key} does not exist in the dictionary.");
            return key;
        }
        if (string.IsNullOrEmpty(language) || !row.TryGetValue(language, out var text))
        {
            Report($"[Locale] Language {language} does not exist in key {key}");
            return key;
        }
        string result;
        try { result = string.Format(CultureInfo.InvariantCulture, text, args ?? []); }
        catch (FormatException)
        {
            // A data error of the table: the text shows unformatted rather than not at all.
            Report($"[Locale] GetString: the {language} text of {key} does not fit {args?.Length ?? 0} values.");
            result = text;
        }
        return result.Length == 0 ? key : result;
    }

    private void Report(string error)
    {
        if (_reported.Add(error)) Log.Error(error);
    }

    /// <summary>Key → (language → text). Rows beyond the keys (or keys beyond the rows) are left out; a short row
    /// has only the languages it holds; a repeated key keeps its first row.</summary>
    public static Dictionary<string, IReadOnlyDictionary<string, string>> Build(LocaleDictionary dict)
    {
        var table = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
        if (dict.keys == null || dict.langs == null || dict.content == null) return table;
        int rows = Math.Min(dict.content.Count, dict.keys.Count);
        for (int j = 0; j < rows; j++)
        {
            var key = dict.keys[j];
            var values = dict.content[j];
            if (key == null || values == null) continue;
            int columns = Math.Min(values.Count, dict.langs.Count);
            var texts = new Dictionary<string, string>(columns, StringComparer.Ordinal);
            for (int i = 0; i < columns; i++)
                if (dict.langs[i] is { } lang) texts.TryAdd(lang, values[i] ?? "");
            if (!table.TryAdd(key, texts)) Log.Error($"[Locale] Build: key {key} is repeated at row {j}; the first row is kept.");
        }
        return table;
    }

    private void Raise()
    {
        RepickFace();
        onLanguageChanged?.Invoke(_language);
    }

    /// <summary>Labels draw with the current language's face (this service gives it, see <see cref="FontFor"/>).</summary>
    private void RepickFace()
    {
        if (!Engine.HasCurrent) return;
        var ui = Engine.Current.Ui;
        ui.Language = FontLibrary.FaceFiles.ContainsKey(_language) ? _language : "EN";
        // A localisation that replaced another takes over its labels' faces; a provider of other kind stays.
        if (ui.FontProvider is null or LocaleService) ui.FontProvider = this;
        _preparedFor = null;
    }

    private FontLibrary? _preparedFor;
    private string? _preparedLanguage;

    /// <summary>The label face of a language from the engine's font library, with the glyphs of every text of the
    /// table in that language loaded in one go the first time it is asked for (again after a change of table,
    /// language or library: the window's library replaces the headless one when the window opens).</summary>
    public FontHandle FontFor(string language)
    {
        var fonts = Engine.HasCurrent ? Engine.Current.Services.Get<FontLibrary>() : null;
        if (fonts == null) return default;
        if (!ReferenceEquals(fonts, _preparedFor) || language != _preparedLanguage)
        {
            _preparedFor = fonts;
            _preparedLanguage = language;
            if (_dictionary != null)
            {
                var texts = new List<string>(_dictionary.Count);
                foreach (var row in _dictionary.Values)
                    if (row.TryGetValue(language, out var text)) texts.Add(text);
                fonts.Prepare(language, texts, FontLibrary.LabelBaseSize);
            }
        }
        return fonts.FontFor(language);
    }
}
