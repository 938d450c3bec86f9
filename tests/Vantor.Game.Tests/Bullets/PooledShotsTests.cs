/*
 * Runs battles step by step to check that bullets and damage labels are reused instead of piling
 * up. The shooting tests record what a sentry fires through its onShootBullet event and compare
 * the recorded objects by identity, so a reused bullet appears in the list twice. The label tests
 * skip the shooting: they clone one bullet into the battle's container and call its
 * CreateDamageEffect directly, then look up the live DamageEffect nodes. StartBattle has to come
 * before any of this, since the sentries and the container are taken from the running battle.
 */
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Tests.Sentries;
using Vantor.Platform;

namespace Vantor.Game.Tests.Bullets;

public class PooledShotsTests : BattleTest
{
    /// <summary>
    /// The second shot must be the same object as the first yet behave like a new one. After one
    /// step it has to fly left faster than 5 and still be beyond x = 4; a bullet that kept its old
    /// position or speed would fail there. The closing 1.2 s wait is shorter than the interval of
    /// 1.5, so exactly one more hit of 3 is expected: full - 3 becomes full - 6.
    /// </summary>
    [Fact]
    public void A_sentrys_bullet_that_hit_is_the_next_shot_launched_anew_from_the_muzzle()
    {
        PlayerHasCollider = true;
        PlainSentry(1, atk: 3, interval: 1.5f, bulletSpeed: 8f);
        StartBattle(Stage(1, 1f, Wave(1, sets: Set(1)), Wave(1, sets: Set(1))));
        var sentry = Spawner.sentries.Single();
        var shots = new List<Bullet>();
        sentry.onShootBullet += (_, b) => shots.Add(b);
        int full = Character.hp;
        sentry.StartShooting();

        for (int i = 0; i < 600 && shots.Count < 2; i++) Step();

        Assert.Equal(2, shots.Count);
        Assert.Same(shots[0], shots[1]);
        Assert.Equal(full - 3, Character.hp);
        var reused = shots[1];
        Assert.True(Node.IsAlive(reused));
        Assert.True(reused.Node.ActiveInHierarchy);
        Step();
        // Launched from the muzzle toward the character, not from where it hit at its old speed.
        Assert.True(reused.rigidbody!.Velocity.X < -5f, $"velocity {reused.rigidbody.Velocity}");
        Assert.True(reused.Node.Position.X > 4f, $"at {reused.Node.Position}");
        Seconds(1.2f);
        Assert.Equal(full - 6, Character.hp);
    }

    [Fact]
    public void Removing_every_bullet_parks_the_ones_in_flight_for_the_next_shots()
    {
        // At speed 0.5 and an interval of 0.3 the first bullet is still under way when the second
        // leaves, so two distinct copies exist to be parked.
        PlainSentry(1, interval: 0.3f, bulletSpeed: 0.5f);
        StartBattle(Stage(1, 1f, Wave(1, sets: Set(1)), Wave(1, sets: Set(1))));
        var sentry = Spawner.sentries.Single();
        var shots = new List<Bullet>();
        sentry.onShootBullet += (_, b) => shots.Add(b);
        sentry.StartShooting();
        for (int i = 0; i < 300 && shots.Count < 2; i++) Step();
        var inFlight = shots.ToList();
        Assert.Equal(2, inFlight.Distinct().Count());

        Game.RemoveAllBullets();
        Step();
        Game.RemoveAllBullets();   // again, with every copy parked
        Step();

        Assert.All(inFlight, b => Assert.True(b.Node.IsParked && !b.Node.IsDestroyed));
        for (int i = 0; i < 300 && shots.Count < 3; i++) Step();
        Assert.Contains(shots[2], inFlight);
        Assert.False(shots[2].Node.IsParked);
    }

    public static TheoryData<string, string, float, float, string[]> Landings => new()
    {
        // first, second, distance apart, seconds apart, labels on screen
        { "5", "7", 0.2f, 0.1f, ["12"] },
        { "5", "7", 2f, 0.1f, ["5", "7"] },
        { "5", "7", 0.2f, 0.5f, ["5", "7"] },
        { "MISS", "MISS", 0.3f, 0.2f, ["MISS"] },
        { "5", "MISS", 0.1f, 0.1f, ["5", "MISS"] },
    };

    [Theory, MemberData(nameof(Landings))]
    public void Numbers_landing_on_one_spot_soon_after_each_other_add_up_and_every_one_is_heard(string first, string second, float apart, float delay, string[] expected)
    {
        PlainSentry(1);
        StartBattle(Stage(0, 1f, Wave(1, sets: Set(1)), Wave(1, sets: Set(1))));
        var heard = new List<string>();
        // The event must report both texts even when the labels merge: "5" and "7" are heard
        // separately while the screen shows only "12".
        DamageNumbers.Current.Shown += (text, _) => heard.Add(text);
        var bullet = Node.Clone(BulletTemplates.Plain(new BulletLook()), Game.bulletContainer);

        bullet.CreateDamageEffect(first, new Vector2(1, 1));
        Seconds(delay);
        bullet.CreateDamageEffect(second, new Vector2(1 + apart, 1));
        Step();

        Assert.Equal([first, second], heard);
        var shown = Node.FindAll<DamageEffect>().Select(d => d.valueLbl!.text).Order().ToArray();
        Assert.Equal(expected.Order(), shown);
        Seconds(DamageEffect.Duration + delay + 0.1f);
        Assert.Empty(Node.FindAll<DamageEffect>());
    }

    [Fact]
    public void A_few_labels_serve_a_long_stream_of_damage_numbers()
    {
        PlainSentry(1);
        StartBattle(Stage(0, 1f, Wave(1, sets: Set(1)), Wave(1, sets: Set(1))));
        var bullet = Node.Clone(BulletTemplates.Plain(new BulletLook()), Game.bulletContainer);
        // Labels are counted by object identity, so a reused label adds nothing; without reuse the
        // 120 numbers would give 120 entries.
        var labels = new HashSet<DamageEffect>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 120; i++)
        {
            // A new spot every time: nothing merges, each label lives its full time.
            bullet.CreateDamageEffect("3", new Vector2(i % 10 - 5f, i / 10 - 5f));
            foreach (var d in Node.FindAll<DamageEffect>()) labels.Add(d);
            Step(6);
        }
        // 0.8 s of life at one number every 0.1 s: about eight at a time, reused from then on.
        Assert.InRange(labels.Count, 8, 10);
    }
}
