using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Tutorial;

/// <summary>
/// The marker that shows where to click: a mouse pointer drawn in code, white with a cyan glow, its tip resting
/// on the control's edge and nudging toward it, with a ring that pulses out from the tip like a click. Its body
/// leans away from the control, so it never hides the control's text. Drawn above the tutorial layer, in real
/// time (it keeps moving while the battle is slowed or paused).
/// </summary>
public sealed class PointerMarker : Behaviour, IScreenOverlay
{
    /// <summary>Where the tip points, window pixels (y down).</summary>
    public Vector2 tip;
    /// <summary>Which way the body leans from the tip on each axis: 1 right or down, -1 left or up.</summary>
    public Vector2 lean = Vector2.One;
    /// <summary>Size of the pointer in reference pixels (default 54) and seconds of one nudge (default 1.1).</summary>
    public float size = 54f, period = 1.1f;

    [CloneIgnore] private float _since;

    public int SortingOrder => int.MaxValue;

    // The click ring's radii over one nudge, reference pixels: it stays small enough to keep clear of a label.
    private const float RingFrom = 10f, RingGrowth = 20f, RingWidth = 5f, NudgeFrom = 6f, NudgeRange = 10f;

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

    /// <summary>Window pixels per reference pixel for a window of <paramref name="screen"/>.</summary>
    public static float ScaleFor(Vector2 screen) => MathF.Min(screen.X / 1920f, screen.Y / 1080f);

    /// <summary>What the marker may fill with its tip at <paramref name="at"/> leaning <paramref name="towards"/>:
    /// the click ring's largest radius around the tip and the box of the pointer's body.</summary>
    public (float ring, Rect body) Reach(Vector2 at, Vector2 towards, float scale)
    {
        float ring = (RingFrom + RingGrowth + RingWidth) * scale;
        var far = new Vector2(0.62f, 1f) * size * 1.16f * scale + new Vector2(NudgeFrom + NudgeRange) * scale;
        var corner = at + far * towards;
        return (ring, Rect.FromMinMax(Vector2.Min(at, corner), Vector2.Max(at, corner)));
    }

    /// <summary>Points at <paramref name="control"/> (window pixels) from the first place around it where the marker
    /// stays on the <paramref name="screen"/> and off every rectangle of <paramref name="keepClear"/>: under it, over
    /// it, then beside it. With no such place it points from under the control's middle.</summary>
    public void PointAt(Rect control, IReadOnlyList<Rect> keepClear, Vector2 screen)
    {
        float scale = ScaleFor(screen);
        var bounds = new Rect(0, 0, screen.X, screen.Y);
        (Vector2 at, Vector2 towards)? onScreen = null;
        foreach (var (at, towards) in Places(control, scale))
        {
            var (ring, body) = Reach(at, towards, scale);
            var ringBox = new Rect(at.X - ring, at.Y - ring, ring * 2f, ring * 2f);
            if (!Inside(ringBox, bounds) || !Inside(body, bounds)) continue;
            onScreen ??= (at, towards);
            if (keepClear.Any(r => Overlap(body, r) || Distance(at, r) < ring)) continue;
            (tip, lean) = (at, towards);
            return;
        }
        (tip, lean) = onScreen ?? (new Vector2(control.Center.X, control.YMax), Vector2.One);
    }

    private static IEnumerable<(Vector2, Vector2)> Places(Rect c, float scale)
    {
        float edge = 2f * scale;
        float[] across = [0.5f, 0.75f, 0.25f, 0.92f, 0.08f];
        foreach (float y in new[] { c.YMax - edge, c.Y + edge })
        {
            float down = y > c.Center.Y ? 1f : -1f;
            foreach (float t in across)
            {
                float x = c.X + c.Width * t;
                yield return (new Vector2(x, y), new Vector2(1f, down));
                yield return (new Vector2(x, y), new Vector2(-1f, down));
            }
        }
        foreach (float x in new[] { c.XMax - edge, c.X + edge })
        {
            float right = x > c.Center.X ? 1f : -1f;
            yield return (new Vector2(x, c.Center.Y), new Vector2(right, 1f));
            yield return (new Vector2(x, c.Center.Y), new Vector2(right, -1f));
        }
    }

    private static bool Inside(Rect r, Rect bounds) => r.X >= bounds.X && r.Y >= bounds.Y && r.XMax <= bounds.XMax && r.YMax <= bounds.YMax;

    private static float Distance(Vector2 p, Rect r) =>
        Vector2.Distance(p, Vector2.Clamp(p, new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax)));

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    public void RenderOverlay(IGraphics g)
    {
        float scale = ScaleFor(new Vector2(g.Width, g.Height));
        float s = size * scale;
        float phase = _since / period % 1f;
        float nudge = MathF.Sin(phase * MathF.PI * 2f) * 0.5f + 0.5f;
        var at = tip + lean * (NudgeFrom + NudgeRange * nudge) * scale;

        // The click ring grows and fades from the tip.
        float ring = RingFrom + RingGrowth * phase;
        g.FillRing(tip, ring * scale, (ring + RingWidth) * scale, 0f, 360f, new Color(0.2f, 0.9f, 1f, 0.8f * (1f - phase)));
        g.FillGlow(tip, 4f * scale, 26f * scale, 0f, 360f, new Color(0.2f, 0.9f, 1f, 0.35f));

        Draw(g, at, s * 1.16f, new Vector2(-0.06f, -0.1f) * s * lean, lean, new Color(0.02f, 0.05f, 0.12f, 0.95f));
        Draw(g, at, s, Vector2.Zero, lean, Color.White);
    }

    private static void Draw(IGraphics g, Vector2 at, float s, Vector2 shift, Vector2 lean, Color color)
    {
        Span<Vector2> v = stackalloc Vector2[Triangles.Length];
        Span<Color> c = stackalloc Color[Triangles.Length];
        for (int i = 0; i < Triangles.Length; i++)
        {
            v[i] = at + shift + Shape[Triangles[i]] * lean * s;
            c[i] = color;
        }
        g.FillTriangles(v, c);
    }
}
