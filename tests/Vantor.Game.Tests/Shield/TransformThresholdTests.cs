/*
 * Pins down the rules by which a TransformThreshold decides whether a movement is large enough: by
 * distance, by angle, by axis and by scale. The rules come in a form taking two points and a form
 * taking the difference, and both are tested with the same movement. They agree for distance and
 * angle but part ways for axis and scale, where only the difference form heeds the sign.
 */
using System.Numerics;
using Vantor.Game.Battle;

namespace Vantor.Game.Tests.Shielding;

public class TransformThresholdTests
{
    /// <summary>
    /// (3, 4, 0) has length 5, so a limit of 5 passes and 5.01 fails: reaching the limit is enough.
    /// When both checks are on, both must pass.
    /// </summary>
    public static TheoryData<string, TransformThreshold, Vector3, bool> Distances => new()
    {
        { "checks off pass anything", new TransformThreshold(), Vector3.Zero, true },
        { "length reached", new TransformThreshold { checkVector = true, vectorDistance = 5 }, new Vector3(3, 4, 0), true },
        { "length short", new TransformThreshold { checkVector = true, vectorDistance = 5.01f }, new Vector3(3, 4, 0), false },
        { "axis is signed: a move to the left fails a positive x", new TransformThreshold { checkAxis = true, axisDistance = new Vector3(1, 0, 0) }, new Vector3(-2, 0, 0), false },
        { "axis reached on every component", new TransformThreshold { checkAxis = true, axisDistance = new Vector3(1, -1, 0) }, new Vector3(1, -1, 0), true },
        { "both checks: length passes, axis fails", new TransformThreshold { checkVector = true, vectorDistance = 1, checkAxis = true, axisDistance = new Vector3(0, 1, 0) }, new Vector3(3, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Distance_rule(string _, TransformThreshold t, Vector3 diff, bool expected)
    {
        Assert.Equal(expected, t.ValidateDistance(diff));
        // Starting from (10, -3, 0) shows that only the difference counts, not where the movement
        // begins.
        Assert.Equal(expected, t.ValidateDistance(new Vector3(10, -3, 0), new Vector3(10, -3, 0) + diff));
    }

    /// <summary>
    /// Each angle must reach its least value, and a least value of 0 lets any angle through because
    /// none is negative. (1, 1, 0) has a z angle of 45°, which passes 45 and fails 45.1.
    /// </summary>
    [Theory]
    // vector, least angles about x, y, z → result (angles counted 0..360, negative ones raised by 360)
    [InlineData(1, 0, 0, 0, 0, 0, true)]
    [InlineData(1, 1, 0, 0, 0, 45, true)]
    [InlineData(1, 1, 0, 0, 0, 45.1f, false)]
    [InlineData(1, -1, 0, 0, 0, 300, true)]       // z angle −45° counts as 315°
    [InlineData(0, 1, 0, 89, 0, 0, true)]         // x angle atan2(1, −0) = 90°
    [InlineData(1, 0, 1, 0, 300, 0, true)]        // y angle atan2(−1, 1) = −45° → 315°
    [InlineData(1, 0, -1, 0, 46, 0, false)]       // y angle atan2(1, 1) = 45°
    public void Angle_rule(float x, float y, float z, float ax, float ay, float az, bool expected)
    {
        var t = new TransformThreshold { angle = new Vector3(ax, ay, az) };
        Assert.Equal(expected, t.ValidateAngle(new Vector3(x, y, z)));
        Assert.Equal(expected, t.ValidateAngle(Vector3.One, Vector3.One + new Vector3(x, y, z)));
    }

    /// <summary>
    /// From 2 to 0 against 1, the two-point form sees 2 and passes, while the one-vector form sees
    /// -2 and fails. From 0 to 2 both see 2 and pass.
    /// </summary>
    [Theory]
    // from, to, threshold: the two-point form compares absolute differences, the one-vector form signed ones
    [InlineData(2, 0, 1, true, false)]
    [InlineData(0, 2, 1, true, true)]
    [InlineData(0, 0.5f, 1, false, false)]
    public void Axis_and_scale_rules(float from, float to, float threshold, bool twoPoint, bool signed)
    {
        var t = new TransformThreshold { scale = new Vector3(threshold, 0, 0) };
        var a = new Vector3(from, 0, 0);
        var b = new Vector3(to, 0, 0);
        Assert.Equal(twoPoint, t.ValidateAxis(a, b, t.scale));
        Assert.Equal(twoPoint, t.ValidateScale(a, b));
        Assert.Equal(signed, t.ValidateAxis(b - a, t.scale));
        Assert.Equal(signed, t.ValidateScale(b - a));
        Assert.Equal(twoPoint, t.ValidateVector(a, b, threshold));
        // The one-vector form of ValidateVector goes by length, so unlike ValidateAxis it accepts
        // the move from 2 to 0.
        Assert.Equal(Math.Abs(to - from) >= threshold, t.ValidateVector(b - a, threshold));
    }
}
