using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// The sponsor break on screen: a dimmed window with the break's title, a line from the sponsor and a countdown
/// ring. After <see cref="skipAfter"/> seconds a skip button shows (the back key skips too); at the end of the
/// countdown the reward is earned and the break closes. Real time, so a paused game still counts down.
/// Taken off the screen before its end (destroyed), it reports a failure.
/// </summary>
public sealed class SponsorBreak : Behaviour, IScreenOverlay
{
    public enum Outcome { Completed, Skipped, Failed }

    public string adsId = "";
    /// <summary>Real seconds to the reward; default 6.</summary>
    public float duration = 6f;
    /// <summary>Real seconds before the skip button shows; default 2.</summary>
    public float skipAfter = 2f;
    [CloneIgnore] public Action<Outcome>? onEnded;

    private float _elapsed;
    private bool _ended, _pressStartedInSkip;

    public int SortingOrder => 9_000;
    public float Remaining => MathF.Max(0f, duration - _elapsed);
    public bool CanSkip => _elapsed >= skipAfter && !_ended;

    protected override void OnEnable() => Engine.Current.Rendering.AddOverlay(this);
    protected override void OnDisable() => Engine.Current.Rendering.RemoveOverlay(this);

    protected override void OnDestroy()
    {
        if (!_ended) End(Outcome.Failed);
    }

    /// <summary>Closes the break early, when skipping is open yet.</summary>
    public bool Skip()
    {
        if (!CanSkip) return false;
        AudioController.Effect(Scenes.Sounds.Button);
        End(Outcome.Skipped);
        return true;
    }

    protected override void OnUpdate()
    {
        if (_ended) return;
        _elapsed += Time.UnscaledDelta;
        if (_elapsed >= duration) { End(Outcome.Completed); return; }
        if (Input.GetKeyDown(Key.Escape)) { Skip(); return; }
        var g = Engine.Current.Services.Get<IGraphics>();
        if (g == null || !CanSkip) return;
        var input = Engine.Current.Input;
        bool inside = SkipRect(g.Width, g.Height).Contains(input.PointerPosition);
        if (input.PointerPressed) _pressStartedInSkip = inside;
        if (input.PointerReleased && _pressStartedInSkip && inside) Skip();
    }

    private void End(Outcome outcome)
    {
        _ended = true;
        Log.Info($"[SponsorBreak] {adsId}: {outcome}.");
        var ended = onEnded;
        onEnded = null;
        if (Node.IsAlive(Node)) Node.Destroy(Node);
        ended?.Invoke(outcome);
    }

    private static float Scale(float w, float h) => MathF.Min(w / 1920f, h / 1080f);

    /// <summary>The skip button in window pixels.</summary>
    public static Rect SkipRect(float width, float height)
    {
        float s = Scale(width, height);
        float w = 300 * s, h = 96 * s;
        return new Rect(width / 2f - w / 2f, height / 2f + 330 * s, w, h);
    }

    public void RenderOverlay(IGraphics g)
    {
        if (_ended) return;
        float w = g.Width, h = g.Height, s = Scale(w, h);
        var fonts = Engine.Current.Services.Get<FontLibrary>();
        string lang = Engine.Current.Ui.Language;
        var accent = new Color(1f, 0.78f, 0.25f);
        g.FillRect(new Rect(0, 0, w, h), new Color(0.02f, 0.03f, 0.08f, 0.94f));
        var panel = new Rect(w / 2f - 620 * s, h / 2f - 380 * s, 1240 * s, 680 * s);
        g.FillRoundedRect(panel, 36 * s, new Color(0.08f, 0.1f, 0.2f));
        g.StrokeRoundedRect(panel, 36 * s, 3 * s, accent.WithAlpha(0.7f));

        void Centred(string text, float y, float size, Color color)
        {
            var font = fonts?.Get(lang, text, size) ?? default;
            var dim = g.MeasureText(font, text, size);
            float fit = dim.X > panel.Width - 80 * s ? (panel.Width - 80 * s) / dim.X : 1f;
            if (fit < 1f) { size *= fit; dim = g.MeasureText(font, text, size); }
            g.DrawText(font, text, new Vector2(w / 2f - dim.X / 2f, y), size, color);
        }

        Centred(Locale.GetString("lbl_sponsor_break"), panel.Y + 50 * s, 72 * s, accent);
        Centred(Locale.GetString("lbl_sponsor_message"), panel.Y + 150 * s, 38 * s, new Color(0.8f, 0.86f, 0.95f));

        // The countdown: a ring that empties and the seconds left in its middle.
        var centre = new Vector2(w / 2f, panel.Y + 400 * s);
        float r = 130 * s, left = Remaining / MathF.Max(duration, 1e-3f);
        g.FillRing(centre, r - 14 * s, r, 0, 360, new Color(1, 1, 1, 0.12f));
        g.FillRing(centre, r - 14 * s, r, 90, 90 + 360 * left, accent);
        string seconds = ((int)MathF.Ceiling(Remaining)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var numberFont = fonts?.Get("EN", seconds, 110 * s) ?? default;
        var nd = g.MeasureText(numberFont, seconds, 110 * s);
        g.DrawText(numberFont, seconds, centre - nd / 2f, 110 * s, Color.White);
        Centred(Locale.GetString("lbl_sponsor_countdown", seconds), panel.Y + 560 * s, 34 * s, new Color(0.7f, 0.76f, 0.86f));

        if (!CanSkip) return;
        var b = SkipRect(w, h);
        g.FillRoundedRect(b, b.Height / 2f, new Color(0.16f, 0.2f, 0.34f));
        g.StrokeRoundedRect(b, b.Height / 2f, 2.5f * s, Color.White.WithAlpha(0.8f));
        string skip = Locale.GetString("lbl_skip");
        var sf = fonts?.Get(lang, skip, 44 * s) ?? default;
        var sd = g.MeasureText(sf, skip, 44 * s);
        g.DrawText(sf, skip, new Vector2(b.Center.X - sd.X / 2f, b.Center.Y - sd.Y / 2f), 44 * s, Color.White);
    }
}
