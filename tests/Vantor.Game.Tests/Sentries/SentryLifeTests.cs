/*
 * Follows a sentry from its spawn to its death or removal, together with what belongs to it:
 * drops, pointer, health bar and shards. Setting hp to 0 runs the death at once, while the nodes
 * are checked as gone only after a further frame. References to the pointer and the bar are
 * therefore taken while the sentry lives.
 */
using Vantor.Game.Battle.Sentries;
using Vantor.Platform;

namespace Vantor.Game.Tests.Sentries;

public class SentryLifeTests : BattleTest
{
    /// <summary>
    /// A pool with a single item. Probabilities of 1 and 0 make the draw certain, whatever the
    /// random seed.
    /// </summary>
    private static RewardPool Pool(RewardTypes type, int amount, float probability) => new()
    {
        poolItems = [new RewardPoolItem { package = new RewardPackage { type = type, amount = amount }, probability = probability }],
    };

    [Fact]
    public void Drops_are_drawn_at_the_spawn_and_handed_to_the_battle_at_the_death()
    {
        KindSentry(1, "TwinSentry");
        var set = Set(1);
        // Set before the battle starts, because the drops are drawn at the spawn. Only the money
        // can come out, so exactly one package is expected.
        set.dropPools = [Pool(RewardTypes.MONEY, 30, 1f), Pool(RewardTypes.DIAMOND, 2, 0f)];
        StartBattle(Stage(1, 0.5f, Wave(1, sets: set), Wave(1, sets: Set(1))));
        var sentry = Spawner.sentries.Single();

        var drop = Assert.Single(sentry.dropPackages!);
        Assert.Equal(30, drop.amount);

        Sentry? reported = null;
        Spawner.onSentryDie += s => reported = s;
        // No frame is stepped after this, so the report, the removal from the list, the reward and
        // the kill count all have to happen inside the assignment.
        sentry.hp = 0;
        Assert.Same(sentry, reported);
        Assert.Empty(Spawner.sentries);
        Assert.Contains(drop, Game.droppedRewards);
        Assert.Equal(1, Game.kills);
    }

    [Fact]
    public void A_dying_sentry_takes_its_pointer_and_bar_along_and_bursts_into_collectable_shards()
    {
        KindSentry(1, "TwinSentry");
        StartBattle(Stage(1, 0.5f, Wave(1, sets: Set(1)), Wave(1, sets: Set(1))));
        Step();
        var sentry = Spawner.sentries.Single();
        var pointer = sentry.indicator!.Node;
        var bar = sentry.uiObject!;
        // The pointer hangs under the character, so destroying the sentry's node alone would leave
        // it behind.
        Assert.True(Character.Node.IsAncestorOf(pointer));

        sentry.hp = 0;
        Step();

        Assert.False(Node.IsAlive(sentry));
        Assert.False(Node.IsAlive(pointer));
        Assert.False(Node.IsAlive(bar));
        var shards = sentry.fragments;
        Assert.All(shards, s =>
        {
            Assert.True(s.Node.ActiveInHierarchy);
            Assert.Same(Game.fragmentContainer, s.Node.Parent);
            Assert.Equal(PhysicsLayers.NameToLayer("Fragment"), s.Node.Layer);
        });
    }

    [Theory]
    [InlineData("TwinSentry")]
    [InlineData("TrackingSentry")]
    public void The_bar_stays_above_its_sentry_when_the_sentry_moves(string kind)
    {
        KindSentry(1, kind);
        StartBattle(Stage(1, 0.5f, Wave(1, sets: Set(1)), Wave(1, sets: Set(1))));
        Step();
        var sentry = Spawner.sentries.Single();
        sentry.Node.Position = new System.Numerics.Vector3(3.5f, -2f, 0);
        // Gives the bar time to follow. It keeps 0.8 above the sentry, so y = -2 puts it at -1.2.
        Step(2);
        var bar = sentry.hpBar!.Node.Position;
        Assert.Equal(3.5f, bar.X, 2);
        Assert.Equal(-2f + 0.8f, bar.Y, 2);
    }

    [Fact]
    public void The_pointer_turns_from_the_character_toward_its_sentry()
    {
        // Straight above the character at the origin, so the direction to the sentry is 90
        // degrees.
        SpawnPoint = new System.Numerics.Vector2(0, 6);
        KindSentry(1, "TwinSentry");
        StartBattle(Stage(1, 0.5f, Wave(1, sets: Set(1)), Wave(1, sets: Set(1))));
        Step(2);
        var pointer = Spawner.sentries.Single().indicator!;

        Assert.Equal(90f, pointer.Node.EulerAngles.Z, 2);
        Assert.True(pointer.bubble!.Position.Y > 0.5f);
    }

    [Fact]
    public void The_pointer_shows_only_while_its_sentry_is_off_the_screen()
    {
        SpawnPoint = new System.Numerics.Vector2(0, 6);
        KindSentry(1, "TwinSentry");
        StartBattle(Stage(1, 0.5f, Wave(1, sets: Set(1)), Wave(1, sets: Set(1))));
        var camNode = new Node("Camera") { Position = new System.Numerics.Vector3(0, 0, -20) };
        var cam = camNode.AddComponent<Camera>();
        cam.OrthographicSize = 9f;
        // The fixture sets no camera, so the test supplies one. In its view a sentry at y = 6
        // counts as on the screen and one at y = 60 as off it, both in the same direction of 90
        // degrees.
        Game.cam = cam;
        Step(2);
        var sentry = Spawner.sentries.Single();
        Assert.False(sentry.indicator!.Node.ActiveSelf);
        sentry.Node.Position = new System.Numerics.Vector3(0, 60, 0);
        Step(2);
        Assert.True(sentry.indicator.Node.ActiveSelf);
        Assert.Equal(90f, sentry.indicator.Node.EulerAngles.Z, 2);
    }

    [Fact]
    public void A_sentry_removed_without_dying_takes_its_bar_and_pointer_along()
    {
        KindSentry(1, "TwinSentry");
        StartBattle(Stage(1, 0.5f, Wave(1, sets: Set(1)), Wave(1, sets: Set(1))));
        Step(2);
        var sentry = Spawner.sentries.Single();
        var bar = sentry.uiObject!;
        var pointer = sentry.indicator!.Node;
        // The bar is no child of the sentry, so it does not vanish with the node by itself.
        // Destroying the node directly skips the death by hit points, and the clean-up must happen
        // on this way too.
        Assert.False(sentry.Node.IsAncestorOf(bar));
        Node.Destroy(sentry.Node);
        Step();
        Assert.False(Node.IsAlive(bar));
        Assert.False(Node.IsAlive(pointer));
    }
}
