/*
 * Fires bullets to the left at a surface standing at x = 1.5 and checks how they come back. The
 * surface is a shield drawn through real input, an arena wall, or another edge that carries the
 * shield's tag. Each test starts a battle, sets up the surface, launches from x = 3.5 and steps
 * the physics until the velocity turns or a step limit is reached. A TouchCounter on the bullet's
 * own node writes into a list the test reads afterwards, which tells a single bounce from a
 * repeated one or a pass straight through.
 */
using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Battle.Bullets;
using Vantor.Game.Scenes.Templates;
using Vantor.Platform;

namespace Vantor.Game.Tests.Shielding;

public class ShieldBounceTests : BattleSceneTest
{
    /// <summary>
    /// Each contact adds a 0, so only the number of entries carries meaning. xUnit creates a new
    /// instance for every case, so the list starts empty.
    /// </summary>
    private readonly List<int> _atkAtTouch = new();

    /// <summary>A plain bullet on a bouncing body, as the sentries launch them.</summary>
    private Bullet Shoot(Vector2 from, Vector2 velocity, int atk)
    {
        var node = new Node("Shot");
        node.Position = new Vector3(from, 0);
        var body = node.AddComponent<Body>();
        body.GravityScale = 0f;
        body.IsBullet = true;
        var c = node.AddComponent<CircleCollider>();
        c.Radius = 0.1f;
        c.Material = new PhysicsMaterial(1f, 0f);
        var shot = node.AddComponent<Bullet>();
        shot.collider = c;
        shot.rigidbody = body;
        shot.atk = atk;
        node.AddComponent<TouchCounter>().touches = _atkAtTouch;
        Step();
        // Velocity is given only after one step, so the new components go through that step with
        // the body still at rest.
        body.Velocity = velocity;
        return shot;
    }

    /// <summary>Counts the touches of the body it sits on.</summary>
    private sealed class TouchCounter : Behaviour, ICollisionEnter2D
    {
        public List<int> touches = new();
        public void OnCollisionEnter(Collision2D collision) => touches.Add(0);
    }

    [Theory]
    // reflection entry of the character ("" for none), bullet damage, damage after the bounce
    [InlineData("*2", 5, 10)]
    [InlineData("+3", 5, 8)]
    [InlineData("", 5, 5)]
    public void A_bullet_bounces_off_the_drawn_shield_and_gains_the_reflection_damage(string entry, int atk, int expected)
    {
        StartBattle(character: p =>
        {
            p.level = 1;
            // An empty entry means no upgrade at all, so the damage stays 5; "*2" gives 5 * 2 = 10
            // and "+3" gives 5 + 3 = 8.
            p.levelInfo = entry.Length == 0 ? new List<UpgradeInfo>() : [new UpgradeInfo { key = "damage", value = entry, level = 1 }];
        });
        KeyDown(Key.Space);
        // The first sample only presses, so the stroke runs from about y = -0.67 up to 2 and still
        // crosses the bullet's line at y = 0.4.
        DragWorld(Path(new Vector2(1.5f, -1.2f), new Vector2(1.5f, 2f), 6));
        KeyUp(Key.Space);
        Assert.True(Player.shield!.collider!.Enabled);

        var shot = Shoot(new Vector2(3.5f, 0.4f), new Vector2(-6f, 0), atk);
        var body = shot.GetComponent<Body>()!;
        // The loop ends when the bullet turns back. The limit of 60 steps makes a bullet that
        // flies through fail the assertions below instead of looping for ever.
        for (int i = 0; i < 60 && body.Velocity.X < 0; i++) Step();

        Assert.True(body.Velocity.X > 5f, $"velocity {body.Velocity}");
        Assert.True(shot.Node.Position.X > 1.5f);
        Assert.Single(_atkAtTouch);
        Assert.Equal(expected, shot.atk);
        Assert.True(Player.shield.Flash > 0f);
    }

    public static TheoryData<string, float> FastShots()
    {
        var data = new TheoryData<string, float>();
        foreach (var what in new[] { "shield", "wall" })
            foreach (var speed in new[] { 6f, 12f, 40f, 70f, 99f })
                data.Add(what, speed);
        return data;
    }

    /// <summary>The bullet template launched as a sentry launches it (a force over one step) comes back off the
    /// drawn shield or an arena wall at any speed up to the solver's cap; it flies through neither.</summary>
    [Theory, MemberData(nameof(FastShots))]
    public void A_launched_bullet_bounces_off_the_shield_and_a_wall_at_any_speed(string what, float speed)
    {
        StartBattle();
        if (what == "shield")
        {
            KeyDown(Key.Space);
            DragWorld(Path(new Vector2(1.5f, -1.2f), new Vector2(1.5f, 2f), 6));
            KeyUp(Key.Space);
            Assert.True(Player.shield!.collider!.Enabled);
        }
        else
        {
            var wall = new Node("Wall") { Tag = Bullet.BoundaryTag, Layer = PhysicsLayers.NameToLayer("Boundary") };
            var edge = wall.AddComponent<EdgeCollider>();
            edge.SetPoints([new Vector2(1.5f, -3), new Vector2(1.5f, 3)]);
            edge.Material = new PhysicsMaterial(1f, 0f);
        }
        // The bullet has to outlive its contact, because its velocity and position are read after
        // the bounce.
        var look = new BulletLook { destroyOnHit = false };
        var node = Node.Clone(BulletTemplates.Plain(look).Node);
        node.Position = new Vector3(3.5f, 0.4f, 0);
        node.AddComponent<TouchCounter>().touches = _atkAtTouch;
        var body = node.GetComponent<Body>()!;
        // A force of speed * mass / step, acting for one step, gives exactly the wanted speed. At
        // 99 a step of 0.02 s covers 1.98 units, almost the whole way to the surface, which is
        // where a bullet could skip past a thin edge.
        body.AddForce(new Vector2(-1, 0) * (speed * look.mass / Engine.FixedStep));

        // The force acts only once a step runs, so the velocity is still 0 before the first one;
        // without the i == 0 case the loop would end before the launch.
        for (int i = 0; i < 60 && (i == 0 || body.Velocity.X < 0); i++) Step();

        Assert.True(body.Velocity.X > 0, $"velocity {body.Velocity}");
        Assert.True(node.Position.X > 1.5f, $"at {node.Position}");
        Assert.Single(_atkAtTouch);
    }

    [Fact]
    public void Another_object_tagged_shield_deflects_but_does_not_count_as_a_reflection()
    {
        StartBattle(character: p => p.levelInfo = [new UpgradeInfo { key = "damage", value = "*2", level = 1 }]);
        // The edge has the right tag but is not the player's own shield, so the "*2" entry must
        // leave the damage at 5.
        var wall = new Node("Other shield") { Tag = global::Vantor.Game.Battle.Shield.Tag };
        var edge = wall.AddComponent<EdgeCollider>();
        edge.SetPoints([new Vector2(1.5f, -2), new Vector2(1.5f, 2)]);
        edge.Material = new PhysicsMaterial(1f, 0f);
        var shot = Shoot(new Vector2(3.5f, 0.4f), new Vector2(-6f, 0), 5);
        var body = shot.GetComponent<Body>()!;
        for (int i = 0; i < 60 && body.Velocity.X < 0; i++) Step();
        Assert.True(body.Velocity.X > 5f);
        Assert.Single(_atkAtTouch);
        Assert.Equal(5, shot.atk);
    }

    [Fact]
    public void A_bullet_passes_where_the_shield_was_once_its_countdown_is_over()
    {
        StartBattle("Input_Screen", character: p => p._lifeTime = 0.2f);
        Tap(new Vector2(300, 300));
        DragWorld(Path(new Vector2(1.5f, -1.2f), new Vector2(1.5f, 2f), 6));
        // A lifetime of 0.2 s is 10 steps of 0.02 s, so 30 steps run well past the countdown.
        Step(30);
        Assert.False(Shields.DestroyingShield);
        var shot = Shoot(new Vector2(3.5f, 0.4f), new Vector2(-6f, 0), 5);
        var body = shot.GetComponent<Body>()!;
        // At 6 units per second, 40 steps carry the bullet 4.8 units, from x = 3.5 to about -1.3,
        // far beyond the old stroke.
        Step(40);
        Assert.True(body.Velocity.X < 0);
        Assert.True(shot.Node.Position.X < 1.5f);
        Assert.Empty(_atkAtTouch);
    }
}
