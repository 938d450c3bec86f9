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

    // A ring of the dropped points, oldest first from _first: the tail expires every frame, and shifting a
    // list down for it cost a tenth of a battle frame with hundreds of bullets trailing.
    [CloneIgnore] private Vector3[] _pos = [];
    [CloneIgnore] private double[] _time = [];
    [CloneIgnore] private int _first, _count;
    [CloneIgnore] private Vector2[] _screen = [];
    [CloneIgnore] private float[] _widths = [];
    [CloneIgnore] private Color[] _colors = [];

    public int PointCount => _count;

    /// <summary>The dropped points, oldest first.</summary>
    public IEnumerable<Vector3> PointPositions
    {
        get
        {
            for (int i = 0; i < _count; i++) yield return _pos[Slot(i)];
        }
    }

    public void Clear() => _first = _count = 0;

    private int Slot(int i)
    {
        int s = _first + i;
        return s < _pos.Length ? s : s - _pos.Length;
    }

    private void Append(Vector3 pos, double time)
    {
        if (_count == _pos.Length)
        {
            // Unrolled into new arrays, oldest at 0.
            int size = Math.Max(8, _pos.Length * 2);
            var p = new Vector3[size];
            var t = new double[size];
            for (int i = 0; i < _count; i++)
            {
                int s = Slot(i);
                p[i] = _pos[s];
                t[i] = _time[s];
            }
            (_pos, _time, _first) = (p, t, 0);
        }
        int at = Slot(_count);
        _pos[at] = pos;
        _time[at] = time;
        _count++;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected internal override void OnLateUpdate()
    {
        double now = Engine.Current.Time.ElapsedPrecise;
        while (_count > 0 && now - _time[_first] > Time)
        {
            _first = _first + 1 == _pos.Length ? 0 : _first + 1;
            _count--;
        }
        if (!Emitting) return;
        var pos = Node.Position;
        if (_count == 0 || Vector3.Distance(_pos[Slot(_count - 1)], pos) >= MinVertexDistance) Append(pos, now);
    }

    public override void Render(RenderContext ctx)
    {
        if (Alpha <= 0f || Time <= 0f) return;
        double now = Engine.Current.Time.ElapsedPrecise;
        // The head always follows the node, even between dropped points.
        int n = _count + (Emitting ? 1 : 0);
        if (n < 2) return;
        Strip.Ensure(ref _screen, ref _widths, ref _colors, n);
        var (screen, widths, colors) = (_screen, _widths, _colors);
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            bool head = i == _count;
            int slot = head ? 0 : Slot(i);
            var (pos, t) = head ? (Node.Position, now) : (_pos[slot], _time[slot]);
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
