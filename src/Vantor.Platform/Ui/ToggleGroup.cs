using System.Numerics;

namespace Vantor.Platform;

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
