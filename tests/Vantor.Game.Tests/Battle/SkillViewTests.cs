/*
 * Checks two small views outside a battle: the equipped slot icon and the row of the skill list.
 * Each test builds a node, attaches only the parts it wants and calls the setters, then reads the
 * overlays or labels. Missing parts are to be reported in Logs, as warnings by the slot and as
 * errors by the row, without stopping the rest of the update.
 */
using Vantor.Game.Battle.Skills;
using Vantor.Game.Data;
using Vantor.Game.Tests.Core;
using Vantor.Platform;

namespace Vantor.Game.Tests.Battle;

public class SkillViewTests : CoreTest
{
    /// <summary>
    /// The plus depends on the item alone and the lock on the locked flag alone; the two rows
    /// switch both.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void An_equipped_slot_shows_the_plus_only_when_empty_and_the_lock_when_locked(bool hasItem, bool locked)
    {
        var slot = new Node("Slot").AddComponent<SkillItemIcon>();
        slot.addOverlay = new Node("Add");
        slot.lockOverlay = new Node("Lock");
        slot.SetItem(hasItem ? new ItemData { id = 1, power = 2, maxPower = 3 } : null);
        slot.SetLocked(locked);
        Assert.Equal(!hasItem, slot.addOverlay.ActiveSelf);
        Assert.Equal(locked, slot.lockOverlay.ActiveSelf);
    }

    [Fact]
    public void A_slot_without_its_overlays_says_so_and_still_takes_the_item()
    {
        var slot = new Node("Slot").AddComponent<SkillItemIcon>();
        var item = new ItemData { id = 1 };
        slot.SetItem(item);
        slot.SetLocked(true);
        // The item is stored even though there is no overlay to update.
        Assert.Same(item, slot.item);
        Assert.Contains("[SkillItemIcon] SetItem: add overlay cannot be found.", Logs.Warnings);
        Assert.Contains("[SkillItemIcon] SetLocked: lock overlay cannot be found.", Logs.Warnings);
    }

    [Fact]
    public void A_skill_row_fills_the_parts_it_has_with_the_base_values()
    {
        // Only name and cooldown get a label. The icon and description stay unset, so the row must
        // log them and still fill the other two.
        var row = new Node("Row").AddComponent<SkillListItem>();
        row.name = row.Node.CreateChild("Name").AddComponent<Label>();
        row.cooldown = row.Node.CreateChild("Cooldown").AddComponent<Label>();
        row.SetSkill(new SkillData { id = 3, name = "Overdrive", descriptionFormat = "Moves faster.", cooldownTime = 20 });
        Assert.Equal("Overdrive", row.name.Text);
        Assert.Equal("20", row.cooldown.Text);
        Assert.Contains("[SkillListItem] SetSkill: icon cannot be found.", Logs.Errors);
        Assert.Contains("[SkillListItem] SetSkill: description cannot be found.", Logs.Errors);
        // A null skill is logged and does not throw.
        row.SetSkill(null);
        Assert.Contains("[SkillListItem] SetSkill: skill cannot be found.", Logs.Errors);
    }
}
