using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Game.Tests.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Progression;

/// <summary>
/// A store over the test's memory store that remembers what the last save made durable, so a test can see what
/// a kill right now would keep.
/// </summary>
public sealed class CommittedStore(MemoryPreferenceStore live) : IPreferenceStore
{
    private Dictionary<string, object> _committed = new();

    public int Commits { get; private set; }
    /// <summary>Raised with what each save made durable.</summary>
    public event Action<IReadOnlyDictionary<string, object>>? onCommit;
    public IReadOnlyDictionary<string, object> Committed => _committed;

    /// <summary>Entries whose value a kill now would lose (or bring back).</summary>
    public List<string> Uncommitted =>
        live.Values.Keys.Union(_committed.Keys)
            .Where(k => !live.Values.TryGetValue(k, out var v) || !_committed.TryGetValue(k, out var c) || !Equals(v, c))
            .Order()
            .ToList();

    public int GetInt(string key, int defaultValue = 0) => live.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => live.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => live.GetString(key, defaultValue);
    public void SetInt(string key, int value) => live.SetInt(key, value);
    public void SetFloat(string key, float value) => live.SetFloat(key, value);
    public void SetString(string key, string value) => live.SetString(key, value);
    public bool HasKey(string key) => live.HasKey(key);
    public void DeleteKey(string key) => live.DeleteKey(key);
    public void DeleteAll() => live.DeleteAll();

    public void Save()
    {
        live.Save();
        _committed = new Dictionary<string, object>(live.Values);
        Commits++;
        onCommit?.Invoke(_committed);
    }
}

/// <summary>Adverts that the test plays and completes.</summary>
public sealed class FakeAdverts : IRewardedAdverts
{
    public readonly List<string> Played = new();
    public event Action<string>? onRewardedAdsComplete;
    public event Action<string>? onRewardedAdsSkipped;

    public bool PlayRewardVideo(string id, Action? onFail = null)
    {
        Played.Add(id);
        return true;
    }

    public void Complete(string id) => onRewardedAdsComplete?.Invoke(id);
    public void Skip(string id) => onRewardedAdsSkipped?.Invoke(id);
}

/// <summary>The analytics events a test logged, read from the analytics' log lines (sent or, before the
/// analytics starts, dropped).</summary>
public static class AnalyticsLines
{
    public static List<string> Events(LogCapture logs) => logs.Texts
        .Select(t => System.Text.RegularExpressions.Regex.Match(t, @"^\[Util\] LogAnalyticsEvent: (?:analytics is not started; (\S+) is dropped\.|(\S+))$"))
        .Where(m => m.Success)
        .Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value)
        .ToList();
}

public sealed class RecordingRewardDialog : IRewardDialog
{
    public readonly List<List<RewardPackage>> Shown = new();
    public void ShowRewards(IReadOnlyList<RewardPackage> rewards) => Shown.Add(rewards.ToList());
}

/// <summary>The world time the test answers, or a failure.</summary>
public sealed class FixedWorldTime : IWorldTime
{
    public long? Now;
    public string Error = "unreachable";

    public void GetWorldTime(Action<WorldTimeResponse> onSuccess, Action<string> onFailure)
    {
        if (Now is { } now) onSuccess(new WorldTimeResponse { unixtime = now });
        else onFailure(Error);
    }
}

public sealed class InfoRecord : IInfoRecord
{
    public StageResponse? Stages => null;
    public System.Collections.IList? Gachapons => null;
    public void StoreAnnouncements(object? announcementList) { }
    public List<SaveDataUpdate?>? Updates;
    public RewardPool? Pool;
    IReadOnlyList<SaveDataUpdate?>? IInfoRecord.SaveDataUpdates => Updates;
    RewardPool? IInfoRecord.MoneyAds => Pool;
}

/// <summary>
/// A headless engine with a small library (stamina 30 at 300 s a point, the day turning at 04:00 UTC+8, two
/// characters, three items, a skill and two materials), the runtime data with a game clock the test sets, and
/// the account controller.
/// </summary>
public abstract class ProgressionTest : DataTest
{
    /// <summary>2027-01-01 12:00 UTC+8.</summary>
    protected const long T = 1798776000;

    protected readonly CommittedStore Saved;
    protected readonly ResourceLibrary Library;
    protected readonly RuntimeData Runtime;
    protected readonly AccountController Controller;
    protected readonly FixedWorldTime World = new();

    protected ProgressionTest()
    {
        Saved = new CommittedStore(Store);
        Prefs.Store = Saved;
        GameServices.Set<IWorldTime>(World);
        Library = CreateLibrary();
        Library.config = Config();
        Library.players = new PlayerCollection
        {
            players =
            [
                new PlayerData { id = 1, name = "lbl_pilot", maxLevel = 10, level = 1 },
                new PlayerData { id = 2, name = "lbl_ace", maxLevel = 5, level = 1 },
            ],
        };
        Library.items = new ItemCollection
        {
            items =
            [
                new ItemData
                {
                    id = 1, name = "lbl_kit", descriptionKey = "lbl_kit_desc", rarity = 1, power = 3, maxPower = 3,
                    rechargeTime = 600, rechargeCost = 100, skillId = 1, maxLevel = 3,
                    recipe = [new UpgradeRecipe(), new UpgradeRecipe(), new UpgradeRecipe()],
                    levelInfo =
                    [
                        new UpgradeInfo { key = "cooldown", value = "-3", level = 2 },
                        new UpgradeInfo { key = "s1", value = "+5", level = 3 },
                    ],
                    details =
                    [
                        new KeyValue("lbl_detail_cooldown", "cooldown"),
                        new KeyValue("lbl_detail_recharge", "recharge"),
                        new KeyValue("lbl_detail_other", "other"),
                    ],
                },
                new ItemData { id = 2, name = "lbl_boots", power = 2, maxPower = 2, rechargeTime = 300, skillId = 1, maxLevel = 5, recipe = [new UpgradeRecipe(), new UpgradeRecipe(), new UpgradeRecipe(), new UpgradeRecipe()] },
                new ItemData { id = 3, name = "lbl_lens", power = 1, maxPower = 1, rechargeTime = 60, skillId = 1, maxLevel = 1, recipe = [new UpgradeRecipe()] },
            ],
        };
        Library.skills = new SkillCollection
        {
            skills =
            [
                new SkillData
                {
                    id = 1, cooldownTime = 20,
                    effects =
                    [
                        new SkillEffect { name = "s1", types = 1, value = 20f, duration = 5f },
                        new SkillEffect { name = "s1", types = 2, value = 1.5f, duration = 4f },
                    ],
                },
            ],
        };
        Library.materials = new UpgradeMaterialCollection
        {
            materials = [new UpgradeMaterial { id = 1, name = "lbl_bolt" }, new UpgradeMaterial { id = 2, name = "lbl_chip" }],
        };
        Runtime = CreateRuntimeData();
        SetClock(T);
        Controller = new Node(AccountController.InstanceName).AddComponent<AccountController>();
        Step();
        Logs.Clear();
    }

    protected static GameConfig Config() => new()
    {
        newDayClock = 4,
        maxStamina = 30,
        staminaRecoverTime = 300,
        itemQuickRecovery = 1,
        itemRarityCoeff = 0.5f,
        newbieName = "Pilot",
        newbieMoney = 1000,
        newbieDiamond = 50,
        newbieCharacters = [new CharacterInfo { id = 1, level = 1 }],
        // The record's level is not used: starter items begin at level 1.
        newbieItems = [new ItemInfo { id = 1, power = -1, level = 4 }, new ItemInfo { id = 2, power = 1, level = 2 }],
        newbieMaterials = [new MaterialInfo { id = 1, amount = 5 }],
        newbieFormations = [new Formation { characterId = 1, itemIds = [1, 2] }],
    };

    protected ItemData Item(int id) => Library.items!.Get(id)!;
    protected PlayerData Character(int id) => Library.players!.Get(id)!;
    protected Account Account => Controller.account!;

    /// <summary>Sets the game clock to <paramref name="now"/> from this frame on.</summary>
    protected void SetClock(long now)
    {
        Runtime.loginTime = now;
        Runtime.loginTimeSinceStartup = Engine.Time.RealSinceStartupPrecise;
    }

    /// <summary>Lets <paramref name="seconds"/> of real time pass in frames of a quarter second.</summary>
    protected void Pass(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 4); i++) Engine.Frame(0.25f);
    }

    /// <summary>A login at world time <paramref name="now"/> (the game's start); asserts that it succeeded.</summary>
    protected LoginResponse LogIn(long now)
    {
        World.Now = now;
        LoginResponse? record = null;
        string? error = null;
        Login.Request(r => record = r, e => error = e);
        Assert.Null(error);
        return record!;
    }

    protected string Text(string key) => Store.GetString(key);
    protected int Int(string key) => Store.GetInt(key);
    protected static string Of(string name, object id) => Constant.PrefKeys.Of(name, id);

    /// <summary>Unix seconds of a wall-clock time at UTC+8 ("2027-01-02 03:00").</summary>
    protected static long GameTime(string text) =>
        new DateTimeOffset(DateTime.ParseExact(text, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture), TimeSpan.FromHours(8)).ToUnixTimeSeconds();
}
