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
    // Read once, on whichever thread needs a face first (a prefetch reads it on its worker).
    private readonly Dictionary<string, Lazy<Face>> _faces = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _missingLogged = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<(string, int)> _missingWarned = new();
    private readonly Dictionary<(string, int), Entry> _entries = new();

    private sealed class Entry
    {
        public FontHandle Handle;
        public readonly HashSet<int> Codepoints = new();
        public bool Loaded;
        // Begun by Prefetch; the load that needs just its code points takes it.
        public Task<FontRaster?>? Ahead;
        // Every text prefetched for this entry, so a later prefetch still covers the earlier ones.
        public string AheadTexts = "";
    }

    /// <summary>A face file and the code points its character map covers (null: unreadable, every one is tried).</summary>
    private sealed record Face(byte[]? File, HashSet<int>? Coverage);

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
        var (key, entry) = EntryFor(language, size);
        bool grew = Take(key.Language, entry, text);
        if (!entry.Loaded || grew) Load(key.Language, key.BaseSize, entry);
        return entry.Handle;
    }

    /// <summary>Rasterises on a worker, where the back end can, what drawing <paramref name="text"/> will need, so
    /// that the frame that first draws it only uploads (a scene calls this for the texts of its first frame). The
    /// face is read and its character map parsed on that worker too.</summary>
    public void Prefetch(string language, string text, float size)
    {
        if (!_graphics.RasterizesAhead) return;
        var (key, entry) = EntryFor(language, size);
        // Loaded with every character of the text already: nothing to do ahead.
        if (entry.Loaded && text.EnumerateRunes().All(r => r.Value < 0x20 || entry.Codepoints.Contains(r.Value))) return;
        var face = FaceOf(key.Language);
        int[] held = Sorted(entry);
        string texts = entry.AheadTexts += text;
        DropAhead(entry);
        var graphics = _graphics;
        entry.Ahead = Task.Run(() =>
        {
            var (file, coverage) = face.Value;
            if (file == null) return null;
            var codepoints = new SortedSet<int>(held);
            foreach (var rune in texts.EnumerateRunes())
                if (rune.Value >= 0x20 && (coverage == null || coverage.Contains(rune.Value))) codepoints.Add(rune.Value);
            return graphics.RasterizeFont(file, [.. codepoints], key.BaseSize);
        });
    }

    private ((string Language, int BaseSize), Entry) EntryFor(string language, float size)
    {
        var key = (NormaliseLanguage(language), BaseSizeFor(size));
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new Entry();
            for (int c = 0x20; c < 0x7F; c++) entry.Codepoints.Add(c);
            _entries[key] = entry;
        }
        return (key, entry);
    }

    /// <summary>Adds the text's code points the face has to the entry; true when there were new ones.</summary>
    private bool Take(string language, Entry entry, string text)
    {
        bool grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 0x20 || entry.Codepoints.Contains(rune.Value)) continue;
            var covered = Coverage(language);
            if (covered != null && !covered.Contains(rune.Value))
            {
                // Not in the shipped subset: it would draw as a blank box. Say so once; the font tool fixes it.
                if (_missingWarned.Add((language, rune.Value)))
                    Log.Warning($"[FontLibrary] Get: the {language} face has no glyph for U+{rune.Value:X4} '{rune}'; rebuild the fonts (tools/fonts/make-fonts.sh).");
                continue;
            }
            entry.Codepoints.Add(rune.Value);
            grew = true;
        }
        return grew;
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

    private Lazy<Face> FaceOf(string language)
    {
        if (!_faces.TryGetValue(language, out var face))
        {
            var name = FaceFiles[language];
            var read = _readFile;
            face = new Lazy<Face>(() =>
            {
                var file = read(name);
                var covered = file == null ? null : FontFace.ReadCodepoints(file);
                return new Face(file, covered is { Count: > 0 } ? covered : null);
            }, LazyThreadSafetyMode.ExecutionAndPublication);
            _faces[language] = face;
        }
        return face;
    }

    private byte[]? FaceFile(string language)
    {
        var file = FaceOf(language).Value.File;
        if (file == null && _missingLogged.Add(language))
            Log.Error($"[FontLibrary] Load: the face '{FaceFiles[language]}' for {language} is missing; using the built-in font.");
        return file;
    }

    // Null when the face's character map cannot be read: then every character is tried.
    private HashSet<int>? Coverage(string language) => FaceOf(language).Value.Coverage;

    private static string NormaliseLanguage(string language) =>
        FaceFiles.ContainsKey(language ?? "") ? language!.ToUpperInvariant() : "EN";

    private void Load(string language, int baseSize, Entry entry)
    {
        entry.Loaded = true;
        var file = FaceFile(language);
        if (file == null) { entry.Handle = new FontHandle(0); return; }
        var old = entry.Handle;
        var ahead = TakeAhead(entry);
        if (ahead != null && !entry.Codepoints.IsSubsetOf(ahead.Codepoints))
        {
            // Texts came since that it did not cover.
            ahead.Dispose();
            ahead = null;
        }
        // The raster may hold more than asked for so far (every prefetched text): the entry holds them too.
        if (ahead != null) entry.Codepoints.UnionWith(ahead.Codepoints);
        entry.Handle = ahead != null ? _graphics.LoadFont(ahead) : _graphics.LoadFont(file, Sorted(entry), baseSize);
        if (old.Id != 0) _graphics.UnloadFont(old);
        LoadCount++;
    }

    private static FontRaster? TakeAhead(Entry entry)
    {
        var task = entry.Ahead;
        if (task == null) return null;
        entry.Ahead = null;
        entry.AheadTexts = "";
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            // The load goes on the ordinary way.
            Log.Exception(e, "[FontLibrary] Prefetch");
            return null;
        }
    }

    private static int[] Sorted(Entry entry)
    {
        var codepoints = entry.Codepoints.ToArray();
        Array.Sort(codepoints);
        return codepoints;
    }

    // A raster overtaken by new code points is freed once done, wherever it finishes.
    private static void DropAhead(Entry entry)
    {
        entry.Ahead?.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); }, TaskScheduler.Default);
        entry.Ahead = null;
    }
}
