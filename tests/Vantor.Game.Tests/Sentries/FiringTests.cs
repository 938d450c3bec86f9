/*
 * Spawns sentries in a stepped battle and checks when they fire, how many bullets leave, and their
 * heading, speed and damage. SpawnOne starts the battle and returns the living sentry, to whose
 * events a test subscribes before it steps on. Plain sentries wait for StartShooting, while the
 * built kinds begin by themselves once they have appeared. A shot falls in the middle of its
 * interval, and the time each test runs is chosen from that.
 */
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Game.Battle.Sentries;
using Vantor.Platform;

namespace Vantor.Game.Tests.Sentries;

public class FiringTests : BattleTest
{
    /// <summary>
    /// The stage names the sentry by id, so the template must already be registered, which
    /// PlainSentry and KindSentry do. The returned sentry is the spawned one, not the template, and
    /// Single throws unless exactly one is alive after the first frame.
    /// </summary>
    private Sentry SpawnOne(Sentry template, Stage? stage = null)
    {
        StartBattle(stage ?? Stage(1, 0.5f, Wave(1, sets: Set(template.id)), Wave(1, sets: Set(template.id))));
        return Spawner.sentries.Single();
    }

    [Fact]
    public void A_sentry_with_interval_two_fires_in_the_middle_of_every_cycle()
    {
        var sentry = SpawnOne(PlainSentry(1, interval: 2f));
        var times = new List<float>();
        float start = 0;
        // Subscribed before StartShooting, since the shot times are measured from this event.
        sentry.onStartShooting += _ => start = Now;
        sentry.onShoot += _ => times.Add(Now - start);
        sentry.StartShooting();
        // Shots are due at 1, 3 and 5 seconds and the next at 7, so 5.2 seconds catches exactly
        // three.
        Seconds(5.2f);

        Assert.Equal(3, times.Count);
        // Each shot routine waits one frame, which stretches the cycle after it by that frame.
        Assert.InRange(times[0], 1f - 0.001f, 1f + 2 * Frame);
        Assert.InRange(times[1], 3f, 3f + 3 * Frame);
        Assert.InRange(times[2], 5f, 5f + 4 * Frame);
    }

    [Fact]
    public void An_atk_override_doubles_the_damage_of_its_set_only()
    {
        PlainSentry(1, atk: 3);
        // Both sets use the same template with an atk of 3. "*2" makes it 6 for the first set, and
        // the second must stay at 3, which shows that the override does not reach the shared
        // template.
        StartBattle(Stage(2, 0.1f, Wave(2, sets: [Set(1, 1, new UpgradeInfo { key = "atk", value = "*2" }), Set(1, 1)]), Wave(1, sets: Set(1))));
        Seconds(0.2f);
        var shots = new List<(Sentry s, Bullet b)>();
        foreach (var s in Spawner.sentries)
        {
            s.onShootBullet += (x, b) => shots.Add((x, b));
            s.StartShooting();
        }
        // The default interval of 2 puts the first shot at 1 second and the second at 3, so each
        // sentry fires once.
        Seconds(1.1f);

        Assert.Equal(2, shots.Count);
        // The sentries are told apart by their overrides. One spawned from a set without any has
        // an empty list here, not null.
        Assert.Equal(6, shots.Single(x => x.s.overrideInfos!.Count == 1).b.atk);
        Assert.Equal(3, shots.Single(x => x.s.overrideInfos!.Count == 0).b.atk);
    }

    [Fact]
    public void A_maxHp_override_sets_the_starting_hit_points()
    {
        PlainSentry(1, maxHp: 40);
        // "+10" adds to the template's 40. The hit points must start at the raised maximum of 50,
        // not at 40.
        StartBattle(Stage(1, 0.1f, Wave(1, sets: Set(1, 1, new UpgradeInfo { key = "maxHp", value = "+10" })), Wave(1, sets: Set(1))));
        var s = Spawner.sentries.Single();

        Assert.Equal(50, s.hp);
        Assert.Equal(50, s.maxHp);
    }

    [Fact]
    public void A_sentry_without_target_fires_nothing_but_keeps_cycling()
    {
        var sentry = SpawnOne(PlainSentry(1, interval: 1f));
        int cycles = 0;
        sentry.onShoot += _ => cycles++;
        sentry.StartShooting();
        sentry.target = null;
        // With an interval of 1 the cycles fire at about 0.5 and 1.5 seconds, and the next would
        // come at 2.5.
        Seconds(2.1f);

        Assert.Equal(2, cycles);
        Assert.Empty(Node.FindAll<Bullet>());
    }

    /// <summary>
    /// Kind, content values and the expected headings in firing order, in degrees from the line to
    /// the character. shotType 2 fires one bullet in the centre and then pairs, so 4 per shoot
    /// gives 1 + 2 * 3 = 7 bullets; types 0 and 1 fan to one side. A count of 0 or an unknown
    /// shotType still fires the centre bullet. The swing with steps of 10 up to 30 fires four
    /// times, at 0, 10, 20 and 30, although bulletPerShoot is 3.
    /// </summary>
    public static TheoryData<string, string, float[]> Patterns => new()
    {
        { "ShotSentry", """{"bulletPerShoot":4,"angleInterval":15,"shotType":2,"shootInterval":0.1}""", [0, -15, 15, -30, 30, -45, 45] },
        { "ShotSentry", """{"bulletPerShoot":3,"angleInterval":10,"shotType":0,"shootInterval":0.1}""", [0, -10, -20] },
        { "ShotSentry", """{"bulletPerShoot":3,"angleInterval":10,"shotType":1,"shootInterval":0.1}""", [0, 10, 20] },
        { "ShotSentry", """{"bulletPerShoot":0,"angleInterval":10,"shotType":1,"shootInterval":0.1}""", [0] },
        { "ShotSentry", """{"bulletPerShoot":1,"angleInterval":10,"shotType":2,"shootInterval":0.1}""", [0] },
        { "ShotSentry", """{"bulletPerShoot":3,"angleInterval":10,"shotType":7,"shootInterval":0.1}""", [0] },
        { "BurstSentry", """{"BulletPerShoot":3,"ShootInterval":0.2,"landingTime":0.3}""", [0, 0, 0] },
        { "TwinSentry", "{}", [0, 0] },
        { "TrackingSentry", """{"maxBulletSpeed":9,"minBulletSpeed":1,"trackPower":0.01}""", [0] },
        { "ProjectileSentry", """{"bulletDistance":20}""", [0] },
        { "ClassicSentry", """{"moveSpeed":20}""", [0] },
        { "SwingSentry", """{"shootMode":1,"bulletPerShoot":3,"angleInterval":10,"maxAngleOffset":30,"loopMode":1,"direction":0,"shootInterval":0.1}""", [0, 10, 20, 30] },
        { "SwingSentry", """{"shootMode":1,"bulletPerShoot":3,"angleInterval":10,"maxAngleOffset":30,"loopMode":1,"direction":1,"shootInterval":0.1}""", [0, -10, -20, -30] },
        { "SwingSentry", """{"shootMode":0,"bulletPerShoot":3,"muzzleMoveSpeed":3,"maxAngleOffset":30,"loopMode":0,"direction":0,"shootInterval":0.05}""", [0, 6, 15] },
    };

    [Theory, MemberData(nameof(Patterns))]
    public void Each_kind_fires_its_pattern_of_headings_relative_to_the_character(string kind, string values, float[] expected)
    {
        var sentry = SpawnOne(KindSentry(1, kind, values, interval: 6f, bulletSpeed: 4f));
        var shots = new List<(float time, Bullet b)>();
        sentry.onShootBullet += (_, b) => shots.Add((Now, b));
        // Kinds take different times to appear, so this waits up to 8 seconds for the first
        // bullet. The 1.5 seconds after it collect the rest of the volley and end well before the
        // next one, as the interval is 6.
        for (int i = 0; i < 60 * 8 && shots.Count == 0; i++) Step();
        Assert.NotEmpty(shots);
        Seconds(1.5f);

        var headings = shots.Select(s => RelativeHeading(s.b.rigidbody!.Velocity, sentry, Vector2.Zero)).ToArray();
        Assert.Equal(expected.Length, headings.Length);
        // Order counts as well as value. The tolerance of 0.75 degrees is far below the smallest
        // step between different headings, which is 6.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(headings[i], expected[i] - 0.75f, expected[i] + 0.75f);
        Assert.All(shots, s => Assert.True(s.b.rigidbody!.Velocity.Length() > 0.5f));
    }

    [Theory]
    [InlineData("TrackingSentry", typeof(TrackingBullet))]
    [InlineData("ProjectileSentry", typeof(ProjectileBullet))]
    public void The_steering_and_projectile_kinds_fire_their_own_bullets(string kind, Type bulletType)
    {
        var sentry = SpawnOne(KindSentry(1, kind, interval: 2f));
        var shots = new List<Bullet>();
        sentry.onShootBullet += (_, b) => shots.Add(b);
        Seconds(1.2f);

        // IsType wants the exact class, so a plain Bullet or a further subclass fails. Single also
        // holds the run to one shot, the next being due a whole interval later.
        Assert.IsType(bulletType, Assert.Single(shots));
    }

    [Fact]
    public void A_burst_spaces_its_bullets_by_its_shoot_interval()
    {
        var sentry = SpawnOne(KindSentry(1, "BurstSentry", """{"BulletPerShoot":3,"ShootInterval":0.2,"landingTime":0.3}""", interval: 6f));
        var times = new List<float>();
        sentry.onShootBullet += (_, _) => times.Add(Now);
        // The burst starts around the middle of the 6 second interval and lasts about 0.4 seconds,
        // so it is over by now and the next has not begun.
        Seconds(5f);

        Assert.Equal(3, times.Count);
        Assert.InRange(times[1] - times[0], 0.2f - 0.001f, 0.2f + 2 * Frame);
        Assert.InRange(times[2] - times[1], 0.2f - 0.001f, 0.2f + 2 * Frame);
    }

    [Fact]
    public void Twin_bullets_leave_from_each_muzzle_and_fly_parallel()
    {
        var sentry = SpawnOne(KindSentry(1, "TwinSentry", interval: 2f, bulletSpeed: 4f));
        var shots = new List<Bullet>();
        sentry.onShootBullet += (_, b) => shots.Add(b);
        Seconds(1.2f);

        Assert.Equal(2, shots.Count);
        var twin = (TwinSentry)sentry;
        // The sentry at (6, 0) aims along the x axis, so a difference in Y means the bullets start
        // side by side. Equal velocities then keep them parallel instead of meeting at the
        // character.
        Assert.NotEqual(shots[0].Node.Position.Y, shots[1].Node.Position.Y);
        Assert.Equal(shots[0].rigidbody!.Velocity.X, shots[1].rigidbody!.Velocity.X, 3);
        Assert.Equal(shots[0].rigidbody!.Velocity.Y, shots[1].rigidbody!.Velocity.Y, 3);
        Assert.Equal(2, twin.muzzles.Count);
    }

    [Fact]
    public void Classic_and_burst_sentries_cannot_be_hit_while_they_appear()
    {
        var classic = SpawnOne(KindSentry(1, "ClassicSentry", """{"moveSpeed":7}"""));
        Assert.All(classic.Node.GetComponentsInChildren<Collider2D>(), c => Assert.False(c.Enabled));
        // It is on its way in from the outside point at x = 20.
        Assert.InRange(classic.Node.Position.X, 19f, 20f);

        // The way from x = 20 to the spawn point at x = 6 is 14 units, which takes 2 seconds at a
        // speed of 7.
        Seconds(2.1f);
        Assert.Equal(6f, classic.Node.Position.X, 2);
        Assert.All(classic.Node.GetComponentsInChildren<Collider2D>(), c => Assert.True(c.Enabled));
        Assert.NotNull(classic.target);
    }

    [Fact]
    public void A_sentry_that_finishes_appearing_while_the_battle_is_over_starts_shooting_after_a_continue()
    {
        var classic = SpawnOne(KindSentry(1, "ClassicSentry", """{"moveSpeed":7}""", interval: 1f));
        Character.isAlive = false;
        Game.PlayerDie();
        // The sentry needs 2 seconds to arrive, so it finishes appearing while the battle is
        // already over.
        Seconds(3f);
        int shots = 0;
        classic.onShoot += _ => shots++;
        Seconds(2f);
        Assert.Equal(0, shots);

        Game.Continue();
        // With an interval of 1 the first shot is due about half a second after the continue, so
        // this leaves ample time.
        Seconds(2.1f);
        Assert.True(shots >= 1);
        Assert.Same(Character.Node, classic.target);
    }

    [Fact]
    public void The_launch_speed_is_the_force_over_one_physics_step()
    {
        var sentry = SpawnOne(PlainSentry(1, bulletSpeed: 5f));
        Bullet? shot = null;
        sentry.onShootBullet += (_, b) => shot = b;
        sentry.StartShooting();
        Seconds(1.2f);

        Assert.NotNull(shot);
        var body = shot!.rigidbody!;
        // The bullet speed acts as a force over a single physics step, so velocity = force * step
        // / mass. A bullet of twice the mass would leave at half the speed.
        Assert.Equal(5f * Time.FixedStep / body.Mass, body.Velocity.Length(), 3);
    }

    [Fact]
    public void A_laser_sentry_keeps_a_laser_for_its_speed_value_out_of_every_interval()
    {
        // For this kind the bullet speed is the time in seconds that the laser stays, here 1.5 out
        // of every 3. The 360 frames make 6 seconds, two whole intervals, so the share comes out
        // near 0.5 wherever in the cycle the count begins.
        SpawnOne(KindSentry(1, "LaserSentry", interval: 3f, bulletSpeed: 1.5f));
        Seconds(0.5f);
        int withLaser = 0, frames = 0;
        for (; frames < 360; frames++)
        {
            Step();
            if (Node.FindAll<Laser>().Count > 0) withLaser++;
        }

        Assert.InRange(withLaser / (float)frames, 0.47f, 0.53f);
    }

    [Fact]
    public void A_flame_burns_the_character_once_until_the_sentry_resets_its_hits()
    {
        // This and the collider flag must be set before the battle starts, because the map and the
        // character are built from them then.
        SpawnPoint = new Vector2(3, 0);
        PlayerHasCollider = true;
        var template = KindSentry(1, "PyroSentry", """{"throwerAtk":7}""", interval: 2f);
        var sentry = (PyroSentry)SpawnOne(template);
        int full = Character.hp;
        // The flame deals its 7 only once in this time. The second 7 comes in the following 3
        // seconds, after the next cycle has reset the hits.
        Seconds(2.4f);
        Assert.Equal(full - 7, Character.hp);

        Seconds(3f);
        Assert.Equal(full - 14, Character.hp);
        Assert.NotNull(sentry._thrower);
    }
}
