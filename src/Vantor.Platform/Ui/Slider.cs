/*
 * Turns presses, drags and assignments into one clamped number and shows it by moving the anchors
 * of two optional rects. Pointer handlers convert a screen position to a fraction along the track,
 * NormalizedValue scales that to the range, and Set clamps, stores, redraws and then raises the
 * event. Both bounds pass through Set as well, so the stored value follows the range. Direction,
 * WholeNumbers and the rects are plain fields, so changing one at run time shows nothing until the
 * next Set.
 */
using System.Numerics;

namespace Vantor.Platform;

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

    /// <summary>
    /// A new bound clamps the value at once, so order matters: with the initial range 0..1,
    /// assigning 50 before raising MaxValue to 100 stores 1.
    /// </summary>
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
        // Equal bounds give 0 instead of a division by zero. A range may run backwards: from 10 to
        // 0, the value 7.5 gives 0.25.
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    private float Clamp(float v)
    {
        // NaN would pass through Math.Clamp and then count as changed on every Set, since it never
        // equals itself.
        if (!float.IsFinite(v)) v = _min;
        // Math.Clamp throws when its lower limit exceeds the upper, so a backwards range is sorted
        // first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        // Needed even when the value is unchanged, because a new bound alone moves the fraction.
        UpdateVisuals();
        if (changed && notify) OnValueChanged?.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // Anchors count from the left and the bottom, so the other two directions mirror the
        // fraction: at 0.25, RightToLeft fills from 0.75 to 1.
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
        // Screen Y grows downwards, hence BottomToTop measures from YMax. With a track at X 100
        // and 200 wide, a pointer at 150 gives 0.25; positions beyond the ends are clamped by
        // NormalizedValue.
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

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
