using System.Globalization;
using Vantor.Game.Battle;
using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Data;

/// <summary>
/// The equipment item's progress: unlocking, copies, levels and energy, each kept in the device store under the
/// item's entries and in the collection object's cached fields, saved after every step. Every operation exists
/// for the item and for an item id (looked up in the library's item collection; an id that names no item changes
/// nothing); the instance forms forward to them. Times are Unix seconds: the game clock or a world time fetched
/// just before.
/// </summary>
public partial class ItemData : IUpgrade, ICommodity
{
    // ---- the interfaces: levels and shop values are the item's own ----

    int IUpgrade.maxLevel { get => maxLevel; set => Log.Error("IUpgrade maxLevel cannot override Item maxLevel"); }
    int IUpgrade.level { get => level; set => Log.Error("IUpgrade level cannot override Item level"); }
    List<UpgradeInfo>? IUpgrade.levelInfo { get => levelInfo; set => Log.Error("IUpgrade levelInfo cannot override Item levelInfo"); }
    List<UpgradeRecipe>? IUpgrade.recipe { get => recipe; set => Log.Error("IUpgrade recipe cannot override Item recipe"); }

    int ICommodity.id { get => id; set => Log.Error("ICommodity id cannot override Item id"); }
    string ICommodity.name { get => name; set => Log.Error("ICommodity name cannot override Item name"); }
    string ICommodity.description { get => descriptionKey; set => Log.Error("ICommodity description cannot override Item description"); }
    string ICommodity.icon { get => icon; set => Log.Error("ICommodity icon cannot override Item icon"); }
    // One purchase is one item.
    object ICommodity.amount { get => 1; set { } }
    bool ICommodity.unlocked { get => unlocked; set => unlocked = value; }
    CommodityTypes ICommodity.type { get => type; set => type = value; }
    float ICommodity.price { get => price; set => price = (int)MathF.Round(value); }

    // ---- store entries ----

    private static string Key(string name, int itemId) => Constant.PrefKeys.Of(name, itemId);

    /// <summary>The item with this id in the library's collection, or null with a log line naming the operation.</summary>
    private static ItemData? Find(int itemId, string operation)
    {
        var library = ResourceLibrary.instance;
        if (library == null)
        {
            Log.Error($"[Item] {operation}: there is no resource library; item {itemId} not changed.");
            return null;
        }
        var item = library.items?.Get(itemId);
        if (item == null) Log.Error($"[Item] {operation}: item {itemId} cannot be found.");
        return item;
    }

    private static bool IsUnlockedInStore(int itemId) => ResourceLibrary.unlockedItemIds.Contains(itemId);

    // ---- unlocking and copies ----

    /// <summary>Unlocks the item with one copy, energy <paramref name="power"/> (negative: full) and level
    /// <paramref name="level"/>.</summary>
    public static void UnlockItem(ItemData item, int power, int level)
    {
        ArgumentNullException.ThrowIfNull(item);
        int p = power < 0 ? item.maxPower : power;
        Prefs.SetInt(Key(Constant.PrefKeys.ItemAmount, item.id), 1);
        Prefs.SetInt(Key(Constant.PrefKeys.ItemPower, item.id), p);
        Prefs.SetInt(Key(Constant.PrefKeys.ItemLevel, item.id), level);
        var ids = ResourceLibrary.unlockedItemIds;
        // Callers only unlock what is locked; a second unlock must not list the id twice all the same.
        if (!ids.Contains(item.id))
        {
            ids.Add(item.id);
            StoredValues.SetList(Constant.PrefKeys.UnlockedItemIds, ids);
        }
        item.unlocked = true;
        item.power = p;
        item.level = level;
        item.amount = 1;
        Prefs.Save();
        EventCenter.OnItemUnlocked.Raise(item);
    }

    public static void UnlockItem(int itemId, int power, int level)
    {
        if (Find(itemId, "UnlockItem") is { } item) UnlockItem(item, power, level);
    }

    /// <summary>Gives copies (rewards, gacha, mails): an owned item gains them; a new one is unlocked at level 1
    /// with full energy, not recharging, its recharge time set to <paramref name="timeStamp"/>.</summary>
    public static void GetItem(ItemData item, long timeStamp, int amount)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (amount < 0)
        {
            Log.Error($"[Item] GetItem: cannot give {amount} copies of item {item.id}; copies are taken with Consume.");
            return;
        }
        string amountKey = Key(Constant.PrefKeys.ItemAmount, item.id);
        if (IsUnlockedInStore(item.id))
        {
            item.amount = Prefs.GetInt(amountKey, 1) + amount;
            Prefs.SetInt(amountKey, item.amount);
            Prefs.Save();
            return;
        }
        // The unlock and the copies are one step for the store.
        using (new SingleCommit())
        {
            UnlockItem(item, item.maxPower, 1);
            item.isRecharging = false;
            StoredValues.SetBool(Key(Constant.PrefKeys.ItemIsCharging, item.id), false);
            item.fullPowerTime = timeStamp;
            StoredValues.SetTime(Key(Constant.PrefKeys.ItemFullTime, item.id), timeStamp);
            item.amount = amount;
            Prefs.SetInt(amountKey, amount);
        }
    }

    public static void GetItem(int itemId, long timeStamp, int amount)
    {
        if (Find(itemId, "GetItem") is { } item) GetItem(item, timeStamp, amount);
    }

    /// <summary>Takes copies away. Holding fewer than asked is a fault of the caller (who checks the price first):
    /// it throws and changes nothing.</summary>
    public virtual void Consume(int amount)
    {
        if (amount < 0)
        {
            Log.Error($"[Item] Consume: cannot take {amount} copies of item {id}.");
            return;
        }
        string key = Key(Constant.PrefKeys.ItemAmount, id);
        int held = Prefs.GetInt(key, 0);
        if (held < amount) throw new InvalidOperationException("[Item] Consume: hold amount is less than required.");
        this.amount = held - amount;
        Prefs.SetInt(key, this.amount);
        Prefs.Save();
    }

    public static void ConsumeItem(ItemData item, int amount)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.Consume(amount);
    }

    public static void ConsumeItem(int itemId, int amount)
    {
        if (Find(itemId, "ConsumeItem") is { } item) item.Consume(amount);
    }

    // ---- levels ----

    /// <summary>One level up (the caller has paid the recipe entry of the current level), with a full refill.</summary>
    public static void UpgradeItem(ItemData? item)
    {
        if (item == null)
        {
            Log.Error("Item null cannot be found.");
            return;
        }
        if (!IsUnlockedInStore(item.id))
        {
            Log.Error($"Item {item.id} is not unlocked.");
            return;
        }
        if (!item.CanUpgrade)
        {
            Log.Error($"Item {item.id} is upgarded to max level {item.level}");
            return;
        }
        // The new level and its refill are one step for the store.
        using (new SingleCommit())
        {
            item.level++;
            Prefs.SetInt(Key(Constant.PrefKeys.ItemLevel, item.id), item.level);
            Recovery(item, RuntimeData.GameClock);
        }
        EventCenter.OnItemUpgrade.Raise(item);
    }

    public static void UpgradeItem(int itemId)
    {
        var item = ResourceLibrary.instance?.items?.Get(itemId);
        if (item == null)
        {
            Log.Error($"Item {itemId} cannot be found.");
            return;
        }
        UpgradeItem(item);
    }

    /// <summary>A next level exists and has a recipe entry.</summary>
    public bool CanUpgrade => level >= 0 && level < maxLevel && level < (recipe?.Count ?? 0);

    // ---- energy ----

    /// <summary>Spends energy (entering a stage spends one).</summary>
    public static void ConsumeEnergy(ItemData item, int consumption)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (consumption < 0)
        {
            Log.Error($"[Item] ConsumeEnergy: cannot spend {consumption} energy of item {item.id}.");
            return;
        }
        if (item.power < consumption)
        {
            Log.Error("[Item] ConsumeEnergy: Energy not enough.");
            return;
        }
        item.power -= consumption;
        Prefs.SetInt(Key(Constant.PrefKeys.ItemPower, item.id), item.power);
        Prefs.Save();
        EventCenter.OnItemConsumeEnergy.Raise(item);
    }

    public static void ConsumeEnergy(int itemId, int consumption)
    {
        if (Find(itemId, "ConsumeEnergy") is { } item) ConsumeEnergy(item, consumption);
    }

    /// <summary>Starts the timed recharge (the caller has charged <see cref="rechargeCost"/>): the energy is full
    /// again <see cref="rechargeTime"/> seconds after <paramref name="currentTime"/>.</summary>
    public static void RechargeEnergy(ItemData item, long currentTime)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.power >= item.maxPower)
        {
            Log.Error("[Item] RechargeEnergy: Energy is already full.");
            return;
        }
        item.fullPowerTime = currentTime + item.rechargeTime;
        StoredValues.SetTime(Key(Constant.PrefKeys.ItemFullTime, item.id), item.fullPowerTime);
        item.isRecharging = true;
        StoredValues.SetBool(Key(Constant.PrefKeys.ItemIsCharging, item.id), true);
        Prefs.Save();
        EventCenter.OnItemRecharge.Raise(item);
    }

    public static void RechargeEnergy(int itemId, long currentTime)
    {
        if (Find(itemId, "RechargeEnergy") is { } item) RechargeEnergy(item, currentTime);
    }

    /// <summary>Full energy now, and no recharge running.</summary>
    public static void Recovery(ItemData item, long currentTime)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.isRecharging = false;
        StoredValues.SetBool(Key(Constant.PrefKeys.ItemIsCharging, item.id), false);
        item.fullPowerTime = currentTime;
        StoredValues.SetTime(Key(Constant.PrefKeys.ItemFullTime, item.id), currentTime);
        item.power = item.maxPower;
        Prefs.SetInt(Key(Constant.PrefKeys.ItemPower, item.id), item.power);
        Prefs.Save();
        EventCenter.OnItemRecharged.Raise(item);
    }

    public static void Recovery(int itemId, long currentTime)
    {
        if (Find(itemId, "Recovery") is { } item) Recovery(item, currentTime);
    }

    /// <summary>Finishes a recharge whose time has come. A recharge is all or nothing: the energy stays where it
    /// was until then.</summary>
    public static void UpdateEnergy(ItemData item, long currentTime)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.isRecharging && currentTime >= item.fullPowerTime) Recovery(item, currentTime);
    }

    public static void UpdateEnergy(int itemId, long currentTime)
    {
        if (Find(itemId, "UpdateEnergy") is { } item) UpdateEnergy(item, currentTime);
    }

    public virtual void UpdateEnergy(long currentTime) => UpdateEnergy(this, currentTime);
    public virtual void ConsumeEnergy(int consumption) => ConsumeEnergy(this, consumption);
    public virtual void RechargeEnergy(long currentTime) => RechargeEnergy(this, currentTime);
    public virtual void Recovery(long currentTime) => Recovery(this, currentTime);

    /// <summary>The diamond price of finishing the running recharge now: by the started minutes left, raised by
    /// rarity. 0 when the recharge time is already past.</summary>
    public virtual int QuickRecoveryConsumption()
    {
        long now = RuntimeData.GameClock;
        if (fullPowerTime < now)
        {
            Log.Error("[Item] QuickRecoveryConsumption: current time is overed recharge complete time.");
            return 0;
        }
        var config = ResourceLibrary.instance?.config;
        if (config == null)
        {
            Log.Error("[Item] QuickRecoveryConsumption: the game configuration is not loaded.");
            return 0;
        }
        float minutes = MathF.Ceiling((fullPowerTime - now) / 60f);
        return (int)MathF.Ceiling((config.itemRarityCoeff * Math.Max(rarity, 1) + 1f) * (minutes * config.itemQuickRecovery));
    }

    // ---- values for skills and item pages ----

    private List<SkillEffect> SkillEffects =>
        ResourceLibrary.instance?.skills?.Get(skillId)?.effects?.Where(e => e != null).ToList() ?? new List<SkillEffect>();

    /// <summary>The skill's cooldown through the item's level entries of "cooldown".</summary>
    public virtual int GetCooldown() => this.Calculate("cooldown", ResourceLibrary.instance?.skills?.Get(skillId)?.cooldownTime ?? 0);

    /// <summary>The skill's effects named <paramref name="key"/> combined in order, each passed through the item's
    /// level entries of that key once, as the battle applies them (whole numbers, halves rounded to even). The
    /// first effect is the value itself, so a lone factor shows as that factor rather than as 0 × factor.</summary>
    public virtual int GetStatusValueInt(string key)
    {
        int? v = null;
        foreach (var effect in SkillEffects.Where(e => e.name == key))
        {
            int c = this.Calculate(key, (int)MathF.Round(effect.value, MidpointRounding.ToEven));
            v = v is not { } prior ? c : (StatusTypes)effect.types switch
            {
                StatusTypes.ASSIGN => c,
                StatusTypes.ADDITION => unchecked(prior + c),
                StatusTypes.MULTIPLE => unchecked(prior * c),
                _ => prior,
            };
        }
        return v ?? 0;
    }

    public virtual float GetStatusValueFloat(string key)
    {
        float? v = null;
        foreach (var effect in SkillEffects.Where(e => e.name == key))
        {
            float c = this.Calculate(key, effect.value);
            v = v is not { } prior ? c : (StatusTypes)effect.types switch
            {
                StatusTypes.ASSIGN => c,
                StatusTypes.ADDITION => prior + c,
                StatusTypes.MULTIPLE => prior * c,
                _ => prior,
            };
        }
        return v ?? 0f;
    }

    /// <summary>The duration of the last effect named <paramref name="key"/> through the entries of
    /// <paramref name="durationKey"/> once, as the battle times it; 0 without such an effect.</summary>
    public virtual float GetStatusDuration(string key, string durationKey)
    {
        float v = 0f;
        foreach (var effect in SkillEffects.Where(e => e.name == key)) v = this.Calculate(durationKey, effect.duration);
        return v;
    }

    /// <summary>A skill number as text; the item kinds supply it.</summary>
    public virtual string? GetStatusValue(string key)
    {
        Log.Error("[Item] GetStatusValue: Not yet implemented.");
        return null;
    }

    /// <summary>The localised description with the numbers of <see cref="DescriptionValues"/> in its places; a
    /// place without a number shows "?" (logged), never raw braces.</summary>
    public virtual string Description() =>
        DescriptionText.Fill(LocalText.Get(descriptionKey), $"[Item] Description: item {id} ({descriptionKey})", DescriptionValues());

    /// <summary>The numbers the description's places {0}, {1} … show; the base item has none.</summary>
    public virtual object?[] DescriptionValues() => [];

    /// <summary>The detail rows of the item pages: the localised label and the value the row names, with a
    /// preview of the next level's change where there is one.</summary>
    public virtual List<KeyValue> GetDetails()
    {
        var result = new List<KeyValue>();
        foreach (var entry in details ?? new List<KeyValue>())
        {
            if (entry == null) continue;
            string value = entry.value switch
            {
                "s1" or "dura" => (GetStatusValue(entry.value) ?? "") + NextLevelPreview(entry.value),
                "cooldown" => GetCooldown().ToString(CultureInfo.InvariantCulture) + NextLevelPreview(entry.value),
                "recharge" => RechargeText(rechargeTime),
                _ => "",
            };
            result.Add(new KeyValue(LocalText.Get(entry.key), value));
        }
        return result;
    }

    private string NextLevelPreview(string key)
    {
        if (!CanUpgrade) return "";
        var next = levelInfo?.FirstOrDefault(i => i != null && i.level == level + 1 && i.key == key);
        return next == null ? "" : string.Format(CultureInfo.InvariantCulture, " <color=#00ff00>({0})</color>", next.value);
    }

    /// <summary>"mm:ss" under an hour, else "hh:mm:ss" with the hours of the day part only.</summary>
    internal static string RechargeText(int seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return seconds < 3600
            ? string.Format(CultureInfo.InvariantCulture, "{0:D02}:{1:D02}", span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:D02}:{1:D02}:{2:D02}", span.Hours, span.Minutes, span.Seconds);
    }

    // ---- the login ----

    /// <summary>The owned items as the login record lists them, with now = the login's world time: a recharge
    /// that ended while the game was closed is finished (stored) first.</summary>
    public static List<ItemInfo> RebuildOwned(long now)
    {
        var result = new List<ItemInfo>();
        var collection = ResourceLibrary.instance?.items;
        bool wrote = false;
        foreach (int itemId in ResourceLibrary.unlockedItemIds.Distinct())
        {
            string fullKey = Key(Constant.PrefKeys.ItemFullTime, itemId);
            long full = StoredEntry.Time(fullKey, 0);
            bool charging = StoredEntry.Bool(Key(Constant.PrefKeys.ItemIsCharging, itemId), false);
            if (charging && now >= full)
            {
                var item = collection?.Get(itemId);
                if (item != null)
                {
                    StoredValues.SetBool(Key(Constant.PrefKeys.ItemIsCharging, itemId), false);
                    Prefs.SetInt(Key(Constant.PrefKeys.ItemPower, itemId), item.maxPower);
                    charging = false;
                    wrote = true;
                }
            }
            result.Add(new ItemInfo
            {
                id = itemId,
                power = StoredEntry.Int(Key(Constant.PrefKeys.ItemPower, itemId), 0, 0),
                level = StoredEntry.Int(Key(Constant.PrefKeys.ItemLevel, itemId), 0, 0),
                fullPowerTime = full.ToString(CultureInfo.InvariantCulture),
                isRecharging = charging,
                amount = StoredEntry.Int(Key(Constant.PrefKeys.ItemAmount, itemId), 0, 0),
            });
        }
        if (wrote) Prefs.Save();
        return result;
    }
}
