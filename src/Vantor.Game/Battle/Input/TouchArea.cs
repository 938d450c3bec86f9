using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>A scheme's touch area: passes its drags (and, when <see cref="tapToggles"/>, its taps) to the scheme.
/// Needs a graphic that catches the pointer on the same node.</summary>
public class TouchArea : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public Input_Classic? scheme;
    public bool tapToggles;

    public void OnBeginDrag(PointerEvent e) => scheme?.OnBeginDrag(e);
    public void OnDrag(PointerEvent e) => scheme?.OnDrag(e);
    public void OnEndDrag(PointerEvent e) => scheme?.OnEndDrag(e);

    public void OnPointerClick(PointerEvent e)
    {
        if (!tapToggles) return;
        switch (scheme)
        {
            case Input_Screen s: s.OnClick(); break;
            case Input_Self s: s.OnClick(); break;
        }
    }
}

/// <summary>Keeps a screen element over a world object (the Self scheme's touch area over the character).</summary>
public class ScreenFollower : Behaviour
{
    public Node? target;

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        var rect = GetComponent<UiRect>();
        if (cam == null || rect == null || target == null || !Node.IsAlive(target)) return;
        var canvas = rect.Canvas;
        var screen = cam.WorldToScreen(target.Position);
        // Anchored at the canvas' bottom-left, y up.
        var local = canvas != null ? canvas.ScreenToCanvas(screen) : screen;
        rect.AnchoredPosition = local;
    }
}
