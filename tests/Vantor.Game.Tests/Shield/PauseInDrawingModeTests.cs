/*
 * Takes the window focus away during a battle and resumes, to check that the time scale returns to
 * the slow-motion value only while a drawing mode is still on.
 */
using Vantor.Game.Battle;
using Vantor.Platform;

namespace Vantor.Game.Tests.Shielding;

public class PauseInDrawingModeTests : BattleSceneTest
{
    [Theory]
    // drawing mode on when the pause comes, time scale expected after it
    [InlineData(true, 0.2f)]
    [InlineData(false, 1f)]
    public void Going_on_from_a_pause_keeps_the_slow_motion_of_a_drawing_mode_still_on(bool drawing, float expected)
    {
        StartBattle(shields: s => s.shieldingTime = 0.2f);
        if (drawing) KeyDown(Key.Space);
        Assert.Equal(drawing, Shields.InDrawMode);
        // Losing focus is enough to pause: the scale drops to 0 without a Pause(true) call here.
        Engine.RaiseFocusChanged(false);
        Assert.Equal(0f, Time.Scale);
        Game.Pause(false);
        Assert.Equal(expected, Time.Scale, 4);
        Assert.Equal(drawing, Shields.InDrawMode);
        if (drawing)
        {
            KeyUp(Key.Space);
            Assert.Equal(1f, Time.Scale);
        }
    }
}
