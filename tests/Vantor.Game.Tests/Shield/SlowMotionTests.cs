/*
 * Checks what drawing mode does to time, tint and sound, and that its keys cannot bring a paused
 * battle back to life.
 */
using Vantor.Game.Battle;
using Vantor.Platform;

namespace Vantor.Game.Tests.Shielding;

public class SlowMotionTests : BattleSceneTest
{
    [Fact]
    public void Drawing_mode_slows_time_tints_the_screen_and_plays_a_sound_until_it_ends()
    {
        StartBattle();
        var audio = (SilentAudio)AudioSystem.Current.Backend;
        List<string> played() => audio.History.Select(v => v.Clip.Name).Where(n => n == "shield").ToList();
        var tint = Shields.slowMotionTint!;
        KeyDown(Key.Space);
        // Twenty steps let the tint fade in fully, and show that the sound plays once and does not
        // repeat while the key is held.
        Step(20);
        Assert.Equal(Shields.shieldingTime, Time.Scale);
        Assert.Equal(1f, tint.Level);
        Assert.Equal(["shield"], played());
        KeyUp(Key.Space);
        Step(20);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(0f, tint.Level);
    }

    [Fact]
    public void Shield_keys_behind_the_pause_menu_leave_the_battle_paused()
    {
        StartBattle();
        KeyDown(Key.Space);
        Game.Pause(true);
        KeyUp(Key.Space);
        // Ending drawing mode normally restores a scale of 1; under a pause it must stay 0 until
        // Pause(false).
        Assert.Equal(0f, Time.Scale);
        Assert.False(Shields.InDrawMode);
        KeyDown(Key.LeftShift);
        Assert.Equal(0f, Time.Scale);
        Assert.False(Shields.InDrawMode);
        KeyUp(Key.LeftShift);
        Game.Pause(false);
        Assert.Equal(1f, Time.Scale);
    }
}
