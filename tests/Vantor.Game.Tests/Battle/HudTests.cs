/*
 * Checks what the battle display shows: clock, combo, score, bars, pause menu, damage flash, game
 * over panel and missions. A test builds a stage, calls StartBattle, and only then reads Gc,
 * Player and Hud, since those come from the running battle. It then changes state through the
 * controller, the character or the display itself and reads label texts, fill amounts and active
 * nodes. Step and StepSeconds move the simulated time, so anything that runs over time is checked
 * after enough of it has passed. Where a test leaves the battle, the steps recorded in Flow tell
 * where it went.
 */
using Vantor.Game.Battle;
using Vantor.Platform;

namespace Vantor.Game.Tests.Battle;

public class HudTests : BattleTest
{
    private MainScene Hud => Gc.UI!;

    /// <summary>
    /// Minutes are not wrapped into hours, so 6000 s gives 100 minutes and a third digit. 75.5 s is
    /// 1 minute and 15.5 s, and a negative time is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00.000")]
    [InlineData(59.9994f, "00:59.999")]
    [InlineData(75.5f, "01:15.500")]
    [InlineData(6000f, "100:00.000")]
    [InlineData(-3f, "00:00.000")]
    public void The_clock_shows_minutes_seconds_and_milliseconds(float time, string expected)
    {
        StartBattle(MakeStage());
        Gc.isWon = true;
        Hud.SetTime(time);
        Assert.Equal(expected, Hud.timeLbl!.text);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(7, "× 7")]
    public void The_combo_shows_only_above_zero(int combo, string expected)
    {
        StartBattle(MakeStage());
        Hud.SetCombo(combo);
        Assert.Equal(expected, Hud.comboLbl!.text);
    }

    [Fact]
    public void Gains_in_quick_succession_pile_up_and_count_into_the_score_together()
    {
        StartBattle(MakeStage());
        // The battle counts as over from here on, and the score display must still finish its
        // counting.
        Gc.isWon = true;
        Hud.AddScore(2);
        StepSeconds(0.2f);
        Hud.AddScore(3);
        StepSeconds(0.2f);
        Hud.AddScore(4);
        Assert.Equal("+9", Hud.addScoreLbl!.text);
        Assert.Equal(0, Hud.showScore);
        // The gains of 2, 3 and 4 came at 0, 0.2 and 0.4 s. Half a second after the last one, 0.9
        // s after the first, nothing is counted in yet, so a new gain restarts the wait. A single
        // gain is done within 0.8 s, as the next test shows.
        StepSeconds(0.5f);
        Assert.Equal(0, Hud.showScore);
        StepSeconds(0.2f);
        Assert.Equal(9, Hud.showScore);
        Assert.Equal("9", Hud.scoreLbl!.text);
        // The queue must be empty once its points are in the shown score, or they would be counted
        // again with the next gain.
        Assert.Equal(0, Hud.queueScore);
    }

    [Fact]
    public void The_score_counts_on_while_the_game_is_paused()
    {
        StartBattle(MakeStage());
        // Pausing sets the time scale to 0, so this passes only if the score display runs on
        // unscaled time.
        Gc.Pause(true);
        Hud.AddScore(5);
        StepSeconds(0.8f);
        Assert.Equal(5, Hud.showScore);
    }

    /// <summary>
    /// The bar fills up as the countdown runs out: it is full at 0 s left and half full at 1.5 s
    /// left.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.5f)]
    [InlineData(0f, 1f)]
    public void The_shield_bar_follows_the_shield_countdown(float remaining, float fill)
    {
        StartBattle(MakeStage());
        Hud.OnShieldCountdown(remaining);
        Assert.Equal(fill, Hud.shieldBar!.FillAmount, 3);
    }

    [Fact]
    public void The_hit_point_bar_follows_the_character()
    {
        StartBattle(MakeStage());
        // Setting hp is enough to move the bar, with no frame in between: 25 of 100 hit points
        // give 0.25.
        Player.hp = 25;
        Assert.Equal(0.25f, Hud.hpBar!.FillAmount, 3);
    }

    /// <summary>
    /// Searches inactive nodes too, so a button is found whether or not the menu is open. Single
    /// throws unless exactly one button has the name.
    /// </summary>
    private Button PauseButton(string name) =>
        Gc.PauseMenu!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Node.Name == name);

    [Theory]
    [InlineData("lbl_stage_1-1", "lbl_stage_1-1")]
    [InlineData("", "t1")]   // a stage file without a name: its id, not a lookup of an empty key
    public void The_pause_menu_names_the_stage_by_its_name_or_else_its_id(string name, string shown)
    {
        var stage = MakeStage();
        stage.name = name;
        StartBattle(stage);
        // The label is read without pausing first, so it has to be filled in by the time the
        // battle has started.
        Assert.Equal(shown, Gc.UI!.pauseStageLbl!.Text);
    }

    [Fact]
    public void The_pause_menu_names_the_stage_and_goes_on_or_back_to_the_menu()
    {
        var stage = MakeStage();
        stage.name = "lbl_stage_1-1";
        StartBattle(stage);
        Gc.Pause(true);
        Assert.True(Gc.PauseMenu!.ActiveSelf);
        Assert.Equal("lbl_stage_1-1", Gc.UI!.pauseStageLbl!.Text);
        PauseButton("Resume").Click();
        Assert.False(Gc.PauseMenu.ActiveSelf);
        Assert.Equal(1f, Time.Scale);

        Gc.Pause(true);
        // Nullable, so that "not raised" (null) can be told from "raised with a loss" (false).
        bool? ended = null;
        Gc.onEndGame += won => ended = won;
        // The logging flow takes the dialog's cancel: the battle stays paused.
        PauseButton("Home").Click();
        // The step may carry the title's key or its translated text; the replacement makes both
        // compare equal.
        Assert.Equal(["dialog:Leave the battle?"], Flow.steps.Select(s => s.Replace("lbl_quit_confirm_title", "Leave the battle?")));
        Assert.Null(ended);
        // Quitting has to save the combo still running at that moment: the 2 set here is read back
        // as MAX_COMBO below.
        Gc.combo = 2;
        Gc.Quit();
        Assert.False(ended);
        Assert.Equal("menu", Flow.steps[^1]);
        Assert.Equal(2, Store.GetInt("MAX_COMBO"));
    }

    [Fact]
    public void A_hit_flashes_the_screen_and_shakes_the_body_but_not_the_character()
    {
        StartBattle(MakeStage());
        var at = Player.Node.Position;
        // Lowering hp starts the flash at once, before a frame has run; the shake needs the few
        // steps that follow.
        Player.hp -= 10;
        Assert.True(Hud.damageFlash!.Color.A > 0.1f);
        Step(3);
        var hull = Player.Node.FindChild("Hull")!;
        Assert.NotEqual(System.Numerics.Vector3.Zero, hull.LocalPosition);
        // Only the Hull child may shake. The character's own node keeps its position, so the
        // effect does not move the character in play.
        Assert.Equal(at, Player.Node.Position);
        StepSeconds(0.5f);
        Assert.Equal(System.Numerics.Vector3.Zero, hull.LocalPosition);
        Assert.Equal(0f, Hud.damageFlash.Color.A, 3);
        // A rise in hit points must not flash, although it goes through the same property as a
        // hit.
        Player.hp += 5;
        Assert.Equal(0f, Hud.damageFlash.Color.A, 3);
    }

    /// <summary>
    /// A point closer than 1.1 units is pushed out to that distance along its own direction, so
    /// (0.3, 0) becomes (1.1, 0). The centre has no direction and goes straight up, and a point
    /// already farther away, such as (3, 0), is left alone.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 1.1f, 0f)]
    [InlineData(0f, 0f, 0f, 1.1f)]
    [InlineData(0f, -0.5f, 0f, -1.1f)]
    [InlineData(3f, 0f, 3f, 0f)]
    public void Damage_numbers_stay_clear_of_the_character(float x, float y, float ex, float ey)
    {
        StartBattle(MakeStage());
        Player.Node.Position = System.Numerics.Vector3.Zero;
        var p = Vantor.Game.Battle.Bullets.DamageEffect.ClearOfCharacter(new System.Numerics.Vector2(x, y));
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
    }

    [Fact]
    public void The_last_death_shows_the_game_over_panel_counting_up_and_its_button_leads_to_the_hints()
    {
        var flow = new Vantor.Game.Scenes.LibraryBattleFlow();
        // Set before StartBattle so that the end of this battle goes through the library's flow
        // and not the recording one.
        GameServices.BattleFlow = flow;
        StartBattle(MakeStage(timeLimit: 2f));
        Gc.AddScore(7);
        // Runs past the time limit of 2 s, which is what ends this battle; the 1.2 s further down
        // give the panel time to count up.
        StepSeconds(2.2f);
        var panel = Gc.UI!.gameOverPanel!;
        Assert.True(panel.Node.ActiveSelf);
        StepSeconds(1.2f);
        Assert.Equal("7", panel.scoreLbl!.Text);
        Assert.Equal(MainScene.FormatTime(Gc.survivedTime), panel.timeLbl!.Text);
        Assert.False(panel.Background!.ActiveSelf);
        // The dialog must wait for the button: none is up while the panel shows, and the click
        // swaps the one for the other.
        Assert.False(Vantor.Game.Ui.DialogController.IsDialogUp);
        panel.nextButton!.Click();
        Assert.False(panel.Node.ActiveSelf);
        Assert.True(Vantor.Game.Ui.DialogController.IsDialogUp);
    }

    /// <summary>
    /// Measures in the x-y plane only, so a difference in depth between token and label does not
    /// count.
    /// </summary>
    private static float Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        System.Numerics.Vector2.Distance(new(a.X, a.Y), new(b.X, b.Y));

    [Fact]
    public void A_score_token_flies_to_the_score_and_adds_its_points_there()
    {
        StartBattle(MakeStage());
        var target = Score.ScoreLabelPoint()!.Value;
        var from = new Node("From") { Position = new System.Numerics.Vector3(-3f, -2f, 0f) };
        Gc.GetScore(from, 3);
        var token = Gc.scoreContainer!.GetComponentsInChildren<Score>().Single();
        float start = Distance(from.Position, target);
        StepSeconds(0.5f);
        // After 0.5 s the token has covered more than half the way but the score is still 0. The
        // points are added on arrival, within the next 0.2 s, and not when GetScore is called.
        Assert.True(Distance(token.Node.Position, target) < start / 2f);
        Assert.Equal(0, Gc.score);
        StepSeconds(0.2f);
        Assert.Equal(3, Gc.score);
    }

    [Fact]
    public void The_display_lists_the_stage_missions_in_order()
    {
        var stage = MakeStage();
        // The missions are set before StartBattle because the display takes them from the stage it
        // is started with.
        stage.submissions = [new MissionInfo { id = "m1", description = "first" }, new MissionInfo { id = "m2", description = "second" }];
        StartBattle(stage);
        Assert.Equal(["m1", "m2"], Gc.UI!.missions.Select(m => m.mission!.id));
        Assert.All(Gc.UI.missions, m => Assert.True(m.Node.ActiveSelf));
    }
}
