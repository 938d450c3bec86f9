using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Scenes;

namespace Vantor.Game.Tests.Battle;

/// <summary>
/// Small battle content for the battle tests: one character and one arena written as the content collections
/// would hold them and built by the real template builders, the stage the test plays and the values a test
/// changes (move coefficient, continue price, equipped items). The game's own content is tested on its own.
/// </summary>
public sealed class FixtureBattleContent : IBattleContent
{
    public const int MapId = 1;

    public static PlayerData Character() => new()
    {
        id = 1, name = "fixture_character", maxLevel = 1, level = 1, unlocked = true,
        _maxHp = 100, _def = 2, _speed = 1f, _agility = 0.05f, _lifeTime = 3f, _maxLength = 6f, _maxDistance = 4f,
        _skillSlots = 2, maxSkillSlots = 4,
    };

    /// <summary>A 28 × 16 arena with a spawn area in each corner, two strips outside and one item area.</summary>
    public static MapData Arena() => new()
    {
        id = MapId, name = "fixture_arena", width = 28f, height = 16f,
        spawnAreaList = [Area(-9f, 4.5f, 6f, 4f), Area(9f, 4.5f, 6f, 4f), Area(-9f, -4.5f, 6f, 4f), Area(9f, -4.5f, 6f, 4f)],
        outsideAreaList = [Area(0f, 10f, 24f, 2f), Area(0f, -10f, 24f, 2f)],
        itemAreaList = [Area(0f, 0f, 14f, 8f)],
    };

    private static AreaData Area(float x, float y, float width, float height) => new() { x = x, y = y, width = width, height = height };

    private Player? _character;
    private Map? _map;

    public Stage? stage;
    public float moveCoeff = 0.15f;
    public int continueDiamond = 20;
    public List<IBattleItem?> equippedItems = new();
    /// <summary>The skill collection: one skill of each kind, ids 1 to 5, as the content writes them.</summary>
    public List<SkillData> skills =
    [
        new() { id = 1, kind = SkillKinds.Recovery, name = "Patch", type = SkillTypes.ACTIVE, cooldownTime = 10, initCooldown = 10,
            effects = [new SkillEffect { name = "s1", types = 1, value = 30 }] },
        new() { id = 2, kind = SkillKinds.AutoRecovery, name = "Regen", type = SkillTypes.PASSIVE, cooldownTime = 20, initCooldown = 20,
            activateRatio = 0.3f, activateInterval = 2f, effects = [new SkillEffect { name = "s1", types = 1, value = 5, duration = 6 }] },
        new() { id = 3, kind = SkillKinds.Speed, name = "Thrust", type = SkillTypes.ACTIVE, cooldownTime = 1, initCooldown = 1,
            effects = [new SkillEffect { name = "s1", types = 2, value = 1.5f, duration = 5 }] },
        new() { id = 4, kind = SkillKinds.Length, name = "Stretch", type = SkillTypes.ACTIVE, cooldownTime = 10, initCooldown = 4,
            effects = [new SkillEffect { name = "s1", types = 2, value = 1.5f, duration = 6 }] },
        new() { id = 5, kind = SkillKinds.Duration, name = "Battery", type = SkillTypes.ACTIVE, cooldownTime = 10, initCooldown = 12,
            effects = [new SkillEffect { name = "s1", types = 1, value = 2, duration = 6 }] },
    ];
    public List<DiamondPack> diamondPacks = [new DiamondPack("pack_small", 60), new DiamondPack("pack_medium", 320)];

    public Stage? ChosenStage => stage;

    public Player? ChosenCharacter =>
        _character is { IsDestroyed: false } ? _character : _character = BattleTemplates.BuildCharacter(Character());

    public InputController? ChosenInput => null;

    public Map? GetMap(int id)
    {
        if (id != MapId) return null;
        return _map is { IsDestroyed: false } ? _map : _map = BattleTemplates.BuildMap(Arena());
    }

    public Vantor.Game.Battle.Skills.Skill? GetSkill(int id) => skills.FirstOrDefault(s => s.id == id) is { } data ? Vantor.Game.Battle.Skills.Skill.From(data) : null;
    public IReadOnlyList<IBattleItem?> EquippedItems => equippedItems;
    public float MoveCoeff => moveCoeff;
    public int ContinueDiamond => continueDiamond;
    public IReadOnlyList<DiamondPack> DiamondPacks => diamondPacks;
}
