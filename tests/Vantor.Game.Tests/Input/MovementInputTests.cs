/*
 * Checks movement and shield drawing as the player's input drives them through a scheme in a
 * running battle. Pointer positions are window pixels with y down, while movement is in world
 * units with y up, so vertical signs flip between input and expectation. A press followed by a
 * move starts a movement drag, or a shield line when drawing mode is on, and the tests cover how
 * the two exclude each other. InputController's events and the time scale are static, so handlers
 * added by a test are taken off in a finally block.
 */
using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Tests.Shielding;
using Vantor.Platform;

namespace Vantor.Game.Tests.Movement;

public class DirectionTests
{
    [Theory]
    // press, pointer (window pixels, y down) → direction in the world (y up)
    [InlineData(100, 100, 200, 100, 1, 0)]
    [InlineData(100, 100, 100, 40, 0, 1)]
    [InlineData(100, 100, 100, 900, 0, -1)]
    [InlineData(500, 500, 497, 504, -0.6f, -0.8f)]
    [InlineData(300, 300, 300, 300, 0, 0)]
    public void The_direction_is_a_unit_vector_from_the_press_point_whatever_the_drag_length(float sx, float sy, float nx, float ny, float ex, float ey)
    {
        // The offset is divided by its length and y is negated: from (500, 500) to (497, 504) it
        // is (-3, 4) with length 5, giving (-0.6, -0.8). A pointer still on the press point gives
        // zero, not a division by zero.
        var d = InputController.Direction(new Vector2(sx, sy), new Vector2(nx, ny));
        Assert.Equal(ex, d.X, 4);
        Assert.Equal(ey, d.Y, 4);
    }
}

public class MovementInputTests : BattleSceneTest
{
    [Theory]
    // screen drag direction → world direction of the character's movement
    [InlineData(1, 0, 1, 0)]
    [InlineData(0, -1, 0, 1)]
    [InlineData(-1, 1, -0.7071f, -0.7071f)]
    public void A_held_drag_moves_the_character_each_frame_along_the_direction_from_the_press(float dx, float dy, float wx, float wy)
    {
        StartBattle();
        var press = new Vector2(960, 540);
        var began = new List<Vector2>();
        int ended = 0;
        // Kept in a variable so that the same delegate can be removed again in the finally block.
        Action<Vector2> onBegin = began.Add;
        Action onEnd = () => ended++;
        InputController.onBeginMove += onBegin;
        InputController.onEndMove += onEnd;
        try
        {
            Press(press);
            MoveTo(press + new Vector2(dx, dy) * 30);
            Assert.True(Scheme.isMoving);
            // The event is raised once for the drag and carries the press point, not the pointer's
            // present position.
            Assert.Equal(press, began.Single());
            var from = Player.Node.Position2D;
            Step(10);
            var moved = Player.Node.Position2D - from;
            // speed 1 × move coefficient 6 units per second of real time: 0.1 per displayed frame
            Assert.Equal(1.0f, moved.Length(), 3);
            // Dividing by the length leaves the direction alone. For the drag (-1, 1), left and
            // down on the screen, that is (-0.7071, -0.7071) in the world.
            Assert.Equal(wx, moved.X / moved.Length(), 3);
            Assert.Equal(wy, moved.Y / moved.Length(), 3);
            // A longer drag in the same direction is no faster.
            MoveTo(press + new Vector2(dx, dy) * 300);
            from = Player.Node.Position2D;
            Step(10);
            Assert.Equal(1.0f, (Player.Node.Position2D - from).Length(), 3);
            Release(press + new Vector2(dx, dy) * 300);
            Assert.False(Scheme.isMoving);
            Assert.Equal(Vector2.Zero, Scheme.moveVector);
            Assert.Equal(1, ended);
            from = Player.Node.Position2D;
            // These frames after the release show that no movement is left over once moveVector is
            // zero.
            Step(5);
            Assert.Equal(from, Player.Node.Position2D);
        }
        finally
        {
            InputController.onBeginMove -= onBegin;
            InputController.onEndMove -= onEnd;
        }
    }

    [Fact]
    public void The_markers_show_the_press_point_and_the_pointer_only_while_moving()
    {
        StartBattle();
        var classic = (Input_Classic)Scheme;
        Assert.False(classic.startPoint!.ActiveSelf);
        var press = new Vector2(700, 500);
        Press(press);
        MoveTo(press + new Vector2(60, -60));
        Assert.True(classic.startPoint.ActiveSelf);
        Assert.True(classic.endPoint!.ActiveSelf);
        // Both at the world points of the two positions with the camera of that moment.
        var start = Cam.ScreenToWorld(Scheme.startPos);
        var now = Cam.ScreenToWorld(Scheme.nowPos);
        Near(new Vector2(start.X, start.Y), classic.startPoint.Position2D, 0.05f);
        Near(new Vector2(now.X, now.Y), classic.endPoint.Position2D, 0.05f);
        // The end marker turns to the drag direction: 60 pixels right and 60 up is an angle of 45
        // degrees.
        Assert.Equal(45f, classic.endPoint.EulerAngles.Z, 1);
        Release(press + new Vector2(60, -60));
        Assert.False(classic.startPoint.ActiveSelf);
        Assert.False(classic.endPoint.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Space, Key.LeftShift)]
    [InlineData(Key.LeftShift, Key.Space)]
    public void Releasing_a_shield_key_other_than_the_one_that_started_drawing_mode_does_nothing(Key first, Key other)
    {
        StartBattle();
        var modes = new List<bool>();
        Action<bool> onToggle = modes.Add;
        InputController.onShieldModeToggle += onToggle;
        try
        {
            KeyDown(first);
            // The key that started drawing mode is remembered, and its release alone ends the
            // mode. The second key therefore raises no further toggle event, neither when pressed
            // nor when released.
            Assert.Equal(first, Scheme.pressedKey);
            KeyDown(other);
            KeyUp(other);
            Assert.True(Scheme.isDrawing);
            Assert.True(Shields.InDrawMode);
            Assert.Equal([true], modes);
            KeyUp(first);
            Assert.False(Scheme.isDrawing);
            Assert.False(Shields.InDrawMode);
            Assert.Equal([true, false], modes);
        }
        finally
        {
            InputController.onShieldModeToggle -= onToggle;
        }
    }

    [Theory]
    [InlineData("Input_Classic")]
    [InlineData("Input_Toggle")]
    public void Drawing_mode_switched_on_during_a_movement_drag_ends_the_movement_and_stays_on(string scheme)
    {
        StartBattle(scheme);
        var press = new Vector2(960, 540);
        Press(press);
        MoveTo(press + new Vector2(40, 0));
        Assert.True(Scheme.isMoving);
        // Classic enters drawing mode by a held key and Toggle by its switch; both must cancel the
        // running drag in the same way.
        if (scheme == "Input_Classic") KeyDown(Key.Space);
        else ((Input_Toggle)Scheme).toggle!.IsOn = true;
        Assert.False(Scheme.isMoving);
        Assert.True(Scheme.isDrawing);
        Assert.True(Shields.InDrawMode);
        // Drawing mode changes the time scale to shieldingTime, so this also shows that the mode
        // was really entered and not just flagged.
        Assert.Equal(Shields.shieldingTime, Time.Scale);
        // The rest of that drag neither moves nor draws.
        var at = Player.Node.Position2D;
        MoveTo(press + new Vector2(120, 40));
        Step(3);
        Release(press + new Vector2(120, 40));
        Assert.Equal(at, Player.Node.Position2D);
        // The pointer was already down when the mode began, so its remaining path must not become
        // shield points; a new press is needed to draw.
        Assert.Empty(Shields.shieldPoints);
        Assert.True(Scheme.isDrawing);
        // The next drag draws.
        DragWorld(Path(new Vector2(1, 0), new Vector2(1, 2), 4));
        Assert.True(Shields.DestroyingShield);
    }

    [Theory]
    [InlineData("Input_Screen")]
    [InlineData("Input_Self")]
    public void A_tap_during_a_movement_drag_is_refused(string scheme)
    {
        StartBattle(scheme);
        Press(new Vector2(960, 540));
        MoveTo(new Vector2(1000, 540));
        Assert.True(Scheme.isMoving);
        // OnClick is called directly because the pointer is still held by the drag and cannot make
        // a separate tap.
        if (Scheme is Input_Screen s) s.OnClick();
        else ((Input_Self)Scheme).OnClick();
        Assert.False(Scheme.isDrawing);
        Assert.True(Scheme.isMoving);
        Release(new Vector2(1000, 540));
    }

    [Fact]
    public void The_characters_death_ends_drawing_mode_and_later_drags_do_nothing()
    {
        StartBattle();
        KeyDown(Key.Space);
        Press(Screen(new Vector2(1, 0)));
        MoveTo(Screen(new Vector2(1, 0.5f)));
        Assert.True(Shields.CreatingShield);
        // Setting hp to zero takes effect at once: drawing mode is off and the time scale is back
        // at 1 before another frame is stepped.
        Player.hp = 0;
        Assert.False(Scheme.isDrawing);
        Assert.Equal(1f, Time.Scale);
        // The pointer and the key are still down from before the death; letting them go afterwards
        // must not bring drawing mode or movement back.
        Release(Screen(new Vector2(1, 1f)));
        KeyUp(Key.Space);
        var at = Player.Node.Position2D;
        Press(new Vector2(960, 540));
        MoveTo(new Vector2(1100, 540));
        Step(5);
        Assert.False(Scheme.isMoving);
        Assert.Equal(at, Player.Node.Position2D);
        Release(new Vector2(1100, 540));
        // Drawing mode is refused once the battle is over.
        KeyDown(Key.Space);
        Assert.False(Shields.InDrawMode);
        Assert.Equal(1f, Time.Scale);
    }

    [Theory]
    [InlineData(Key.D, 1, 0)]
    [InlineData(Key.Left, -1, 0)]
    [InlineData(Key.W, 0, 1)]
    [InlineData(Key.Down, 0, -1)]
    public void Movement_keys_move_the_character_on_the_desktop(Key key, float wx, float wy)
    {
        StartBattle();
        var from = Player.Node.Position2D;
        KeyDown(key);
        // Nine frames at 0.1 units make about 0.9; the expected distance of 1 leaves the rest to
        // the key calls around them and the tolerance of Near.
        Step(9);
        KeyUp(key);
        Near(from + new Vector2(wx, wy), Player.Node.Position2D);
    }
}
