/*
 * Checks the skills a character gets from equipped items: cooldowns, upgrades, recovery, timed
 * effects and the buttons that use them. Battle equips a single item and starts the battle, after
 * which Skill is its behaviour; tests that edit skill data through Data do so before that call.
 * Time is moved with StepSeconds, and cooldowns are compared as whole seconds. The last tests go
 * through the display's buttons and the number keys instead of calling Activate.
 */
using Vantor.Game.Battle;
using Vantor.Game.Battle.Skills;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Battle;

public class SkillTests : BattleTest
{
    private sealed record Item(int skillId, IUpgrade? upgrade = null) : IBattleItem
    {
        public Node? pickupTemplate => null;
        public int power => 1;
        public bool isRecharging => false;
    }

    private SkillBehaviour Skill => Player.skills[0];

    /// <summary>
    /// Replaces the whole list of equipped items, so the skill under test is the one at index 0.
    /// </summary>
    private void Battle(int skillId, IUpgrade? itemUpgrade = null, Stage? stage = null)
    {
        Content.equippedItems = [new Item(skillId, itemUpgrade)];
        StartBattle(stage ?? MakeStage());
    }

    private SkillData Data(int id) => Content.skills.First(s => s.id == id);

    // Skill 4: cooldown 10, 4 of it gone at the start; skill 5: 12 gone, so it starts usable.
    [Theory]
    [InlineData(4, 6)]
    [InlineData(5, 0)]
    public void The_battle_starts_with_the_cooldown_less_what_is_already_gone(int skillId, int left)
    {
        Battle(skillId);
        Assert.Equal(10, Skill.cooldownDuration);
        Assert.Equal(left, Skill.cooldownTimer);
        Assert.Equal(left == 0, Skill.enable);
    }

    [Fact]
    public void The_cooldown_counts_whole_seconds_and_stands_still_while_the_battle_is_over()
    {
        var counts = new List<int>();
        Battle(4);
        Skill.onCooldown += (_, s) => counts.Add(s);
        StepSeconds(2f);
        Gc.isWon = true;
        StepSeconds(3f);
        // The cooldown starts with 6 left, so 2 s announce 5 and 4. The 3 s with the battle over
        // announce nothing, and counting then goes on from 4 without a jump.
        Assert.Equal([5, 4], counts);
        Gc.isWon = false;
        StepSeconds(4.1f);
        Assert.Equal([5, 4, 3, 2, 1, 0], counts);
        Assert.True(Skill.enable);
    }

    [Fact]
    public void Character_and_item_entries_change_the_cooldown_in_that_order()
    {
        var stage = MakeStage();
        stage.overrideInfos = [new UpgradeInfo { key = "cooldown", value = "-2" }];
        var item = new ItemData { level = 1, levelInfo = [new UpgradeInfo { key = "cooldown", value = "/2", level = 1 }] };
        Battle(4, item, stage);
        // The character's entry comes first: (10 - 2) / 2 = 4. The other way round it would be 10
        // / 2 - 2 = 3.
        Assert.Equal(4, Skill.cooldownDuration);
        Skill.Activate();
        Assert.Equal(4, Skill.cooldownTimer);
    }

    [Fact]
    public void A_recovery_skill_is_usable_only_below_full_hit_points()
    {
        var announced = new List<bool>();
        Battle(1);
        Skill.onSkillEnable += (_, on) => announced.Add(on);
        Assert.Equal(0, Skill.cooldownTimer);
        // A finished cooldown is not enough for this skill; the character must also have lost hit
        // points.
        Assert.False(Skill.enable);
        Player.hp -= 10;
        Assert.True(Skill.enable);
        Player.hp = Player.maxHp;
        // One announcement per change, and none for the state the skill already had when the test
        // subscribed.
        Assert.Equal([true, false], announced);
    }

    /// <summary>
    /// Starting from 50 hit points, type 1 adds (50 + 30 = 80), type 2 with 3 ends at the maximum
    /// of 100, and type 0 sets the value itself (30).
    /// </summary>
    [Theory]
    [InlineData(1, 30f, 80)]
    [InlineData(2, 3f, 100)]
    [InlineData(0, 30f, 30)]
    public void A_recovery_skill_sets_the_hit_points_by_its_effect(int types, float value, int expected)
    {
        // The second effect would leave 1 hit point if it were applied; the expected values show
        // that the first one decides.
        Data(1).effects = [new SkillEffect { name = "s1", types = types, value = value }, new SkillEffect { name = "s2", types = 0, value = 1 }];
        Battle(1);
        Player.hp = 50;
        Skill.Activate();
        Assert.Equal(expected, Player.hp);
        Assert.Equal(10, Skill.cooldownTimer);
        Assert.False(Skill.enable);
    }

    // Regen: below 30 of 100 it heals 5 every 2 seconds for 6 seconds, once its cooldown is done.
    [Theory]
    [InlineData(20, true)]
    [InlineData(0, false)]
    public void Automatic_recovery_uses_itself_below_its_share_of_the_hit_points(int initCooldown, bool ready)
    {
        Data(2).initCooldown = initCooldown;
        Battle(2);
        // Just above the limit of 30, so nothing is used yet and the cooldown stays as it was.
        Player.hp = 31;
        Assert.Equal(ready ? 0 : 20, Skill.cooldownTimer);
        Player.hp = 29;
        // Reads 20 in both cases: the ready skill has just been used, and the other has not
        // counted down yet.
        Assert.Equal(20, Skill.cooldownTimer);
        StepSeconds(6.1f);
        // Three heals of 5 take 29 to 44. A skill still cooling down leaves the 29 alone, and the
        // next 3 s must add nothing more.
        Assert.Equal(ready ? 44 : 29, Player.hp);
        StepSeconds(3f);
        Assert.Equal(ready ? 44 : 29, Player.hp);
    }

    [Fact]
    public void Speed_uses_overlap_and_each_ends_on_its_own()
    {
        Battle(3);
        float speed = Player.speed;
        Skill.Activate();
        Assert.Equal(speed * 1.5f, Player.speed, 4);
        StepSeconds(2f);
        Skill.Activate();
        // The second use multiplies what the first one left: 1.5 * 1.5 = 2.25.
        Assert.Equal(speed * 2.25f, Player.speed, 4);
        // Now 5.1 s after the first use and 3.1 s after the second: the first has ended and taken
        // back only its own factor. The second ends 2 s later.
        StepSeconds(3.1f);
        Assert.Equal(speed * 1.5f, Player.speed, 4);
        StepSeconds(2f);
        Assert.Equal(speed, Player.speed, 4);
    }

    [Fact]
    public void Item_duration_entries_lengthen_a_timed_skill()
    {
        var item = new ItemData { level = 1, levelInfo = [new UpgradeInfo { key = "dura", value = "+2", level = 1 }] };
        Battle(4, item);
        float length = Player.maxLength;
        Skill.Activate();
        // With the 2 s added by the item, the effect must still hold at 7 s and be gone at 8.1 s.
        StepSeconds(7f);
        Assert.Equal(length * 1.5f, Player.maxLength, 4);
        StepSeconds(1.1f);
        Assert.Equal(length, Player.maxLength, 4);
    }

    private SkillItem Button(int index) => Gc.UI!.skillItems[index];

    /// <summary>
    /// Press and release take a frame each, far less than a second, so a press does not itself
    /// change a cooldown count.
    /// </summary>
    private void Press(Key key)
    {
        Engine.Input.Enqueue(new InputEvent(InputEventKind.KeyDown, key));
        Step();
        Engine.Input.Enqueue(new InputEvent(InputEventKind.KeyUp, key));
        Step();
    }

    [Fact]
    public void The_display_has_a_button_per_skill_that_the_number_keys_press()
    {
        Content.equippedItems = [new Item(4), new Item(5), new Item(2)];
        StartBattle(MakeStage());
        Assert.Equal(3, Gc.UI!.skillItems.Count);
        Assert.Equal(Player.skills, Gc.UI.skillItems.Select(i => i.behaviour));
        // Stretch cools down (6 of 10 left), Battery is ready, Regen is passive.
        Assert.False(Button(0).button!.Interactable);
        Assert.Equal(0.6f, Button(0).fill!.FillAmount, 3);
        Assert.True(Button(0).disableOverlay!.ActiveSelf);
        Assert.True(Button(1).button!.Interactable);
        Assert.False(Button(1).passiveIcon!.ActiveSelf);
        Assert.True(Button(2).passiveIcon!.ActiveSelf);
        Assert.True(Player.skills[2].enable);
        Assert.False(Button(2).button!.Interactable);

        Press(Key.D1);
        // Unchanged, as a skill that is cooling down ignores its key. The passive one ignores it
        // as well, and only the ready one starts its cooldown.
        Assert.Equal(6, Player.skills[0].cooldownTimer);
        Press(Key.D3);
        Assert.Equal(0, Player.skills[2].cooldownTimer);
        Press(Key.D2);
        Assert.Equal(10, Player.skills[1].cooldownTimer);
        Assert.False(Button(1).button!.Interactable);
        // The fill is the share of the cooldown still left, so 10 of 10 gives a full overlay.
        Assert.Equal(1f, Button(1).fill!.FillAmount, 3);
    }

    [Fact]
    public void A_press_does_nothing_while_the_battle_is_over()
    {
        Content.equippedItems = [new Item(5)];
        StartBattle(MakeStage());
        Gc.isWon = true;
        // Calls the handler directly, so the refusal has to come from the handler and not from a
        // disabled button.
        Button(0).OnClick();
        Assert.Equal(0, Player.skills[0].cooldownTimer);
    }
}
