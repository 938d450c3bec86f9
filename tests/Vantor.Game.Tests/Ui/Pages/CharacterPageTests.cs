/*
 * Checks the character pages: the values on an icon, the order of the list, the skill rows and the
 * upgrade page with its prices. Tests change the shared characters, balances and materials first
 * and then open a page, because a page takes its content when it opens or when DisplayCharacter is
 * called. Balance, Hold and Open come from the base class. Upgrades go through OnUpgradeClick, and
 * the results are read from the character, the balances, the stored preferences and the labels.
 */
using Vantor.Game.Data;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui.Pages;

public class CharacterPageTests : PagesTest
{
    /// <summary>
    /// Looks character 1 up in Library, so a change to Pilot.level is seen by any page that shows
    /// the same character.
    /// </summary>
    private PlayerData Pilot => Library.players!.Get(1)!;

    /// <summary>
    /// Each row gives a key and its text at levels 1 and 2. Level 2 raises health from 100 to 120,
    /// defence from 2 to 3, lifetime from 3.0 to 3.5 and length from 6.0 to 7.0; the offset,
    /// agility and speed stay as they were.
    /// </summary>
    public static TheoryData<CharacterDisplayKeys, string, string> Values => new()
    {
        // Level 1, then level 2 with its entries: the keys are the battle character's.
        { CharacterDisplayKeys.HP, "100", "120" },
        { CharacterDisplayKeys.DEFENSE, "2", "3" },
        { CharacterDisplayKeys.LIFETIME, "3.0", "3.5" },
        { CharacterDisplayKeys.LENGTH, "6.0", "7.0" },
        { CharacterDisplayKeys.OFFSET, "3.0", "3.0" },
        { CharacterDisplayKeys.AGILITY, "5%", "5%" },
        { CharacterDisplayKeys.SPEED, "5", "5" },
        { CharacterDisplayKeys.LEVEL, "1", "2" },
        { CharacterDisplayKeys.UNLOCK_TIME, "", "" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_character_icon_shows_the_values_the_battle_uses_at_its_level(CharacterDisplayKeys key, string atOne, string atTwo)
    {
        var icon = IconTemplates.Character(Ui.Node);
        icon.SetCharacter(Pilot, key);
        Assert.Equal(atOne, icon.valueLbl!.Text);
        Assert.Equal(atOne.Length > 0, icon.valueBack!.ActiveSelf);   // no empty strip under a key without a value
        Pilot.level = 2;
        // The icon does not watch the level, so the value has to be set again after the change.
        icon.SetDisplayValue(key);
        Assert.Equal(atTwo, icon.valueLbl.Text);
    }

    /// <summary>
    /// The expected ids are in display order. By name character 2 comes first, and descending turns
    /// that order round; with no key the list stays in id order.
    /// </summary>
    [Theory]
    [InlineData(CharacterDisplayKeys.NAME, false, new[] { 2, 1, 3 })]
    [InlineData(CharacterDisplayKeys.NAME, true, new[] { 3, 1, 2 })]
    [InlineData(CharacterDisplayKeys.NONE, false, new[] { 1, 2, 3 })]
    [InlineData(CharacterDisplayKeys.ID, true, new[] { 3, 2, 1 })]
    [InlineData(CharacterDisplayKeys.UNLOCK_TIME, false, new[] { 1, 2, 3 })]
    [InlineData(CharacterDisplayKeys.LEVEL, true, new[] { 3, 2, 1 })]
    public void The_character_list_sorts_the_owned_characters_by_its_key_and_selects_the_first(CharacterDisplayKeys key, bool descending, int[] order)
    {
        // Character 1 is owned already; the other two have to be unlocked, or the list would leave
        // them out.
        PlayerData.UnlockPlayer(Library.players!.Get(2)!, 2);
        PlayerData.UnlockPlayer(Library.players.Get(3)!, 3);
        var list = Open<CharacterList>(UIPageIds.CHAR_LIST);
        list.key = key;
        list.isDescending = descending;
        // The key and direction are changed after the page was opened, so the list must be built
        // again to use them.
        list.Init();
        Assert.Equal(order, list.icons.Select(i => i.character!.id));
        // The selection follows the sorted order: by name ascending it is character 2, not the one
        // with the lowest id.
        Assert.Equal(order[0], list.selected!.id);
        Assert.Equal("LBL_LEVEL_NO", list.levelLbl!.Text);
    }

    // The skill rows of the three character pages: localised name, the description with the skill's numbers
    // (its factor and seconds, the percentage and interval of an automatic heal), the base cooldown; an id the
    // collection lacks is left out with one line.
    public static TheoryData<UIPageIds> SkillPages => new() { UIPageIds.CHAR_LIST, UIPageIds.CHAR_DETAIL, UIPageIds.SHOP_CHAR };

    [Theory]
    [MemberData(nameof(SkillPages))]
    public void The_skill_rows_show_each_skill_with_its_numbers_in_the_description(UIPageIds id)
    {
        // "Regen" is not among the keys, so that name is shown as it stands. The last text asks
        // for {5}, a value no skill supplies, to test what happens then.
        GameServices.Localization.localeDict = new LocaleDictionary
        {
            keys = ["lbl_s_boost", "lbl_s_boost_desc", "lbl_s_regen_desc"],
            langs = ["EN"],
            content =
            [
                new LocaleValues { target = ["Boost"] },
                new LocaleValues { target = ["{0} times as fast for {1} s."] },
                new LocaleValues { target = ["Below {3}% heals {0} every {4} s for {1} s, then rests {2} s; {5}."] },
            ],
        };
        GameServices.Localization.language = "EN";
        // The values fill the placeholders in this order: effect value, duration, cooldown,
        // activation ratio as a percentage, interval. For skill 5 that is 4, 5, 60, 30 and 1.
        Library.skills = new SkillCollection
        {
            skills =
            [
                new SkillData { id = 3, kind = SkillKinds.Speed, name = "lbl_s_boost", descriptionFormat = "lbl_s_boost_desc", cooldownTime = 20, effects = [new SkillEffect { name = "s1", types = 2, value = 1.5f, duration = 5 }] },
                new SkillData
                {
                    id = 5, kind = SkillKinds.AutoRecovery, name = "Regen", descriptionFormat = "lbl_s_regen_desc", cooldownTime = 60,
                    activateRatio = 0.3f, activateInterval = 1, effects = [new SkillEffect { name = "s1", types = 1, value = 4, duration = 5 }],
                },
            ],
        };
        // Skill 9 is missing from the collection, so its row is left out and the rows for 3 and 5
        // keep their order. This has to be set before a page opens and builds its rows.
        foreach (var c in Library.players!.All()) c!.skillIds = [3, 9, 5];

        Node? container;
        // The detail page is told which character to show; the list and the shop fill their skill
        // rows on opening. Each page keeps the rows in a container under a different field name.
        if (id == UIPageIds.CHAR_DETAIL)
        {
            var detail = Open<CharacterDetail>(id);
            detail.DisplayCharacter(Pilot);
            container = detail.skillListItemContainer;
        }
        else container = id == UIPageIds.CHAR_LIST ? Open<CharacterList>(id).skillItemContainer : Open<ShopCharacter>(id).skillContainer;
        // Inactive children are left out, so just the rows on display are compared.
        var rows = container!.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<Vantor.Game.Battle.Skills.SkillListItem>()!).ToList();

        Assert.Equal(["Boost", "Regen"], rows.Select(r => r.name!.Text));
        // A ratio of 0.3 is shown as 30, and the missing {5} becomes a question mark while the
        // rest of the sentence is still filled.
        Assert.Equal(["1.5 times as fast for 5 s.", "Below 30% heals 4 every 1 s for 5 s, then rests 60 s; ?."], rows.Select(r => r.description!.Text));
        Assert.Equal(["20", "60"], rows.Select(r => r.cooldown!.Text));
        Assert.Contains(Logs.Errors, e => e.Contains("names skill 9", StringComparison.Ordinal));
        // The unfilled placeholder is also logged, with the key of the text that asks for it.
        Assert.Contains(Logs.Errors, e => e.Contains("lbl_s_regen_desc", StringComparison.Ordinal));
        // The description's text is taken as it stands and filled once, not formatted with no values first.
        Assert.DoesNotContain(Logs.Errors, e => e.Contains("does not fit", StringComparison.Ordinal));
    }

    // A page shortcut opens these pages with no character: they show the formation's character, not an empty frame.
    [Theory]
    [InlineData(UIPageIds.CHAR_DETAIL)]
    [InlineData(UIPageIds.CHAR_UPGRADE)]
    public void A_character_page_opened_alone_shows_the_formation_s_character(UIPageIds id)
    {
        PlayerData.UnlockPlayer(Library.players!.Get(2)!, 1);
        // The formation names character 2 and not the usual first one, so a page that simply fell
        // back to character 1 would show the wrong name.
        Library.SaveFormations([new Formation { characterId = 2, itemIds = [1] }]);
        // DisplayCharacter is not called on either page, so the name has to come from what the
        // page loads by itself.
        var name = id == UIPageIds.CHAR_DETAIL ? Open<CharacterDetail>(id).nameLbl : Open<CharacterUpgrade>(id).nameLbl;
        Assert.Equal("lbl_a_ace", name!.Text);
    }

    [Fact]
    public void The_upgrade_list_marks_the_reached_levels_and_the_next()
    {
        Pilot.level = 2;
        var page = Open<CharacterUpgrade>(UIPageIds.CHAR_UPGRADE);
        page.DisplayCharacter(Pilot);
        var rows = page.listItemContainer!.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<CharacterUpgradeInfoListItem>()!).ToList();
        Assert.Equal(["1", "2", "3", "4", "5"], rows.Select(r => r.levelLbl!.Text));
        // Rows up to the current level carry the upgraded colour: at level 2 these are rows 1 and
        // 2, and the marker sits on row 3, the next one to buy.
        Assert.Equal([true, true, false, false, false], rows.Select(r => r.background!.Color == r.upgraded));
        Assert.Equal([false, false, true, false, false], rows.Select(r => r.current!.ActiveSelf));
        // The row of level 2 names the four values that grow at that level; unchanged ones such as
        // speed are not listed.
        Assert.Equal("lbl_up_hp, lbl_up_def, lbl_up_time, lbl_up_length", rows[1].descLbl!.Text);
    }

    [Fact]
    public void An_upgrade_takes_the_money_and_materials_with_the_level_in_one_saved_step()
    {
        Balance(300, 0);
        // Two pieces of material 1 and 300 money are exactly the price, so a successful upgrade
        // leaves both at zero.
        Hold(1, 2);
        var page = Open<CharacterUpgrade>(UIPageIds.CHAR_UPGRADE);
        page.DisplayCharacter(Pilot);
        Assert.Equal("300", page.costLbl!.Text);
        Assert.Equal("2/2", page.materialContainer!.Children.Where(c => c.ActiveSelf).Single().GetComponent<MaterialIcon>()!.amount!.Text);
        Assert.True(page.upgradeButton!.Interactable);
        page.OnUpgradeClick(page.upgradeButton);
        Assert.Equal(2, Pilot.level);
        // Read from the preferences, to show that the level was stored and not just changed in
        // memory.
        Assert.Equal(2, Prefs.GetInt("PLAYER_1_LEVEL"));
        Assert.Equal(0, RuntimeData.currentGold);
        Assert.Equal(0, ResourceLibrary.GetMaterialAmount(1));
        AssertSaved();
        Assert.Equal("LV.2", page.levelLbl!.Text);
        // The page has moved on to the next step, whose price is 40.
        Assert.Equal("40", page.costLbl.Text);
    }

    /// <summary>
    /// Each case is one short of the price: 39 diamonds where level 2 asks for 40, and 299 money
    /// where level 1 asks for 300. At level 2 there is plenty of money, which must not make up for
    /// the missing diamond.
    /// </summary>
    [Theory]
    [InlineData(2, 1000, 39, "lbl_not_enough_diamond")]
    [InlineData(1, 299, 0, "lbl_not_enough_crystal")]
    public void An_upgrade_short_of_its_own_currency_says_so_and_takes_nothing(int level, int money, int diamonds, string dialog)
    {
        Pilot.level = level;
        Balance(money, diamonds);
        // Five pieces are more than enough, so the dialog can be about nothing but the currency.
        Hold(1, 5);
        var page = Open<CharacterUpgrade>(UIPageIds.CHAR_UPGRADE);
        page.DisplayCharacter(Pilot);
        page.OnUpgradeClick(page.upgradeButton);
        Assert.Equal(dialog, TopDialog.title!.Text);
        Assert.Equal(level, Pilot.level);
        Assert.Equal((money, diamonds), (RuntimeData.currentGold, RuntimeData.currentDiamond));
        Assert.Equal(5, ResourceLibrary.GetMaterialAmount(1));
    }

    /// <summary>
    /// The step after level 3 is sold for real money, and level 5 is the last one. Both balances
    /// are high, so a lack of funds cannot be the reason for the refusal.
    /// </summary>
    [Theory]
    [InlineData(3, "[CharacterUpgrade] OnUpgradeClick: Cash is not implemented yet.")]
    [InlineData(5, "[CharacterUpgrade] OnUpgradeClick: character level is max.")]
    public void An_upgrade_at_the_top_or_in_real_money_is_refused_and_takes_nothing(int level, string error)
    {
        Pilot.level = level;
        Balance(5000, 5000);
        var page = Open<CharacterUpgrade>(UIPageIds.CHAR_UPGRADE);
        page.DisplayCharacter(Pilot);
        Assert.False(page.upgradeButton!.Interactable);
        // Called although the button is off, because the handler has to refuse by itself and log
        // why.
        page.OnUpgradeClick(page.upgradeButton);
        Assert.Contains(error, Logs.Errors);
        Assert.Equal(level, Pilot.level);
        Assert.Equal((5000, 5000), (RuntimeData.currentGold, RuntimeData.currentDiamond));
    }

    [Fact]
    public void The_list_follows_an_upgrade_made_on_the_upgrade_page()
    {
        Balance(300, 0);
        Hold(1, 2);
        var list = Open<CharacterList>(UIPageIds.CHAR_LIST);
        // Opens the upgrade page for the selected character on top of the list, which stays open
        // underneath.
        list.OnUpgradeClicked(null);
        Settle();
        var page = Assert.IsType<CharacterUpgrade>(Ui.currentPage);
        page.OnUpgradeClick(null);
        // The list is neither reopened nor built again here, yet its health label must go from 100
        // to 120.
        Assert.Equal("120", list.hpLbl!.Text);
        Assert.Equal(Pilot, list.selected);
    }
}
