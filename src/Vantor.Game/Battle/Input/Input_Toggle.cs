using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>An on/off control switches drawing mode; it snaps back off while a shield counts down and after each
/// stroke.</summary>
public class Input_Toggle : Input_Classic
{
    public Toggle? toggle;

    protected override void OnStart()
    {
        base.OnStart();
        if (toggle != null)
        {
            toggle.OnValueChanged += OnToggleChange;
            toggle.SetIsOnWithoutNotify(isDrawing);
        }
    }

    protected override void OnDestroy()
    {
        if (toggle != null) toggle.OnValueChanged -= OnToggleChange;
        base.OnDestroy();
    }

    public virtual void OnToggleChange(bool isOn) =>
        ToggleDrawMode(ShieldController.instance is { DestroyingShield: true } ? false : isOn);

    public override void ToggleDrawMode(bool isOn)
    {
        base.ToggleDrawMode(isOn);
        // Keeps the control in step when the mode is changed by code; no second change event.
        if (toggle != null && Node.IsAlive(toggle)) toggle.SetIsOnWithoutNotify(isOn);
    }

    public override void OnDrawEnd(PointerEvent? e)
    {
        base.OnDrawEnd(e);
        ToggleDrawMode(false);
    }
}
