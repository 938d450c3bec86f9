using System.Numerics;

namespace Vantor.Platform;

/// <summary>
/// Fonts per display language. Each language has its own face (glyph shapes follow the region); a face is
/// loaded for just the code points the drawn texts need and re-loaded, once, when a text brings new ones.
/// Sizes are grouped into a few base sizes so large titles stay sharp without an atlas per size.
/// </summary>
public sealed class FontLibrary : IFontProvider
{
    public static readonly IReadOnlyDictionary<string, string> FaceFiles = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["EN"] = "vantor-en.otf",
        ["JP"] = "vantor-jp.otf",
        ["KR"] = "vantor-kr.otf",
        ["ZH"] = "vantor-zh.otf",
        ["ZH_S"] = "vantor-zh-s.otf",
    };

    /// <summary>Base sizes a face is rasterised at; a text uses the smallest that is not much smaller than it.</summary>
    public static readonly IReadOnlyList<int> BaseSizes = [32, 64, 128];

    /// <summary>Base size of the face UI labels draw with (they scale it to their own size).</summary>
    public const int LabelBaseSize = 64;

    private readonly IGraphics _graphics;
    private readonly Func<string, byte[]?> _readFile;
    private readonly Dictionary<string, byte[]?> _files = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, HashSet<int>> _coverage = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<(string, int)> _missingWarned = new();
    private readonly Dictionary<(string, int), Entry> _entries = new();

    private sealed class Entry
    {
        public FontHandle Handle;
        public readonly HashSet<int> Codepoints = new();
        public bool Loaded;
    }

    /// <param name="graphics">The back end that rasterises the faces.</param>
    /// <param name="readFile">Reads a face file by name (see <see cref="FaceFiles"/>); null when it is missing.</param>
    public FontLibrary(IGraphics graphics, Func<string, byte[]?> readFile)
    {
        _graphics = graphics;
        _readFile = readFile;
    }

    /// <summary>A library reading faces from a folder (the program's content/fonts).</summary>
    public static FontLibrary FromDirectory(IGraphics graphics, string directory) => new(graphics, name =>
    {
        var path = Path.Combine(directory, name);
        return System.IO.File.Exists(path) ? System.IO.File.ReadAllBytes(path) : null;
    });

    /// <summary>How many times faces were rasterised (a new code point set or a new base size).</summary>
    public int LoadCount { get; private set; }

    public static int BaseSizeFor(float size)
    {
        foreach (var b in BaseSizes)
            if (b >= size * 0.9f) return b;
        return BaseSizes[^1];
    }

    /// <summary>The font for drawing <paramref name="text"/> in <paramref name="language"/> at about <paramref name="size"/> pixels.</summary>
    public FontHandle Get(string language, string text, float size)
    {
        var key = (NormaliseLanguage(language), BaseSizeFor(size));
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new Entry();
            for (int c = 0x20; c < 0x7F; c++) entry.Codepoints.Add(c);
            _entries[key] = entry;
        }
        bool grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 0x20 || entry.Codepoints.Contains(rune.Value)) continue;
            var covered = Coverage(key.Item1);
            if (covered != null && !covered.Contains(rune.Value))
            {
                // Not in the shipped subset: it would draw as a blank box. Say so once; the font tool fixes it.
                if (_missingWarned.Add((key.Item1, rune.Value)))
                    Log.Warning($"[FontLibrary] Get: the {key.Item1} face has no glyph for U+{rune.Value:X4} '{rune}'; rebuild the fonts (tools/fonts/make-fonts.sh).");
                continue;
            }
            entry.Codepoints.Add(rune.Value);
            grew = true;
        }
        if (!entry.Loaded || grew) Load(key.Item1, key.Item2, entry);
        return entry.Handle;
    }

    /// <summary>The language's label face with every code point loaded so far (see <see cref="Prepare"/>).</summary>
    public FontHandle FontFor(string language) => Get(language, "", LabelBaseSize);

    /// <summary>Makes sure every given text is covered, with one load per base size (call before a scene shows them).</summary>
    public void Prepare(string language, IEnumerable<string> texts, float size) => Get(language, string.Concat(texts), size);

    public void Draw(IGraphics g, string language, string text, Vector2 position, float size, Color color) =>
        g.DrawText(Get(language, text, size), text, position, size, color);

    public Vector2 Measure(IGraphics g, string language, string text, float size) =>
        g.MeasureText(Get(language, text, size), text, size);

    /// <summary>True when the language's face has a glyph for every character of the text (false when the face is missing).</summary>
    public bool Covers(string language, string text)
    {
        var covered = Coverage(NormaliseLanguage(language));
        if (covered == null) return false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 0x20 && !covered.Contains(rune.Value)) return false;
        return true;
    }

    private byte[]? FaceFile(string language)
    {
        if (!_files.TryGetValue(language, out var file))
        {
            file = _readFile(FaceFiles[language]);
            if (file == null) Log.Error($"[FontLibrary] Load: the face '{FaceFiles[language]}' for {language} is missing; using the built-in font.");
            _files[language] = file;
        }
        return file;
    }

    // Null when the face's character map cannot be read: then every character is tried.
    private HashSet<int>? Coverage(string language)
    {
        if (_coverage.TryGetValue(language, out var set)) return set.Count == 0 ? null : set;
        var file = FaceFile(language);
        set = file == null ? new HashSet<int>() : FontFace.ReadCodepoints(file);
        _coverage[language] = set;
        return set.Count == 0 ? null : set;
    }

    private static string NormaliseLanguage(string language) =>
        FaceFiles.ContainsKey(language ?? "") ? language!.ToUpperInvariant() : "EN";

    private void Load(string language, int baseSize, Entry entry)
    {
        entry.Loaded = true;
        var file = FaceFile(language);
        if (file == null) { entry.Handle = new FontHandle(0); return; }
        var codepoints = entry.Codepoints.ToArray();
        Array.Sort(codepoints);
        var old = entry.Handle;
        entry.Handle = _graphics.LoadFont(file, codepoints, baseSize);
        if (old.Id != 0) _graphics.UnloadFont(old);
        LoadCount++;
    }
}
