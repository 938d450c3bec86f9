/*
 * Exercises the 2D physics through nodes and components: contacts and triggers, ray and overlap
 * queries, layers, fast bodies, and how bodies and nodes keep in step as they are created, moved,
 * switched and destroyed. Most tests build a small scene with Ball, Edge and Box, set velocities,
 * step the engine at 0.02 s a step, and then read a TouchLog, a body or a query result. Positions
 * and speeds are chosen so that the moment of contact can be worked out by hand. Layer settings
 * are shared between tests, so Dispose puts them back.
 */
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Physics;

/// <summary>Records every touch its node hears about.</summary>
public sealed class TouchLog : Behaviour, ICollisionEnter2D, ICollisionExit2D, ITriggerEnter2D, ITriggerExit2D
{
    public readonly List<Collision2D> Enters = new();
    public readonly List<Collision2D> Exits = new();
    public readonly List<Collider2D> TriggerEnters = new();
    public readonly List<Collider2D> TriggerExits = new();
    /// <summary>
    /// Lets a test change the world from inside the callback, while the collision is being
    /// reported.
    /// </summary>
    public Action<Collision2D>? OnEnter;
    /// <summary>
    /// Sampled inside the callback, so a test can tell whether the report comes before or after the
    /// solver has turned the body round.
    /// </summary>
    public Vector2 VelocityAtEnter;

    public void OnCollisionEnter(Collision2D c)
    {
        Enters.Add(c);
        // A wall without a Body leaves zero here instead of throwing.
        VelocityAtEnter = GetComponent<Body>()?.Velocity ?? default;
        // Runs last, so the touch and the velocity are already recorded when the hook destroys or
        // disables this node.
        OnEnter?.Invoke(c);
    }

    public void OnCollisionExit(Collision2D c) => Exits.Add(c);
    public void OnTriggerEnter(Collider2D other) => TriggerEnters.Add(other);
    public void OnTriggerExit(Collider2D other) => TriggerExits.Add(other);
}

public class PhysicsTests : EngineTest
{
    /// <summary>
    /// The collision matrix is reached through static calls and outlives an engine, so a change
    /// such as allowing bullets to touch bullets would leak into later tests without the reset.
    /// </summary>
    public override void Dispose()
    {
        PhysicsLayers.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The default bounce of 1 sends the ball back at nearly the speed it came with, which checks
    /// such as "faster than 9 after arriving at 10" rely on.
    /// </summary>
    private static (Node node, Body body, TouchLog log) Ball(Vector2 at, Vector2 velocity, float radius = 0.25f, string layer = "Default", float bounce = 1f)
    {
        var n = new Node("Ball") { Layer = PhysicsLayers.NameToLayer(layer) };
        n.Position2D = at;
        var c = n.AddComponent<CircleCollider>();
        c.Radius = radius;
        c.Material = new PhysicsMaterial(bounce, 0f);
        var b = n.AddComponent<Body>();
        b.Velocity = velocity;
        var log = n.AddComponent<TouchLog>();
        return (n, b, log);
    }

    /// <summary>
    /// The points form an open line; to close it, repeat the first point at the end, as the crowd
    /// scene does.
    /// </summary>
    private static (Node node, EdgeCollider edge, TouchLog log) Edge(params Vector2[] points)
    {
        var n = new Node("Wall");
        var e = n.AddComponent<EdgeCollider>();
        e.SetPoints(points);
        return (n, e, n.AddComponent<TouchLog>());
    }

    /// <summary>
    /// The name holds only the x at creation, so boxes with the same x share a name and a moved box
    /// keeps its old one. Without a Body added by the caller the box stands still as a static
    /// shape.
    /// </summary>
    private static Node Box(Vector2 at, Vector2 size, string layer = "Default", bool trigger = false)
    {
        var n = new Node($"Box@{at.X}") { Layer = PhysicsLayers.NameToLayer(layer) };
        n.Position2D = at;
        var c = n.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return n;
    }

    public static TheoryData<Vector2[]> FloorShapes => new()
    {
        { new[] { new Vector2(-5, 0), new Vector2(5, 0) } },
        // A polyline: the ball lands on the joint of two segments, still one touch.
        { new[] { new Vector2(-5, 0), new Vector2(0, 0), new Vector2(5, 0), new Vector2(5, 3) } },
    };

    [Theory, MemberData(nameof(FloorShapes))]
    public void Ball_bounces_off_an_edge_and_both_sides_get_one_enter_with_normals_toward_themselves(Vector2[] floor)
    {
        // The ball has 1.75 units to fall before its rim meets the floor, 0.175 s at this speed,
        // so the 0.5 s run covers the touch, the bounce and the parting.
        var (ball, body, ballLog) = Ball(new Vector2(0, 2), new Vector2(0, -10));
        var (_, _, wallLog) = Edge(floor);

        StepSeconds(0.5f);

        var hit = Assert.Single(ballLog.Enters);
        Assert.Equal("Wall", hit.Node.Name);
        Assert.NotEmpty(hit.Contacts);
        // The normal points toward the side that hears the report: up for the ball, and down in
        // the wall's own log below.
        var n = hit.Contacts[0].Normal;
        Assert.Equal(0f, n.X, 3);
        Assert.Equal(1f, n.Y, 3);
        Assert.Equal(0f, hit.Contacts[0].Point.Y, 1);
        // The relative velocity is the approach, close to -10, although the body's own velocity
        // has already been reversed when the callback runs.
        Assert.True(hit.RelativeVelocity.Y < -9f, $"relative velocity {hit.RelativeVelocity}");
        Assert.True(ballLog.VelocityAtEnter.Y > 9f, $"reported after the bounce: {ballLog.VelocityAtEnter}");
        Assert.True(body.Velocity.Y > 9f);
        Assert.True(ball.Position.Y > 0.25f);

        var seen = Assert.Single(wallLog.Enters);
        Assert.Equal("Ball", seen.Node.Name);
        Assert.Equal(-1f, seen.Contacts[0].Normal.Y, 3);
        // The ball has left the floor by now, and the one enter must be matched by one exit.
        Assert.Single(ballLog.Exits);
    }

    [Fact]
    public void A_box_landing_flat_reports_both_corner_contacts()
    {
        var box = Box(new Vector2(0, 2), new Vector2(1, 1));
        box.AddComponent<Body>().Velocity = new Vector2(0, -8);
        var log = box.AddComponent<TouchLog>();
        Edge(new Vector2(-5, 0), new Vector2(5, 0));

        StepSeconds(0.5f);

        // Only the first landing is examined; how many follow is left open.
        var hit = log.Enters[0];
        Assert.Equal(2, hit.ContactCount);
        // The order of the two contacts is not part of the promise, so the points are sorted, and
        // rounded to absorb solver error.
        Assert.Equal(new[] { -0.5f, 0.5f }, hit.Contacts.Select(c => MathF.Round(c.Point.X, 2)).Order());
        Assert.All(hit.Contacts, c => Assert.Equal(1f, c.Normal.Y, 3));
        Assert.All(hit.Contacts, c => Assert.Equal(box.GetComponent<BoxCollider>(), c.OwnCollider));
    }

    [Fact]
    public void Ray_cast_returns_every_hit_nearest_first_within_its_distance_and_mask()
    {
        // Created out of order on purpose.
        Box(new Vector2(8, 0), Vector2.One);
        Box(new Vector2(2, 0), Vector2.One);
        Box(new Vector2(5, 0), Vector2.One, layer: "Sentry");

        // The direction has length 3, yet distances come out in world units: the box at 2 has its
        // near face at 1.5. A longer direction must not scale the result.
        var all = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX * 3f);
        Assert.Equal(new[] { 1.5f, 4.5f, 7.5f }, all.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(new[] { "Box@2", "Box@5", "Box@8" }, all.Select(h => h.Node.Name));
        Assert.All(all, h => Assert.Equal(-1f, h.Normal.X, 3));
        Assert.Equal(1.5f, all[0].Point.X, 3);

        // A limit of 5 reaches the face at 4.5 but not the one at 7.5.
        Assert.Equal(2, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 5f).Count);
        // The fraction is the distance over the length of the cast, here 1.5 / 5 = 0.3.
        Assert.Equal(1.5f / 5f, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 5f)[0].Fraction, 3);

        var noSentry = ~PhysicsLayers.GetMask("Sentry");
        Assert.Equal(new[] { "Box@2", "Box@8" }, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 100f, noSentry).Select(h => h.Node.Name));
        // The box at 2 is nearer but masked out, so it neither hits nor blocks.
        Assert.Equal("Box@5", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f, PhysicsLayers.GetMask("Sentry"))?.Node.Name);
        Assert.Equal("Box@2", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX)?.Node.Name);

        // From inside the first box it is not reported; backwards finds nothing.
        Assert.Equal("Box@5", Physics2D.Raycast(new Vector2(2, 0), Vector2.UnitX)?.Node.Name);
        Assert.Null(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
        // A zero direction has no line to follow and gives no hits rather than an error.
        Assert.Empty(Physics2D.RaycastAll(Vector2.Zero, Vector2.Zero));
    }

    [Fact]
    public void The_caller_buffer_ray_casts_give_the_same_hits_nearest_first_and_allocate_nothing_once_warm()
    {
        Box(new Vector2(8, 0), Vector2.One);
        Box(new Vector2(2, 0), Vector2.One);
        Box(new Vector2(5, 0), Vector2.One, layer: "Sentry");
        // The ray crosses this line at x = 10 and again at x = 12, but it counts as one hit, which
        // makes four with the boxes.
        Edge(new Vector2(10, -1), new Vector2(10, 1), new Vector2(12, 1), new Vector2(12, -1));
        var world = PhysicsWorld.Current;
        var expected = world.RaycastAll(Vector2.Zero, Vector2.UnitX, 50f);

        // The six stale entries prove that the call empties the list first; appending would leave
        // ten.
        var list = new List<RaycastHit2D> { default, default, default, default, default, default };
        Assert.Equal(4, world.RaycastAll(Vector2.Zero, Vector2.UnitX, list, 50f));
        Assert.Equal(expected, list);
        var two = new RaycastHit2D[2];
        // A full buffer must hold the nearest two, not the first two found, and the return value
        // is the number written.
        Assert.Equal(2, world.RaycastAll(Vector2.Zero, Vector2.UnitX, two.AsSpan(), 50f));
        Assert.Equal(expected.Take(2), two);
        int mask = ~PhysicsLayers.GetMask("Sentry");
        Assert.Equal(0, world.RaycastAll(Vector2.Zero, -Vector2.UnitX, list, 50f));
        Assert.Empty(list);

        void Casts()
        {
            world.RaycastAll(Vector2.Zero, Vector2.UnitX, list, 50f);
            world.RaycastAll(Vector2.Zero, Vector2.UnitX, two.AsSpan(), 50f, mask);
            world.Raycast(Vector2.Zero, Vector2.UnitX, 50f);
        }
        Casts();   // every form once, so first-use set-up is not counted
        // The counter belongs to this thread, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Casts();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // A ball at 4.5 units/s moves 0.09 a step, less than its radius: the gate leaves it to the discrete solver,
    // which finds the touch a step late, the ball already 0.06 into the wall. A precise wall is met on time.
    [Theory]
    [InlineData(true, 0f, 0.02f)]
    [InlineData(false, 0.04f, 0.1f)]
    public void A_slow_body_meets_a_wall_on_a_precise_layer_at_the_moment_of_touch(bool precise, float least, float most)
    {
        var (wall, _, _) = Edge(new Vector2(1, -2), new Vector2(1, 2));
        // The layer is changed after the collider exists, so the precise setting has to go by the
        // node's current layer.
        wall.Layer = PhysicsLayers.NameToLayer("Shield");
        if (precise) PhysicsWorld.Current.PreciseLayers = PhysicsLayers.GetMask("Shield");
        var (ball, body, _) = Ball(Vector2.Zero, new Vector2(4.5f, 0), radius: 0.25f);
        float deepest = 0f;
        for (int i = 0; i < 40; i++)
        {
            Step();
            // How far the ball's front has passed the wall at x = 1. After 8 steps of 0.09 it
            // stands at 0.97, after 9 at 1.06. Starting the maximum at 0 lets a ball that stops
            // short count as no overlap.
            deepest = MathF.Max(deepest, ball.Position.X + 0.25f - 1f);
        }
        Assert.InRange(deepest, least, most);
        Assert.True(body.Velocity.X < -4f, $"bounced back: {body.Velocity}");
    }

    /// <summary>
    /// These strings are matched by the switch in the test below; "none" has no case there and
    /// checks the unchanged scene.
    /// </summary>
    public static TheoryData<string> CrowdChanges => new()
    {
        "none", "moved", "moved, not stepped", "placed by its body", "added", "destroyed", "switched off", "left the crowd",
        "joined the crowd",
    };

    [Theory, MemberData(nameof(CrowdChanges))]
    public void A_ray_that_leaves_the_crowd_out_finds_what_a_search_of_every_shape_finds(string change)
    {
        var world = PhysicsWorld.Current;
        // The bullets stand from x = 1 to 10.2 and span y = 0.2 to 0.4, just above the ray at y =
        // 0. They are the crowd that the mask leaves out.
        for (int i = 0; i < 24; i++) Box(new Vector2(1 + i * 0.4f, 0.3f), new Vector2(0.2f, 0.2f), "Bullet");
        var sentry = Box(new Vector2(4, 0), Vector2.One, "Sentry");
        var body = sentry.AddComponent<Body>();
        body.Type = BodyType.Kinematic;
        Box(new Vector2(9, 0), Vector2.One);
        // This one lies right across the ray between the two other boxes, so it would show in the
        // result at once if the mask were ignored, and must show once it changes layer.
        var bullet = Box(new Vector2(6, 0), new Vector2(0.4f, 0.4f), "Bullet");
        int mask = ~PhysicsLayers.GetMask("Bullet");
        var hits = new List<RaycastHit2D>();
        // Joins the names in hit order, so comparing two strings compares both which shapes were
        // found and their sequence.
        string Cast(float y)
        {
            world.RaycastAll(new Vector2(0, y), Vector2.UnitX, hits, 50f, mask);
            return string.Join(" ", hits.Select(h => h.Node.Name));
        }
        world.CrowdLayers = PhysicsLayers.GetMask("Bullet");
        Assert.Equal("Box@4 Box@9", Cast(0));   // the tree of the other shapes is built here

        // The cases differ in how the news reaches the world: through a step, through
        // SyncTransforms, straight through the body, or through nothing but the change itself. In
        // each, a tree built before the change must not give stale answers.
        switch (change)
        {
            case "moved": sentry.Position2D = new Vector2(7, 3); StepSeconds(0.1f); break;
            case "moved, not stepped": sentry.Position2D = new Vector2(7, 3); world.SyncTransforms(); break;
            case "placed by its body": body.Position = new Vector2(7, 3); break;
            case "added": Box(new Vector2(2, 3), Vector2.One, "Sentry"); break;
            case "destroyed": Node.Destroy(sentry); StepSeconds(0.1f); break;
            case "switched off": sentry.SetActive(false); break;
            case "left the crowd": bullet.Layer = PhysicsLayers.NameToLayer("Sentry"); break;
            case "joined the crowd": sentry.Layer = PhysicsLayers.NameToLayer("Bullet"); break;
        }
        // Heights 0 and 3 cover the places where shapes stood and where they go, so both a
        // leftover and a missing shape would be noticed.
        var apart = (Cast(0), Cast(3));
        // With no crowd layers the same casts run without the split, and their result is the
        // reference.
        world.CrowdLayers = 0;
        Assert.Equal((Cast(0), Cast(3)), apart);
    }

    /// <summary>
    /// Each row gives the shape, the circle's centre and radius, and whether they touch. Radii lie
    /// close to the limit: for the round collider of radius 0.5 at distance 0.9, 0.45 reaches
    /// (0.95) and 0.35 does not (0.85).
    /// </summary>
    public static TheoryData<string, Vector2, float, bool> CircleOverlaps => new()
    {
        // A unit box turned 45°: its corner reaches 0.707 along x, where the unturned box would not.
        { "turned box", new Vector2(0.6f, 0), 0.05f, true },
        { "turned box", new Vector2(0.6f, 0.6f), 0.1f, false },
        { "turned box", new Vector2(0, 0), 0.01f, true },          // inside, far from every side
        { "circle", new Vector2(0.9f, 0), 0.45f, true },
        { "circle", new Vector2(0.9f, 0), 0.35f, false },
        { "edge", new Vector2(0.5f, 0.3f), 0.31f, true },
        { "edge", new Vector2(1.3f, 0), 0.25f, false },             // past the end point
        { "polyline", new Vector2(1.5f, 0.5f), 0.52f, true },       // the second segment
        { "polyline", new Vector2(0.5f, 0.5f), 0.45f, false },      // inside the bend: a polyline has no inside
    };

    [Theory, MemberData(nameof(CircleOverlaps))]
    public void Overlap_circle_tests_the_real_shape_in_its_turned_frame(string shape, Vector2 center, float radius, bool expected)
    {
        var n = new Node(shape);
        switch (shape)
        {
            case "turned box":
                n.EulerAngles = new Vector3(0, 0, 45);
                n.AddComponent<BoxCollider>().Size = Vector2.One;
                break;
            case "circle":
                n.AddComponent<CircleCollider>().Radius = 0.5f;
                break;
            case "edge":
                n.AddComponent<EdgeCollider>().SetPoints([new Vector2(-1, 0), new Vector2(1, 0)]);
                break;
            case "polyline":
                n.AddComponent<EdgeCollider>().SetPoints([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1)]);
                break;
        }
        var found = new List<Collider2D>();

        // The list, single and allocating forms are asked the same question and must agree. The
        // scene holds one collider, so the count can only be 0 or 1.
        Assert.Equal(expected ? 1 : 0, PhysicsWorld.Current.OverlapCircleAll(center, radius, found));
        Assert.Equal(expected, PhysicsWorld.Current.OverlapCircle(center, radius) != null);
        Assert.Equal(expected ? 1 : 0, PhysicsWorld.Current.OverlapCircleAll(center, radius).Count);
    }

    [Fact]
    public void Overlap_circle_into_a_buffer_keeps_what_fits_and_allocates_nothing_once_warm()
    {
        // The boxes stand at x = 0 to 3, and a circle of radius 2 around 1.5 touches all four.
        for (int i = 0; i < 4; i++) Box(new Vector2(i, 0), new Vector2(0.5f, 0.5f));
        var world = PhysicsWorld.Current;
        var list = new List<Collider2D>();
        Collider2D[] two = new Collider2D[2];
        Assert.Equal(4, world.OverlapCircleAll(new Vector2(1.5f, 0), 2f, list));
        Assert.Equal(2, world.OverlapCircleAll(new Vector2(1.5f, 0), 2f, two.AsSpan()));
        // Unlike the ray casts, no order is expected here, only that the two kept are among the
        // four found.
        Assert.All(two, c => Assert.Contains(c, list));
        // The list still holds four entries from the first query when this one finds nothing.
        Assert.Equal(0, world.OverlapCircleAll(new Vector2(1.5f, 9f), 1f, list));

        void Queries()
        {
            world.OverlapCircleAll(new Vector2(1.5f, 0), 2f, list);
            world.OverlapCircleAll(new Vector2(1.5f, 0), 2f, two.AsSpan());
            world.OverlapCircle(new Vector2(1.5f, 0), 0.3f);
            world.OverlapPoint(new Vector2(1f, 0));
        }
        Queries();   // every form once, so first-use set-up is not counted
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Queries();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_polyline_crossed_twice_is_one_hit_at_its_nearest_crossing()
    {
        // The ray meets the line at x = 2 and x = 4; hits are counted per collider, not per
        // segment.
        Edge(new Vector2(2, -1), new Vector2(2, 1), new Vector2(4, 1), new Vector2(4, -1));
        var hit = Assert.Single(Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f));
        Assert.Equal(2f, hit.Point.X, 3);
    }

    [Theory]
    [InlineData(false, false)]  // the default matrix: bullets pass through bullets
    [InlineData(true, true)]
    public void Bullets_touch_bullets_only_when_the_matrix_allows(bool allow, bool expectTouch)
    {
        if (allow) PhysicsLayers.SetCollision("Bullet", "Bullet", true);
        // The balls close at 10 units/s over a gap of 3.5, so they would meet after 0.35 s. Equal
        // balls with full bounce swap velocities, which is why the sign of one tells whether they
        // touched.
        var (_, a, logA) = Ball(new Vector2(-2, 0), new Vector2(5, 0), layer: "Bullet");
        var (_, _, logB) = Ball(new Vector2(2, 0), new Vector2(-5, 0), layer: "Bullet");

        StepSeconds(1f);

        Assert.Equal(expectTouch, logA.Enters.Count == 1);
        Assert.Equal(expectTouch, logB.Enters.Count == 1);
        Assert.Equal(expectTouch, a.Velocity.X < 0);
    }

    [Fact]
    public void Changing_a_nodes_layer_at_runtime_changes_what_it_touches()
    {
        var (ball, _, log) = Ball(new Vector2(0, 2), new Vector2(0, -10), layer: "Bullet");
        var wall = Edge(new Vector2(-5, 0), new Vector2(5, 0)).node;
        // The layer is switched twice, with a step between, so the wall has been in the world as a
        // Bullet before it becomes something the ball can hit. The ball needs 0.175 s to arrive,
        // so the second change comes in time; if it were ignored, the ball would end below the
        // wall.
        wall.Layer = PhysicsLayers.NameToLayer("Bullet");
        Step();
        wall.Layer = PhysicsLayers.NameToLayer("Shield");
        StepSeconds(0.5f);
        Assert.Single(log.Enters);
        Assert.True(ball.Position.Y > 0);
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_and_does_not_push()
    {
        var zone = Box(new Vector2(0, 0), new Vector2(1, 1), trigger: true);
        var zoneLog = zone.AddComponent<TouchLog>();
        var (_, body, log) = Ball(new Vector2(-3, 0), new Vector2(6, 0));

        // At 6 units/s the ball travels from x = -3 to about 6, right through the zone and out
        // again, so both enter and exit are due.
        StepSeconds(1.5f);

        Assert.Equal("Box@0", Assert.Single(log.TriggerEnters).Node.Name);
        Assert.Single(log.TriggerExits);
        Assert.Equal("Ball", Assert.Single(zoneLog.TriggerEnters).Node.Name);
        Assert.Empty(log.Enters);
        // An unchanged speed shows that the trigger gave no push.
        Assert.Equal(6f, body.Velocity.X, 3);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    [InlineData(99f)]   // just under the solver's 2 units per step
    public void A_fast_small_body_bounces_off_a_thin_edge_without_tunnelling(float speed)
    {
        // Even at 20 units/s the ball moves 0.4 a step, four times its own width, so checking only
        // the positions at the end of steps could miss the edge.
        var (ball, body, log) = Ball(new Vector2(0, 5), new Vector2(0.3f, -speed), radius: 0.05f);
        Edge(new Vector2(-50, 0), new Vector2(50, 0));

        StepSeconds(0.3f);

        Assert.Single(log.Enters);
        Assert.True(ball.Position.Y > 0, $"ended at {ball.Position}");
        Assert.True(body.Velocity.Y > 0);
    }

    [Fact]
    public void A_fast_bullet_body_bounces_off_a_thin_moving_body()
    {
        var (ball, body, _) = Ball(new Vector2(0, 5), new Vector2(0, -90), radius: 0.05f);
        // The obstacle here is a moving body rather than a static edge, and the ball is flagged
        // for it. It moves 1.8 units a step against a plank 0.05 thick.
        body.IsBullet = true;
        var plank = Box(new Vector2(0, 0), new Vector2(20, 0.05f));
        plank.AddComponent<Body>().Type = BodyType.Kinematic;

        StepSeconds(0.3f);

        Assert.True(ball.Position.Y > 0, $"ended at {ball.Position}");
    }

    // Speeds around the ball's own radius per step (0.17 / 0.02 s = 8.5 units/s), where continuous collision
    // starts, and up to the solver's cap; a launch by force reaches its speed only inside the step.
    public static TheoryData<string, float, bool> ThinObstacles()
    {
        // Three obstacles, five speeds and two ways of launching give 30 rows. Speeds 8 and 9 move
        // 0.16 and 0.18 a step, one on each side of the radius 0.17.
        var data = new TheoryData<string, float, bool>();
        foreach (var obstacle in new[] { "static edge", "kinematic plank", "dynamic plank" })
            foreach (var speed in new[] { 5f, 8f, 9f, 30f, 99f })
                foreach (var byForce in new[] { false, true })
                    data.Add(obstacle, speed, byForce);
        return data;
    }

    [Theory, MemberData(nameof(ThinObstacles))]
    public void A_body_bounces_off_a_thin_obstacle_at_every_speed_with_continuous_collision_only_where_needed(string obstacle, float speed, bool byForce)
    {
        const float radius = 0.17f;
        var (ball, body, log) = Ball(new Vector2(0, 1.9f), Vector2.Zero, radius);
        body.Mass = 0.02f;
        switch (obstacle)
        {
            case "static edge":
                Edge(new Vector2(-50, 0), new Vector2(50, 0));
                break;
            default:
                var plank = Box(Vector2.Zero, new Vector2(20, 0.04f));
                plank.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(1f, 0f);
                var pb = plank.AddComponent<Body>();
                pb.Type = obstacle == "kinematic plank" ? BodyType.Kinematic : BodyType.Dynamic;
                // The plank is 50,000 times heavier than the ball, so the dynamic one hardly moves
                // when struck, and fixed rotation stops it tilting. The same final checks then fit
                // all three obstacles.
                pb.Mass = 1000f;
                pb.FixedRotation = true;
                break;
        }
        Step();
        // A force of m·v/dt acting for one step adds exactly v, so both launches aim at the same
        // speed.
        if (byForce) body.AddForce(new Vector2(0, -speed) * body.Mass / Engine.FixedStep);
        else body.Velocity = new Vector2(0, -speed);

        // Zero must keep the loop going: after AddForce the velocity is still 0 until the first
        // step. Stopping at the turn leaves no time for a second touch, and 120 steps (2.4 s)
        // bound the wait, where the slowest row needs about 0.35 s.
        for (int i = 0; i < 120 && body.Velocity.Y <= 0; i++) Step();

        Assert.Single(log.Enters);
        Assert.True(ball.Position.Y > 0, $"ended at {ball.Position}");
        Assert.True(body.Velocity.Y > 0, $"velocity {body.Velocity}");
    }

    /// <summary>
    /// The second value counts what remains in the world: 1 is the wall alone, 2 means the ball
    /// still has a body there.
    /// </summary>
    [Theory]
    [InlineData("destroy", 1)]
    [InlineData("disable body", 2)]       // the collider stays as a static one
    [InlineData("disable collider", 2)]   // the body stays without a shape
    [InlineData("deactivate", 1)]
    public void Removing_a_body_from_inside_its_own_collision_callback_is_safe(string how, int bodiesLeft)
    {
        var (ball, body, log) = Ball(new Vector2(0, 1), new Vector2(0, -10));
        Edge(new Vector2(-5, 0), new Vector2(5, 0));
        // The hook acts while the touch is being reported, when the world may still be working
        // with the body being removed.
        log.OnEnter = _ =>
        {
            switch (how)
            {
                case "destroy": Node.Destroy(ball); break;
                case "disable body": body.Enabled = false; break;
                case "disable collider": ball.GetComponent<CircleCollider>()!.Enabled = false; break;
                default: ball.SetActive(false); break;
            }
        };
        // An error logged during the run fails the test even when the final state looks right.
        using var logs = Log.Capture();

        StepSeconds(0.5f);

        Assert.Empty(logs.Errors);
        Assert.Single(log.Enters);
        Assert.Equal(bodiesLeft, PhysicsWorld.Of(Engine).BodyCount);
        if (how == "disable body") Assert.True(ball.GetComponent<CircleCollider>()!.IsInWorld); // it stands static now
    }

    [Fact]
    public void Creating_and_destroying_bodies_from_a_callback_is_safe()
    {
        var (ball, _, log) = Ball(new Vector2(0, 1), new Vector2(0, -10));
        var (wall, _, _) = Edge(new Vector2(-5, 0), new Vector2(5, 0));
        // The wall is the other party of the touch being reported, so this removes one side of a
        // live contact and adds a body in the same callback.
        log.OnEnter = _ =>
        {
            Node.Destroy(wall);
            Box(new Vector2(10, 10), Vector2.One).AddComponent<Body>();
        };
        using var logs = Log.Capture();
        StepSeconds(0.5f);
        Assert.Empty(logs.Errors);
        // The ball and the new box; the wall is gone.
        Assert.Equal(2, PhysicsWorld.Of(Engine).BodyCount);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(10, 10)));
    }

    [Fact]
    public void Bodies_follow_their_moved_nodes_and_dynamic_nodes_follow_their_bodies()
    {
        var wall = Box(new Vector2(0, 0), Vector2.One);
        var mover = Box(new Vector2(0, 5), Vector2.One);
        var moverBody = mover.AddComponent<Body>();
        // Puts both shapes in the world at their first places, so the changes below are moves of
        // existing bodies and not their creation.
        Step();

        wall.Position2D = new Vector2(10, 0);
        mover.Position2D = new Vector2(-10, 5);
        mover.EulerAngles = new Vector3(0, 0, 45);
        Step(2);

        Assert.Equal(wall.GetComponent<BoxCollider>(), Physics2D.OverlapPoint(new Vector2(10, 0)));
        // The old place must be empty, which fails if the wall was added anew without being taken
        // away.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Equal(-10f, moverBody.Position.X, 3);
        // A rotated unit box reaches 0.707 along the axes.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-10 + 0.68f, 5)));

        // Now the other direction: the body drives the node, from -10 to -8 in one second, and the
        // angle set on the node must survive.
        moverBody.Velocity = new Vector2(2, 0);
        StepSeconds(1f);
        Assert.Equal(-8f, mover.Position.X, 1);
        Assert.Equal(45f, mover.EulerAngles.Z, 2);
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_parent_body_and_follows_its_own_moves()
    {
        var root = new Node("Ship");
        var body = root.AddComponent<Body>();
        var part = root.CreateChild("Wing");
        part.LocalPosition = new Vector3(2, 0, 0);
        part.AddComponent<BoxCollider>().Size = new Vector2(1, 1);
        Step();
        // The child has no Body of its own, so its collider attaches to the one on the parent, and
        // the world counts a single body for both nodes.
        Assert.Equal(body, part.GetComponent<BoxCollider>()!.AttachedBody);
        Assert.Equal(1, PhysicsWorld.Of(Engine).BodyCount);

        body.Velocity = new Vector2(0, 1);
        StepSeconds(1f);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(2, 1)));

        // Moving the child while the parent has a body must shift the shape relative to that body.
        // The checks use the root's actual height, since it has risen by about 1.
        part.LocalPosition = new Vector3(-2, 0, 0);
        body.Velocity = Vector2.Zero;
        Step();
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-2, root.Position.Y)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2, root.Position.Y)));
    }

    [Fact]
    public void Clones_of_a_template_get_independent_bodies()
    {
        var template = Node.CreateTemplate("Shot");
        template.AddComponent<CircleCollider>().Radius = 0.1f;
        var tb = template.AddComponent<Body>();
        tb.Velocity = new Vector2(1, 0);
        tb.Mass = 2f;

        var a = Node.Clone(template, new Vector3(0, 0, 0));
        var b = Node.Clone(template, new Vector3(0, 10, 0));
        Step();
        // Only the two clones count; the template itself puts nothing in the world.
        Assert.Equal(2, PhysicsWorld.Of(Engine).BodyCount);

        // Only one clone gets a new velocity. The other must go on with the template's (1, 0),
        // reaching x = 1 while its height stays at 10.
        a.GetComponent<Body>()!.Velocity = new Vector2(0, 5);
        StepSeconds(1f);

        Assert.Equal(5f, a.Position.Y, 1);
        Assert.Equal(1f, b.Position.X, 1);
        Assert.Equal(10f, b.Position.Y, 3);
        Assert.Equal(2f, b.GetComponent<Body>()!.Mass, 3);
        Assert.Null(tb.record);
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(4f, 2.5f)]
    public void A_force_acts_for_one_step_and_an_impulse_at_once(float mass, float expectedDv)
    {
        var n = Box(Vector2.Zero, Vector2.One);
        var body = n.AddComponent<Body>();
        body.Mass = mass;
        Step();
        body.AddForce(new Vector2(500, 0));          // Δv = F/m·dt = 500/m·0.02
        // Three steps rather than one: a force that was not cleared after the first would give 30
        // instead of 10 for mass 1.
        Step(3);
        Assert.Equal(expectedDv, body.Velocity.X, 3);

        body.AddImpulse(new Vector2(0, 10));
        // Read without a step in between, because an impulse changes the velocity at once, by J/m:
        // 10 / 4 = 2.5.
        Assert.Equal(10f / mass, body.Velocity.Y, 3);
    }

    [Fact]
    public void Overlap_circle_finds_what_it_touches_by_mask()
    {
        Box(new Vector2(0, 0), Vector2.One);
        Box(new Vector2(3, 0), Vector2.One, layer: "Pickup");
        Edge(new Vector2(-1, 2), new Vector2(1, 2));

        // The nearest point of each of the three shapes is about 1.12 away from the centre, well
        // inside 1.6.
        Assert.Equal(3, Physics2D.OverlapCircleAll(new Vector2(1.5f, 1f), 1.6f).Count);
        // Both boxes are 1 unit away and within reach; only the mask decides which is returned.
        Assert.Equal("Box@3", Physics2D.OverlapCircle(new Vector2(1.5f, 0), 1.2f, PhysicsLayers.GetMask("Pickup"))?.Node.Name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1.5f, -5f), 1f));
    }

    [Fact]
    public void Edge_points_set_at_runtime_replace_the_shape()
    {
        var (_, edge, _) = Edge(new Vector2(-1, 1), new Vector2(1, 1));
        Assert.NotNull(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 5f));
        // The queries below follow without a step, so the new points must count at once, and the
        // old line must be gone as well.
        edge.SetPoints([new Vector2(4, -1), new Vector2(4, 1)]);
        Assert.Null(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 5f));
        Assert.Equal(4f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f)!.Value.Point.X, 3);
    }

    /// <summary>
    /// The values are labels for the switch, whose default branch handles the last one.
    /// </summary>
    [Theory]
    [InlineData("collider then body")]
    [InlineData("body then collider")]
    [InlineData("body added a frame later")]
    [InlineData("collider added a frame later")]
    [InlineData("both under an inactive node, then activated")]
    public void A_collider_joins_its_nodes_body_whatever_the_order(string order)
    {
        var n = new Node("Thing");
        Body? body = null;
        CircleCollider? col = null;
        switch (order)
        {
            case "collider then body": col = n.AddComponent<CircleCollider>(); body = n.AddComponent<Body>(); break;
            case "body then collider": body = n.AddComponent<Body>(); col = n.AddComponent<CircleCollider>(); break;
            case "body added a frame later": col = n.AddComponent<CircleCollider>(); Step(); body = n.AddComponent<Body>(); break;
            case "collider added a frame later": body = n.AddComponent<Body>(); Step(); col = n.AddComponent<CircleCollider>(); break;
            default:
                // Components added under an inactive node must stay out of the world, even across
                // a step, until the node is activated.
                n.SetActive(false);
                col = n.AddComponent<CircleCollider>();
                body = n.AddComponent<Body>();
                Step();
                Assert.Equal(0, PhysicsWorld.Of(Engine).BodyCount);
                n.SetActive(true);
                break;
        }
        Step();
        Assert.Equal(body, col.AttachedBody);
        Assert.Equal(1, PhysicsWorld.Of(Engine).BodyCount);
        // A collider that had been left with a static body of its own would not be noticed by
        // movement alone, so the attachment and the body count are checked first.
        body.Velocity = new Vector2(1, 0);
        StepSeconds(1f);
        Assert.Equal(1f, n.Position.X, 1);
    }

    [Fact]
    public void The_other_side_hears_an_exit_when_a_touching_object_is_destroyed()
    {
        var zone = Box(Vector2.Zero, new Vector2(2, 2), trigger: true);
        var zoneLog = zone.AddComponent<TouchLog>();
        // The ball is created at rest inside the zone, so the enter comes from the overlap and not
        // from crossing the border.
        var (ball, _, _) = Ball(Vector2.Zero, Vector2.Zero);
        Step(2);
        Assert.Single(zoneLog.TriggerEnters);

        Node.Destroy(ball);
        Step(2);
        // A destroyed ball can no longer move out, so the exit has to come from its removal.
        Assert.Single(zoneLog.TriggerExits);
        Assert.Equal(1, PhysicsWorld.Of(Engine).BodyCount);
    }

    [Fact]
    public void A_body_switched_to_static_stops_and_back_to_dynamic_moves_again()
    {
        var n = Box(Vector2.Zero, Vector2.One);
        var body = n.AddComponent<Body>();
        body.Velocity = new Vector2(1, 0);
        Step();
        body.Type = BodyType.Static;
        // Taken right after the switch; the velocity of 1 set earlier would carry the node half a
        // unit if it still acted.
        var at = n.Position.X;
        StepSeconds(0.5f);
        Assert.Equal(at, n.Position.X, 4);
        body.Type = BodyType.Dynamic;
        // The velocity is given afresh after the switch back, and 2 units/s for 0.5 s makes the
        // one unit checked below.
        body.Velocity = new Vector2(2, 0);
        StepSeconds(0.5f);
        Assert.Equal(at + 1f, n.Position.X, 1);
    }

    [Fact]
    public void Bad_shape_values_are_refused_and_logged()
    {
        var n = new Node("Bad");
        var box = n.AddComponent<BoxCollider>();
        var circle = n.AddComponent<CircleCollider>();
        var poly = n.AddComponent<PolygonCollider>();
        var edge = n.AddComponent<EdgeCollider>();
        // Capturing starts after the components are added, so the count covers just the five bad
        // writes that follow.
        using var logs = Log.Capture();
        box.Size = new Vector2(-1, 2);
        circle.Radius = float.NaN;
        // Two points enclose no area, so the polygon keeps the three it started with.
        poly.SetPoints([Vector2.Zero, Vector2.One]);
        edge.SetPoints([Vector2.Zero, new Vector2(float.PositiveInfinity, 0)]);
        n.AddComponent<Body>().Mass = -3f;
        Assert.Equal(5, logs.Errors.Count());
        // A refused value leaves the previous one in place, here the defaults, instead of being
        // clamped.
        Assert.Equal(Vector2.One, box.Size);
        Assert.Equal(0.5f, circle.Radius);
        Assert.Equal(3, poly.Points.Count);
        Assert.Equal(2, edge.Points.Count);
    }

    [Fact]
    public void A_concave_polygon_is_solid_everywhere_inside_and_nowhere_outside()
    {
        var n = new Node("L");
        // An L made of two arms one unit wide. Each arm gets a probe near its far end, and the
        // third probe lies in the corner the arms leave open, within the outline's bounding box.
        n.AddComponent<PolygonCollider>().SetPoints([new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)]);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(2.5f, 0.5f)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.5f, 2.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2f, 2f)));   // the notch
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -9.8f)]
    [InlineData(0.5f, -4.9f)]
    public void Gravity_scale_scales_the_worlds_gravity(float scale, float expectedVy)
    {
        Physics2D.Gravity = new Vector2(0, -9.8f);
        var n = Box(Vector2.Zero, Vector2.One);
        var body = n.AddComponent<Body>();
        body.GravityScale = scale;
        Step();
        // Measuring from a running body leaves the first step out, so only the gain over the next
        // second counts: 50 steps of 9.8 × 0.02 at scale 1.
        var v0 = body.Velocity.Y;
        StepSeconds(1f);
        Assert.Equal(expectedVy, body.Velocity.Y - v0, 1);
    }

    [Fact]
    public void A_scene_played_again_ends_bit_for_bit_where_it_ended_the_first_time()
    {
        // A crowd that keeps pushing: islands of several contacts, where the order of solving shows in the bits.
        Engine.Scenes.Register("Crowd", _ =>
        {
            // The generator is created inside the scene's builder, so every load places the same
            // balls with the same velocities.
            var r = new Random(3);
            for (int k = 0; k < 12; k++)
            {
                var (_, body, _) = Ball(new Vector2(r.NextSingle() * 2, r.NextSingle() * 2), default, radius: 0.4f, bounce: 0.3f);
                body.Velocity = new Vector2(r.NextSingle() * 4 - 2, r.NextSingle() * 4 - 2);
            }
            Edge(new(-3, -3), new(3, -3), new(3, 3), new(-3, 3), new(-3, -3));
        });
        string Play()
        {
            // Both runs share one engine, so state left by the first that affects solving order
            // would show up in the second.
            Engine.Scenes.Load("Crowd");
            StepSeconds(2f);
            // Raw bits in hexadecimal show differences that printed decimals could round away. The
            // order in which bodies are found is part of the string, so it has to repeat too.
            return string.Join(" ", Node.FindAll<Body>().Select(b =>
                $"{BitConverter.SingleToInt32Bits(b.Position.X):x8}{BitConverter.SingleToInt32Bits(b.Position.Y):x8}" +
                $"{BitConverter.SingleToInt32Bits(b.Velocity.X):x8}{BitConverter.SingleToInt32Bits(b.Velocity.Y):x8}"));
        }

        var first = Play();
        Assert.Equal(first, Play());
    }
}
