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

    public IReadOnlyList<IBattleItem?> EquippedItems => equippedItems;
    public float MoveCoeff => moveCoeff;
    public int ContinueDiamond => continueDiamond;
    public IReadOnlyList<DiamondPack> DiamondPacks => diamondPacks;
}
