using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// Short messages over everything, near the bottom of the window, one after the other: each fades in, stays
/// <see cref="ShowSeconds"/> of real time and fades out. Drawn in the face of the current language. Made on the
/// first toast and kept across scenes.
/// </summary>
public sealed class ToastOverlay : SingleInstance<ToastOverlay>, IScreenOverlay
{
    /// <summary>Real seconds a toast stays (fades included); default 2.5.</summary>
    public float ShowSeconds = 2.5f;
    /// <summary>Text size in 1920×1080 reference pixels; default 34.</summary>
    public float Size = 34f;

    private readonly Queue<string> _waiting = new();
    private string? _current;
    private float _shownFor;

    public int SortingOrder => 10_000;

    /// <summary>The toast on screen, if any.</summary>
    public string? Current => _current;
    public IReadOnlyCollection<string> Waiting => _waiting;

    public static ToastOverlay Ensure()
    {
        var overlay = Instance;
        if (overlay != null) return overlay;
        return new Node(InstanceName).AddComponent<ToastOverlay>();
    }

    public void Show(string message)
    {
        if (string.IsNullOrEmpty(message)) return;
        if (_current == null) { _current = message; _shownFor = 0; }
        else _waiting.Enqueue(message);
    }

    protected override void OnEnable() => Engine.Current.Rendering.AddOverlay(this);
    protected override void OnDisable() => Engine.Current.Rendering.RemoveOverlay(this);

    protected override void OnUpdate()
    {
        if (_current == null) return;
        _shownFor += Time.UnscaledDelta;
        if (_shownFor < ShowSeconds) return;
        _current = _waiting.Count > 0 ? _waiting.Dequeue() : null;
        _shownFor = 0;
    }

    public void RenderOverlay(IGraphics g)
    {
        if (_current == null) return;
        const float fade = 0.25f;
        float alpha = Math.Clamp(MathF.Min(_shownFor / fade, (ShowSeconds - _shownFor) / fade), 0f, 1f);
        float ui = MathF.Min(g.Width / 1920f, g.Height / 1080f);
        float px = Size * ui;
        var fonts = Engine.Current.Services.Get<FontLibrary>();
        var font = fonts?.Get(Engine.Current.Ui.Language, _current, px) ?? default;
        var measured = g.MeasureText(font, _current, px);
        float padX = 36 * ui, padY = 18 * ui;
        // Long messages (a file path) shrink to fit the window rather than run off it.
        float room = g.Width - 2 * padX - 32 * ui;
        if (measured.X > room && measured.X > 0)
        {
            px *= room / measured.X;
            measured = g.MeasureText(font, _current, px);
        }
        var box = new Rect(g.Width / 2f - measured.X / 2f - padX, g.Height - 150 * ui - measured.Y - padY,
            measured.X + 2 * padX, measured.Y + 2 * padY);
        g.FillRoundedRect(box, box.Height / 2f, new Color(0.05f, 0.08f, 0.16f, 0.88f * alpha));
        g.StrokeRoundedRect(box, box.Height / 2f, 2f * ui, new Color(0.2f, 0.9f, 1f, 0.6f * alpha));
        g.DrawText(font, _current, new Vector2(box.X + padX, box.Y + padY), px, new Color(1, 1, 1, alpha));
    }
}
