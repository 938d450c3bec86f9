/*
 * Eases a level between 0 and 1 towards the on flag in each update, and the overlay pass
 * multiplies that level into the opacity of a full-screen fill and four border bars.
 */
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>A screen tint while drawing mode slows time; fades in and out in real time.</summary>
public class SlowMotionTint : Behaviour, IScreenOverlay
{
    public Color tint = new(0.25f, 0.75f, 1f, 0.16f);
    public Color edge = new(0.45f, 0.9f, 1f, 0.35f);
    public float fadeSeconds = 0.15f;
    /// <summary>Drawn above the world and below the screen widgets of the battle.</summary>
    public int sortingOrder = -10;
    [CloneIgnore] public bool on;
    [CloneIgnore] private float _level;

    public int SortingOrder => sortingOrder;
    public float Level => _level;

    protected override void OnEnable() => Engine.Current.Rendering.AddOverlay(this);
    protected override void OnDisable() => Engine.Current.Rendering.RemoveOverlay(this);

    protected override void OnUpdate()
    {
        float target = on ? 1f : 0f;
        // Share of the fade covered this frame: at 0.15 s, a 0.03 s frame adds 0.2, so a full fade
        // takes five; zero or less jumps in one frame.
        float step = fadeSeconds <= 0 ? 1f : Time.UnscaledDelta / fadeSeconds;
        // Min and Max stop the level exactly at the target, so it stays within 0..1.
        _level = _level < target ? MathF.Min(target, _level + step) : MathF.Max(target, _level - step);
    }

    public void RenderOverlay(IGraphics graphics)
    {
        if (_level <= 0f) return;
        var full = new Rect(0, 0, graphics.Width, graphics.Height);
        graphics.FillRect(full, tint.WithAlpha(tint.A * _level));
        // Bar thickness is 1.2% of the height, about 13 pixels at 1080, but at least 4.
        float b = MathF.Max(4f, graphics.Height * 0.012f);
        var c = edge.WithAlpha(edge.A * _level);
        graphics.FillRect(new Rect(0, 0, graphics.Width, b), c);
        graphics.FillRect(new Rect(0, graphics.Height - b, graphics.Width, b), c);
        graphics.FillRect(new Rect(0, 0, b, graphics.Height), c);
        graphics.FillRect(new Rect(graphics.Width - b, 0, b, graphics.Height), c);
    }
}
