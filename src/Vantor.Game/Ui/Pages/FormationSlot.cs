using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>One item slot of a formation: an item icon with a lock over a slot the character lacks and a "+" over
/// an empty slot. Pressable only when the character has the slot.</summary>
public class FormationSlot : Behaviour
{
    public ItemIcon? icon;
    public Node? lockOverlay, addOverlay;
    public int index;

    public bool isLocked { get; private set; }
    public ItemData? item => icon?.item;

    /// <summary>Shows slot <see cref="index"/> of a character with <paramref name="skillSlots"/> slots holding
    /// <paramref name="value"/> (null: empty).</summary>
    public void Show(int skillSlots, ItemData? value)
    {
        isLocked = index >= skillSlots;
        lockOverlay?.SetActive(isLocked);
        var shown = isLocked ? null : value;
        addOverlay?.SetActive(!isLocked && shown == null);
        if (icon == null) { Log.Warning("[FormationSlot] Show: item icon cannot be found."); return; }
        icon.SetItem(shown);
        if (icon.button != null) icon.button.Interactable = !isLocked;
        icon.tag?.SetActive(shown != null);
    }
}
