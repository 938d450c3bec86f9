/*
 * Answers the battle's content questions from fixed tables held in code. Characters and maps are
 * specs: the first request for an id has BattleTemplates build a template, which the instance
 * keeps and hands out again until it is destroyed. Stages are complete objects built once and
 * shared by every instance. The choices, such as stage, character id and equipped items, are
 * public fields read on each request, so a change shows at the next read.
 */
using Vantor.Game.Battle;
using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>
/// The battle content that ships with the game: characters, the two arenas and a few stages. It answers the
/// battle's content questions for the sandbox and for any run that has no resource library yet.
/// </summary>
public class BuiltInBattleContent : IBattleContent
{
    /// <summary>
    /// The ids are lookup keys. The first entry is also the default character, because characterId
    /// starts from Characters[0], so the list must not be empty.
    /// </summary>
    public static readonly IReadOnlyList<CharacterSpec> Characters =
    [
        new(1, "char_vanguard", maxHp: 100, def: 2, speed: 1f, agility: 0.05f, lifeTime: 3f, maxLength: 6f, maxDistance: 4f, skillSlots: 2),
        new(2, "char_warden", maxHp: 140, def: 4, speed: 0.85f, agility: 0f, lifeTime: 4f, maxLength: 5f, maxDistance: 3.5f, skillSlots: 2),
        new(3, "char_dart", maxHp: 80, def: 1, speed: 1.25f, agility: 0.15f, lifeTime: 2.5f, maxLength: 7f, maxDistance: 5f, skillSlots: 3),
    ];

    /// <summary>
    /// Stages name their map by id: stages 1 and 3 use map 1, stage 2 uses map 2. An id removed
    /// here makes GetMap return null for those stages.
    /// </summary>
    public static readonly IReadOnlyList<MapSpec> Maps =
    [
        new(1, "map_hangar", 28f, 16f,
            spawnAreas: [new(-9f, 4.5f, 6f, 4f), new(9f, 4.5f, 6f, 4f), new(-9f, -4.5f, 6f, 4f), new(9f, -4.5f, 6f, 4f)],
            outsideAreas: [new(0f, 10f, 24f, 2f), new(0f, -10f, 24f, 2f)],
            itemAreas: [new(0f, 0f, 14f, 8f)]),
        new(2, "map_ring", 24f, 18f,
            spawnAreas: [new(0f, 6.5f, 10f, 3f), new(0f, -6.5f, 10f, 3f), new(-8.5f, 0f, 3f, 8f), new(8.5f, 0f, 3f, 8f)],
            outsideAreas: [new(-14f, 0f, 2f, 14f), new(14f, 0f, 2f, 14f)],
            itemAreas: [new(-4f, 3f, 4f, 3f), new(4f, -3f, 4f, 3f)]),
    ];

    /// <summary>The built-in stages by id.</summary>
    public static IReadOnlyList<Stage> Stages { get; } = BuildStages();

    /// <summary>
    /// Templates built so far, by id. An entry can outlive its node, so readers check IsDestroyed
    /// before reusing it.
    /// </summary>
    private readonly Dictionary<int, Player> _characters = new();
    private readonly Dictionary<int, Map> _maps = new();

    public Stage? stage;
    public int characterId = Characters[0].id;
    public float moveCoeff = 0.15f;
    public int continueDiamond = 20;
    /// <summary>
    /// May hold null entries. EquippedItems hands out this same list, so later edits are visible to
    /// whoever holds it.
    /// </summary>
    public List<IBattleItem?> equippedItems = new();
    public List<DiamondPack> diamondPacks = [new DiamondPack("pack_small", 60), new DiamondPack("pack_medium", 320)];
    public InputController? input;

    public BuiltInBattleContent(Stage? stage = null) { this.stage = stage; }

    /// <summary>
    /// Returns the shared Stage object, not a copy, so changing it changes it for later callers
    /// too. An unknown id gives null.
    /// </summary>
    public static Stage? FindStage(string id) => Stages.FirstOrDefault(s => s.id == id);

    public Stage? ChosenStage => stage;

    public Player? ChosenCharacter
    {
        get
        {
            // A destroyed template falls through to a rebuild, which overwrites the stale entry
            // under the same id.
            if (_characters.TryGetValue(characterId, out var p) && !p.IsDestroyed) return p;
            var spec = Characters.FirstOrDefault(c => c.id == characterId);
            if (spec == null)
            {
                Log.Error($"Cannot find player with id: {characterId}");
                return null;
            }
            return _characters[characterId] = BattleTemplates.BuildCharacter(spec);
        }
    }

    public InputController? ChosenInput => input;

    public Map? GetMap(int id)
    {
        if (_maps.TryGetValue(id, out var m) && !m.IsDestroyed) return m;
        var spec = Maps.FirstOrDefault(s => s.id == id);
        // An unknown map id gives null without a log line, unlike an unknown character id.
        if (spec == null) return null;
        return _maps[id] = BattleTemplates.BuildMap(spec);
    }

    public IReadOnlyList<IBattleItem?> EquippedItems => equippedItems;
    public float MoveCoeff => moveCoeff;
    public int ContinueDiamond => continueDiamond;
    public IReadOnlyList<DiamondPack> DiamondPacks => diamondPacks;

    private static List<Stage> BuildStages()
    {
        // Puts the sets last so that they can be listed freely: W(4, 20f, (1, 0)) makes a wave of
        // amount 4 and duration 20 with the single set EnemySet(1, 0).
        static Wave W(int amount, float duration, params (int sentry, int amount)[] sets) =>
            new(sets.Select(s => new EnemySet(s.sentry, s.amount)), amount, duration, false);
        return
        [
            new Stage
            {
                // The two wave durations, 20 and 25, add up to the time limit of 45, so changing
                // one alone breaks that match.
                id = "1", name = "stage_1", mapId = 1, maximum = 4, spawnInterval = 2f, timeLimit = 45f, winOnTimesup = true,
                waves = [W(4, 20f, (1, 0)), W(6, 25f, (1, 0), (2, 0))],
                clearRewards = [new RewardPackage { type = RewardTypes.MONEY, amount = 50 }],
                firstClearRewards = [new RewardPackage { type = RewardTypes.DIAMOND, amount = 10 }],
            },
            new Stage
            {
                id = "2", name = "stage_2", mapId = 2, maximum = 6, spawnInterval = 1.5f, timeLimit = 60f, winOnTimesup = false,
                waves = [W(6, -1f, (1, 0), (2, 0)), W(8, -1f, (2, 0), (3, 0)), W(10, -1f, (3, 0))],
                clearRewards = [new RewardPackage { type = RewardTypes.MONEY, amount = 120 }],
            },
            new Stage
            {
                id = "3", name = "stage_endless", mapId = 1, maximum = 8, spawnInterval = 1f, timeLimit = 0f, getRewardOnLose = true,
                waves = [W(-1, -1f, (1, 0), (2, 0), (3, 0))],
            },
        ];
    }
}
