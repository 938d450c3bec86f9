using System.Numerics;
using Vantor.Game;
using Vantor.Platform;

namespace Vantor.Title;

/// <summary>The title's drawn layer: the name, the tagline and the language lines, laid out on a 1920×1080
/// reference scaled to the window (the start button and the version are the title's controls above it).</summary>
public sealed class TitleOverlay : Behaviour, IScreenOverlay
{
    public const float ReferenceWidth = 1920f, ReferenceHeight = 1080f;

    public int SortingOrder => 0;

    protected override void OnEnable() => Engine.Current.Rendering.AddOverlay(this);
    protected override void OnDisable() => Engine.Current.Rendering.RemoveOverlay(this);

    public static float Scale(float width, float height) => MathF.Min(width / ReferenceWidth, height / ReferenceHeight);

    private const string GameName = "VANTOR";
    private const float NameSize = 190, TagSize = 34, LineSize = 46, LanguageSize = 26;

    // The first frame draws in seven faces and sizes: they are rasterised side by side while the rest starts.
    protected override void OnStart()
    {
        if (Engine.Current.Services.Get<FontLibrary>() is not { } fonts || Engine.Current.Services.Get<IGraphics>() is not { } g) return;
        float s = Scale(g.Width, g.Height);
        fonts.Prefetch("EN", GameName, NameSize * s);
        if (Tagline is { } tagline) fonts.Prefetch(Face, tagline, TagSize * s);
        foreach (var (lang, text) in TitleSceneBuilder.Lines)
        {
            fonts.Prefetch("EN", lang, LanguageSize * s);
            fonts.Prefetch(lang, text, LineSize * s);
        }
    }

    // The texts of the title follow the language, in its face, from frame to frame.
    private static string Face => Locale.localeDict == null ? "EN" : Locale.language;
    // None until the texts are read: the player's language, not a moment of English first.
    private static string? Tagline => Locale.localeDict == null ? null : Locale.GetString("lbl_title_tagline");

    public void RenderOverlay(IGraphics g)
    {
        var fonts = Engine.Current.Services.Get<FontLibrary>();
        if (fonts == null) return;
        float w = g.Width, h = g.Height, s = Scale(w, h);
        float cx = w / 2f;

        // The name, with a cyan halo made of offset copies.
        const string name = GameName;
        float nameSize = NameSize * s;
        var nameDim = fonts.Measure(g, "EN", name, nameSize);
        var namePos = new Vector2(cx - nameDim.X / 2f, 150 * s);
        g.SetBlend(BlendMode.Additive);
        for (int i = 1; i <= 3; i++)
        {
            float o = i * 3f * s;
            var halo = TitleSceneBuilder.Accent.WithAlpha(0.10f);
            foreach (var d in new[] { new Vector2(o, 0), new Vector2(-o, 0), new Vector2(0, o), new Vector2(0, -o) })
                fonts.Draw(g, "EN", name, namePos + d, nameSize, halo);
        }
        g.SetBlend(BlendMode.Alpha);
        fonts.Draw(g, "EN", name, namePos, nameSize, Color.White);

        if (Tagline is { } tagline)
        {
            string face = Face;
            float tagSize = TagSize * s;
            var tagDim = fonts.Measure(g, face, tagline, tagSize);
            fonts.Draw(g, face, tagline, new Vector2(cx - tagDim.X / 2f, namePos.Y + nameDim.Y + 10 * s), tagSize, new Color(0.6f, 0.75f, 0.9f));
        }

        // One line per language, each in its own face, in a translucent panel.
        float lineSize = LineSize * s, gap = 16 * s;
        float top = 500 * s;
        var panel = new Rect(cx - 360 * s, top - 24 * s, 720 * s, TitleSceneBuilder.Lines.Count * (lineSize + gap) + 48 * s - gap);
        g.FillRoundedRect(panel, 24 * s, new Color(0.06f, 0.1f, 0.2f, 0.72f));
        g.StrokeRoundedRect(panel, 24 * s, 2f * s, TitleSceneBuilder.Accent.WithAlpha(0.25f));
        for (int i = 0; i < TitleSceneBuilder.Lines.Count; i++)
        {
            var (lang, text) = TitleSceneBuilder.Lines[i];
            float y = top + i * (lineSize + gap);
            fonts.Draw(g, "EN", lang, new Vector2(panel.X + 40 * s, y + 10 * s), LanguageSize * s, TitleSceneBuilder.Accent.WithAlpha(0.7f));
            var dim = fonts.Measure(g, lang, text, lineSize);
            fonts.Draw(g, lang, text, new Vector2(cx + 60 * s - dim.X / 2f, y), lineSize, Color.White);
        }
    }
}
