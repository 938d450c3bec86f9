using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor.Platform;

namespace Vantor.Game.Data;

/// <summary>A character: its progression values and the base values of its battle side.</summary>
public partial class PlayerData : IContentEntry
{
    public int id;
    /// <summary>Localisation key of the name.</summary>
    public string name = "";
    /// <summary>Localisation key of the description.</summary>
    public string description = "";
    /// <summary>Name of the icon picture.</summary>
    public string icon = "";
    public int maxLevel;
    /// <summary>Current level (a cache of "PLAYER_{0}_LEVEL").</summary>
    public int level = 1;
    public List<UpgradeInfo>? levelInfo;
    /// <summary>Entry n prices level n to n + 1.</summary>
    public List<UpgradeRecipe>? recipe;
    /// <summary>Owned (a cache of "UNLOCKED_PLAYER_IDS").</summary>
    public bool unlocked;
    public CommodityTypes type;
    public int price;

    public int _maxHp;
    public int _def;
    public float _speed;
    /// <summary>Dodge chance, 0..1.</summary>
    public float _agility;
    /// <summary>Shield lifetime in seconds.</summary>
    public float _lifeTime;
    /// <summary>Longest shield stroke in world units.</summary>
    public float _maxLength;
    /// <summary>Farthest shield start from the character in world units.</summary>
    public float _maxDistance;
    public int _skillSlots;
    public int maxSkillSlots;
    public List<int>? skillIds;

    int IContentEntry.id => id;

    /// <summary>Item slots: the base through the level entries of key "slot" up to the current level.</summary>
    [JsonIgnore]
    public int skillSlots
    {
        get => levelInfo == null ? _skillSlots : UpgradeInfo.Calculate(levelInfo.Where(i => i != null && i.level <= level), "slot", _skillSlots);
        set => _skillSlots = value;
    }

    [JsonIgnore] private Node? _template;

    /// <summary>The scene object the battle clones; built on first use.</summary>
    [JsonIgnore]
    public Node? template
    {
        get => _template ??= GameServices.Templates.Create(this);
        set => _template = value;
    }
}
