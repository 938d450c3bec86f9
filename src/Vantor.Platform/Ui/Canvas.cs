using System.Numerics;

namespace Vantor.Platform;

/// <summary>
/// Root of a UI tree drawn over the cameras. Layout works in canvas units: the reference size (1920×1080) is
/// scaled to the window by a blend of width and height ratios (<see cref="Match"/> 0 follows the width, 1 the
/// height; the default 1 keeps heights fixed, so wider windows show more room at the sides). The scale is
/// exp(lerp(ln(w/refW), ln(h/refH), match)), so a window of another aspect splits the difference evenly, but
/// never more than the whole reference size fits into the window.
/// Children draw in sibling order (later siblings on top). A canvas below another one draws inline, unless
/// it sets <see cref="OverrideSorting"/>, in which case it draws (and takes input) at its own sorting order.
/// </summary>
public sealed class Canvas : Behaviour, IScreenOverlay
{
    public const float DefaultReferenceWidth = 1920, DefaultReferenceHeight = 1080;

    private int _sortingOrder;
    public Vector2 ReferenceSize = new(DefaultReferenceWidth, DefaultReferenceHeight);
    /// <summary>0: scale with the width, 1: with the height, between: a logarithmic blend.</summary>
    public float Match = 1f;
    /// <summary>A nested canvas draws on its own at <see cref="SortingOrder"/> instead of inline.</summary>
    public bool OverrideSorting;

    [CloneIgnore] private Vector2 _screenSize;
    [CloneIgnore] private int _layoutVersion = -1;
    [CloneIgnore] private int _layoutFrame = -1;
    [CloneIgnore] private Vector2 _layoutScreen;
    [CloneIgnore] internal long registration;
    [CloneIgnore] internal IGraphics? lastGraphics;
    [CloneIgnore] private bool _inLayout;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Window size in pixels: taken from the back end at every draw; set it for hit tests before the first
    /// draw (defaults to the graphics service's size, else the reference size).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            if (_screenSize.X > 0 && _screenSize.Y > 0) return _screenSize;
            var g = Engine.HasCurrent ? Engine.Current.Services.Get<IGraphics>() : null;
            return g != null && g.Width > 0 && g.Height > 0 ? new Vector2(g.Width, g.Height) : ReferenceSize;
        }
        set => _screenSize = value;
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var s = root.ScreenSize;
            var r = root.ReferenceSize;
            if (r.X <= 0 || r.Y <= 0 || s.X <= 0 || s.Y <= 0) return 1f;
            float m = Math.Clamp(root.Match, 0f, 1f);
            float lw = MathF.Log(s.X / r.X), lh = MathF.Log(s.Y / r.Y);
            // Never larger than what fits the whole reference: a window narrower than the reference shape gets
            // more room above and below instead of losing its sides.
            return MathF.Min(MathF.Exp(lw + (lh - lw) * m), MathF.Min(s.X / r.X, s.Y / r.Y));
        }
    }

    /// <summary>The canvas size in canvas units (the window divided by the scale factor).</summary>
    public Vector2 CanvasSize => RootCanvas.ScreenSize / RootCanvas.ScaleFactor;

    /// <summary>The outermost canvas above (or this one): it owns the layout.</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (var n = Node?.Parent; n != null; n = n.Parent)
            {
                var c = n.GetComponent<Canvas>();
                if (c != null) root = c;
            }
            return root;
        }
    }

    public bool IsRoot => RootCanvas == this;

    /// <summary>Drawn and hit-tested on its own (a root, or a nested canvas with its own sorting).</summary>
    internal bool IsOverlay => IsRoot || OverrideSorting;

    // ---- coordinates ----

    /// <summary>Window pixels (y down) to canvas units (y up, origin bottom-left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float k = ScaleFactor;
        var size = CanvasSize;
        return new Vector2(screen.X / k, size.Y - screen.Y / k);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float k = ScaleFactor;
        var size = CanvasSize;
        return new Vector2(canvas.X * k, (size.Y - canvas.Y) * k);
    }

    /// <summary>A canvas rectangle (y up) in window pixels (y down).</summary>
    public Rect CanvasToScreen(Rect r)
    {
        float k = ScaleFactor;
        var size = CanvasSize;
        return new Rect(r.X * k, (size.Y - r.Y - r.Height) * k, r.Width * k, r.Height * k);
    }

    /// <summary>A distance in window pixels as canvas units.</summary>
    public float ScreenToCanvasDistance(float pixels) => pixels / ScaleFactor;

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        registration = Engine.Current.Ui.NextCanvasRegistration();
        UiState.Changed();
        // Every canvas registers; nested ones that draw inline skip their turn (the flag may change later).
        Engine.Current.Rendering.AddOverlay(this);
        UiInput.For(Engine.Current).Register(this);
    }

    protected internal override void OnDisable()
    {
        UiState.Changed();
        Engine.Current.Rendering.RemoveOverlay(this);
        UiInput.For(Engine.Current).Unregister(this);
    }

    // ---- layout ----

    /// <summary>Lays the tree out again when a rect changed, the window changed or a new frame began.</summary>
    public void EnsureLayout()
    {
        var root = RootCanvas;
        if (root != this) { root.EnsureLayout(); return; }
        if (_inLayout) return;
        int frame = Engine.HasCurrent ? Engine.Current.Time.FrameCount : 0;
        var screen = ScreenSize;
        if (_layoutVersion == Engine.Current.Ui.LayoutVersion && _layoutFrame == frame && _layoutScreen == screen) return;
        RebuildLayout();
    }

    /// <summary>Lays the whole tree out now.</summary>
    public void RebuildLayout()
    {
        var root = RootCanvas;
        if (root != this) { root.RebuildLayout(); return; }
        _inLayout = true;
        try
        {
            var size = CanvasSize;
            var full = new Rect(0, 0, size.X, size.Y);
            UiLayout.LayoutNode(Node, full, Vector2.One, Vector2.Zero, this, isCanvasRoot: true);
        }
        finally { _inLayout = false; }
        _layoutVersion = Engine.Current.Ui.LayoutVersion;
        _layoutFrame = Engine.HasCurrent ? Engine.Current.Time.FrameCount : 0;
        _layoutScreen = ScreenSize;
    }

    /// <summary>What text is measured with: the last back end drawn to, the graphics service, or the headless measure.</summary>
    internal IGraphics Measurer =>
        RootCanvas.lastGraphics ?? (Engine.HasCurrent ? Engine.Current.Services.Get<IGraphics>() : null) ?? UiLayout.FallbackMeasurer;

    // ---- drawing ----

    public void RenderOverlay(IGraphics graphics)
    {
        if (!IsActiveAndEnabled || !IsOverlay) return;
        var root = RootCanvas;
        root._screenSize = new Vector2(graphics.Width, graphics.Height);
        root.lastGraphics = graphics;
        // Node scales (tweened pops) change without telling the rects, so the frame's draw always lays out anew.
        if (root == this) RebuildLayout(); else root.EnsureLayout();
        float alpha = 1f;
        if (root != this) alpha = UiLayout.InheritedAlpha(Node.Parent);
        if (alpha <= 0f) return;
        UiLayout.DrawNode(Node, graphics, this, alpha, isStart: true);
    }
}
