/*
 * Checks the plane geometry behind the bot's shield drawing, with no engine or scene running.
 * Strokes from FacetStroke are tested by firing shots at them: Meet finds where a shot first hits
 * and Laser.ReflectDirection tells where it goes next. The timing and crossing helpers are
 * compared with values worked out by hand. Facing takes its angle in radians, while the tests name
 * directions in degrees and convert them.
 */
using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Battle.Bullets;
using static Vantor.Game.Battle.AutoplayGeometry;

namespace Vantor.Game.Tests.Battle;

public class AutoplayGeometryTests
{
    /// <summary>
    /// Kept off the origin, so a calculation that forgets to add the centre gives a wrong result.
    /// </summary>
    private static readonly Vector2 Centre = new(2f, -1f);
    private const float Radius = 0.95f, Half = 0.5f;

    /// <summary>
    /// Unit vector for an angle in degrees, counterclockwise from +X: 90 gives (0, 1).
    /// </summary>
    private static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>Where a shot from <paramref name="from"/> toward <paramref name="towards"/> first meets the stroke, and
    /// the normal of the piece there (null: it passes).</summary>
    private static (Vector2 point, Vector2 normal)? Meet(List<Vector2> stroke, Vector2 from, Vector2 towards)
    {
        (Vector2, Vector2)? best = null;
        // Each piece is solved as from + d * t = a + s * u with 2D cross products. t runs from 0
        // to 1 along the shot and u along the piece, so the smallest valid t is the first hit. A
        // stroke of fewer than two points has no pieces and gives null.
        float bestT = float.MaxValue;
        var d = towards - from;
        for (int i = 1; i < stroke.Count; i++)
        {
            var a = stroke[i - 1];
            var s = stroke[i] - a;
            float den = d.X * s.Y - d.Y * s.X;
            // Parallel lines have no single meeting point and would divide by almost zero. A piece
            // of zero length is skipped here too, before Normalize could turn it into NaN.
            if (MathF.Abs(den) < 1e-9f) continue;
            var q = a - from;
            float t = (q.X * s.Y - q.Y * s.X) / den;
            float u = (q.X * d.Y - q.Y * d.X) / den;
            if (t < 0 || t > 1 || u < 0 || u > 1 || t >= bestT) continue;
            bestT = t;
            // The piece turned by 90 degrees. Its sign depends on the drawing order, which does
            // not matter, since a mirror reflects the same way for n and -n.
            var n = Vector2.Normalize(new Vector2(-s.Y, s.X));
            best = (from + d * t, n);
        }
        return best;
    }

    public static TheoryData<float[], float> ShelteredDirections => new()
    {
        { new[] { 0f }, 6f },
        { new[] { 0f, 180f }, 6f },
        { new[] { 10f, 100f, 200f }, 6f },
        { new[] { 0f, 90f, 180f, 270f }, 6f },
        { new[] { 0f, 30f, 60f, 90f, 120f, 150f, 180f, 210f, 240f, 270f, 300f, 330f }, 7f },
        { new[] { 340f, 10f, 60f }, 4f },   // across the wrap at 0
    };

    // Every direction gets a piece that stops a shot aimed at the centre, and a piece square to its direction sends
    // the shot straight back (its twin barrels too: a quarter unit to either side).
    [Theory]
    [MemberData(nameof(ShelteredDirections))]
    public void Each_direction_gets_a_flat_piece_that_sends_its_shots_straight_back(float[] degrees, float maxLength)
    {
        var stroke = FacetStroke(Centre, degrees.Select(d => new Facing(d * MathF.PI / 180f, 1f)).ToList(), Radius, Half, maxLength);

        // The small allowance covers float rounding when the piece lengths are summed.
        Assert.True(Length(stroke) <= maxLength + 1e-4f, $"length {Length(stroke)}");
        foreach (float deg in degrees)
        {
            var u = Dir(deg);
            foreach (float side in new[] { -0.25f, 0f, 0.25f })
            {
                // Shifts both ends of the shot sideways by the same amount, so it stays parallel
                // to the aimed one, as from a twin barrel.
                var offset = new Vector2(-u.Y, u.X) * side;
                var hit = Meet(stroke, Centre + u * 12f + offset, Centre + offset);
                Assert.True(hit != null, $"a shot from {deg}° ({side}) passes");
                var back = Laser.ReflectDirection(-u, hit!.Value.normal);
                // 0.98 allows about 11 degrees of error. Meeting a piece meant for a neighbour 30
                // degrees away would turn the shot by 60 and fail.
                Assert.True(Vector2.Dot(back, u) > 0.98f, $"a shot from {deg}° ({side}) leaves along {back}");
            }
        }
    }

    [Fact]
    public void Directions_all_round_close_the_stroke_when_its_last_joint_fits()
    {
        // Eight directions 45 degrees apart. The check below moves in steps of 7 degrees, so it
        // also tries shots at and near the joints, not only at the middle of each piece.
        var all = Enumerable.Range(0, 8).Select(i => new Facing(i * MathF.PI / 4f, 1f)).ToList();
        var closed = FacetStroke(Centre, all, Radius, Half, 8f);
        Assert.Equal(closed[0], closed[^1]);
        // Whatever comes from any side meets it.
        for (int deg = 0; deg < 360; deg += 7)
            Assert.True(Crosses(Centre + Dir(deg) * 12f, Centre, closed), $"{deg}°");
    }

    [Fact]
    public void A_stroke_too_long_drops_the_least_weighty_directions_first()
    {
        // The weights are 5, 0.1, 4 and 3. With a limit of 4.6 the direction at 100 degrees has to
        // go, and the other three must still be covered.
        var facings = new List<Facing>
        {
            new(0f, 5f), new(100f * MathF.PI / 180f, 0.1f), new(170f * MathF.PI / 180f, 4f), new(260f * MathF.PI / 180f, 3f),
        };
        var stroke = FacetStroke(Centre, facings, Radius, Half, 4.6f);
        Assert.True(Length(stroke) <= 4.6f);
        foreach (float deg in new[] { 0f, 170f, 260f }) Assert.NotNull(Meet(stroke, Centre + Dir(deg) * 12f, Centre));
        // The gap must be real: a shot from the dropped direction reaches the centre.
        Assert.Null(Meet(stroke, Centre + Dir(100) * 12f, Centre));
    }

    /// <summary>
    /// A piece that does not fit is left out rather than shortened, so the result can be a list
    /// with no points.
    /// </summary>
    [Fact]
    public void A_single_piece_longer_than_the_limit_draws_nothing() =>
        Assert.Empty(FacetStroke(Centre, [new Facing(0f, 1f)], Radius, Half, 0.5f));

    [Fact]
    public void Close_directions_share_one_piece()
    {
        // 0.1 radians is about 6 degrees. Two points make one piece, so both directions are served
        // by it.
        var stroke = FacetStroke(Centre, [new Facing(0f, 1f), new Facing(0.1f, 1f)], Radius, Half, 6f);
        Assert.Equal(2, stroke.Count);
    }

    // A piece facing one sentry can send that sentry's shots at another one (a flame sentry only other shots hurt).
    [Theory]
    [InlineData(0f, 8f, 6f)]
    [InlineData(90f, -5f, 9f)]
    [InlineData(200f, -9f, 1f)]
    public void A_turned_piece_sends_its_shots_at_the_target(float deg, float tx, float ty)
    {
        var target = new Vector2(tx, ty);
        var u = Dir(deg);
        var stroke = FacetStroke(Centre, [new Facing(deg * MathF.PI / 180f, 1f, target)], Radius, Half, 6f);
        var hit = Meet(stroke, Centre + u * 12f, Centre)!.Value;
        var back = Laser.ReflectDirection(-u, hit.normal);
        // Measured from the point that was hit, not from the centre. To send the shot there, the
        // piece's normal must lie halfway between the direction it came from and the direction to
        // the target. 0.999 allows under 3 degrees.
        Assert.True(Vector2.Dot(back, Vector2.Normalize(target - hit.point)) > 0.999f, $"{back}");
    }

    /// <summary>
    /// The time is -(offset · velocity) / |velocity|², so 50 / 25 = 2 for the first row. A shot
    /// moving away would give a negative time and is held at 0, and a standing one, which would
    /// divide by zero, also gives 0. The miss is then the present distance, 5 for (3, 4).
    /// </summary>
    public static TheoryData<Vector2, Vector2, float, float> Approaches => new()
    {
        { new Vector2(10, 0), new Vector2(-5, 0), 2f, 0f },      // head on
        { new Vector2(10, 1), new Vector2(-5, 0), 2f, 1f },      // passing one unit off
        { new Vector2(10, 0), new Vector2(5, 0), 0f, 10f },      // moving away: closest now
        { new Vector2(3, 4), Vector2.Zero, 0f, 5f },             // standing
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void Closest_approach_is_when_and_how_far_a_shot_passes(Vector2 offset, Vector2 velocity, float time, float miss)
    {
        var (t, m) = ClosestApproach(offset, velocity);
        Assert.Equal(time, t, 3);
        Assert.Equal(miss, m, 3);
    }

    /// <summary>
    /// Head on, the shot covers 10 - 1 = 9 units at speed 5, which takes 1.8. Null means it never
    /// comes within reach, and 0 means it is there already, even when it is on its way out.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float, float?> Entries => new()
    {
        { new Vector2(10, 0), new Vector2(-5, 0), 1f, 1.8f },
        { new Vector2(10, 2), new Vector2(-5, 0), 1f, null },    // passes outside
        { new Vector2(0.5f, 0), new Vector2(5, 0), 1f, 0f },     // already inside
        { new Vector2(10, 0), new Vector2(5, 0), 1f, null },     // moving away
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Entry_time_is_when_a_shot_first_comes_within_reach(Vector2 offset, Vector2 velocity, float radius, float? expected)
    {
        var t = EntryTime(offset, velocity, radius);
        if (expected is null) Assert.Null(t);
        else Assert.Equal(expected.Value, t!.Value, 3);
    }

    /// <summary>
    /// The X meets at (1, 1), halfway along both segments. In the last row the lines meet at (2,
    /// 0), twice the length of the first segment, so that does not count.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 0f, 2f, 2f, 0f, true)]     // an X
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 1f, 1f, false)]    // parallel
    [InlineData(0f, 0f, 1f, 0f, 2f, -1f, 2f, 1f, false)]   // would cross past the end
    public void Segments_cross_only_within_both(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool expected) =>
        Assert.Equal(expected, SegmentsCross(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy)));
}
