/*
 * Plays key presses, taps and drags into a battle and checks the shield that comes out of them:
 * its corners, its length, its countdown and when a new one may be drawn. A test starts the
 * battle, switches drawing mode on the way its input scheme does, and then drags; the press itself
 * is not part of the stroke, which begins at the next sample. Two flags are watched side by side,
 * the scheme's isDrawing and the shields' InDrawMode, since the first can outlast the second when
 * a stroke runs out of length. A finished stroke starts the countdown, and until that is over no
 * new drawing mode is granted.
 */
using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Platform;

namespace Vantor.Game.Tests.Shielding;

public class ShieldDrawingTests : BattleSceneTest
{
    /// <summary>Classic scheme with the key held: the next drag draws.</summary>
    private void DrawingModeOn()
    {
        KeyDown(Key.Space);
        Assert.True(Scheme.isDrawing);
        Assert.True(Shields.InDrawMode);
    }

    /// <summary>
    /// The shift is the amount by which the start, 3 units out, exceeds maxDistance, and never less
    /// than 0: a limit of 2 gives 1, 0.5 gives 2.5, and 3 or 4 give no shift.
    /// </summary>
    [Theory]
    // start direction (degrees), maxDistance, expected shift length
    [InlineData(0f, 2f, 1f)]
    [InlineData(90f, 2f, 1f)]
    [InlineData(225f, 2f, 1f)]
    [InlineData(0f, 0.5f, 2.5f)]
    [InlineData(0f, 4f, 0f)]
    [InlineData(120f, 3f, 0f)]
    public void A_stroke_begun_far_away_is_moved_as_a_whole_towards_the_character(float degrees, float maxDistance, float shift)
    {
        StartBattle(character: p => p._maxDistance = maxDistance);
        DrawingModeOn();
        var dir = new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
        // The stroke runs at a right angle to the start direction, so it moves sideways past the
        // character and any shift along dir shows up clearly.
        var side = new Vector2(-dir.Y, dir.X);
        // The press lies a little short of 3 units; the drag begins (and the stroke starts) at exactly 3.
        var samples = new[] { dir * 2.8f, dir * 3f, dir * 3f + side * 0.5f, dir * 3f + side * 1f, dir * 3f + side * 1.5f };
        DragWorld(samples);

        var points = Shields.shieldPoints;
        Assert.Equal(5, points.Count);   // the first sample of the drag is both the start and the first corner
        var offset = -dir * shift;
        Near(samples[1] + offset, points[0]);
        // Index 1 is compared with samples[1] again, as the first two points coincide; from there
        // on points and samples share their index. The same offset everywhere proves that the
        // stroke keeps its shape.
        for (int i = 1; i < points.Count; i++) Near(samples[i] + offset, points[i]);
        // Three steps of 0.5 count; the way from the press to the start and the shift add nothing.
        Assert.Equal(1.5f, Shields.shieldLength, 3);
    }

    /// <summary>
    /// With a limit of 2.2 and steps of 0.5, four steps make 2.0 and the fifth would make 2.5, so
    /// 2.0 is kept. In the last row the whole stroke is four steps of 0.4, or 1.6, which stays
    /// below 3 and never ends the mode early.
    /// </summary>
    [Theory]
    // maxLength, step between samples, samples offered, length kept (the drag and the stroke begin at the
    // second sample)
    [InlineData(2.2f, 0.5f, 10, 2.0f)]
    [InlineData(1.0f, 0.3f, 10, 0.9f)]
    [InlineData(3.0f, 0.4f, 5, 1.6f)]
    public void The_length_limit_ends_drawing_mode_at_the_step_that_would_cross_it(float maxLength, float step, int samples, float kept)
    {
        StartBattle(character: p => p._maxLength = maxLength);
        DrawingModeOn();
        var start = new Vector2(-1, 0.5f);
        var path = Path(start, start + new Vector2(step * samples, 0), samples);
        // The path has samples + 1 points and the stroke starts at the second, which leaves
        // samples - 1 steps to be counted.
        bool crossed = step * (samples - 1) > maxLength;
        Press(Screen(path[0]));
        // Stays null until the first sample after which drawing mode is off, so the checks for the
        // crossing run once at most.
        float? lengthAtEnd = null;
        for (int i = 1; i < path.Length; i++)
        {
            MoveTo(Screen(path[i]));
            if (lengthAtEnd == null && !Shields.InDrawMode)
            {
                lengthAtEnd = Shields.shieldLength;
                // The crossing sample itself is not part of the stroke.
                Assert.True(Shields.shieldLength + step > maxLength);
                Assert.Equal(1f, Time.Scale);
                // The countdown begins at the crossing, while the button and the key are still
                // held.
                Assert.True(Shields.DestroyingShield);
            }
        }
        Assert.Equal(crossed, lengthAtEnd != null);
        Assert.Equal(kept, Shields.shieldLength, 3);
        // The scheme keeps its mode until the key is released; the rest of the drag drew nothing.
        Assert.True(Scheme.isDrawing);
        Release(Screen(path[^1]));
        Assert.Equal(kept, Shields.shieldLength, 3);
        KeyUp(Key.Space);
        Assert.False(Scheme.isDrawing);
        // Where the limit was not crossed, the countdown could only have come from ending the
        // stroke normally.
        Assert.True(Shields.DestroyingShield);
    }

    [Theory]
    [InlineData("Input_Screen")]
    [InlineData("Input_Self")]
    [InlineData("Input_Toggle")]
    public void After_a_stroke_runs_out_of_length_the_tap_schemes_switch_their_mode_off_when_the_drag_ends(string scheme)
    {
        StartBattle(scheme, character: p => p._maxLength = 1f);
        SwitchOn(scheme);
        var path = Path(new Vector2(1, -1), new Vector2(1, 2), 6);
        Press(Screen(path[0]));
        for (int i = 1; i < path.Length; i++) MoveTo(Screen(path[i]));
        Assert.False(Shields.InDrawMode);
        Assert.True(Scheme.isDrawing);
        Release(Screen(path[^1]));
        Assert.False(Scheme.isDrawing);
        // Steps of 0.5 reach the limit of 1 exactly after two, and that length is allowed; only
        // the third step, to 1.5, crosses it.
        Assert.Equal(1f, Shields.shieldLength, 3);
        if (Scheme is Input_Toggle t) Assert.False(t.toggle!.IsOn);
    }

    /// <summary>
    /// A stroke opens with two points on its first sample and gains one for each later sample that
    /// either threshold passes. That gives 2 + 6 = 8 for the open row, 2 for the "never" rows and 2
    /// + 3 = 5 for a 3-unit stroke passing once per unit. The "never" rows must therefore block
    /// both thresholds; angles stop short of 361, so that value cannot be reached.
    /// </summary>
    public static TheoryData<string, TransformThreshold?, TransformThreshold?, int> Thresholds => new()
    {
        // both checks off, angles 0: every sample is a corner (the first sample also starts the stroke)
        { "open", null, null, 8 },
        { "never by distance", new TransformThreshold { checkVector = true, vectorDistance = 1000 }, new TransformThreshold { checkVector = true, vectorDistance = 1000 }, 2 },
        { "never by angle", new TransformThreshold { angle = new Vector3(0, 0, 361) }, new TransformThreshold { angle = new Vector3(361, 0, 0) }, 2 },
        { "never by axis", new TransformThreshold { checkAxis = true, axisDistance = new Vector3(0, 0, 1) }, new TransformThreshold { checkAxis = true, axisDistance = new Vector3(5, 5, 0) }, 2 },
        // the corner rule alone passes every full unit along the stroke
        { "corner every unit", new TransformThreshold { checkVector = true, vectorDistance = 1000 }, new TransformThreshold { checkVector = true, vectorDistance = 0.99f }, 5 },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void Corners_follow_the_two_thresholds(string _, TransformThreshold? touch, TransformThreshold? corner, int corners)
    {
        StartBattle(shields: s => { s.touchPointThreshold = touch; s.shieldPointThreshold = corner; });
        DrawingModeOn();
        var path = Path(new Vector2(-1, -1), new Vector2(2.5f, -1), 7);
        DragWorld(path);
        Assert.Equal(corners, Shields.shieldPoints.Count);
        Near(path[1], Shields.shieldPoints[0]);
        // The last corner follows the finger until it is committed.
        Near(path[^1], Shields.shieldPoints[^1]);
        // The drawn line and the collider must hold the same corners as the stroke, or bullets
        // would bounce where no shield is seen.
        Assert.Equal(Shields.shieldPoints.Count, Player.shield!.line!.PositionCount);
        Assert.Equal(Shields.shieldPoints, Player.shield.collider!.Points);
        Assert.True(Player.shield.collider.Enabled);
    }

    [Theory]
    [InlineData("Input_Classic")]
    [InlineData("Input_Screen")]
    [InlineData("Input_Self")]
    [InlineData("Input_Toggle")]
    public void A_drag_that_ends_where_it_began_leaves_no_shield_and_no_countdown(string scheme)
    {
        StartBattle(scheme);
        SwitchOn(scheme);
        var a = Screen(new Vector2(1, 1));
        Press(a);
        MoveTo(a + new Vector2(30, 0));   // the drag begins here: the stroke starts and ends on this point
        Release(a + new Vector2(30, 0));
        Assert.False(Shields.DestroyingShield);
        Assert.False(Shields.CreatingShield);
        Assert.Empty(Shields.shieldPoints);
        Assert.Equal(0, Player.shield!.line!.PositionCount);
        Assert.False(Player.shield.collider!.Enabled);
        Assert.False(Scheme.shieldTimer!.IsShown);
        // A shift left over from this stroke would displace the next one.
        Assert.Equal(Vector3.Zero, Shields.offset);
        // Nothing blocks the next shield.
        if (scheme != "Input_Classic") SwitchOn(scheme);
        DragWorld(Path(new Vector2(1, 1), new Vector2(1, 2), 4));
        Assert.True(Shields.DestroyingShield);
    }

    /// <summary>Switches drawing mode on the way the scheme does it.</summary>
    private void SwitchOn(string scheme)
    {
        switch (scheme)
        {
            case "Input_Classic": KeyDown(Key.Space); break;
            case "Input_Screen": Tap(new Vector2(300, 300)); break;
            case "Input_Self": Step(); Tap(Screen(Player.Node.Position2D)); break;
            case "Input_Toggle": Tap(ToggleCentre()); break;
        }
        Assert.True(Scheme.isDrawing);
        Assert.True(Shields.InDrawMode);
    }

    private Vector2 ToggleCentre() => ((Input_Toggle)Scheme).toggle!.GetComponent<UiRect>()!.ScreenRect.Center;

    [Theory]
    [InlineData("Input_Classic")]
    [InlineData("Input_Screen")]
    [InlineData("Input_Self")]
    [InlineData("Input_Toggle")]
    public void Drawing_mode_is_refused_while_a_shield_counts_down(string scheme)
    {
        StartBattle(scheme);
        SwitchOn(scheme);
        DragWorld(Path(new Vector2(1, 0), new Vector2(1, 2), 4));
        // The classic mode lasts as long as its key, while the tap schemes drop theirs when the
        // drag ends.
        if (scheme == "Input_Classic") KeyUp(Key.Space);
        Assert.True(Shields.DestroyingShield);
        Assert.False(Scheme.isDrawing);

        switch (scheme)
        {
            case "Input_Classic":
                KeyDown(Key.Space);
                Assert.False(Shields.InDrawMode);
                break;
            case "Input_Screen": Tap(new Vector2(300, 300)); break;
            case "Input_Self": Tap(Screen(Player.Node.Position2D)); break;
            case "Input_Toggle":
                Tap(ToggleCentre());
                Assert.False(((Input_Toggle)Scheme).toggle!.IsOn);
                break;
        }
        // The classic key is still down at this point, so only the shields' own mode is checked
        // for that scheme.
        if (scheme != "Input_Classic") Assert.False(Scheme.isDrawing);
        Assert.False(Shields.InDrawMode);
        Assert.Equal(1f, Time.Scale);
        // A stroke now changes nothing.
        var before = Shields.shieldPoints.ToList();
        DragWorld(Path(new Vector2(-1, 0), new Vector2(-1, -2), 4));
        // The earlier points were copied with ToList; comparing the live list with itself would
        // pass whatever the drag did.
        Assert.Equal(before, Shields.shieldPoints);
    }

    [Fact]
    public void The_countdown_runs_in_physics_steps_and_frees_the_shield_at_its_end()
    {
        StartBattle("Input_Screen", character: p => p._lifeTime = 0.5f);
        var reported = new List<float>();
        Shields.onShieldCountdown += reported.Add;
        SwitchOn("Input_Screen");
        DragWorld(Path(new Vector2(1, 0), new Vector2(1, 2), 4));
        Assert.True(Shields.DestroyingShield);
        Step(2);
        Assert.True(Scheme.shieldTimer!.IsShown);
        Assert.InRange(Scheme.shieldTimer.fillAmount, 0.01f, 0.99f);
        // Together with the two steps above this is 0.84 s, well past the lifetime of 0.5 s.
        Step(40);
        Assert.False(Shields.DestroyingShield);
        Assert.Empty(Shields.shieldPoints);
        Assert.False(Player.shield!.collider!.Enabled);
        Assert.False(Scheme.shieldTimer.IsShown);
        // The timer is hidden and full again, ready for the next countdown.
        Assert.Equal(1f, Scheme.shieldTimer.fillAmount);
        // 0.5 s in steps of 0.02 s: 25 values from 0.5 down, then the closing 0.
        Assert.Equal(26, reported.Count);
        Assert.Equal(0.5f, reported[0], 4);
        Assert.Equal(0.02f, reported[^2], 3);
        Assert.Equal(0f, reported[^1]);
    }
}
