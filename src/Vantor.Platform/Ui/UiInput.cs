using System.Numerics;

namespace Vantor.Platform;

/// <summary>What a pointer handler is told: where the press happened and where the pointer is now (window pixels,
/// y down), plus helpers to turn those into canvas units.</summary>
public sealed class PointerEvent
{
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous pointer event, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Wheel notches (positive: away from the user) for scroll events.</summary>
    public float ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The element the press hit (the raycast target, not necessarily the handler).</summary>
    public Node? PressNode { get; internal set; }
    /// <summary>The canvas the press hit.</summary>
    public Canvas? Canvas { get; internal set; }

    public Vector2 CanvasPosition => Canvas?.ScreenToCanvas(Position) ?? Position;
    public Vector2 CanvasPressPosition => Canvas?.ScreenToCanvas(PressPosition) ?? PressPosition;

    public PointerEvent Copy() => (PointerEvent)MemberwiseClone();
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }
/// <summary>The desktop's right click on the element (what a long press does on a phone).</summary>
public interface ISecondaryClickHandler { void OnSecondaryClick(PointerEvent e); }
/// <summary>Told at the press that it will get the drag if the pointer moves far enough (a list stops gliding).</summary>
public interface IPotentialDragHandler { void OnPotentialDrag(PointerEvent e); }

/// <summary>
/// Turns the frame's raw pointer events into UI events. The element hit is the topmost raycast target under the
/// pointer (canvases by sorting order, then by draw order inside a canvas). Each event goes to the nearest node
/// at or above that element with a handler of its kind, and to every such handler on that node. A press that
/// moves further than <see cref="DragThreshold"/> starts a drag on the nearest drag handler above the pressed
/// element (a scroll view when the element itself does not drag) and cancels the click. One pointer; one
/// instance per engine, created when the first canvas is enabled; it runs as a frame poller, right after input
/// is applied. The same event record goes to every handler of one gesture: copy it to keep it.
/// </summary>
public sealed class UiInput
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private PointerEvent? _press;
    private Node? _downNode, _upNode, _clickNode, _dragNode;
    private bool _dragging;
    private Vector2 _last;

    /// <summary>Distance a press must move to become a drag, in window pixels at a 1080-pixel-high window
    /// (scaled with the window height).</summary>
    public float DragThreshold = 10f;

    /// <summary>The element under the pointer after this frame's events (null: none, or the pointer is outside).</summary>
    public Node? HoverNode { get; private set; }

    /// <summary>The pointer is over a UI element that catches it (world input should leave it alone).</summary>
    public bool PointerOverUi => HoverNode != null;

    /// <summary>A press is held; true from pointer down to pointer up.</summary>
    public bool Pressed => _press != null;

    /// <summary>The node whose behaviours receive the drag in progress (null: none).</summary>
    public Node? DragTarget => _dragging ? _dragNode : null;

    private UiInput(Engine engine)
    {
        _engine = engine;
        engine.AddPoller(Poll);
    }

    public static UiInput For(Engine engine)
    {
        var existing = engine.Services.Get<UiInput>();
        if (existing != null) return existing;
        var created = new UiInput(engine);
        engine.Services.Set(created);
        return created;
    }

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    private void Poll()
    {
        foreach (var e in _engine.Input.Events) Handle(e);
        HoverNode = Raycast(_engine.Input.PointerPosition, out _)?.Node;
    }

    /// <summary>Feeds one raw event (the poller does this for every event of the frame).</summary>
    public void Handle(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown: Down(e.Position); break;
            case InputEventKind.PointerMove: Move(e.Position); break;
            case InputEventKind.PointerUp: Move(e.Position); Up(e.Position); break;
            case InputEventKind.Wheel: Wheel(e.Wheel); break;
            case InputEventKind.SecondaryClick: SecondaryClick(e.Position); break;
        }
    }

    /// <summary>The topmost element under a window pixel that catches the pointer.</summary>
    public UiGraphic? Raycast(Vector2 screen, out bool interactable)
    {
        interactable = false;
        // Later registration draws later among equal orders, so it is on top. The poller asks every frame: the
        // order goes into a kept list (a new one only if a hit test runs inside another).
        var order = _raycastOrder.Count == 0 ? _raycastOrder : new List<Canvas>();
        try
        {
            foreach (var c in _canvases)
            {
                if (!c.IsActiveAndEnabled || !c.IsOverlay) continue;
                int i = order.Count;
                order.Add(c);
                while (i > 0 && Above(c, order[i - 1])) { order[i] = order[i - 1]; i--; }
                order[i] = c;
            }
            return Raycast(order, screen, out interactable);
        }
        finally { order.Clear(); }
    }

    private readonly List<Canvas> _raycastOrder = new();

    private static bool Above(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder > b.SortingOrder : a.registration > b.registration;

    private static UiGraphic? Raycast(List<Canvas> order, Vector2 screen, out bool interactable)
    {
        interactable = false;
        foreach (var canvas in order)
        {
            var hit = new UiLayout.Hit();
            var start = canvas.Node;
            if (canvas.RootCanvas != canvas)
            {
                if (!ParentsLetThrough(start.Parent)) continue;
            }
            var size = canvas.ScreenSize;
            if (screen.X < 0 || screen.Y < 0 || screen.X > size.X || screen.Y > size.Y) continue;
            canvas.EnsureLayout();
            UiLayout.HitNode(start, screen, UiLayout.GroupsInteractable(start.Parent), ref hit, isStart: true);
            if (hit.Target != null) { interactable = hit.Interactable; return hit.Target; }
        }
        return null;
    }

    private static bool ParentsLetThrough(Node? node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (!n.ActiveSelf) return false;
            foreach (var c in n.components)
                if (c is CanvasGroup g && g.Enabled && !g.BlocksInput) return false;
        }
        return true;
    }

    private static bool Takes(Behaviour c, PointerEventKind kind) =>
        c.IsActiveAndEnabled && (c is not IPointerEventFilter f || f.Wants(kind));

    private static bool IsKind(Behaviour c, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => c is IPointerDownHandler,
        PointerEventKind.Up => c is IPointerUpHandler,
        PointerEventKind.Click => c is IPointerClickHandler,
        PointerEventKind.Scroll => c is IScrollHandler,
        _ => c is IBeginDragHandler or IDragHandler or IEndDragHandler,
    };

    /// <summary>The nearest node at or above <paramref name="from"/> with a behaviour that takes this kind of event.</summary>
    public static Node? FindHandlerNode(Node? from, PointerEventKind kind)
    {
        for (var n = from; n != null; n = n.Parent)
            foreach (var c in n.components)
                if (IsKind(c, kind) && Takes(c, kind)) return n;
        return null;
    }

    /// <summary>Every behaviour of the node that takes the event gets it, in component order.</summary>
    private static void Deliver<T>(Node? node, PointerEventKind kind, Action<T> call) where T : class
    {
        if (node == null || node.IsDestroyed) return;
        foreach (var c in node.components.ToArray())
        {
            if (c is not T handler || !Takes(c, kind)) continue;
            try { call(handler); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} on '{node.Name}'"); }
        }
    }

    private float Threshold
    {
        get
        {
            var g = _engine.Services.Get<IGraphics>();
            float h = _canvases.Count > 0 ? _canvases[0].ScreenSize.Y : g?.Height ?? 1080;
            return DragThreshold * MathF.Max(h, 1f) / 1080f;
        }
    }

    private void Down(Vector2 pos)
    {
        if (_press != null) Up(_last);   // a missed release: close the old gesture first
        _last = pos;
        var target = Raycast(pos, out bool interactable);
        var e = new PointerEvent { PressPosition = pos, Position = pos, PressNode = target?.Node, Canvas = target?.Rect.Canvas };
        _press = e;
        _dragging = false;
        _downNode = _upNode = _clickNode = _dragNode = null;
        if (target == null || !interactable) return;
        var node = target.Node;
        _downNode = FindHandlerNode(node, PointerEventKind.Down);
        _upNode = FindHandlerNode(node, PointerEventKind.Up);
        _clickNode = FindHandlerNode(node, PointerEventKind.Click);
        _dragNode = FindHandlerNode(node, PointerEventKind.Drag);
        Deliver<IPointerDownHandler>(_downNode, PointerEventKind.Down, h => h.OnPointerDown(e));
        Deliver<IPotentialDragHandler>(_dragNode, PointerEventKind.Drag, h => h.OnPotentialDrag(e));
    }

    private void Move(Vector2 pos)
    {
        var e = _press;
        var delta = pos - _last;
        _last = pos;
        if (e == null) return;
        e.Delta = delta;
        e.Position = pos;
        if (!_dragging && _dragNode != null && Vector2.Distance(pos, e.PressPosition) >= Threshold)
        {
            _dragging = true;
            e.Dragging = true;
            _clickNode = null;
            if (_downNode != null && _downNode != _dragNode)
                foreach (var c in _downNode.components)
                    if (c is Selectable pressed) pressed.CancelPress();
            Deliver<IBeginDragHandler>(_dragNode, PointerEventKind.BeginDrag, h => h.OnBeginDrag(e));
        }
        if (_dragging && delta != Vector2.Zero)
            Deliver<IDragHandler>(_dragNode, PointerEventKind.Drag, h => h.OnDrag(e));
    }

    private void Up(Vector2 pos)
    {
        var e = _press;
        if (e == null) return;
        e.Position = pos;
        _press = null;
        Deliver<IPointerUpHandler>(_upNode, PointerEventKind.Up, h => h.OnPointerUp(e));
        if (_clickNode != null)
        {
            var now = Raycast(pos, out bool interactable);
            if (now != null && interactable && FindHandlerNode(now.Node, PointerEventKind.Click) == _clickNode)
                Deliver<IPointerClickHandler>(_clickNode, PointerEventKind.Click, h => h.OnPointerClick(e));
        }
        if (_dragging)
        {
            e.Dragging = false;
            Deliver<IEndDragHandler>(_dragNode, PointerEventKind.EndDrag, h => h.OnEndDrag(e));
        }
        _dragging = false;
        _downNode = _upNode = _clickNode = _dragNode = null;
    }

    private void SecondaryClick(Vector2 pos)
    {
        var target = Raycast(pos, out bool interactable);
        if (target == null || !interactable) return;
        Node? node = null;
        for (var n = target.Node; n != null && node == null; n = n.Parent)
            if (n.components.Any(c => c is ISecondaryClickHandler && c.IsActiveAndEnabled)) node = n;
        var e = new PointerEvent { PressPosition = pos, Position = pos, PressNode = target.Node, Canvas = target.Rect.Canvas };
        Deliver<ISecondaryClickHandler>(node, PointerEventKind.Click, h => h.OnSecondaryClick(e));
    }

    private void Wheel(float amount)
    {
        if (amount == 0) return;
        var pos = _engine.Input.PointerPosition;
        var target = Raycast(pos, out bool interactable);
        if (target == null || !interactable) return;
        var node = FindHandlerNode(target.Node, PointerEventKind.Scroll);
        var e = new PointerEvent { PressPosition = pos, Position = pos, ScrollDelta = amount, PressNode = target.Node, Canvas = target.Rect.Canvas };
        Deliver<IScrollHandler>(node, PointerEventKind.Scroll, h => h.OnScroll(e));
    }
}
