using System.Numerics;

namespace Vantor.Platform;

/// <summary>
/// A window onto a larger content rect (a child of the viewport) that the pointer drags and the wheel scrolls.
/// The content never leaves the viewport's edges: content shorter than the view stays at its top (or left) edge.
/// After a drag the content glides on and slows down (inertia, in real time). Children are clipped to the view.
/// Normalised position: x 0 left end, 1 right end; y 1 top end, 0 bottom end.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IUiClipper,
    IPotentialDragHandler
{
    public UiRect? Content;
    public bool Horizontal;
    public bool Vertical = true;
    public bool Inertia = true;
    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float ScrollSensitivity = 80f;
    public bool Clip = true;
    public event Action<Vector2>? OnValueChanged;

    [CloneIgnore] private bool _dragging;
    [CloneIgnore] private Vector2 _pointerStart, _contentStart, _prevContent;
    [CloneIgnore] private Vector2 _velocity;

    public bool ClipsChildren => Clip;
    public bool IsDragging => _dragging;
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    private UiRect? View => Content?.ParentRect;

    /// <summary>Canvas units of the content's parent frame per window pixel of pointer movement.</summary>
    private Vector2 LocalPointer(Vector2 screen) => View?.ScreenToLocal(screen) ?? screen;

    /// <summary>A press on the list (or on a row in it) catches a glide.</summary>
    public void OnPotentialDrag(PointerEvent e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEvent e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _pointerStart = LocalPointer(e.PressPosition);   // the content stays under the finger
        _contentStart = Content.AnchoredPosition;
        _prevContent = _contentStart;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || Content == null) return;
        var delta = LocalPointer(e.Position) - _pointerStart;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        SetContentPosition(_contentStart + delta);
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    public void OnScroll(PointerEvent e)
    {
        if (Content == null) return;
        _velocity = Vector2.Zero;
        var p = Content.AnchoredPosition;
        if (Vertical) p.Y -= e.ScrollDelta * ScrollSensitivity;
        else if (Horizontal) p.X += e.ScrollDelta * ScrollSensitivity;
        SetContentPosition(p);
    }

    protected internal override void OnLateUpdate()
    {
        if (Content == null) return;
        float dt = Engine.Current.Time.UnscaledDelta;
        if (dt <= 0f) return;
        var pos = Content.AnchoredPosition;
        if (_dragging)
        {
            var v = (pos - _prevContent) / dt;
            _velocity = Vector2.Lerp(_velocity, v, Math.Min(1f, dt * 10f));
            _prevContent = pos;
            return;
        }
        if (!Inertia) { _velocity = Vector2.Zero; return; }
        if (_velocity == Vector2.Zero) return;
        var next = pos + _velocity * dt;
        var placed = SetContentPosition(next);
        // Hitting an end stops the glide along that axis.
        if (MathF.Abs(placed.X - next.X) > 1e-3f) _velocity.X = 0;
        if (MathF.Abs(placed.Y - next.Y) > 1e-3f) _velocity.Y = 0;
        _velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (_velocity.Length() < 1f) _velocity = Vector2.Zero;
    }

    /// <summary>Moves the content (its anchored position), kept inside the view. Returns where it ended up.</summary>
    public Vector2 SetContentPosition(Vector2 wanted)
    {
        if (Content == null) return wanted;
        var view = View;
        if (view == null) { Content.AnchoredPosition = wanted; return wanted; }
        Content.Ensure();
        var current = Content.AnchoredPosition;
        var c = Content.LocalRect;
        var v = view.LocalRect;
        var shift = wanted - current;
        if (!Horizontal) shift.X = 0;
        if (!Vertical) shift.Y = 0;
        var moved = new Rect(c.X + shift.X, c.Y + shift.Y, c.Width, c.Height);
        var placed = current + shift + Correction(moved, v);
        if (placed != current)
        {
            Content.AnchoredPosition = placed;
            OnValueChanged?.Invoke(NormalizedAt(new Rect(c.X + placed.X - current.X, c.Y + placed.Y - current.Y, c.Width, c.Height), v));
        }
        return placed;
    }

    /// <summary>The shift that brings the content back inside the view's edges.</summary>
    private static Vector2 Correction(Rect c, Rect v)
    {
        float dx, dy;
        if (c.Width <= v.Width) dx = v.X - c.X;
        else if (c.X > v.X) dx = v.X - c.X;
        else if (c.XMax < v.XMax) dx = v.XMax - c.XMax;
        else dx = 0;
        if (c.Height <= v.Height) dy = v.YMax - c.YMax;
        else if (c.YMax < v.YMax) dy = v.YMax - c.YMax;
        else if (c.Y > v.Y) dy = v.Y - c.Y;
        else dy = 0;
        return new Vector2(dx, dy);
    }

    private static Vector2 NormalizedAt(Rect c, Rect v)
    {
        float rx = c.Width - v.Width, ry = c.Height - v.Height;
        float x = rx <= 0 ? 0 : (v.X - c.X) / rx;
        float y = ry <= 0 ? 1 : 1 - (c.YMax - v.YMax) / ry;
        return new Vector2(Math.Clamp(x, 0, 1), Math.Clamp(y, 0, 1));
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null || View == null) return new Vector2(0, 1);
            Content.Ensure();
            return NormalizedAt(Content.LocalRect, View.LocalRect);
        }
        set
        {
            if (Content == null || View == null) return;
            Content.Ensure();
            var c = Content.LocalRect;
            var v = View.LocalRect;
            var p = Content.AnchoredPosition;
            float rx = c.Width - v.Width, ry = c.Height - v.Height;
            // Target content corners for the wanted fractions; shift the anchored position by the difference.
            float wantX = v.X - Math.Clamp(value.X, 0, 1) * Math.Max(0, rx);
            float wantTop = v.YMax + (1 - Math.Clamp(value.Y, 0, 1)) * Math.Max(0, ry);
            _velocity = Vector2.Zero;
            SetContentPosition(new Vector2(p.X + (wantX - c.X), p.Y + (wantTop - c.YMax)));
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    /// <summary>Stops a glide in progress.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;
}
