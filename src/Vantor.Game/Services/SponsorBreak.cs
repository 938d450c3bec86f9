using System.Globalization;
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// The sponsor break on screen, a canvas over the whole window: the break's title, a line from the sponsor, the
/// seconds left with a bar that empties, and after <see cref="skipAfter"/> seconds a skip button (the back key
/// skips too). At the end of the countdown the reward is earned and the break closes. Real time, so a paused
/// game still counts down. Its texts are bound labels: a language switch during the break shows at once.
/// Taken off the screen before its end (destroyed), it reports a failure.
/// </summary>
public sealed class SponsorBreak : Behaviour
{
    public enum Outcome { Completed, Skipped, Failed }

    public const int CanvasOrder = 9_000;
    private static readonly Color Accent = new(1f, 0.78f, 0.25f);

    public string adsId = "";
    /// <summary>Real seconds to the reward; default 6.</summary>
    public float duration = 6f;
    /// <summary>Real seconds before the skip button shows; default 2.</summary>
    public float skipAfter = 2f;
    [CloneIgnore] public Action<Outcome>? onEnded;

    [CloneIgnore] private Label? _seconds;
    [CloneIgnore] private LocaleLabel? _countdown;
    [CloneIgnore] private Image? _bar;
    [CloneIgnore] private Button? _skip;
    private float _elapsed;
    private bool _ended;
    private int _shownSeconds = -1;

    public float Remaining => MathF.Max(0f, duration - _elapsed);
    public bool CanSkip => _elapsed >= skipAfter && !_ended;
    /// <summary>The skip button (hidden until skipping opens).</summary>
    public Button? SkipButton => _skip;

    protected override void OnCreate() => Build();

    protected override void OnDestroy()
    {
        if (!_ended) End(Outcome.Failed);
    }

    /// <summary>Closes the break early, when skipping is open yet.</summary>
    public bool Skip()
    {
        if (!CanSkip) return false;
        End(Outcome.Skipped);
        return true;
    }

    protected override void OnUpdate()
    {
        if (_ended) return;
        _elapsed += Time.UnscaledDelta;
        if (_elapsed >= duration) { End(Outcome.Completed); return; }
        if (Input.GetKeyDown(Key.Escape) && Skip()) return;
        Show();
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

    private void Show()
    {
        int seconds = (int)MathF.Ceiling(Remaining);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            var text = seconds.ToString(CultureInfo.InvariantCulture);
            if (_seconds != null) _seconds.Text = text;
            if (_countdown != null) { _countdown.SetText("lbl_sponsor_countdown", text); _countdown.Refresh(); }
        }
        if (_bar != null) _bar.FillAmount = Remaining / MathF.Max(duration, 1e-3f);
        if (_skip != null && CanSkip != _skip.Node.ActiveSelf) _skip.Node.SetActive(CanSkip);
    }

    private void Build()
    {
        var canvas = Node.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasOrder;
        // The backdrop takes every press, so nothing underneath reacts during the break.
        var backdrop = Box(Node, "Backdrop", Vector2.Zero, Vector2.Zero).Node.AddComponent<Image>();
        backdrop.Rect.Stretch();
        backdrop.Color = new Color(0.02f, 0.03f, 0.08f, 0.97f);

        var panel = Box(Node, "Panel", new Vector2(0, 40), new Vector2(1240, 640)).Node;
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color(0.08f, 0.1f, 0.2f);
        panelImage.CornerRadius = 36;
        Box(panel, "Accent", new Vector2(0, 152), new Vector2(220, 5)).Node.AddComponent<Image>().Color = Accent.WithAlpha(0.8f);

        Text(panel, "Title", new Vector2(0, 215), new Vector2(1140, 110), 72, Accent, "lbl_sponsor_break");
        Text(panel, "Message", new Vector2(0, 100), new Vector2(1100, 110), 38, new Color(0.8f, 0.86f, 0.95f), "lbl_sponsor_message");

        _seconds = Box(panel, "Seconds", new Vector2(0, -40), new Vector2(400, 150)).Node.AddComponent<Label>();
        _seconds.FontSize = 120;
        _seconds.Wrap = false;

        var track = Box(panel, "Track", new Vector2(0, -150), new Vector2(800, 18)).Node.AddComponent<Image>();
        track.Color = new Color(1, 1, 1, 0.12f);
        track.CornerRadius = 9;
        _bar = Box(panel, "Bar", new Vector2(0, -150), new Vector2(800, 18)).Node.AddComponent<Image>();
        _bar.Color = Accent;
        _bar.Fill = ImageFill.Horizontal;
        _bar.CornerRadius = 9;
        _countdown = Text(panel, "Countdown", new Vector2(0, -225), new Vector2(1100, 60), 34, new Color(0.7f, 0.76f, 0.86f), null);

        var skipRect = Box(Node, "Skip", new Vector2(0, -400), new Vector2(340, 100));
        var skipImage = skipRect.Node.AddComponent<Image>();
        skipImage.Color = new Color(0.16f, 0.2f, 0.34f);
        skipImage.CornerRadius = 50;
        _skip = skipRect.Node.AddComponent<Button>();
        _skip.TargetGraphic = skipImage;
        _skip.OnClick += () => Skip();
        skipRect.Node.AddComponent<ButtonSound>();
        Text(skipRect.Node, "Label", Vector2.Zero, new Vector2(320, 90), 44, Color.White, "lbl_skip").label!.Rect.Stretch();
        skipRect.Node.SetActive(false);
        Show();
    }

    private static UiRect Box(Node parent, string name, Vector2 position, Vector2 size)
    {
        var rect = parent.CreateChild(name).AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static LocaleLabel Text(Node parent, string name, Vector2 position, Vector2 size, float fontSize, Color color, string? key)
    {
        var node = Box(parent, name, position, size).Node;
        var label = node.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        var bound = node.AddComponent<LocaleLabel>();
        if (key != null) { bound.SetText(key); bound.Refresh(); }
        return bound;
    }
}
