/*
 * Checks the numbers an item shows: skill values, durations, cooldown, recharge time and the rows
 * of its detail page. A value starts from the skill's effects in the Library, passes through the
 * item's level entries that apply at its current level, and is then combined or formatted. Tests
 * either use the fixture's skill and entries or replace them with a single effect to isolate one
 * rule.
 */
using Vantor.Game.Data;

namespace Vantor.Game.Tests.Progression;

// The skill's effects "s1" are ADDITION 20 (5 s) then MULTIPLE 1.5 (4 s); the item's entries are "cooldown" -3
// from level 2 and "s1" +5 from level 3.
public class ItemValueTests : ProgressionTest
{
    [Theory]
    [InlineData(1, 40, 30f, 20)]
    [InlineData(2, 40, 30f, 17)]
    // +5 on each effect, as the battle applies it (1.5 becomes 2 in whole numbers, halves to even).
    [InlineData(3, 175, 162.5f, 17)]
    public void Skill_values_pass_each_effect_through_the_level_entries(int level, int whole, float exact, int cooldown)
    {
        var item = Item(1);
        item.level = level;
        Assert.Equal(whole, item.GetStatusValueInt("s1"));
        Assert.Equal(exact, item.GetStatusValueFloat("s1"));
        Assert.Equal(cooldown, item.GetCooldown());
        // A name that no effect carries gives 0.
        Assert.Equal(0, item.GetStatusValueInt("x"));
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(2.6f, 3)]
    public void Whole_skill_values_round_halves_to_even(float value, int expected)
    {
        Library.skills!.skills![0]!.effects = [new SkillEffect { name = "s1", types = 0, value = value }];
        Assert.Equal(expected, Item(1).GetStatusValueInt("s1"));
    }

    // The pages show what one use in the battle gives: the effect's value (a factor stays a factor) and its
    // duration, each through the item's entries once.
    [Theory]
    [InlineData(0, 1, 1.5f, 5f)]
    [InlineData(1, 1, 1.5f, 5f)]
    [InlineData(2, 1, 1.5f, 5f)]
    [InlineData(1, 2, 1.75f, 6f)]
    [InlineData(2, 2, 1.75f, 6f)]
    public void A_single_effect_shows_the_value_and_duration_the_battle_applies(int type, int level, float value, float duration)
    {
        Library.skills!.skills![0]!.effects = [new SkillEffect { name = "s1", types = type, value = 1.5f, duration = 5f }];
        var item = Item(1);
        // The value is changed by the entry with the effect's name, the duration by the one under
        // "dura". From level 2 on this gives 1.5 + 0.25 = 1.75 and 5 + 1 = 6.
        item.levelInfo = [new UpgradeInfo { key = "s1", value = "+0.25", level = 2 }, new UpgradeInfo { key = "dura", value = "+1", level = 2 }];
        item.level = level;
        Assert.Equal(value, item.GetStatusValueFloat("s1"));
        Assert.Equal(duration, item.GetStatusDuration("s1", "dura"));
        Assert.Equal(0f, item.GetStatusValueFloat("s2"));
        Assert.Equal(0f, item.GetStatusDuration("s2", "dura"));
    }

    /// <summary>
    /// The hour field appears from 3600 seconds on. Whole days are not shown: 90061 seconds are one
    /// day and 01:01:01, and only the latter is written.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(599, "09:59")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(90061, "01:01:01")]
    public void The_recharge_row_shows_minutes_and_seconds_under_an_hour(int seconds, string text) =>
        Assert.Equal(text, ItemData.RechargeText(seconds));

    /// <summary>
    /// Only a change made by the very next level is previewed. Level 1 announces the -3 of level 2,
    /// while level 2 shows a plain 17 because level 3 changes "s1" and not the cooldown.
    /// </summary>
    [Theory]
    [InlineData(1, "20 <color=#00ff00>(-3)</color>")]
    [InlineData(2, "17")]
    [InlineData(3, "17")]
    public void Details_show_the_rows_values_with_the_next_levels_change(int level, string cooldown)
    {
        GameServices.Localization.localeDict = new LocaleDictionary
        {
            keys = ["lbl_detail_cooldown", "lbl_kit_desc"],
            langs = ["EN", "JP"],
            content = [new LocaleValues { target = ["Cooldown", "クールダウン"] }, new LocaleValues { target = ["Heals", "回復"] }],
        };
        GameServices.Localization.language = "JP";
        var item = Item(1);
        item.level = level;

        var rows = item.GetDetails().Select(r => (r.key, r.value)).ToList();

        // A label without a translation is shown as its key. The recharge row is the item's 600
        // seconds.
        Assert.Equal([("クールダウン", cooldown), ("lbl_detail_recharge", "10:00"), ("lbl_detail_other", "")], rows);
        Assert.Equal("回復", item.Description());
    }

    [Fact]
    public void The_base_item_has_no_text_for_a_skill_number()
    {
        var item = Item(1);
        item.details = [new KeyValue("lbl_detail_heal", "s1")];
        item.level = 2;

        Assert.Null(item.GetStatusValue("s1"));
        Assert.Contains("[Item] GetStatusValue: Not yet implemented.", Logs.Errors);
        // The next level's change of "s1" is still previewed.
        Assert.Equal(" <color=#00ff00>(+5)</color>", item.GetDetails().Single().value);
    }
}
