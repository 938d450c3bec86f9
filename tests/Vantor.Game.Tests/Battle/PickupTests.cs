/*
 * Checks the spawner that drops item pickups during a battle: its chance, its timer, what touching
 * a pickup does and how pickups end. Equip adds an item to Content before StartBattle, and the
 * tests then set the spawner's public fields to make its random choices certain. TrySpawn makes
 * one attempt directly, while the timer test lets the frames do it.
 */
using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Scenes.Templates;
using Vantor.Platform;

namespace Vantor.Game.Tests.Battle;

public class PickupTests : BattleTest
{
    /// <summary>
    /// A record, so two items with equal values are equal; the tests find the skill of an item
    /// through that.
    /// </summary>
    private sealed record Item(int skillId, Node? pickupTemplate) : IBattleItem
    {
        public int power => 1;
        public bool isRecharging => false;
        public IUpgrade? upgrade => null;
    }

    /// <summary>
    /// Exists only once a battle has started, so reading it earlier throws.
    /// </summary>
    private static ItemController Spawner => ItemController.instance ?? throw new InvalidOperationException("no spawner");

    private Item Equip(int skillId)
    {
        var item = new Item(skillId, PickupTemplates.Build(skillId, "RecoveryItem"));
        Content.equippedItems.Add(item);
        return item;
    }

    // Far from the character at the origin, inside the arena.
    private static readonly Vector3 Away = new(5f, 3f, 0f);

    /// <summary>
    /// A success puts the chance back to the default of 20. A failure adds the increment of 10, so
    /// 0 becomes 10.
    /// </summary>
    [Theory]
    [InlineData(100f, true, 20f)]
    [InlineData(0f, false, 10f)]
    public void An_attempt_succeeds_by_its_chance_which_grows_after_a_failure(float probit, bool spawns, float after)
    {
        Equip(4);
        StartBattle(MakeStage());
        Spawner.defaultProbit = 20f;
        Spawner.pIncrement = 10f;
        Spawner.probit = probit;
        var p = Spawner.TrySpawn(Away);
        Assert.Equal(spawns, p != null);
        Assert.Equal(after, Spawner.probit);
        if (p != null) Assert.Equal(Away, p.Node.Position);
    }

    [Fact]
    public void An_empty_slot_spawns_nothing_but_counts_as_a_success()
    {
        Content.equippedItems.Add(null);
        using var log = Log.Capture();
        StartBattle(MakeStage());
        Spawner.probit = 100f;
        Spawner.defaultProbit = 30f;
        Assert.Null(Spawner.TrySpawn(Away));
        // The draw itself succeeded, so the chance falls back to its default although the slot
        // held nothing to spawn.
        Assert.Equal(30f, Spawner.probit);
        Assert.True(log.Contains("[Item Controller SpawnItem] No prefab could be get, skipped."));
    }

    [Fact]
    public void The_timer_waits_while_the_battle_is_over_and_redraws_the_period_at_each_attempt()
    {
        Equip(4);
        StartBattle(MakeStage());
        // Equal bounds turn the random period into exactly 1 s, and ResetTimer below makes the new
        // bounds apply at once.
        Spawner.minSpawnInterval = Spawner.maxSpawnInterval = 1f;
        Spawner.probit = Spawner.defaultProbit = 100f;
        Spawner.ResetTimer();
        Gc.isWon = true;
        StepSeconds(2f);
        Assert.Equal(0f, Spawner.timer);
        Assert.Empty(Spawner.pickups);
        Gc.isWon = false;
        // Longer than one period and shorter than two, so exactly one pickup is due.
        StepSeconds(1.1f);
        Assert.Single(Spawner.pickups);
        Assert.Equal(1f, Spawner.nextTick);
    }

    [Fact]
    public void Touching_a_pickup_readies_the_skill_of_the_same_item_and_removes_it()
    {
        // The other item is equipped first, so readying simply the first skill would be noticed.
        var other = Equip(5);
        var item = Equip(4);
        StartBattle(MakeStage());
        var stretch = Player.skills.Single(s => Equals(s.item, item));
        var battery = Player.skills.Single(s => Equals(s.item, other));
        stretch.Activate();
        Assert.Equal(10, stretch.cooldownTimer);
        Spawner.probit = 100f;
        var pickup = Spawner.TrySpawn(Away)!;
        // Replaces the randomly drawn item, so the test knows which skill the pickup belongs to.
        pickup.item = item;
        battery.Activate();
        StepSeconds(0.5f);
        Assert.True(Node.IsAlive(pickup));
        Player.Node.Position = Away;
        StepSeconds(0.1f);
        Assert.False(Node.IsAlive(pickup));
        Assert.Equal(0, stretch.cooldownTimer);
        Assert.True(stretch.enable);
        // Only 0.6 s have passed since this skill was used and cooldowns count whole seconds, so
        // an untouched one still reads 10.
        Assert.Equal(10, battery.cooldownTimer);
    }

    [Fact]
    public void No_pickup_outlives_its_battle()
    {
        Equip(4);
        StartBattle(MakeStage(timeLimit: 1f, winOnTimesup: true));
        Spawner.probit = 100f;
        var pickups = new[] { Spawner.TrySpawn(Away)!, Spawner.TrySpawn(-Away)! };
        // The battle is won at 1 s; the rest of the time lets the ending play through to the
        // result.
        StepSeconds(3.5f);
        Assert.Equal(["result"], Flow.steps);
        Assert.All(pickups, p => Assert.False(Node.IsAlive(p)));
        Assert.Empty(Spawner.pickups);
    }
}
