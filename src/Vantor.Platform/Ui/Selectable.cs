using System.Numerics;

namespace Vantor.Platform;

/// <summary>
/// Base of the pointer-driven controls: an interactable flag (and the canvas groups above) gate it, and its
/// target graphic is tinted by state — normal, highlighted while the pointer is over it, pressed while a press
/// that began on it is held, disabled — fading over <see cref="FadeDuration"/> seconds of real time.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable = true;
    public UiGraphic? TargetGraphic;
    public ColorBlock Colors = ColorBlock.Default;
    public float FadeDuration = 0.1f;

    [CloneIgnore] private bool _held;
    [CloneIgnore] private Color _tint = Color.White;
    [CloneIgnore] private bool _tintSet;

    public bool IsInteractable => Interactable && UiLayout.GroupsInteractable(Node);

    public bool IsHeld => _held;

    public SelectableState State
    {
        get
        {
            if (!IsInteractable) return SelectableState.Disabled;
            if (_held) return SelectableState.Pressed;
            var hover = Engine.Current.Services.Get<UiInput>()?.HoverNode;
            return hover != null && Node.IsAncestorOf(hover) ? SelectableState.Highlighted : SelectableState.Normal;
        }
    }

    /// <summary>The tint now applied to the target graphic.</summary>
    public Color CurrentTint => _tint;

    private Color TargetTint => State switch
    {
        SelectableState.Disabled => Colors.Disabled,
        SelectableState.Pressed => Colors.Pressed,
        SelectableState.Highlighted => Colors.Highlighted,
        _ => Colors.Normal,
    };

    private UiGraphic? Graphic => TargetGraphic ?? GetComponent<UiGraphic>();

    protected internal override void OnEnable()
    {
        _tint = TargetTint;
        _tintSet = true;
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        _held = false;
        var g = Graphic;
        if (g != null) g.Tint = Color.White;
    }

    protected internal override void OnUpdate()
    {
        var target = TargetTint;
        if (!_tintSet || FadeDuration <= 0f) { _tint = target; _tintSet = true; }
        else _tint = Color.Lerp(_tint, target, Math.Min(1f, Engine.Current.Time.UnscaledDelta / FadeDuration * 2.5f));
        if (MathF.Abs(_tint.R - target.R) + MathF.Abs(_tint.G - target.G) + MathF.Abs(_tint.B - target.B) + MathF.Abs(_tint.A - target.A) < 0.004f)
            _tint = target;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var g = Graphic;
        if (g != null) g.Tint = _tint;
    }

    public virtual void OnPointerDown(PointerEvent e) { if (IsInteractable) _held = true; }

    /// <summary>The press was taken over by a drag elsewhere (a list scrolling): drop the pressed look.</summary>
    internal void CancelPress() => _held = false;
    public virtual void OnPointerUp(PointerEvent e) => _held = false;
}

public enum SelectableState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Tint of a control's graphic in each state.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(Color.White, new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
