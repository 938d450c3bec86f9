using Vantor.Game.Data;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Battle.Skills;

/// <summary>An equipped-item slot of the stage entry and formation pages: the item as any item icon shows it, a
/// plus sign on an empty slot and a lock on a slot the character has not opened.</summary>
public class SkillItemIcon : ItemIcon
{
    public Node? lockOverlay;
    public Node? addOverlay;

    public override void SetItem(ItemData? value)
    {
        base.SetItem(value);
        if (addOverlay == null) Log.Warning("[SkillItemIcon] SetItem: add overlay cannot be found.");
        else addOverlay.SetActive(value == null);
    }

    public void SetLocked(bool isLocked)
    {
        if (lockOverlay == null) Log.Warning("[SkillItemIcon] SetLocked: lock overlay cannot be found.");
        else lockOverlay.SetActive(isLocked);
    }
}
