/*
 * Checks how an item entry turns into the kind named by its kind string, and how that kind writes
 * its skill's numbers as text. The Kind helper sets the string on item 1 and passes it through
 * ItemKindTypes.AsKind, and the tests then work on the item it returns. Skill effects and
 * translations come from shared state, the Library and GameServices.Localization, which the tests
 * overwrite before they ask for text.
 */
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

    /// <summary>
    /// The last two rows show that a number the kind lacks gives empty text, not zero and not the
    /// key. A recovery item does so for "dura" even though a level entry with that key exists.
    /// </summary>
    [Theory]
    [InlineData(ItemKinds.Lengthen, "dura", "6.00")]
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
        // The entry counts from level 1 and the item stands at level 1, so it already applies: a
        // duration of 5 plus 1 is written "6.00". It is keyed "dura", so "s1" stays at 1.50.
        item.levelInfo = [new UpgradeInfo { key = "dura", value = "+1", level = 1 }];
        item.level = 1;
        Assert.Equal(expected, item.GetStatusValue(key));
    }

    // A translation may name more numbers than the kind has: the place shows "?" and one line says so.
    [Theory]
    [InlineData(ItemKinds.Recovery, "Heals 20 over ? s.", true)]
    [InlineData(ItemKinds.Lengthen, "Heals 1.50 over 5.00 s.", false)]
    [InlineData("unknown", "Heals ? over ? s.", true)]
    public void A_description_fills_the_numbers_its_kind_has_and_never_shows_braces(string kind, string expected, bool logged)
    {
        GameServices.Localization.localeDict = new LocaleDictionary
        {
            keys = ["lbl_kit_desc"],
            langs = ["EN"],
            content = [new LocaleValues { target = ["Heals {0} over {1} s."] }],
        };
        GameServices.Localization.language = "EN";
        // The recovery effect is given no duration, so only {0} is filled for it. The unknown kind
        // fills neither place, although its effect has both numbers.
        Library.skills!.skills![0]!.effects = kind == ItemKinds.Recovery
            ? [new SkillEffect { name = "s1", types = 1, value = 20f }]
            : [new SkillEffect { name = "s1", types = 2, value = 1.5f, duration = 5f }];
        Assert.Equal(expected, Kind(kind).Description());
        // Either the label or the raw text may identify the line in the log. The count is exact,
        // so two missing numbers in one description still give a single line.
        Assert.Equal(logged ? 1 : 0, Logs.Errors.Count(e => e.Contains("lbl_kit_desc", StringComparison.Ordinal) || e.Contains("Heals {0}", StringComparison.Ordinal)));
    }

    /// <summary>The item that heals by itself shows its skill's numbers as the battle uses them: the hit points of
    /// each heal and the seconds it lasts as they stand, the cooldown through the item's level, the threshold and
    /// the beat.</summary>
    [Theory]
    [InlineData(0, "Below 30%: 4 every 1 s for 5 s; again after 60 s.")]
    [InlineData(3, "Below 30%: 4 every 1 s for 5 s; again after 50 s.")]
    public void The_self_healing_item_describes_its_threshold_heals_and_cooldown(int level, string expected)
    {
        GameServices.Localization.localeDict = new LocaleDictionary
        {
            keys = ["lbl_kit_desc"],
            langs = ["EN"],
            content = [new LocaleValues { target = ["Below {3}%: {0} every {4} s for {1} s; again after {2} s."] }],
        };
        GameServices.Localization.language = "EN";
        var skill = Library.skills!.skills![0]!;
        skill.kind = "AutoRecoverySkill";
        skill.cooldownTime = 60;
        // The ratio is shown as a percentage: 0.3 fills {3} as 30.
        skill.activateRatio = 0.3f;
        skill.activateInterval = 1f;
        skill.effects = [new SkillEffect { name = "s1", types = 1, value = 4f, duration = 5f }];
        var item = Kind(ItemKinds.Further);
        // The entry starts at level 3, so level 0 shows the plain 60 seconds and level 3 shows 60
        // - 10 = 50.
        item.levelInfo = [new UpgradeInfo { key = "cooldown", value = "-10", level = 3 }];
        item.level = level;

        Assert.Equal(expected, item.Description());
        Assert.Empty(Logs.Errors);
    }
}
