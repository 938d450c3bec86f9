namespace Vantor.Platform;

public enum PointerEventKind { Down, Up, Click, BeginDrag, Drag, EndDrag, Scroll }

/// <summary>A behaviour that takes only some kinds of pointer event even though it implements more handlers;
/// the event system looks past it for the kinds it does not want.</summary>
public interface IPointerEventFilter
{
    bool Wants(PointerEventKind kind);
}

/// <summary>
/// Pointer events as plain C# events, for areas that other code binds at run time (touch pads, swipe areas). It
/// only takes the kinds that have a subscriber, so a swipe area listening for clicks still lets a scroll view
/// above it take the drags.
/// </summary>
public sealed class PointerTrigger : Behaviour, IPointerEventFilter, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public event Action<PointerEvent>? Down, Up, Click, BeginDrag, Drag, EndDrag, Scroll;

    /// <summary>Drops every subscriber of every kind.</summary>
    public void ClearAll() => Down = Up = Click = BeginDrag = Drag = EndDrag = Scroll = null;

    public bool Wants(PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => Down != null,
        PointerEventKind.Up => Up != null,
        PointerEventKind.Click => Click != null,
        // A drag is one gesture: wanting any part of it takes all of it.
        PointerEventKind.BeginDrag or PointerEventKind.Drag or PointerEventKind.EndDrag => BeginDrag != null || Drag != null || EndDrag != null,
        PointerEventKind.Scroll => Scroll != null,
        _ => false,
    };

    public void OnPointerDown(PointerEvent e) => Down?.Invoke(e);
    public void OnPointerUp(PointerEvent e) => Up?.Invoke(e);
    public void OnPointerClick(PointerEvent e) => Click?.Invoke(e);
    public void OnBeginDrag(PointerEvent e) => BeginDrag?.Invoke(e);
    public void OnDrag(PointerEvent e) => Drag?.Invoke(e);
    public void OnEndDrag(PointerEvent e) => EndDrag?.Invoke(e);
    public void OnScroll(PointerEvent e) => Scroll?.Invoke(e);
}
