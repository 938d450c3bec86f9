using Vantor.Game.Battle;
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Progression;

public class ItemKindTests : ProgressionTest
{
    private ItemData Kind(string kind)
    {
        var item = Item(1);
        item.kind = kind;
        return ItemKindTypes.AsKind(item);
    }

    [Theory]
    [InlineData(ItemKinds.Recovery, typeof(RecoveryItem))]
    [InlineData(ItemKinds.Lengthen, typeof(LengthenItem))]
    [InlineData(ItemKinds.SpeedUp, typeof(SpeedUpItem))]
    [InlineData(ItemKinds.Strengthen, typeof(StrengthenItem))]
    [InlineData(ItemKinds.Further, typeof(FurtherItem))]
    public void An_entry_becomes_its_kind_with_its_values(string kind, Type type)
    {
        var original = Item(1);
        var item = Kind(kind);
        Assert.IsType(type, item);
        Assert.Equal(original.id, item.id);
        Assert.Equal(original.skillId, item.skillId);
        Assert.Equal(original.levelInfo!.Count, item.levelInfo!.Count);
    }

    [Theory]
    [InlineData(ItemKinds.Lengthen, "dura", "7.00")]
    [InlineData(ItemKinds.SpeedUp, "s1", "1.50")]
    [InlineData(ItemKinds.Strengthen, "x", "")]
    [InlineData(ItemKinds.Recovery, "s1", "20")]
    [InlineData(ItemKinds.Recovery, "dura", "")]
    public void The_kinds_write_their_skill_numbers(string kind, string key, string expected)
    {
        Library.skills!.skills![0]!.effects = kind == ItemKinds.Recovery
            ? [new SkillEffect { name = "s1", types = 1, value = 20f }]
            : [new SkillEffect { name = "s1", types = 0, value = 1.5f, duration = 5f }];
        var item = Kind(kind);
        item.levelInfo = [new UpgradeInfo { key = "dura", value = "+1", level = 1 }];
        item.level = 1;
        Assert.Equal(expected, item.GetStatusValue(key));
    }
}
