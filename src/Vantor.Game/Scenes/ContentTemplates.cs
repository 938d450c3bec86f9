using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>Builds the battle templates of the content collections: a character template per character entry,
/// a map template per map entry.</summary>
public static class ContentTemplates
{
    /// <summary>Makes the collections build their templates here.</summary>
    public static void Install()
    {
        GameServices.Templates.Player = data => BattleTemplates.BuildCharacter(data).Node;
        GameServices.Templates.Map = data => BattleTemplates.BuildMap(data).Node;
    }

    /// <summary>Brings a character template in step with its entry's progress (level and level entries change
    /// with upgrades after the template was built).</summary>
    public static void Refresh(Player template, PlayerData data)
    {
        template.level = data.level;
        template.maxLevel = data.maxLevel;
        template.levelInfo = data.levelInfo != null ? new List<UpgradeInfo>(data.levelInfo) : new List<UpgradeInfo>();
        template.unlocked = data.unlocked;
        template.skillIds = data.skillIds != null ? new List<int>(data.skillIds) : new List<int>();
    }
}

/// <summary>An equipment item as the battle sees it.</summary>
public sealed record ContentItem(ItemData data) : IBattleItem
{
    public int skillId => data.skillId;
    public int power => data.power;
    public bool isRecharging => data.isRecharging;
}

/// <summary>
/// The battle's content from the resource library and the runtime data: the chosen stage and character, the
/// input scheme, the maps, the equipped items and the configuration. A stage and a formation can be given
/// instead (the sandbox plays a stage with the starter formation).
/// </summary>
public class LibraryBattleContent : IBattleContent
{
    public Stage? stage;
    /// <summary>The formation to play with; null plays the selected one.</summary>
    public Formation? formation;
    /// <summary>Plays the first starter formation of the configuration (no account needed).</summary>
    public bool starterFormation;

    private static ResourceLibrary? Library => ResourceLibrary.instance;

    private Formation? Formation => formation ?? (starterFormation ? Library?.config?.newbieFormations?.FirstOrDefault() : null);

    public Stage? ChosenStage => stage ?? RuntimeData.instance?.stage;

    public Player? ChosenCharacter
    {
        get
        {
            var lib = Library;
            if (lib == null) return null;
            var formation = Formation;
            var data = formation != null ? lib.players?.Get(formation.characterId) : lib.player;
            if (data == null)
            {
                if (formation != null) Log.Error($"Cannot find player with id: {formation.characterId}");
                return null;
            }
            var player = data.template?.GetComponent<Player>();
            if (player != null) ContentTemplates.Refresh(player, data);
            return player;
        }
    }

    public InputController? ChosenInput => Library?.input?.GetComponent<InputController>();

    public Map? GetMap(int id) => Library?.maps?.Get(id)?.template?.GetComponent<Map>();

    public IReadOnlyList<IBattleItem?> EquippedItems
    {
        get
        {
            var lib = Library;
            if (lib == null) return Array.Empty<IBattleItem?>();
            var formation = Formation;
            if (formation == null) return lib.equippedItems.Select(i => i == null ? null : (IBattleItem)new ContentItem(i)).ToList();
            var character = lib.players?.Get(formation.characterId);
            int slots = character?.skillSlots ?? 0;
            var list = new List<IBattleItem?>();
            for (int i = 0; i < slots; i++)
            {
                var item = i < formation.itemIds.Count && formation.itemIds[i] >= 0 ? lib.items?.Get(formation.itemIds[i]) : null;
                list.Add(item == null ? null : new ContentItem(item));
            }
            return list;
        }
    }

    public float MoveCoeff => Library?.config?.moveCoeff ?? 1f;
    public int ContinueDiamond => Library?.config?.continueDiamond ?? 0;

    public IReadOnlyList<DiamondPack> DiamondPacks =>
        Library?.catalog?.packs?.Where(p => p != null).Select(p => new DiamondPack(p, p.amount)).ToList() ?? new List<DiamondPack>();
}
