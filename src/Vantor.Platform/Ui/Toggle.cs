/*
 * Holds an on/off state that clicks and code change through one path, Set, which consults the
 * group before switching off, refreshes the checkmark, turns the group's other toggles off and
 * then raises the event.
 */
using System.Numerics;

namespace Vantor.Platform;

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
                // A toggle that joins while on wins: the members already on go off.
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
        // Refuses to leave the group empty: clicking its only lit toggle changes nothing. Others
        // count only while active and enabled.
        if (!value && _group != null && !_group.AllowSwitchOff && !_group.AnyOtherOn(this)) return;
        _isOn = value;
        UpdateCheckmark();
        // Runs after _isOn is set, so the others' change events fire before this one's and already
        // see this toggle on.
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

internal static class ToggleExtensions
{
    internal static void ForceOff(this Toggle t)
    {
        var g = t.Group;
        bool allow = g?.AllowSwitchOff ?? true;
        // Lifts the refusal in Set, which would otherwise keep this toggle on when the newly
        // chosen one is inactive or disabled.
        if (g != null) g.AllowSwitchOff = true;
        t.IsOn = false;
        if (g != null) g.AllowSwitchOff = allow;
    }
}
