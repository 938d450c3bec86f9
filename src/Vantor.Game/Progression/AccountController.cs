using System.Collections;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Progression;

/// <summary>
/// Owns the live account: builds it at login, runs the stamina recovery clock, keeps the cached balances in step
/// with the runtime data, counts upgrades, applies the daily save-data edits and serves the two advert offers of
/// the header (a stamina refill and a money draw). Stamina changes are stored and saved at once.
/// </summary>
public sealed class AccountController : SingleInstance<AccountController>, Ui.IAccountController
{
    public const string StaminaRecoverAds = "stamina_recover";
    public const string MoneyAds = "money_ads";

    public static AccountController? instance => Instance;

    /// <summary>The run's account controller, started now when there is none yet (it holds no account until the
    /// login builds one).</summary>
    public static AccountController Ensure() => instance ?? new Node(InstanceName).AddComponent<AccountController>();

    /// <summary>The live account; null before the login.</summary>
    public Account? account;

    // What the menu reads (the header, the stage entry); 0 before the login.
    public int stamina => account?.stamina ?? 0;
    public int money => account?.money ?? RuntimeData.currentGold;
    public int diamond => account?.diamond ?? RuntimeData.currentDiamond;
    public int remainingTime => account?.remainingTime ?? 0;

    /// <summary>The running stamina recovery clock, or null.</summary>
    public Routine? staminaRecoverRoutine { get; private set; }

    /// <summary>Raised with the new stamina.</summary>
    public event Action<int>? onStaminaChanged;

    /// <summary>Raised with the seconds until the next stamina point.</summary>
    public event Action<int>? onStaminaRecovering;

    /// <summary>A login started by <see cref="Login.EnsureLoggedIn"/> is under way.</summary>
    internal bool loggingIn;

    private Action<object>? _onItemUpgrade, _onPlayerUpgrade;
    private Action<int>? _onFirstLoginADay;
    private IRewardedAdverts? _adverts;

    protected override void OnCreateInstance()
    {
        RuntimeData.onGoldChanged += UpdateMoney;
        RuntimeData.onDiamondChanged += UpdateDiamond;
        EventCenter.OnItemUpgrade.Add(_onItemUpgrade = OnItemUpgrade);
        EventCenter.OnPlayerUpgrade.Add(_onPlayerUpgrade = OnPlayerUpgrade);
        EventCenter.OnFirstLoginADay.Add(_onFirstLoginADay = OnFirstLoginADay);
        FollowAdverts();
        GameServices.Set<Ui.IAccountController>(this);
    }

    protected override void OnDestroyInstance()
    {
        GameServices.Remove<Ui.IAccountController>(this);
        RuntimeData.onGoldChanged -= UpdateMoney;
        RuntimeData.onDiamondChanged -= UpdateDiamond;
        if (_onItemUpgrade != null) EventCenter.OnItemUpgrade.Remove(_onItemUpgrade);
        if (_onPlayerUpgrade != null) EventCenter.OnPlayerUpgrade.Remove(_onPlayerUpgrade);
        if (_onFirstLoginADay != null) EventCenter.OnFirstLoginADay.Remove(_onFirstLoginADay);
        if (_adverts != null) _adverts.onRewardedAdsComplete -= OnRewardAdComplete;
        _adverts = null;
    }

    protected override void OnUpdate() => FollowAdverts();

    // The advert controller registers itself when it starts, possibly after this controller: the completion
    // event is taken from whichever service is registered now.
    private IRewardedAdverts FollowAdverts()
    {
        var current = GameServices.Adverts;
        if (ReferenceEquals(current, _adverts)) return current;
        if (_adverts != null) _adverts.onRewardedAdsComplete -= OnRewardAdComplete;
        _adverts = current;
        _adverts.onRewardedAdsComplete += OnRewardAdComplete;
        return current;
    }

    // ---- building the account at login ----

    /// <summary>
    /// The account of this login at world time <paramref name="now"/>: an existing one read from the store, or a
    /// new one with the starter grants; the login-day counters moved on. One commit for all of it, so a kill
    /// during the creation of an account leaves none (and the next login creates it whole). Null, with a log
    /// line and nothing written, when the game configuration is not loaded.
    /// </summary>
    public static Account? BuildAccount(long now)
    {
        var library = ResourceLibrary.instance;
        var config = library?.config;
        if (library == null || config == null)
        {
            Log.Error("[AccountController] BuildAccount: the game configuration is not loaded; no account is built.");
            return null;
        }
        var account = new Account();
        using (new SingleCommit())
        {
            bool existing = Prefs.HasKey(Constant.PrefKeys.Username);
            account.name = Prefs.GetString(Constant.PrefKeys.Username, config.newbieName);
            if (existing)
            {
                account.languageKey = Prefs.GetString(Constant.PrefKeys.Language, "");
                account.money = RuntimeData.currentGold;
                account.diamond = RuntimeData.currentDiamond;
                account.fullStaminaTime = StoredEntry.Time(Constant.PrefKeys.FullStaminaTime, 0);
                account.remainingStamina = StoredEntry.Int(Constant.PrefKeys.RemainingStamina, 0, 0);
                account.CalculateStamina(now);
            }
            else
            {
                Prefs.SetString(Constant.PrefKeys.Username, account.name);
                account.languageKey = GameServices.Localization.GetDefaultLanguageKey();
                Prefs.SetString(Constant.PrefKeys.Language, account.languageKey);
                account.createDate = now;
                StoredValues.SetTime(Constant.PrefKeys.CreateDate, now);
                // Added to the earned totals, so earnings made before the account existed stay.
                RuntimeData.gold += config.newbieMoney;
                RuntimeData.diamond += config.newbieDiamond;
                account.money = RuntimeData.currentGold;
                account.diamond = RuntimeData.currentDiamond;
                account.fullStaminaTime = now;
                account.remainingStamina = account.stamina = config.maxStamina;
                account.remainingTime = 0;
                account.UpdateStamina();
            }

            CountLoginDays(account, now, config.newDayClock);
            Prefs.SetInt(Constant.PrefKeys.TotalLoginDays, account.loginDays);
            Prefs.SetInt(Constant.PrefKeys.LoginDayInARow, account.loginDaysInARow);
            StoredValues.SetTime(Constant.PrefKeys.LastLoginTime, now);
            account.loginTime = now;

            if (!existing) GrantStarters(library, config);
        }
        return account;
    }

    /// <summary>Login days count once per game day, which turns at <paramref name="newDayClock"/> o'clock UTC+8.</summary>
    internal static void CountLoginDays(Account account, long now, int newDayClock)
    {
        account.loginDays = StoredEntry.Int(Constant.PrefKeys.TotalLoginDays, 1, 1);
        account.loginDaysInARow = StoredEntry.Int(Constant.PrefKeys.LoginDayInARow, 1, 1);
        account.firstLoginToday = false;
        if (!Prefs.HasKey(Constant.PrefKeys.LastLoginTime))
        {
            account.firstLoginToday = true;
            return;
        }
        var last = Utility.GetGameTime(StoredEntry.Time(Constant.PrefKeys.LastLoginTime, 0));
        var cur = Utility.GetGameTime(now);
        var dayStart = cur.Date.AddHours(newDayClock);
        if (cur.Hour < newDayClock) dayStart = dayStart.AddDays(-1);
        if (last >= dayStart) return;
        account.loginDays++;
        account.loginDaysInARow = last >= dayStart.AddDays(-1) ? account.loginDaysInARow + 1 : 1;
        account.firstLoginToday = true;
    }

    private static void GrantStarters(ResourceLibrary library, GameConfig config)
    {
        foreach (var info in config.newbieCharacters ?? new List<CharacterInfo>())
        {
            if (info != null) PlayerData.UnlockPlayer(info.id, info.level);
        }
        // The record's own level is not used: starter items begin at level 1.
        foreach (var info in config.newbieItems ?? new List<ItemInfo>())
        {
            if (info != null) ItemData.UnlockItem(info.id, info.power, 1);
        }
        foreach (var info in config.newbieMaterials ?? new List<MaterialInfo>())
        {
            if (info != null) UpgradeMaterial.GetMaterial(info.id, info.amount);
        }
        library.formations = config.newbieFormations?.Where(f => f != null).ToList() ?? new List<Formation>();
        Prefs.SetInt(Constant.PrefKeys.FormationId, 0);
    }

    /// <summary>Makes <paramref name="value"/> the live account and shows its stamina, or starts the recovery
    /// clock when it is still recovering.</summary>
    public void SetAccount(Account value)
    {
        ArgumentNullException.ThrowIfNull(value);
        StopRecoveryClock();
        account = value;
        if (value.remainingTime <= 0)
        {
            onStaminaChanged?.Invoke(value.stamina);
            onStaminaRecovering?.Invoke(value.remainingTime);
        }
        else
        {
            StaminaRecover();
        }
    }

    // ---- stamina ----

    /// <summary>Spends stamina at <paramref name="currentTime"/> (a world time just fetched).</summary>
    public void UseStamina(long currentTime, int usage)
    {
        if (!HasAccount("UseStamina")) return;
        var a = account!;
        if (usage < 0)
        {
            Log.Error($"[AccountController UseStamina] Cannot spend {usage} stamina.");
            return;
        }
        if (a.stamina < usage)
        {
            Log.Error($"[AccountController UseStamina] Have only {a.stamina} stamina, cannot spend {usage} stamina.");
            return;
        }
        var rules = StaminaRules.Current;
        // Whether recovery is running is a matter of the stamina before the spend: a refill over the cap leaves
        // an old full-stamina time behind that says nothing about now.
        bool recovering = a.stamina < rules.maxStamina && currentTime < a.fullStaminaTime;
        a.stamina -= usage;
        a.remainingStamina = a.stamina;
        onStaminaChanged?.Invoke(a.stamina);
        if (recovering)
        {
            long extra = (long)usage * rules.staminaRecoverTime;
            a.fullStaminaTime += extra;
            a.remainingTime = (int)Math.Min(a.remainingTime + extra, int.MaxValue);
            StaminaRecover();
        }
        else if (a.stamina < rules.maxStamina)
        {
            long toFull = (long)rules.staminaRecoverTime * (rules.maxStamina - a.stamina);
            a.fullStaminaTime = currentTime + toFull;
            a.remainingTime = (int)Math.Min(toFull, int.MaxValue);
            StaminaRecover();
        }
        a.UpdateStamina();
        Prefs.Save();
    }

    /// <summary>Adds stamina (an advert or a diamond refill adds a full bar and may go over the cap).</summary>
    public void StaminaRecover(int value)
    {
        if (!HasAccount("StaminaRecover")) return;
        var a = account!;
        if (value < 0)
        {
            Log.Error($"[AccountController] StaminaRecover: cannot add {value} stamina.");
            return;
        }
        var rules = StaminaRules.Current;
        a.stamina += value;
        a.remainingStamina = a.stamina;
        if (a.stamina < rules.maxStamina)
        {
            long less = (long)value * rules.staminaRecoverTime;
            a.fullStaminaTime -= less;
            a.remainingTime = (int)Math.Max(a.remainingTime - less, 0);
        }
        else
        {
            // Full now: a full-stamina time left in the future would make the next spend extend a recovery that
            // no longer runs.
            StopRecoveryClock();
            a.fullStaminaTime = RuntimeData.GameClock;
            a.remainingTime = 0;
            onStaminaRecovering?.Invoke(0);
        }
        onStaminaChanged?.Invoke(a.stamina);
        a.UpdateStamina();
        Prefs.Save();
    }

    /// <summary>Starts the recovery clock unless it runs already.</summary>
    public void StaminaRecover()
    {
        if (!HasAccount("StaminaRecover")) return;
        if (staminaRecoverRoutine is { IsRunning: true }) return;
        var routine = StartRoutine(RecoveryClock());
        staminaRecoverRoutine = routine.IsRunning ? routine : null;
    }

    private void StopRecoveryClock()
    {
        staminaRecoverRoutine?.Stop();
        staminaRecoverRoutine = null;
    }

    // Once a second of the game clock: the stamina and the seconds to the next point of the live account (the
    // store keeps the base of the last spend or gain, from which the next start computes the same).
    private IEnumerator RecoveryClock()
    {
        var rules = StaminaRules.Current;
        var a = account;
        if (a == null || a.stamina >= rules.maxStamina)
        {
            staminaRecoverRoutine = null;
            yield break;
        }
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            if (!ReferenceEquals(a, account)) yield break;
            rules = StaminaRules.Current;
            long toFull = a.fullStaminaTime - RuntimeData.GameClock;
            a.stamina = rules.StaminaWhenFullIn(toFull);
            a.remainingTime = rules.SecondsToNextPoint(toFull);
            onStaminaRecovering?.Invoke(a.remainingTime);
            onStaminaChanged?.Invoke(a.stamina);
            if (a.stamina >= rules.maxStamina) break;
        }
        staminaRecoverRoutine = null;
    }

    private bool HasAccount(string operation)
    {
        if (account != null) return true;
        Log.Error($"[AccountController] {operation}: there is no account before the login.");
        return false;
    }

    // ---- adverts ----

    /// <summary>Offers the stamina-refill advert while today's quota lasts.</summary>
    public void RecoverStaminaAds()
    {
        int quota = Prefs.GetInt(Constant.PrefKeys.StaminaRecoveryAds, 0);
        if (quota <= 0)
        {
            Log.Error($"[AccountController] RecoveryStaminaAds: stamina recovery ads quota remains {quota}");
            return;
        }
        Utility.LogAnalyticsEvent($"StaminaRecoveryAds_{quota}");
        FollowAdverts().PlayRewardVideo(StaminaRecoverAds);
    }

    /// <summary>Offers the money advert while today's quota lasts.</summary>
    public void PlayMoneyAds()
    {
        int quota = Prefs.GetInt(Constant.PrefKeys.MoneyAds, 0);
        if (quota <= 0)
        {
            Log.Error($"[AccountController] PlayMoneyAds: money ads quota remains {quota}");
            return;
        }
        Utility.LogAnalyticsEvent($"MoneyAds_{quota}");
        FollowAdverts().PlayRewardVideo(MoneyAds);
    }

    /// <summary>A rewarded advert was watched to its end: pays this controller's two offers; other ids belong to
    /// other pages.</summary>
    public void OnRewardAdComplete(string id)
    {
        switch (id)
        {
            case StaminaRecoverAds:
            {
                if (!HasAccount("OnRewardAdComplete")) return;
                using (new SingleCommit())
                {
                    Prefs.SetInt(Constant.PrefKeys.StaminaRecoveryAds, Prefs.GetInt(Constant.PrefKeys.StaminaRecoveryAds, 1) - 1);
                    StaminaRecover(StaminaRules.Current.maxStamina);
                }
                break;
            }
            case MoneyAds:
            {
                var package = RuntimeData.instance?.infoResponse?.MoneyAds?.Draw();
                bool redeemed = false;
                using (new SingleCommit())
                {
                    if (package != null)
                    {
                        try
                        {
                            package.Redeem();
                            redeemed = true;
                        }
                        catch (InvalidOperationException e) { Log.Error($"[AccountController] OnRewardAdComplete: {e.Message}"); }
                    }
                    else
                    {
                        Log.Warning("[AccountController] OnRewardAdComplete: the money advert pool gave nothing.");
                    }
                    // The advert was watched: it counts against the quota whatever the pool gave.
                    Prefs.SetInt(Constant.PrefKeys.MoneyAds, Prefs.GetInt(Constant.PrefKeys.MoneyAds, 1) - 1);
                }
                if (redeemed) GameServices.RewardDialog.ShowRewards([package!]);
                break;
            }
        }
    }

    // ---- balances, counters, daily edits ----

    public void UpdateMoney(int value)
    {
        if (account != null) account.money = value;
    }

    public void UpdateDiamond(int value)
    {
        if (account != null) account.diamond = value;
    }

    public void OnItemUpgrade(object item) => CountUp(Constant.PrefKeys.ItemUpgradeCount);

    public void OnPlayerUpgrade(object player) => CountUp(Constant.PrefKeys.PlayerUpgradeCount);

    private static void CountUp(string key)
    {
        Prefs.SetInt(key, Prefs.GetInt(key, 0) + 1);
        Prefs.Save();
    }

    /// <summary>The first login of a day: every daily edit of the information record, against the stored version.</summary>
    public void OnFirstLoginADay(int totalDay) =>
        SaveDataUpdate.ApplyDaily(RuntimeData.instance?.infoResponse?.SaveDataUpdates);
}
