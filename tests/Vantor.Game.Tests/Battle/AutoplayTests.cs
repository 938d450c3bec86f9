using Vantor.Game.Battle;
using Vantor.Game.Battle.Skills;
using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Platform;

namespace Vantor.Game.Tests.Battle;

/// <summary>
/// The bot in a real battle: built-in content, the starter formation, a stage made here. It wins by sending the
/// sentries' own shots back, spends healing only when it is worth it, and plays one battle per seed.
/// </summary>
public class AutoplayTests
{
    private const float Frame = 1f / 60f;

    private sealed class Arena : IDisposable
    {
        public readonly Engine Engine = new();

        public Arena(Stage stage)
        {
            Engine.Scenes.Register("Test", _ => { });
            Engine.Scenes.Load("Test");
            ContentTemplates.Install();
            new Node(ResourceLibrary.InstanceName).AddComponent<ResourceLibrary>().inputs = InputCollection.BuiltIn();
            Engine.Frame(Frame);
            GameServices.BattleFlow = new LibraryBattleFlow();
            GameServices.BattleContent = new LibraryBattleContent { stage = stage, starterFormation = true };
            BattleScene.Register(Engine);
            Autoplay.Install(Engine);
        }

        public GameController Gc => GameController.instance!;

        public void Start(int seed)
        {
            Engine.Random.Seed(seed);
            Engine.Scenes.Load(BattleScene.Name);
        }

        /// <summary>Runs until the condition holds or the seconds of game time are spent.</summary>
        public void RunUntil(Func<bool> done, float seconds)
        {
            for (int i = 0; i < seconds / Frame && !done(); i++) Engine.Frame(Frame);
        }

        public void Dispose() => Engine.Shutdown();
    }

    private static Stage OneWave(int sentryId, int amount, int maximum) => new()
    {
        id = "bot",
        mapId = 1,
        maximum = maximum,
        spawnInterval = 1.5f,
        waves = [new Wave { enemies = [new EnemySet { sentryId = sentryId, amount = 0 }], amount = amount, duration = -1 }],
    };

    // Classic and burst sentries aim at the character: a flat piece square to each sends every shot straight back.
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 7)]
    public void Aimed_sentries_are_destroyed_by_their_own_shots_sent_back(int sentryId, int seed)
    {
        using var arena = new Arena(OneWave(sentryId, amount: 3, maximum: 1));
        arena.Start(seed);
        arena.RunUntil(() => GameController.instance is { isWon: true }, 120f);

        var gc = arena.Gc;
        Assert.True(gc.isWon, $"after {gc.survivedTime:F0} s: {gc.kills} kills, {gc.player!.hp} hit points");
        Assert.Equal(3, gc.kills);
        Assert.True(gc.player!.hp >= gc.player.maxHp * 0.8f, $"{gc.player.hp} of {gc.player.maxHp} hit points left");
    }

    // Healing above the maximum is wasted: a scratch leaves the repair kit ready, a real loss uses it.
    [Fact]
    public void Healing_waits_until_the_loss_is_worth_it()
    {
        using var arena = new Arena(OneWave(1, amount: 1, maximum: 1));
        arena.Start(1);
        arena.RunUntil(() => GameController.instance is { isStarted: true }, 10f);
        var player = arena.Gc.player!;
        var repair = player.skills.Single(s => s.skillInfo is RecoverySkill);
        repair.FinishCooldown();
        int heal = (int)repair.skillInfo!.effects.Single(e => e.name == "s1").value;

        player.hp = player.maxHp - heal / 2;
        arena.RunUntil(() => false, 0.5f);
        Assert.Equal(0, repair.cooldownTimer);
        Assert.Equal(player.maxHp - heal / 2, player.hp);

        player.hp = player.maxHp - heal - 5;
        arena.RunUntil(() => repair.cooldownTimer > 0, 0.5f);
        Assert.True(repair.cooldownTimer > 0);
        Assert.Equal(player.maxHp - 5, player.hp);
    }

    // The bot reads only the battle: one seed gives one battle in two engines, bit for bit.
    [Fact]
    public void One_seed_gives_one_battle()
    {
        string Play()
        {
            var stage = new Stage
            {
                id = "bot2", mapId = 2, maximum = 4, spawnInterval = 1.2f,
                waves = [new Wave { enemies = [new EnemySet { sentryId = 3 }, new EnemySet { sentryId = 4 }, new EnemySet { sentryId = 5 }], amount = 6, duration = -1 }],
            };
            using var arena = new Arena(stage);
            arena.Start(11);
            arena.RunUntil(() => false, 25f);
            return BattleDigest.Compute(arena.Engine);
        }

        Assert.Equal(Play(), Play());
    }
}
