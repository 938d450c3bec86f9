/*
 * Checks how a battle is paused, resumed and left, watching Time.Scale and the pause menu. Input
 * goes through the engine's event queue and focus changes through the engine itself, so the whole
 * path from platform to controller is exercised. Time.Scale outlives a scene, which is why one
 * test starts a second battle after leaving the first one slowed.
 */
using Vantor.Game.Battle;
using Vantor.Platform;

namespace Vantor.Game.Tests.Battle;

public class PauseResumeTests : BattleTest
{
    /// <summary>
    /// Press and release get a frame each, so that the next call counts as a new press.
    /// </summary>
    private void BackKey()
    {
        Engine.Input.Enqueue(new InputEvent(InputEventKind.KeyDown, Input.BackKey));
        Step();
        Engine.Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Input.BackKey));
        Step();
    }

    [Theory]
    [InlineData("focus lost")]
    [InlineData("focus lost and back")]
    [InlineData("back key")]
    [InlineData("paused by code")]
    public void A_paused_battle_goes_on_with_the_back_key_and_the_clock_runs_again(string how)
    {
        StartBattle(MakeStage());
        switch (how)
        {
            case "focus lost": Engine.RaiseFocusChanged(false); break;
            // Getting the focus back must not resume the battle by itself; the shared checks below
            // still expect it paused.
            case "focus lost and back": Engine.RaiseFocusChanged(false); Engine.RaiseFocusChanged(true); break;
            case "back key": BackKey(); break;
            case "paused by code": Gc.Pause(true); break;
        }
        Assert.Equal(0f, Time.Scale);
        Assert.True(Gc.PauseMenu!.ActiveSelf);
        float t = Gc.survivedTime;

        BackKey();
        Assert.Equal(1f, Time.Scale);
        Assert.False(Gc.PauseMenu.ActiveSelf);
        StepSeconds(0.5f);
        Assert.True(Gc.survivedTime > t);
    }

    [Fact]
    public void The_back_key_after_the_battle_is_over_shows_no_pause_menu()
    {
        StartBattle(MakeStage());
        // Ends the battle, so the back key has nothing left to pause.
        Player.isAlive = false;
        BackKey();
        Assert.Equal(1f, Time.Scale);
        Assert.False(Gc.PauseMenu!.ActiveSelf);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("drawing a shield")]
    public void A_battle_left_while_its_time_is_slowed_leaves_the_next_battle_at_normal_speed(string how)
    {
        StartBattle(MakeStage());
        if (how == "paused") BackKey();
        else ShieldController.instance!.StartDrawMode();
        // Makes sure the time really is slowed, as otherwise the check after the second start
        // would prove nothing.
        Assert.NotEqual(1f, Time.Scale);

        StartBattle(MakeStage());   // the scene loaded anew; the start sequence runs on scaled time
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void The_back_key_closes_a_dialog_over_the_pause_menu_and_leaves_the_battle_paused()
    {
        StartBattle(MakeStage());
        Gc.Pause(true);
        Vantor.Game.Scenes.Templates.DialogTemplates.Install(null);
        var dialog = Vantor.Game.Ui.DialogController.CreateDialog(new Vantor.Game.Ui.DialogInfo("t", "d", d => d.Close()))!;
        dialog.Popup();
        StepSeconds(0.5f);
        BackKey();
        Assert.Equal(0f, Time.Scale);
        Assert.True(Gc.PauseMenu!.ActiveSelf);
        // The key goes to the dialog alone. Had it reached the pause menu as well, the scale would
        // be back at 1.
        Assert.True(dialog.IsClosing);
    }
}
