using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Data;

/// <summary>
/// The character's progress: unlocking and levels, kept in the device store and in the collection object's
/// cached fields, saved after every step. The battle takes the level from here when it builds the character.
/// </summary>
public partial class PlayerData : IUpgrade, ICommodity
{
    int IUpgrade.maxLevel { get => maxLevel; set => Log.Error("IUpgrade maxLevel cannot override Player maxLevel"); }
    int IUpgrade.level { get => level; set => Log.Error("IUpgrade level cannot override Player level"); }
    List<UpgradeInfo>? IUpgrade.levelInfo { get => levelInfo; set => Log.Error("IUpgrade levelInfo cannot override Player levelInfo"); }
    List<UpgradeRecipe>? IUpgrade.recipe { get => recipe; set => Log.Error("IUpgrade recipe cannot override Player recipe"); }

    int ICommodity.id { get => id; set => Log.Error("ICommodity id cannot override Player id"); }
    string ICommodity.name { get => name; set => Log.Error("ICommodity name cannot override Player name"); }
    string ICommodity.description { get => description; set => Log.Error("ICommodity description cannot override Player description"); }
    string ICommodity.icon { get => icon; set => Log.Error("ICommodity icon cannot override Attackable icon"); }
    // One purchase is one character.
    object ICommodity.amount { get => 1; set { } }
    bool ICommodity.unlocked { get => unlocked; set => unlocked = value; }
    CommodityTypes ICommodity.type { get => type; set => type = value; }
    float ICommodity.price { get => price; set => price = (int)MathF.Round(value); }

    private static string LevelKey(int playerId) => Constant.PrefKeys.Of(Constant.PrefKeys.PlayerLevel, playerId);

    private static PlayerData? Find(int playerId, string operation)
    {
        var library = ResourceLibrary.instance;
        if (library == null)
        {
            Log.Error($"[Player] {operation}: there is no resource library; character {playerId} not changed.");
            return null;
        }
        var player = library.players?.Get(playerId);
        if (player == null) Log.Error($"[Player] {operation}: character {playerId} cannot be found.");
        return player;
    }

    /// <summary>Unlocks the character at <paramref name="level"/>.</summary>
    public static void UnlockPlayer(PlayerData player, int level)
    {
        ArgumentNullException.ThrowIfNull(player);
        Prefs.SetInt(LevelKey(player.id), level);
        var ids = ResourceLibrary.unlockedPlayerIds;
        if (!ids.Contains(player.id))
        {
            ids.Add(player.id);
            StoredValues.SetList(Constant.PrefKeys.UnlockedPlayerIds, ids);
        }
        player.unlocked = true;
        player.level = level;
        Prefs.Save();
        EventCenter.OnPlayerUnlocked.Raise(player);
    }

    public static void UnlockPlayer(int playerId, int level)
    {
        if (Find(playerId, "UnlockPlayer") is { } player) UnlockPlayer(player, level);
    }

    /// <summary>
    /// A character won as a reward: unlocked at level 1, or, when owned already (also for the second of two), paid
    /// as its shop price in the currency it is sold for, so the reward is neither lost nor resets the character's
    /// level. One sold for neither money nor diamonds pays nothing more, and says so.
    /// </summary>
    public static void GainPlayer(int playerId, int amount)
    {
        if (Find(playerId, "GainPlayer") is not { } player) return;
        for (int i = 0; i < amount; i++)
        {
            if (!ResourceLibrary.unlockedPlayerIds.Contains(player.id))
            {
                UnlockPlayer(player, 1);
                continue;
            }
            switch (player.type)
            {
                case CommodityTypes.Money: RuntimeData.gold += player.price; break;
                case CommodityTypes.Diamond: RuntimeData.diamond += player.price; break;
                default:
                    Log.Warning($"[Player] GainPlayer: character {player.id} is owned already and is not sold for money or diamonds; nothing more is paid.");
                    break;
            }
        }
    }

    /// <summary>Adds <paramref name="level"/> levels (the caller has paid), stopping at <see cref="maxLevel"/>.</summary>
    public static void UpgradePlayer(PlayerData player, int level)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.level >= player.maxLevel)
        {
            Log.Error("[Player] UpgradePlayer: this player cannot upgrade anymore.");
            return;
        }
        if (level <= 0)
        {
            Log.Error($"[Player] UpgradePlayer: {level} levels is no upgrade of character {player.id}.");
            return;
        }
        if (!ResourceLibrary.unlockedPlayerIds.Contains(player.id))
        {
            Log.Error($"[Player] UpgradePlayer: character {player.id} is not unlocked.");
            return;
        }
        player.level = (int)Math.Min((long)player.level + level, player.maxLevel);
        Prefs.SetInt(LevelKey(player.id), player.level);
        Prefs.Save();
        EventCenter.OnPlayerUpgrade.Raise(player);
    }

    public static void UpgradePlayer(int playerId, int level)
    {
        if (Find(playerId, "UpgradePlayer") is { } player) UpgradePlayer(player, level);
    }

    public virtual void Unlock(int level) => UnlockPlayer(this, level);
    public virtual void Upgrade(int level) => UpgradePlayer(this, level);

    /// <summary>The unlocked characters as the login record lists them.</summary>
    public static List<CharacterInfo> RebuildOwned() =>
        ResourceLibrary.unlockedPlayerIds.Distinct()
            .Select(playerId => new CharacterInfo { id = playerId, level = StoredEntry.Int(LevelKey(playerId), 1, 1) })
            .ToList();
}
