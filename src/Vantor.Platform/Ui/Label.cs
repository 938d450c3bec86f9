using System.Numerics;
using System.Text;

namespace Vantor.Platform;

/// <summary>Gives the font for a language (scripts like Japanese or Chinese need their own glyph sets).</summary>
public interface IFontProvider
{
    FontHandle FontFor(string language);
}

public enum TextOverflow
{
    /// <summary>Lines beyond the rectangle are drawn anyway.</summary>
    Visible,
    /// <summary>Drawing is clipped to the rectangle.</summary>
    Clip,
    /// <summary>Only whole lines that fit are drawn.</summary>
    Truncate,
}

/// <summary>
/// Text in a rectangle: size in canvas units, colour, nine-way alignment, word wrapping to the rectangle's width,
/// and colour tags (<c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>, nested). Bold, italic and size tags are accepted and
/// dropped. Tags never count towards measured widths.
/// </summary>
public sealed class Label : UiGraphic, ILayoutContent
{
    private string _text = "";
    public float FontSize = 36;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Wrap = true;
    public bool RichText = true;
    public TextOverflow Overflow = TextOverflow.Visible;
    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing = 1f;
    /// <summary>A fixed font for this label; unset: the provider's font for the current language.</summary>
    public FontHandle? Font;

    [CloneIgnore] private TextLayout? _cache, _cacheUnwrapped;   // layout passes ask for both, every frame

    public Label() { RaycastTarget = false; }

    public string Text
    {
        get => _text;
        set { _text = value ?? ""; UiState.Changed(); }
    }

    public FontHandle ResolvedFont => Font ?? UiFonts.Current;

    /// <summary>The text without its tags.</summary>
    public string PlainText => RichText ? TextLayout.Parse(_text, Color.White).plain : _text;

    private TextLayout LayoutAt(float width)
    {
        var g = Rect.FindRootCanvas()?.Measurer ?? UiLayout.FallbackMeasurer;
        var font = ResolvedFont;
        float w = Wrap ? width : float.PositiveInfinity;
        bool unwrapped = float.IsPositiveInfinity(w);
        var cached = unwrapped ? _cacheUnwrapped : _cache;
        if (cached != null && cached.Matches(_text, font, FontSize, w, RichText, g)) return cached;
        cached = TextLayout.Build(_text, RichText, g, font, FontSize, w);
        if (unwrapped) _cacheUnwrapped = cached; else _cache = cached;
        return cached;
    }

    /// <summary>Height the text needs at the rectangle's current width.</summary>
    public float PreferredHeight => LayoutAt(Rect.Size.X).Lines.Count * FontSize * LineSpacing;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth => LayoutAt(float.PositiveInfinity).Width;

    /// <summary>The lines as they wrap at the current width (tags removed).</summary>
    public IReadOnlyList<string> Lines => LayoutAt(Rect.Size.X).Lines.Select(l => l.Plain).ToList();

    public Vector2 GetPreferredSize(float width)
    {
        float pw = LayoutAt(float.PositiveInfinity).Width;
        float w = float.IsFinite(width) ? width : pw;
        return new Vector2(pw, LayoutAt(w).Lines.Count * FontSize * LineSpacing);
    }

    internal override void Draw(IGraphics g, Canvas canvas, float alpha)
    {
        if (_text.Length == 0) return;
        var baseColor = FinalColor(alpha);
        if (baseColor.A <= 0f) return;
        var rect = Rect;
        var size = rect.Size;
        var layout = LayoutAt(size.X);
        var screen = rect.ScreenRect;
        float k = screen.Height / MathF.Max(size.Y, 1e-6f);
        if (size.Y <= 0) k = canvas.ScaleFactor;
        float lineH = FontSize * LineSpacing * k;
        int count = layout.Lines.Count;
        if (Overflow == TextOverflow.Truncate)
            count = Math.Min(count, Math.Max(0, (int)MathF.Floor(screen.Height / MathF.Max(lineH, 1e-6f) + 1e-4f)));
        float total = count * lineH;
        float top = screen.Y + (screen.Height - total) * Anchors.FromTop(Alignment);
        float hAlign = Anchors.Horizontal(Alignment);
        if (Overflow == TextOverflow.Clip) g.PushClip(screen);
        float pixelSize = FontSize * k;
        for (int i = 0; i < count; i++)
        {
            var line = layout.Lines[i];
            float x = screen.X + (screen.Width - line.Width * k) * hAlign;
            float y = top + i * lineH;
            foreach (var run in line.Runs)
            {
                var c = run.Color is { } rc ? (rc * Tint).WithAlpha(rc.A * Tint.A * Color.A * alpha) : baseColor;
                g.DrawText(ResolvedFont, run.Text, new Vector2(x, y), pixelSize, c);
                x += run.Width * k;
            }
        }
        if (Overflow == TextOverflow.Clip) g.PopClip();
    }
}
