using System.Numerics;
using Vantor.Game;
using Vantor.Platform;

namespace Vantor.Title;

/// <summary>The title's screen layer: the name, the language lines and a start button with hover and pressed
/// looks, laid out on a 1920×1080 reference scaled to the window.</summary>
public sealed class TitleOverlay : Behaviour, IScreenOverlay
{
    public const float ReferenceWidth = 1920f, ReferenceHeight = 1080f;

    public int SortingOrder => 0;

    /// <summary>The button's look this frame.</summary>
    public ButtonLook Look { get; private set; }
    public bool StartRequested { get; private set; }
    public event Action? StartPressed;

    private bool _pressStartedInside;

    public enum ButtonLook { Normal, Hover, Pressed }

    protected override void OnEnable() => Engine.Current.Rendering.AddOverlay(this);
    protected override void OnDisable() => Engine.Current.Rendering.RemoveOverlay(this);

    /// <summary>The start button in window pixels, for a window of the given size.</summary>
    public static Rect ButtonRect(float width, float height)
    {
        float s = Scale(width, height);
        float w = 440 * s, h = 110 * s;
        return new Rect(width / 2f - w / 2f, height - 150 * s - h / 2f, w, h);
    }

    public static float Scale(float width, float height) => MathF.Min(width / ReferenceWidth, height / ReferenceHeight);

    protected override void OnUpdate()
    {
        var g = Engine.Current.Services.Get<IGraphics>();
        if (g == null) return;
        var button = ButtonRect(g.Width, g.Height);
        var input = Engine.Current.Input;
        bool inside = button.Contains(input.PointerPosition);
        if (input.PointerPressed) _pressStartedInside = inside;
        if (input.PointerReleased)
        {
            if (_pressStartedInside && inside)
            {
                StartRequested = true;
                Log.Info("[Title] Start pressed.");
                StartPressed?.Invoke();
            }
            _pressStartedInside = false;
        }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) { StartRequested = true; StartPressed?.Invoke(); }
        Look = input.PointerDown && _pressStartedInside ? (inside ? ButtonLook.Pressed : ButtonLook.Hover)
            : inside ? ButtonLook.Hover : ButtonLook.Normal;
    }

    public void RenderOverlay(IGraphics g)
    {
        var fonts = Engine.Current.Services.Get<FontLibrary>();
        if (fonts == null) return;
        float w = g.Width, h = g.Height, s = Scale(w, h);
        float cx = w / 2f;

        // The name, with a cyan halo made of offset copies.
        const string name = "VANTOR";
        float nameSize = 190 * s;
        var nameDim = fonts.Measure(g, "EN", name, nameSize);
        var namePos = new Vector2(cx - nameDim.X / 2f, 150 * s);
        g.SetBlend(BlendMode.Additive);
        for (int i = 1; i <= 3; i++)
        {
            float o = i * 3f * s;
            var halo = TitleScene.Accent.WithAlpha(0.10f);
            foreach (var d in new[] { new Vector2(o, 0), new Vector2(-o, 0), new Vector2(0, o), new Vector2(0, -o) })
                fonts.Draw(g, "EN", name, namePos + d, nameSize, halo);
        }
        g.SetBlend(BlendMode.Alpha);
        fonts.Draw(g, "EN", name, namePos, nameSize, Color.White);

        // The texts of the title follow the language, in its face, from frame to frame.
        string face = Locale.localeDict == null ? "EN" : Locale.language;
        string tagline = Locale.localeDict == null ? "Steer, draw shields, bounce the sentries' bullets back." : Locale.GetString("lbl_title_tagline");
        float tagSize = 34 * s;
        var tagDim = fonts.Measure(g, face, tagline, tagSize);
        fonts.Draw(g, face, tagline, new Vector2(cx - tagDim.X / 2f, namePos.Y + nameDim.Y + 10 * s), tagSize, new Color(0.6f, 0.75f, 0.9f));

        // One line per language, each in its own face, in a translucent panel.
        float lineSize = 46 * s, gap = 16 * s;
        float top = 500 * s;
        var panel = new Rect(cx - 360 * s, top - 24 * s, 720 * s, TitleScene.Lines.Count * (lineSize + gap) + 48 * s - gap);
        g.FillRoundedRect(panel, 24 * s, new Color(0.06f, 0.1f, 0.2f, 0.72f));
        g.StrokeRoundedRect(panel, 24 * s, 2f * s, TitleScene.Accent.WithAlpha(0.25f));
        for (int i = 0; i < TitleScene.Lines.Count; i++)
        {
            var (lang, text) = TitleScene.Lines[i];
            float y = top + i * (lineSize + gap);
            fonts.Draw(g, "EN", lang, new Vector2(panel.X + 40 * s, y + 10 * s), 26 * s, TitleScene.Accent.WithAlpha(0.7f));
            var dim = fonts.Measure(g, lang, text, lineSize);
            fonts.Draw(g, lang, text, new Vector2(cx + 60 * s - dim.X / 2f, y), lineSize, Color.White);
        }

        // The start button: brighter on hover, darker and nudged down while pressed.
        var b = ButtonRect(w, h);
        float r = b.Height / 2f;
        var (fill, edge, nudge) = Look switch
        {
            ButtonLook.Pressed => (new Color(0.05f, 0.35f, 0.45f), TitleScene.Accent, 4f * s),
            ButtonLook.Hover => (new Color(0.12f, 0.62f, 0.78f), Color.White, 0f),
            _ => (new Color(0.08f, 0.5f, 0.65f), TitleScene.Accent.WithAlpha(0.8f), 0f),
        };
        if (Look != ButtonLook.Pressed)
        {
            g.SetBlend(BlendMode.Additive);
            for (int i = 1; i <= 3; i++)
            {
                float grow = i * 6f * s;
                g.StrokeRoundedRect(new Rect(b.X - grow, b.Y - grow, b.Width + 2 * grow, b.Height + 2 * grow), r + grow, 6f * s,
                    TitleScene.Accent.WithAlpha(0.12f / i));
            }
            g.SetBlend(BlendMode.Alpha);
        }
        b = b with { Y = b.Y + nudge };
        g.FillRoundedRect(b, r, fill);
        g.StrokeRoundedRect(b, r, (Look == ButtonLook.Pressed ? 4f : 2.5f) * s, edge);
        string label = Locale.localeDict == null ? "START" : Locale.GetString("lbl_start");
        float labelSize = 52 * s;
        var ld = fonts.Measure(g, face, label, labelSize);
        fonts.Draw(g, face, label, new Vector2(b.Center.X - ld.X / 2f, b.Center.Y - ld.Y / 2f), labelSize, Color.White);
    }
}
