using System.Numerics;

namespace Vantor.Platform;

public enum SelectableState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Tint of a control's graphic in each state.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(Color.White, new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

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

/// <summary>Runs its click handlers when a press that began on it is released on it without dragging.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? OnClick;

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) Click();
    }

    /// <summary>Runs the click handlers as a click would (ignores the interactable flag).</summary>
    public void Click() => OnClick?.Invoke();
}

/// <summary>An on/off switch. Inside a group only one is on; its checkmark graphic is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private UiGraphic? _checkmark;
    public event Action<bool>? OnValueChanged;

    /// <summary>Shown (enabled) while the toggle is on.</summary>
    public UiGraphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; UpdateCheckmark(); }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group != null)
            {
                _group.Register(this);
                if (_isOn) _group.TurnOthersOff(this);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { UpdateCheckmark(); return; }
        if (!value && _group != null && !_group.AllowSwitchOff && !_group.AnyOtherOn(this)) return;
        _isOn = value;
        UpdateCheckmark();
        if (value) _group?.TurnOthersOff(this);
        if (notify) OnValueChanged?.Invoke(value);
    }

    private void UpdateCheckmark()
    {
        if (_checkmark != null) _checkmark.Enabled = _isOn;
    }

    protected internal override void OnCreate()
    {
        if (_group != null) _group.Register(this);
        UpdateCheckmark();
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) IsOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on; without <see cref="AllowSwitchOff"/> exactly one stays on.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool AllowSwitchOff;
    [CloneIgnore] private readonly List<Toggle> _toggles = new();

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool AnyOtherOn(Toggle t) => _toggles.Any(o => o != t && o.IsOn && o.IsActiveAndEnabled);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.ForceOff();
    }

    public IEnumerable<Toggle> ActiveToggles => _toggles.Where(t => t.IsOn);
    public bool AnyTogglesOn => _toggles.Any(t => t.IsOn);

    /// <summary>Turns every toggle off, even when switching off is not allowed (a fresh start of the choice).</summary>
    public void SetAllTogglesOff()
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = allow;
    }

    protected internal override void OnStart()
    {
        // Without switch-off a choice must exist: the first toggle takes it.
        if (!AllowSwitchOff && !AnyTogglesOn && _toggles.Count > 0) _toggles[0].IsOn = true;
    }
}

internal static class ToggleExtensions
{
    internal static void ForceOff(this Toggle t)
    {
        var g = t.Group;
        bool allow = g?.AllowSwitchOff ?? true;
        if (g != null) g.AllowSwitchOff = true;
        t.IsOn = false;
        if (g != null) g.AllowSwitchOff = allow;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the slider. Its fill rect
/// and handle rect follow the value through their anchors.</summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler
{
    private float _min, _max = 1, _value;
    public bool WholeNumbers;
    public SliderDirection Direction;
    public UiRect? FillRect;
    public UiRect? HandleRect;
    /// <summary>Where the value runs along (null: the slider's own rect).</summary>
    public UiRect? TrackRect;
    public event Action<float>? OnValueChanged;

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    private float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged?.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            if (horizontal) FillRect.SetAnchors(reverse ? new Vector2(1 - t, 0) : Vector2.Zero, reverse ? Vector2.One : new Vector2(t, 1));
            else FillRect.SetAnchors(reverse ? new Vector2(0, 1 - t) : Vector2.Zero, reverse ? Vector2.One : new Vector2(1, t));
        }
        if (HandleRect != null)
        {
            float p = reverse ? 1 - t : t;
            if (horizontal) HandleRect.SetAnchors(new Vector2(p, 0), new Vector2(p, 1));
            else HandleRect.SetAnchors(new Vector2(0, p), new Vector2(1, p));
        }
    }

    protected internal override void OnCreate() => UpdateVisuals();

    private void SetFromPointer(Vector2 screen)
    {
        var track = TrackRect ?? GetComponent<UiRect>();
        if (track == null) return;
        var r = track.ScreenRect;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => (screen.X - r.X) / MathF.Max(r.Width, 1e-6f),
            SliderDirection.RightToLeft => (r.XMax - screen.X) / MathF.Max(r.Width, 1e-6f),
            SliderDirection.BottomToTop => (r.YMax - screen.Y) / MathF.Max(r.Height, 1e-6f),
            _ => (screen.Y - r.Y) / MathF.Max(r.Height, 1e-6f),
        };
        NormalizedValue = t;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEvent e) { if (IsInteractable) SetFromPointer(e.Position); }
    public void OnDrag(PointerEvent e) { if (IsInteractable) SetFromPointer(e.Position); }
}
