using Vantor.Game.Data;

namespace Vantor.Game.Tests.Progression;

// The skill's effects "s1" are ADDITION 20 (5 s) then MULTIPLE 1.5 (4 s); the item's entries are "cooldown" -3
// from level 2 and "s1" +5 from level 3.
public class ItemValueTests : ProgressionTest
{
    [Theory]
    [InlineData(1, 40, 30f, 20)]
    [InlineData(2, 40, 30f, 17)]
    // +5 on each effect (1.5 becomes 2 in whole numbers, halves to even) and once more on the total.
    [InlineData(3, 180, 167.5f, 17)]
    public void Skill_values_pass_each_effect_and_the_total_through_the_level_entries(int level, int whole, float exact, int cooldown)
    {
        var item = Item(1);
        item.level = level;
        Assert.Equal(whole, item.GetStatusValueInt("s1"));
        Assert.Equal(exact, item.GetStatusValueFloat("s1"));
        Assert.Equal(cooldown, item.GetCooldown());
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

    [Fact]
    public void A_duration_takes_the_entries_of_its_own_key_on_the_effect_and_again_on_the_result()
    {
        Library.skills!.skills![0]!.effects = [new SkillEffect { name = "s1", types = 1, value = 3f, duration = 5f }];
        var item = Item(1);
        item.levelInfo!.Add(new UpgradeInfo { key = "dura", value = "+1", level = 1 });
        item.level = 1;
        Assert.Equal(7f, item.GetStatusDuration("s1", "dura"));
        Assert.Equal(1f, item.GetStatusDuration("s2", "dura"));
    }

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(599, "09:59")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(90061, "01:01:01")]
    public void The_recharge_row_shows_minutes_and_seconds_under_an_hour(int seconds, string text) =>
        Assert.Equal(text, ItemData.RechargeText(seconds));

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
