using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Scenes;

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

    /// <summary>A stage given directly was read outside the runtime data's chapters: its flags are read from the
    /// store here, or a second win would pay the first-clear rewards again.</summary>
    public Stage? ChosenStage
    {
        get
        {
            if (stage == null) return RuntimeData.instance?.stage;
            stage.UpdateRuntimeFlags();
            return stage;
        }
    }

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

    public Battle.Skills.Skill? GetSkill(int id)
    {
        var data = Library?.skills?.Get(id);
        return data == null ? null : Battle.Skills.Skill.From(data);
    }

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
