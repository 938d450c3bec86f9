using System.Numerics;

namespace Vantor.Platform;

/// <summary>Fades and gates a UI subtree: alpha multiplies down the tree; a group that does not block input lets
/// the pointer pass through everything below it; a group that is not interactable still catches the pointer but its
/// controls do not react.</summary>
public sealed class CanvasGroup : Behaviour, IHasAlpha
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable = true;
    public bool BlocksInput = true;
}
