using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// Gives every label the shipped face of the current display language. The faces load their glyphs on demand,
/// so once a frame the texts of the labels on screen are handed to the font library first; a text it has seen
/// costs nothing.
/// </summary>
public sealed class LabelFonts : IFontProvider
{
    /// <summary>One base size serves every label: the faces scale cleanly from it.</summary>
    public const float BaseSize = 64;

    private readonly FontLibrary _fonts;
    private readonly HashSet<(string, int)> _seen = new();
    private FontLibrary? _seenBy;

    public LabelFonts(FontLibrary fonts) { _fonts = fonts; }

    // The program swaps the font library when the window opens (the title is built before): follow the current one.
    private FontLibrary Fonts
    {
        get
        {
            var current = Engine.HasCurrent ? Engine.Current.Services.Get<FontLibrary>() ?? _fonts : _fonts;
            if (!ReferenceEquals(current, _seenBy))
            {
                _seen.Clear();
                _seenBy = current;
            }
            return current;
        }
    }

    public static string Language
    {
        get
        {
            var language = GameServices.Localization.language;
            return string.IsNullOrEmpty(language) ? "EN" : language;
        }
    }

    public FontHandle FontFor(string language) => Fonts.Get(Language, "", BaseSize);

    /// <summary>Loads the glyphs of <paramref name="texts"/> that the current face has not loaded yet.</summary>
    public void Prepare(IEnumerable<string> texts)
    {
        var fonts = Fonts;
        string language = Language;
        var fresh = new System.Text.StringBuilder();
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                if (_seen.Add((language, rune.Value))) fresh.Append(rune.ToString());
        if (fresh.Length > 0) fonts.Get(language, fresh.ToString(), BaseSize);
    }

    /// <summary>Rasterises ahead, where the back end can, what <see cref="Prepare"/> will load for these texts.</summary>
    public void Prefetch(IEnumerable<string> texts) => Fonts.Prefetch(Language, string.Concat(texts), BaseSize);

    /// <summary>Labels draw with the shipped faces from now on (nothing when the program has no font library).</summary>
    public static void Install(Node host)
    {
        var fonts = Engine.Current.Services.Get<FontLibrary>();
        if (fonts == null || UiFonts.Provider is LabelFonts) return;
        UiFonts.Provider = new LabelFonts(fonts);
        if (host.GetComponent<LabelFontFeeder>() == null) host.AddComponent<LabelFontFeeder>();
    }
}

/// <summary>Hands the texts of the active labels to the fonts before the frame is drawn.</summary>
public sealed class LabelFontFeeder : Behaviour
{
    // The first frame's labels are rasterised while the rest of that frame's work runs.
    protected override void OnStart()
    {
        if (UiFonts.Provider is LabelFonts fonts) fonts.Prefetch(Node.FindAll<Label>().Select(l => l.Text));
    }

    protected override void OnLateUpdate()
    {
        if (UiFonts.Provider is not LabelFonts fonts) return;
        fonts.Prepare(Node.FindAll<Label>().Select(l => l.Text));
    }
}
