/*
 * Covers a stroke whose very first step is already longer than the limit. Drawing mode then ends
 * with no corner kept, and the remaining samples of the same drag must not begin another stroke.
 * Releasing the button and, for the classic scheme, the key must leave no shield, no countdown and
 * no mode switched on.
 */
using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Platform;

namespace Vantor.Game.Tests.Shielding;

public class StrokeOverflowTests : BattleSceneTest
{
    [Theory]
    // scheme, maxLength, length of the first step of the drag (past the limit), samples after it
    [InlineData("Input_Classic", 1f, 1.5f, 4)]
    [InlineData("Input_Classic", 2f, 3f, 6)]
    [InlineData("Input_Screen", 1f, 1.5f, 4)]
    [InlineData("Input_Toggle", 2f, 2.5f, 5)]
    public void A_first_step_past_the_length_limit_ends_the_stroke_and_the_rest_of_the_drag_draws_nothing(
        string scheme, float maxLength, float jump, int after)
    {
        StartBattle(scheme, character: p => p._maxLength = maxLength);
        switch (scheme)
        {
            case "Input_Classic": KeyDown(Key.Space); break;
            case "Input_Screen": Tap(new Vector2(300, 300)); break;
            case "Input_Toggle": Tap(((Input_Toggle)Scheme).toggle!.GetComponent<UiRect>()!.ScreenRect.Center); break;
        }
        Assert.True(Shields.InDrawMode);
        var start = new Vector2(0.5f, 0.5f);
        var far = start + new Vector2(jump, 0);
        // The press lies 0.1 to the left, so that the move to start is what begins the drag and
        // the stroke's first point is known.
        Press(Screen(start - new Vector2(0.1f, 0)));
        MoveTo(Screen(start));          // the drag and the stroke begin here
        MoveTo(Screen(far));            // one step past the limit: drawing mode ends with nothing drawn
        Assert.False(Shields.InDrawMode);
        // These samples cover 0.2 * after, at most 1.2 units and always below maxLength, so a
        // stroke wrongly begun here would fit the limit and leave points behind.
        foreach (var p in Path(far, far + new Vector2(0, 0.2f * after), after)) MoveTo(Screen(p));

        Assert.Empty(Shields.shieldPoints);
        Assert.False(Player.shield!.collider!.Enabled);
        Release(Screen(far + new Vector2(0, 0.2f * after)));
        if (scheme == "Input_Classic") KeyUp(Key.Space);
        Assert.Empty(Shields.shieldPoints);
        Assert.False(Shields.DestroyingShield);
        Assert.False(Shields.CreatingShield);
        Assert.False(Scheme.isDrawing);
    }
}
