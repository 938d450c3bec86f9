/*
 * Checks the laser's path and damage: through sentries, off shields, without a target and between
 * two facing shields. SentriesAt starts the battle and puts sentries at known points; a test then
 * adds its walls and calls Fire last, since that call already runs the frame in which the laser
 * draws and hits. A sentry loses 1 hit point for each crossing, so the hit points tell how often
 * the ray passed it.
 */
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Game.Battle.Sentries;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Tests.Sentries;
using Vantor.Platform;

namespace Vantor.Game.Tests.Bullets;

public class LaserTests : BattleTest
{
    /// <summary>Sentries with a high defence at the given points; the laser takes 1 hit point whatever it is.</summary>
    private List<Sentry> SentriesAt(params Vector2[] points)
    {
        PlainSentry(1, maxHp: 100, def: 50);
        StartBattle(Stage(points.Length, 0.01f, Wave(points.Length, sets: Set(1)), Wave(1, sets: Set(1))));
        // Enough frames for one sentry per point to appear, which the indexing below relies on.
        Step(points.Length + 1);
        var list = Spawner.sentries.ToList();
        for (int i = 0; i < points.Length; i++) list[i].Node.Position = new Vector3(points[i], 0);
        Step();
        return list;
    }

    private Laser Fire(Vector2 from, Node? target)
    {
        var laser = Node.Clone(BulletTemplates.Laser(new BulletLook()), Game.bulletContainer);
        laser.Node.Position = new Vector3(from, 0);
        laser.target = target;
        laser.lifetime = 1f;
        // Far longer than the single frame run here, so the laser hits only once before a test
        // looks at the result.
        laser.detectInterval = 0.5f;
        Step();
        return laser;
    }

    [Fact]
    public void A_laser_crossing_two_sentries_damages_both_by_one()
    {
        var s = SentriesAt(new Vector2(4, 0), new Vector2(8, 0));
        var laser = Fire(new Vector2(10, 0), Character.Node);

        Assert.All(s, x => Assert.Equal(99, x.hp));
        Assert.Equal(3, laser.linePoints.Count);
        // The drawn line has to be the very path that was used for the hits.
        Assert.Equal(laser.linePoints, laser.lineRenderer!.Points);
    }

    [Fact]
    public void A_shield_across_the_line_bends_the_laser_back_through_the_sentries()
    {
        var s = SentriesAt(new Vector2(4, 0), new Vector2(8, 0));
        Wall("Shield", new Vector2(2, -2), new Vector2(2, 2));
        var laser = Fire(new Vector2(10, 0), Character.Node);

        // The ray passes both sentries on the way in and again on the way back: 100 - 2 = 98.
        Assert.All(s, x => Assert.Equal(98, x.hp));
        // Line points are local to the laser's node, so they are turned into world positions
        // before being compared with the shield at x = 2.
        Assert.Contains(laser.linePoints, p => MathF.Abs(laser.Node.TransformPoint(p).X - 2f) < 1e-3f);
    }

    [Fact]
    public void A_slanted_shield_mirrors_the_incoming_direction_about_its_normal()
    {
        // Coming in along -x onto a shield at 45 degrees through (2, 0), the ray leaves along +y.
        var s = SentriesAt(new Vector2(2, 4), new Vector2(8, 0), new Vector2(-2, 0));
        Wall("Shield", new Vector2(3, -1), new Vector2(1, 1));
        Fire(new Vector2(10, 0), Character.Node);

        // The sentry at (2, 4) can be reached only by the mirrored ray, the one at (8, 0) lies on
        // the way in, and the one at (-2, 0) is behind the shield and stays unharmed.
        Assert.Equal(99, s[0].hp);
        Assert.Equal(99, s[1].hp);
        Assert.Equal(100, s[2].hp);
    }

    [Fact]
    public void A_laser_without_target_draws_its_first_point_harms_nothing_and_ends_with_its_lifetime()
    {
        var s = SentriesAt(new Vector2(4, 0));
        var laser = Fire(new Vector2(10, 0), null);

        // With no target there is no direction to follow, so the path stops at its starting point.
        Assert.Single(laser.linePoints);
        Assert.Equal(100, s[0].hp);
        Seconds(1.1f);
        Assert.False(Node.IsAlive(laser));
    }

    [Fact]
    public void Two_facing_shields_do_not_trap_the_ray()
    {
        SentriesAt(new Vector2(4, 3));
        Wall("Shield", new Vector2(2, -2), new Vector2(2, 2));
        Wall("Shield", new Vector2(12, -2), new Vector2(12, 2));
        var laser = Fire(new Vector2(10, 0), Character.Node);

        // The ray could bounce between x = 2 and x = 12 for ever; MaxReflections bounds the number
        // of points.
        Assert.InRange(laser.linePoints.Count, 2, Laser.MaxReflections + 3);
    }
}
