/*
 * Collects the fixed values other code shares: a few constants, the world-time address, the
 * operator characters and, in PrefKeys, the texts under which values are kept in the device store.
 * Some of those texts are complete keys; others are patterns with numbered places that must go
 * through PrefKeys.Of before use. GameHooks, for example, reads the DoneMissions and
 * ClosedMissions lists by these names. A key's text is the only link to what a device has already
 * saved, so changing its spelling leaves the old value unread, while renaming the C# constant does
 * not.
 */
using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>Game-wide constants and the names of every stored entry.</summary>
public static class Constant
{
    public const float animTime = 0.2f;
    public const string strSeparator = ", ";
    public const float disableButtonAlpha = 0.6f;
    /// <summary>
    /// Joined directly to a host without a separator in the fallback below, so the leading slash
    /// has to stay. When a ServerAddress service is found, its TimeUrl is used whole and this path
    /// is not added.
    /// </summary>
    public const string timeApiPath = "/getTime";

    /// <summary>The full address of the world-time endpoint: that of the engine's game server.</summary>
    public static string timeApi =>
        Engine.HasCurrent && Engine.Current.Services.Get<ServerAddress>() is { } server
            ? server.TimeUrl
            : "http://127.0.0.1" + timeApiPath;

    /// <summary>The operator characters of level-entry values, in this order.</summary>
    public static readonly IReadOnlyList<char> operators = ['+', '-', '*', '/'];

    /// <summary>Entry names of the device store. {0} and {1} take ids in plain decimal (stage ids as they are).</summary>
    public static class PrefKeys
    {
        /// <summary>
        /// A pattern, not a key: used unfilled, it would make every id share one entry.
        /// Of(AssetBundleHash, 5) gives "ASSET_BUNDLE(5)_MANIFEST"; the round brackets are plain
        /// text and only the braces are replaced.
        /// </summary>
        public const string AssetBundleHash = "ASSET_BUNDLE({0})_MANIFEST";
        public const string Username = "USERNAME";
        public const string FullStaminaTime = "FULL_STAM_TIME";
        public const string RemainingStamina = "REMAINING_STAM";
        public const string StaminaRecoveryAds = "STAMINA_RECOVERY_ADS";
        public const string Score = "SCORE";
        public const string UsedScore = "USED_SCORE";
        public const string MoneyAds = "MONEY_ADS";
        public const string Highscore = "HIGHSCORE";
        public const string Diamond = "DIAMOND";
        public const string UsedDiamond = "USED_DIAMOND";
        public const string WatchedAds = "WATCHED_ADS";
        public const string UsedAds = "USED_ADS";
        public const string CreateDate = "CREATE_DATE";
        public const string LastLoginTime = "LAST_LOGIN_TIME";
        public const string TotalLoginDays = "TOTAL_LOGIN_DAYS";
        public const string LoginDayInARow = "LOGIN_DAY_IN_A_ROW";
        public const string Survived = "SURVIVED";
        public const string MaxCombo = "MAX_COMBO";
        public const string TotalKilled = "TOTAL_KILLED";
        public const string KillCount = "KILL_COUNT_{0}";
        public const string Version = "VERSION";
        public const string Language = "LANG";
        public const string BgmVol = "BGM_VOL";
        public const string SfxVol = "SFX_VOL";
        public const string ShieldPos = "SHIELD_POS";
        public const string ShieldPivot = "SHIELD_PIVOT";
        public const string DontHelp = "DONT_HELP";
        public const string TutorStep = "TUTOR_STEP";
        public const string InputId = "INPUT_ID";
        public const string FormationId = "FORMATION_ID";
        public const string Formations = "FORMATIONS";
        public const string PlayerId = "PLAYER_ID";
        public const string UnlockedPlayerIds = "UNLOCKED_PLAYER_IDS";
        public const string PlayerUpgradeCount = "PLAYER_UPGRADE_COUNT";
        /// <summary>
        /// Filled with one id, so Of(PlayerLevel, 3) gives "PLAYER_3_LEVEL"; PlayerUpgradeCount
        /// above has no place and is one entry for the whole device.
        /// </summary>
        public const string PlayerLevel = "PLAYER_{0}_LEVEL";
        public const string ItemIds = "ITEM_IDS";
        public const string UnlockedItemIds = "UNLOCKED_ITEM_IDS";
        public const string ItemUpgradeCount = "ITEM_UPGRADE_COUNT";
        /// <summary>
        /// The five ITEM_{0} patterns keep one item's values in separate entries, tied together
        /// only by the id: item 12 has "ITEM_12_AMOUNT", "ITEM_12_POWER" and so on. Fill them all
        /// with the same id.
        /// </summary>
        public const string ItemAmount = "ITEM_{0}_AMOUNT";
        public const string ItemPower = "ITEM_{0}_POWER";
        public const string ItemFullTime = "ITEM_{0}_FULL_TIME";
        public const string ItemIsCharging = "ITEM_{0}_IS_CHARGING";
        public const string ItemLevel = "ITEM_{0}_LEVEL";
        public const string GotMaterials = "GOT_MATERIALS";
        public const string MaterialAmount = "MATERIAL_{0}_AMOUNT";
        public const string StageEnteredCount = "STAGE_ENTERED_COUNT";
        public const string StageEntered = "STAGE_{0}_ENETERED";
        public const string StageClearedCount = "STAGE_CLEAR_COUNT";
        public const string StageCleared = "STAGE_{0}_CLEARED";
        /// <summary>
        /// Needs two values in a fixed order: Of(AdsGachaProgess, 3, 2) gives "GACHA_3_2", while
        /// swapped values name another entry. With only one value string.Format throws a
        /// FormatException.
        /// </summary>
        public const string AdsGachaProgess = "GACHA_{0}_{1}";
        public const string GachaponInfoQuota = "GACHA_QUOTA_{0}_{1}";
        public const string PendingMissions = "PENDING_MISSIONS";
        /// <summary>
        /// Read as a list of mission ids. The default IsMissionDoneOrClosed hook accepts an id
        /// found here or in ClosedMissions.
        /// </summary>
        public const string DoneMissions = "DONE_MISSIONS";
        public const string ClosedMissions = "CLOSED_MISSIONS";
        public const string Mission = "MISSION_{0}";
        public const string readMailIds = "READ_MAIL_IDS";
        /// <summary>Store purchases paid but not yet granted, and the transactions already granted (JSON).</summary>
        public const string PurchaseLedger = "PURCHASE_LEDGER";
        /// <summary>The desktop sandbox store's own record of its unfinished test transactions (JSON).</summary>
        public const string SandboxStore = "SANDBOX_STORE";

        /// <summary>Fills an entry name's placeholders with ids in their invariant text form.</summary>
        public static string Of(string name, params object?[] ids) => string.Format(CultureInfo.InvariantCulture, name, ids);
    }
}
