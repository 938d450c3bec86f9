/*
 * Draws a polyline by turning its points into three parallel arrays of screen position, pixel
 * width and colour, then handing them to Strip as one band. The arrays are kept between frames and
 * belong to this instance, since CloneIgnore marks them.
 */
using System.Numerics;

namespace Vantor.Platform;

/// <summary>A polyline of points in world space (or the node's local space), drawn as one strip of triangles with
/// a width and a colour that both run from the first point to the last.</summary>
public sealed class LineRenderer : Renderer, IHasAlpha
{
    public List<Vector3> Points = new();
    public bool UseWorldSpace = true;
    public bool Loop;
    public float StartWidth = 0.1f, EndWidth = 0.1f;
    public Color StartColor = Color.White, EndColor = Color.White;
    public float Alpha { get; set; } = 1f;

    [CloneIgnore] private Vector2[] _screen = [];
    [CloneIgnore] private float[] _widths = [];
    [CloneIgnore] private Color[] _colors = [];

    public float Width { set { StartWidth = EndWidth = value; } }
    public Color Color { set { StartColor = EndColor = value; } }

    public int PositionCount => Points.Count;
    public void SetPositions(IEnumerable<Vector3> points) { Points.Clear(); Points.AddRange(points); }
    public void SetPosition(int index, Vector3 point) => Points[index] = point;

    public override void Render(RenderContext ctx)
    {
        int n = Points.Count;
        if (n < 2 || Alpha <= 0f) return;
        // The arrays go in by ref and may be replaced, so the locals are taken only afterwards.
        // They can be longer than n, hence the slices passed to Draw.
        Strip.Ensure(ref _screen, ref _widths, ref _colors, n);
        var (screen, widths, colors) = (_screen, _widths, _colors);
        var m = Node.WorldMatrix;
        for (int i = 0; i < n; i++)
            screen[i] = ctx.ToScreen(UseWorldSpace ? Points[i] : Vector3.Transform(Points[i], m));
        // Local widths follow the node's X scale only; Abs keeps a mirrored node from giving
        // negative widths.
        float widthScale = UseWorldSpace ? 1f : MathF.Abs(Node.LossyScale.X);
        for (int i = 0; i < n; i++)
        {
            float t = n == 1 ? 0 : i / (float)(n - 1);
            // With widths 0.1 to 0.3, the middle of three points has t = 0.5 and width 0.2, or 20
            // pixels at 100 pixels per unit.
            widths[i] = (StartWidth + (EndWidth - StartWidth) * t) * widthScale * ctx.PixelsPerUnit;
            var c = Color.Lerp(StartColor, EndColor, t);
            colors[i] = c.WithAlpha(c.A * Alpha);
        }
        Strip.Draw(ctx.Graphics, screen.AsSpan(0, n), widths.AsSpan(0, n), colors.AsSpan(0, n), Loop);
    }
}
