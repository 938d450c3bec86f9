using System.Numerics;

namespace Vantor.Platform;

/// <summary>A ribbon behind a moving node: it drops a point whenever the node has moved far enough, forgets points
/// older than <see cref="Time"/> seconds (scaled time) and narrows and fades from the head to the tail.</summary>
public sealed class TrailRenderer : Renderer, IHasAlpha
{
    public float Time = 0.4f;
    public float MinVertexDistance = 0.05f;
    public float StartWidth = 0.2f, EndWidth = 0f;
    public Color StartColor = Color.White, EndColor = Color.White.WithAlpha(0f);
    public bool Emitting = true;
    /// <summary>Pixels between the drawn points at least (the head and the tail are always drawn).</summary>
    public float ScreenSpacing = 6f;
    public float Alpha { get; set; } = 1f;

    [CloneIgnore] private readonly List<(Vector3 pos, double time)> _points = new();
    [CloneIgnore] private Vector2[] _screen = [];
    [CloneIgnore] private float[] _widths = [];
    [CloneIgnore] private Color[] _colors = [];

    public int PointCount => _points.Count;
    public IEnumerable<Vector3> PointPositions => _points.Select(p => p.pos);

    public void Clear() => _points.Clear();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _points.Clear();
    }

    protected internal override void OnLateUpdate()
    {
        double now = Engine.Current.Time.ElapsedPrecise;
        int expired = 0;
        while (expired < _points.Count && now - _points[expired].time > Time) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);
        if (!Emitting) return;
        var pos = Node.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].pos, pos) >= MinVertexDistance) _points.Add((pos, now));
    }

    public override void Render(RenderContext ctx)
    {
        if (Alpha <= 0f || Time <= 0f) return;
        double now = Engine.Current.Time.ElapsedPrecise;
        // The head always follows the node, even between dropped points.
        int n = _points.Count + (Emitting ? 1 : 0);
        if (n < 2) return;
        Strip.Ensure(ref _screen, ref _widths, ref _colors, n);
        var (screen, widths, colors) = (_screen, _widths, _colors);
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            bool head = i == _points.Count;
            var (pos, t) = head ? (Node.Position, now) : _points[i];
            var s = ctx.ToScreen(pos);
            // Points closer on screen than the spacing add vertices but no visible shape: keep the tail, the head
            // and every point at least that far from the last one kept.
            if (k > 0 && i < n - 1 && Vector2.DistanceSquared(s, screen[k - 1]) < ScreenSpacing * ScreenSpacing) continue;
            float age = Math.Clamp((float)((now - t) / Time), 0f, 1f);
            screen[k] = s;
            widths[k] = (StartWidth + (EndWidth - StartWidth) * age) * ctx.PixelsPerUnit;
            var c = Color.Lerp(StartColor, EndColor, age);
            colors[k] = c.WithAlpha(c.A * Alpha);
            k++;
        }
        n = k;
        if (n < 2) return;
        Strip.Draw(ctx.Graphics, screen.AsSpan(0, n), widths.AsSpan(0, n), colors.AsSpan(0, n), loop: false);
    }
}
