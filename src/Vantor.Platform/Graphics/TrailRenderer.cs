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
    public float Alpha { get; set; } = 1f;

    [CloneIgnore] private readonly List<(Vector3 pos, double time)> _points = new();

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
        while (_points.Count > 0 && now - _points[0].time > Time) _points.RemoveAt(0);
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
        var screen = new Vector2[n];
        var widths = new float[n];
        var colors = new Color[n];
        for (int i = 0; i < n; i++)
        {
            bool head = i == _points.Count;
            var (pos, t) = head ? (Node.Position, now) : _points[i];
            float age = Math.Clamp((float)((now - t) / Time), 0f, 1f);
            screen[i] = ctx.ToScreen(pos);
            widths[i] = (StartWidth + (EndWidth - StartWidth) * age) * ctx.PixelsPerUnit;
            var c = Color.Lerp(StartColor, EndColor, age);
            colors[i] = c.WithAlpha(c.A * Alpha);
        }
        Strip.Draw(ctx.Graphics, screen, widths, colors, loop: false);
    }
}
