/*
 * Checks plain, projectile and tracking bullets in a running battle with simulated physics. Most
 * tests call EmptyBattle, so no sentry fires on its own, then place a bullet with Shot and let
 * Seconds or Step carry it into the character or a wall. Settings such as PlayerHasCollider and
 * PlayerLevels are made before the battle starts. Results are read from hit points, the damage
 * numbers found in the scene, velocities and the logs.
 */
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Tests.Sentries;
using Vantor.Platform;

namespace Vantor.Game.Tests.Bullets;

public class BulletTests : BattleTest
{
    /// <summary>A battle with nothing spawning (maximum 0), so the test places what it needs.</summary>
    private void EmptyBattle()
    {
        PlainSentry(1);
        StartBattle(Stage(0, 1f, Wave(1, sets: Set(1)), Wave(1, sets: Set(1))));
    }

    /// <summary>
    /// Clones the template into the bullet container, so changes a test made to the template
    /// beforehand carry over to the shot. Returning T keeps the members of the special bullet kinds
    /// reachable.
    /// </summary>
    private T Shot<T>(T template, Vector2 at, Vector2 velocity, int atk = 5) where T : Bullet
    {
        var b = Node.Clone(template, Game.bulletContainer);
        b.Node.Position = new Vector3(at, 0);
        b.rigidbody!.Velocity = velocity;
        b.atk = atk;
        return b;
    }

    /// <summary>
    /// The sentry's bullet deals 4. Bounced by the current shield it counts with the character's
    /// damage upgrade, 4 * 3 = 12; bounced by another one it keeps its 4.
    /// </summary>
    [Theory]
    [InlineData(true, 12)]
    [InlineData(false, 4)]
    public void A_bullet_bounced_by_the_current_shield_hits_its_sentry_with_the_characters_damage(bool current, int expectedDamage)
    {
        PlayerLevels = [new UpgradeInfo { key = "damage", value = "*3", level = 0 }];
        PlainSentry(1, atk: 4, interval: 2f, bulletSpeed: 4f);
        StartBattle(Stage(1, 1f, Wave(1, sets: Set(1)), Wave(1, sets: Set(1))));
        var sentry = Spawner.sentries.Single();
        var wall = Wall("Shield", new Vector2(3, -2), new Vector2(3, 2));
        if (current) MakeCurrentShield(wall);
        else MakeCurrentShield(Wall("Shield", new Vector2(-5, -2), new Vector2(-5, 2)));
        // Both rows have the wall at x = 3 in the line of fire. In the second row a wall far off
        // at x = -5 is the current shield, so the bullet still bounces but not off the current
        // one.
        sentry.StartShooting();
        Seconds(2.8f);

        Assert.Equal(sentry.maxHp - expectedDamage, sentry.hp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bullet_touching_the_character_deals_its_damage_and_stays_only_without_destroyOnHit(bool destroyOnHit)
    {
        PlayerHasCollider = true;
        EmptyBattle();
        var template = BulletTemplates.Plain(new BulletLook { destroyOnHit = destroyOnHit });
        // At 6 units a second the bullet covers the 3 units to the centre in half a second, so the
        // 1 s below is enough for the hit.
        var b = Shot(template, new Vector2(3, 0), new Vector2(-6, 0), atk: 5);
        int full = Character.hp;
        Seconds(1f);

        Assert.Equal(full - 5, Character.hp);
        Assert.Equal(!destroyOnHit, Node.IsAlive(b));
        // Exactly one number, so a bullet that survives its hit must not strike again on its way
        // through.
        var number = Assert.Single(Node.FindAll<DamageEffect>());
        Assert.Equal("5", number.valueLbl!.text);
    }

    [Fact]
    public void A_dodged_bullet_shows_MISS_and_deals_nothing()
    {
        PlayerHasCollider = true;
        EmptyBattle();
        // With an agility of 1 the dodge is certain, which takes chance out of the test.
        Character._agility = 1f;
        int full = Character.hp;
        Shot(BulletTemplates.Plain(new BulletLook()), new Vector2(3, 0), new Vector2(-6, 0));
        Seconds(1f);

        Assert.Equal(full, Character.hp);
        Assert.Equal("MISS", Assert.Single(Node.FindAll<DamageEffect>()).valueLbl!.text);
    }

    [Fact]
    public void Without_a_damage_number_template_the_damage_is_dealt_and_the_miss_logged()
    {
        PlayerHasCollider = true;
        EmptyBattle();
        var template = BulletTemplates.Plain(new BulletLook());
        // Removed from the template before the shot is cloned. The missing number may cost only a
        // log entry, not the damage.
        template.damageEffect = null;
        int full = Character.hp;
        Shot(template, new Vector2(3, 0), new Vector2(-6, 0), atk: 5);
        Seconds(1f);

        Assert.Equal(full - 5, Character.hp);
        Assert.Contains("[Bullet] CreateDamageEffect: damage effect cannot be found.", Logs.Errors);
    }

    [Fact]
    public void A_projectile_that_bounces_after_two_units_ends_three_units_past_the_bounce()
    {
        EmptyBattle();
        Wall("Shield", new Vector2(2, -3), new Vector2(2, 3));
        var p = Shot(BulletTemplates.Projectile(new BulletLook { radius = 0.2f }), new Vector2(4, 0), new Vector2(-4, 0));
        // The distance has to be set before Init, which places the marker at the end of the
        // flight: from x = 4, 5 units at 180 degrees lead to x = -1.
        p.distance = 5f;
        p.Init(180f);
        var marker = p.marker!;
        Assert.Equal(-1f, marker.Position.X, 3);

        Vector3 last = p.Node.Position;
        bool bounced = false;
        for (int i = 0; i < 240 && Node.IsAlive(p); i++)
        {
            // Kept from before the step, because the projectile may be gone after it and its last
            // position is needed below.
            last = p.Node.Position;
            Step();
            if (!bounced && p.rigidbody!.Velocity.X > 0)
            {
                bounced = true;
                // The wall at x = 2 is met after 2 of the 5 units, so 3 are left and the marker
                // moves to 2 + 3 = 5.
                Assert.Equal(5f, marker.Position.X, 1);
                Assert.Equal(0f, marker.Position.Y, 2);
            }
        }

        Assert.True(bounced);
        Assert.False(Node.IsAlive(p));
        Assert.InRange(last.X, 4.85f, 5.15f);
        // The marker is given one more frame to go after its projectile.
        Step();
        Assert.False(Node.IsAlive(marker));
    }

    [Fact]
    public void A_projectile_without_marker_logs_and_still_ends()
    {
        EmptyBattle();
        var template = BulletTemplates.Projectile(new BulletLook());
        template.marker = null;
        var p = Shot(template, new Vector2(4, 4), new Vector2(0, 6));
        // At 6 units a second the 1 unit is flown in about 0.17 s, so half a second is plenty for
        // the end.
        p.distance = 1f;
        p.Init(90f);
        Seconds(0.5f);

        Assert.Contains("[Projectile bullet] Marker not found.", Logs.Errors);
        Assert.False(Node.IsAlive(p));
    }

    /// <summary>
    /// A speed of 1 is raised to the lower bound of 3, 20 is cut to the upper bound of 8, and 5
    /// lies between them and stays.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(5f, 5f)]
    [InlineData(20f, 8f)]
    public void A_tracking_bullet_is_held_within_its_speed_bounds_keeping_its_direction(float speed, float expected)
    {
        EmptyBattle();
        var template = BulletTemplates.Tracking(new BulletLook());
        var b = Shot(template, new Vector2(0, 5), new Vector2(speed, 0));
        b.MinSpeed = 3f;
        b.MaxSpeed = 8f;
        // Without tracking power the bullet does not turn towards its target, so a change of
        // direction could come only from the speed limit.
        b.TrackPower = 0f;
        b.target = Character.Node;
        Seconds(0.07f);

        var v = b.rigidbody!.Velocity;
        Assert.Equal(expected, v.Length(), 2);
        Assert.Equal(0f, v.Y, 3);
        Assert.True(v.X > 0);
    }

    [Fact]
    public void Shield_touches_during_a_daze_extend_it_and_the_first_target_comes_back()
    {
        EmptyBattle();
        var b = Shot(BulletTemplates.Tracking(new BulletLook()), new Vector2(0, 5), new Vector2(0, 0));
        var target = Character.Node;
        b.target = target;
        b.StartRoutine(b.Dreaming(2f));
        Seconds(1f);
        // The target is already null when this second daze begins. It must not remember that null
        // as the target to give back.
        b.StartRoutine(b.Dreaming(2f));
        // Now 2.5 s after the first daze began, which alone would have ended at 2 s; the second
        // lasts until 3 s.
        Seconds(1.5f);
        Assert.True(b.isDreaming);
        Assert.Null(b.target);

        Seconds(0.6f);
        Assert.False(b.isDreaming);
        Assert.Same(target, b.target);
    }

    [Fact]
    public void A_tracking_bullet_bounced_by_a_shield_flies_straight_for_its_dream_time()
    {
        EmptyBattle();
        Wall("Shield", new Vector2(2, -3), new Vector2(2, 3));
        var b = Shot(BulletTemplates.Tracking(new BulletLook()), new Vector2(4, 0), new Vector2(-5, 0));
        b.target = Character.Node;
        b.dreamTime = 1f;
        b.TrackPower = 0f;
        // At 5 units a second the wall 2 units away is met after 0.4 s, so the daze of 1 s is
        // still on at 0.6 s and over at 1.6 s.
        Seconds(0.6f);

        Assert.True(b.isDreaming);
        Assert.True(b.rigidbody!.Velocity.X > 0);
        Seconds(1f);
        Assert.False(b.isDreaming);
        Assert.Same(Character.Node, b.target);
    }
}
