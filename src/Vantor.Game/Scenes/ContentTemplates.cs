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
        GameServices.Templates.Item = data => Templates.PickupTemplates.Build(data.id, data.kind);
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
    public IUpgrade? upgrade => data;
    public Node? pickupTemplate => data.template;
}
