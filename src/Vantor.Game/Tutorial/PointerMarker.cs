using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Tutorial;

/// <summary>
/// The marker that shows where to click: a mouse pointer drawn in code, white with a cyan glow, its tip resting
/// on the control and nudging toward it, with a ring that pulses out from the tip like a click. Drawn above the
/// tutorial layer, in real time (it keeps moving while the battle is slowed or paused).
/// </summary>
public sealed class PointerMarker : Behaviour, IScreenOverlay
{
    /// <summary>Where the tip points, window pixels (y down).</summary>
    public Vector2 tip;
    /// <summary>Size of the pointer in reference pixels (default 54) and seconds of one nudge (default 1.1).</summary>
    public float size = 54f, period = 1.1f;

    [CloneIgnore] private float _since;

    public int SortingOrder => int.MaxValue;

    // The classic pointer, tip at the origin, y down, one unit tall.
    private static readonly Vector2[] Shape =
    [
        new(0f, 0f), new(0f, 0.86f), new(0.21f, 0.67f), new(0.35f, 1f), new(0.48f, 0.94f), new(0.34f, 0.62f), new(0.62f, 0.62f),
    ];
    private static readonly int[] Triangles = [0, 1, 2, 0, 2, 5, 0, 5, 6, 2, 3, 4, 2, 4, 5];

    protected override void OnEnable()
    {
        _since = 0f;
        Engine.Current.Rendering.AddOverlay(this);
    }

    protected override void OnDisable() => Engine.Current.Rendering.RemoveOverlay(this);

    protected override void OnUpdate() => _since += Time.UnscaledDelta;

    public void RenderOverlay(IGraphics g)
    {
        float scale = MathF.Min(g.Width / 1920f, g.Height / 1080f);
        float s = size * scale;
        float phase = _since / period % 1f;
        float nudge = MathF.Sin(phase * MathF.PI * 2f) * 0.5f + 0.5f;
        var at = tip + new Vector2(1f, 1f) * (6f + 10f * nudge) * scale;

        // The click ring grows and fades from the tip.
        float ring = 10f + 34f * phase;
        g.FillRing(tip, ring * scale, (ring + 5f) * scale, 0f, 360f, new Color(0.2f, 0.9f, 1f, 0.8f * (1f - phase)));
        g.FillGlow(tip, 4f * scale, 26f * scale, 0f, 360f, new Color(0.2f, 0.9f, 1f, 0.35f));

        Draw(g, at, s * 1.16f, new Vector2(-0.06f, -0.1f) * s, new Color(0.02f, 0.05f, 0.12f, 0.95f));
        Draw(g, at, s, Vector2.Zero, Color.White);
    }

    private static void Draw(IGraphics g, Vector2 at, float s, Vector2 shift, Color color)
    {
        Span<Vector2> v = stackalloc Vector2[Triangles.Length];
        Span<Color> c = stackalloc Color[Triangles.Length];
        for (int i = 0; i < Triangles.Length; i++)
        {
            v[i] = at + shift + Shape[Triangles[i]] * s;
            c[i] = color;
        }
        g.FillTriangles(v, c);
    }
}
