using System.Numerics;

namespace Vantor.Platform;

/// <summary>Runs its click handlers when a press that began on it is released on it without dragging.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? OnClick;

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) Click();
    }

    /// <summary>Drops every click handler (a control rebound to a new action).</summary>
    public void ClearClickHandlers() => OnClick = null;

    /// <summary>Runs the click handlers as a click would (ignores the interactable flag).</summary>
    public void Click() => OnClick?.Invoke();
}
