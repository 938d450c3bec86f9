using System.Collections;
using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// What the battle takes from the content: the chosen stage, character and input scheme, the maps, the equipped
/// items and a few configuration values. The resource library and the runtime data answer it in the game; the
/// built-in content answers it in the sandbox; tests answer it with small fixtures.
/// </summary>
public interface IBattleContent
{
    Stage? ChosenStage { get; }
    Player? ChosenCharacter { get; }
    InputController? ChosenInput { get; }
    Map? GetMap(int id);
    /// <summary>A new runtime of the skill with this id (each runtime keeps its own subscriptions), or null.</summary>
    Skills.Skill? GetSkill(int id);
    IReadOnlyList<IBattleItem?> EquippedItems { get; }
    float MoveCoeff { get; }
    int ContinueDiamond { get; }
    /// <summary>The currency packs of the catalogue, in catalogue order.</summary>
    IReadOnlyList<DiamondPack> DiamondPacks { get; }
}

/// <summary>An equipped item as the battle sees it: which skill it brings and whether it may be used.</summary>
public interface IBattleItem
{
    int skillId { get; }
    int power { get; }
    bool isRecharging { get; }
    /// <summary>The item's level entries, which strengthen its skill; null for none.</summary>
    IUpgrade? upgrade { get; }
    /// <summary>The pickup the arena drops of this item; null for none.</summary>
    Node? pickupTemplate { get; }
}

/// <summary>A currency pack that can be bought during a battle.</summary>
public sealed record DiamondPack(object commodity, int amount);
