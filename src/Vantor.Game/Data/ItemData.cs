using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor.Platform;

namespace Vantor.Game.Data;

/// <summary>An equipment item.</summary>
public partial class ItemData : IContentEntry
{
    public int id;
    /// <summary>One of <see cref="ItemKinds"/>.</summary>
    public string kind = "";
    public string icon = "";
    /// <summary>Localisation key of the name.</summary>
    public string name = "";
    /// <summary>Localisation key of the description.</summary>
    public string descriptionKey = "";
    /// <summary>Detail rows: key = label key, value = what the row shows ("s1", "dura", "cooldown", "recharge").</summary>
    public List<KeyValue>? details;
    public int rarity;
    public int power;
    public int maxPower;
    /// <summary>Seconds of a full recharge.</summary>
    public int rechargeTime;
    /// <summary>Money price of starting a recharge.</summary>
    public int rechargeCost;
    public bool isRecharging;
    /// <summary>Unix second at which the running recharge ends.</summary>
    public long fullPowerTime;
    public int amount;
    public int skillId;
    public int maxLevel;
    public int level;
    public List<UpgradeInfo>? levelInfo;
    public List<UpgradeRecipe>? recipe;
    public bool unlocked;
    public CommodityTypes type;
    public int price;

    int IContentEntry.id => id;

    [JsonIgnore] private Node? _template;

    /// <summary>The pickup object a battle drops into the arena; built on first use.</summary>
    [JsonIgnore]
    public Node? template
    {
        get => _template ??= GameServices.Templates.Create(this);
        set => _template = value;
    }
}
