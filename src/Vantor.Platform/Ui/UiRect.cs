using System.Numerics;

namespace Vantor.Platform;

/// <summary>
/// Rectangle layout of a UI node inside its parent's rectangle. Everything here is in canvas units with y up:
/// anchors (0,0) are the parent's bottom-left corner and (1,1) its top-right. The anchor box is
/// the parent's rectangle between <see cref="AnchorMin"/> and <see cref="AnchorMax"/>; the node's size is the anchor box
/// plus <see cref="SizeDelta"/>, and its pivot sits at the anchor box point under the pivot plus
/// <see cref="AnchoredPosition"/>. Equal anchors give a fixed size, anchors (0,0)-(1,1) with size delta 0 stretch.
/// The node's local scale (x, y) scales it and its children about the pivot; node rotation is not used by UI.
/// </summary>
public sealed class UiRect : Behaviour
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private bool _ignoreLayout;
    private float _preferredWidth = -1, _preferredHeight = -1;

    // Results of the last layout pass.
    [CloneIgnore] internal Rect local;            // in the parent's unscaled frame, y up
    [CloneIgnore] internal Vector2 frameScale = Vector2.One;   // parent-frame → canvas units
    [CloneIgnore] internal Vector2 frameOffset;
    [CloneIgnore] internal Canvas? canvas;        // root canvas that laid this out

    /// <summary>Bumped by every change of any rect, so canvases know to lay out again.</summary>

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; UiState.Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; UiState.Changed(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; UiState.Changed(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; UiState.Changed(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; UiState.Changed(); } }

    /// <summary>Layout groups leave this node where it is.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; UiState.Changed(); } }

    /// <summary>Preferred size reported to layout groups and fitters (negative: from content or the current size).</summary>
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; UiState.Changed(); } }
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; UiState.Changed(); } }

    /// <summary>The bottom-left corner relative to the anchor box's bottom-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            UiState.Changed();
        }
    }

    /// <summary>The top-right corner relative to the anchor box's top-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
            UiState.Changed();
        }
    }

    /// <summary>Both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { _anchorMin = min; _anchorMax = max; UiState.Changed(); }

    /// <summary>Anchors (0,0)-(1,1) with the given insets from the parent's edges.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(left, bottom) + _sizeDelta * _pivot;
        UiState.Changed();
    }

    /// <summary>Sets the size delta so the node has this size under its current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        Ensure();
        var box = AnchorBoxSize();
        _sizeDelta = size - box;
        UiState.Changed();
    }

    internal Vector2 AnchorBoxSize()
    {
        var parent = ParentRect;
        var ps = parent?.local.Size ?? (canvas?.CanvasSize ?? Vector2.Zero);
        return (_anchorMax - _anchorMin) * ps;
    }

    /// <summary>The nearest UiRect above this one (null for a canvas root).</summary>
    public UiRect? ParentRect => Node.Parent?.GetComponent<UiRect>();

    /// <summary>The rectangle in the parent's frame (canvas units, y up, before this node's scale).</summary>
    public Rect LocalRect { get { Ensure(); return local; } }

    /// <summary>Width and height in this node's own units.</summary>
    public Vector2 Size { get { Ensure(); return local.Size; } }

    /// <summary>The rectangle in canvas units (y up, origin at the canvas's bottom-left corner), scales applied.</summary>
    public Rect CanvasRect
    {
        get
        {
            Ensure();
            var (scale, offset) = ChildFrame();   // the node's own scale applies about its pivot
            var min = offset + scale * new Vector2(local.X, local.Y);
            var size = scale * local.Size;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in window pixels (y down) at the canvas's current screen size.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            return canvas == null ? r : canvas.CanvasToScreen(r);
        }
    }

    /// <summary>The root canvas this node is laid out by (null when it is under none).</summary>
    public Canvas? Canvas { get { Ensure(); return canvas; } }

    /// <summary>A window pixel as a point relative to this node's pivot, in its own units (y up).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        Ensure();
        if (canvas == null) return screen;
        var c = canvas.ScreenToCanvas(screen);
        var pivotInParent = new Vector2(local.X, local.Y) + local.Size * _pivot;
        var inParent = (c - frameOffset) / Safe(frameScale);
        var scale = OwnScale;
        return (inParent - pivotInParent) / Safe(scale);
    }

    /// <summary>True when the window pixel lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    internal Vector2 OwnScale => new(Node.LocalScale.X, Node.LocalScale.Y);

    private static Vector2 Safe(Vector2 v) => new(MathF.Abs(v.X) < 1e-6f ? 1e-6f : v.X, MathF.Abs(v.Y) < 1e-6f ? 1e-6f : v.Y);

    /// <summary>Lays out the canvas now if anything changed since its last pass.</summary>
    public void Ensure()
    {
        var root = FindRootCanvas();
        root?.EnsureLayout();
    }

    /// <summary>Forces a layout pass of the canvas this node is under.</summary>
    public void ForceRebuild()
    {
        UiState.Changed();
        Ensure();
    }

    internal Canvas? FindRootCanvas()
    {
        Canvas? found = null;
        for (var n = Node; n != null; n = n.Parent)
        {
            var c = n.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    // ---- layout pass ----

    /// <summary>Places this rect in a parent rect (parent frame units) and records its canvas transform.</summary>
    internal void Place(Rect parent, Vector2 parentScale, Vector2 parentOffset, Canvas owner)
    {
        canvas = owner;
        var aMin = new Vector2(parent.X, parent.Y) + _anchorMin * parent.Size;
        var aMax = new Vector2(parent.X, parent.Y) + _anchorMax * parent.Size;
        var size = aMax - aMin + _sizeDelta;
        var pivotPos = Vector2.Lerp(aMin, aMax, _pivot) + _anchoredPosition;
        var min = pivotPos - size * _pivot;
        local = new Rect(min.X, min.Y, size.X, size.Y);
        frameScale = parentScale;
        frameOffset = parentOffset;
    }

    /// <summary>Canvas transform of this node's own frame (what its children are placed in).</summary>
    internal (Vector2 scale, Vector2 offset) ChildFrame()
    {
        var s = OwnScale;
        var pivotPos = new Vector2(local.X, local.Y) + local.Size * _pivot;
        // child point p maps to parent frame pivot + (p - pivot) * s, then to canvas.
        var offsetInParent = pivotPos - pivotPos * s;
        return (frameScale * s, frameOffset + frameScale * offsetInParent);
    }

    /// <summary>Layout groups write placement without counting as a user change.</summary>
    internal void SetByLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
    }

    internal void SetSizeDeltaByLayout(Vector2 sizeDelta) => _sizeDelta = sizeDelta;

    protected internal override void OnEnable() => UiState.Changed();
    protected internal override void OnDisable() => UiState.Changed();
}
