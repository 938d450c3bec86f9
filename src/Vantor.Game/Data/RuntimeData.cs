using System.Collections;
using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game.Data;

/// <summary>
/// The state of the running game: the server records of this start, the game clock anchored at the login, the
/// story, event and endless chapters, the stage chosen for the next battle, the gacha machines and the two
/// currency balances (kept as earned and spent totals in the store). It also loads scenes.
/// </summary>
public sealed class RuntimeData : SingleInstance<RuntimeData>
{
    public static RuntimeData? instance => Instance;

    /// <summary>Raised with the new current money whenever money changes.</summary>
    public static event Action<int>? onGoldChanged
    {
        add => Balances.goldChanged += value;
        remove => Balances.goldChanged -= value;
    }

    /// <summary>Raised with the new current diamonds whenever diamonds change.</summary>
    public static event Action<int>? onDiamondChanged
    {
        add => Balances.diamondChanged += value;
        remove => Balances.diamondChanged -= value;
    }

    // The subscribers of the balance events belong to the engine, like the store the balances live in.
    private sealed class BalanceEvents
    {
        public Action<int>? goldChanged, diamondChanged;
    }

    private static BalanceEvents Balances => GameServices.Get(() => new BalanceEvents());

    /// <summary>The game clock of the running instance; the engine's world clock (the device's time, replayed
    /// by a recording) before there is one.</summary>
    public static long GameClock => instance?.currentTime ?? Engine.Current.Clock.UnixSeconds;

    /// <summary>Server world time (Unix seconds) of the login.</summary>
    public long loginTime;

    /// <summary>Seconds since program start (real time) at the login.</summary>
    public double loginTimeSinceStartup;

    public List<Chapter>? stories;
    public List<Chapter>? events;
    public Chapter? infinity;
    /// <summary>The gacha machines of the information record.</summary>
    public IList? gachapons;

    private IVersionRecord? _versionResponse;
    private bool _loggedIn;
    private ILoginRecord? _loginResponse;
    private IInfoRecord? _infoResponse;
    private StageResponse? _stageResponse;
    private Stage? _stage;
    private Chapter? _chapter;

    protected override void OnStart()
    {
        // The advert controller (created with the title) and the store (started by the shop with the catalogue's
        // products) start themselves: there is no advert or purchase package of the device to start here.
        // The built-in stage files are there before any update; the after-load routine reads the bundles' ones.
        var library = ResourceLibrary.instance;
        if (library?.storyStageFile != null || library?.infinityChapterFile != null) ReadStageFiles(library);
        GameServices.ContentBundles.AddAfterLoadRoutine(LoadStageFiles);
    }

    // ---- clock ----

    /// <summary>The game clock: login world time plus whole real seconds since the login.</summary>
    public long currentTime =>
        loginTime + (long)Math.Floor(Engine.Current.Time.RealSinceStartupPrecise - loginTimeSinceStartup);

    // ---- records ----

    public IVersionRecord? versionResponse
    {
        get => _versionResponse;
        set => _versionResponse = value;
    }

    public bool loggedIn
    {
        get => _loggedIn;
        set => _loggedIn = value;
    }

    /// <summary>Writing anchors the game clock, sets the account's language and copies the owned characters,
    /// items and materials onto the collections.</summary>
    public ILoginRecord? loginResponse
    {
        get => _loginResponse;
        set
        {
            _loginResponse = value;
            if (value == null) return;
            loginTime = value.WorldUnixTime;
            loginTimeSinceStartup = Engine.Current.Time.RealSinceStartupPrecise;
            if (!string.IsNullOrEmpty(value.LanguageKey)) GameServices.Localization.language = value.LanguageKey;
            var library = ResourceLibrary.instance;
            if (library == null)
            {
                Log.Error("[RuntimeData] loginResponse: there is no resource library; owned characters, items and materials not applied.");
                return;
            }
            foreach (var info in value.Characters ?? [])
            {
                if (info == null) continue;
                var p = library.players?.Get(info.id);
                if (p == null) continue;
                p.unlocked = true;
                p.level = info.level;
            }
            foreach (var info in value.Items ?? [])
            {
                if (info == null) continue;
                var item = library.items?.Get(info.id);
                if (item == null) continue;
                item.unlocked = true;
                item.power = info.power;
                item.level = info.level;
                item.fullPowerTime = ParseTime(info.fullPowerTime, info.id);
                item.isRecharging = info.isRecharging;
                item.amount = info.amount;
            }
            foreach (var info in value.Materials ?? [])
            {
                if (info == null) continue;
                var material = library.materials?.Get(info.id);
                if (material != null) material.amount = info.amount;
            }
        }
    }

    private static long ParseTime(string? text, int itemId)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value)) return value;
        Log.Error($"[RuntimeData] loginResponse: fullPowerTime \"{text}\" of item {itemId} cannot be converted to integer.");
        return 0;
    }

    /// <summary>Writing takes the record's gacha machines and stage record over.</summary>
    public IInfoRecord? infoResponse
    {
        get => _infoResponse;
        set
        {
            _infoResponse = value;
            if (value == null) return;
            // Options that cannot be sold are left out here, once, with a log line each.
            gachapons = value.Gachapons is IEnumerable<Progression.DrawingMachine?> machines
                ? Progression.DrawingMachine.Usable(machines)
                : value.Gachapons;
            stageResponse = value.Stages;
        }
    }

    /// <summary>Writing refreshes the flags of its event chapters and takes them over when there is at least
    /// one; its stories and endless chapter are not used (those come with the content).</summary>
    public StageResponse? stageResponse
    {
        get => _stageResponse;
        set
        {
            _stageResponse = value;
            if (value?.events == null) return;
            foreach (var chapter in value.events) UpdateChapter(chapter);
            if (value.events.Count > 0) events = value.events;
        }
    }

    /// <summary>The stage chosen for the next battle.</summary>
    public Stage? stage
    {
        get => _stage;
        set => _stage = value;
    }

    /// <summary>The chapter of the chosen stage.</summary>
    public Chapter? chapter
    {
        get => _chapter;
        set => _chapter = value;
    }

    /// <summary>Recomputes the entered and cleared flags of a chapter's stages and of the chapter.</summary>
    public static void UpdateChapter(Chapter? chapter) => chapter?.UpdateRuntimeFlags();

    // ---- stage files ----

    /// <summary>The after-load routine: the story chapters and the endless chapter from the library's files.</summary>
    public IEnumerator LoadStageFiles()
    {
        var library = ResourceLibrary.instance;
        if (library == null) Log.Error("[RuntimeData] LoadStageFiles: there is no resource library.");
        else ReadStageFiles(library);
        yield return null;
    }

    private void ReadStageFiles(ResourceLibrary library)
    {
        if (library.storyStageFile == null) Log.Error("[RuntimeData] LoadStageFiles: the story file is not loaded.");
        else if (JsonRecords.TryFromJson<ChapterList>(library.storyStageFile, ResourceLibrary.StoryAsset) is { } list)
        {
            stories = list.chapterList ?? new List<Chapter>();
            foreach (var c in stories) UpdateChapter(c);
        }
        if (library.infinityChapterFile == null) Log.Error("[RuntimeData] LoadStageFiles: the endless chapter file is not loaded.");
        else if (JsonRecords.TryFromJson<Chapter>(library.infinityChapterFile, ResourceLibrary.InfinityAsset) is { } endless)
        {
            infinity = endless;
            UpdateChapter(infinity);
        }
    }

    // ---- scenes ----

    /// <summary>Changes the scene now, or, with a completion action, loads it in the background and calls the
    /// action once it is loaded.</summary>
    public void LoadScene(string toScene, Action? onComplete = null)
    {
        var scenes = Engine.Current.Scenes;
        if (onComplete == null) scenes.Load(toScene);
        else scenes.LoadInBackground(toScene, onComplete);
    }

    // ---- currencies ----

    /// <summary>All money ever earned.</summary>
    public static int gold
    {
        get => Prefs.GetInt(Constant.PrefKeys.Score, 0);
        set
        {
            Prefs.SetInt(Constant.PrefKeys.Score, value);
            Balances.goldChanged?.Invoke(currentGold);
        }
    }

    /// <summary>All money ever spent.</summary>
    public static int usedGold
    {
        get => Prefs.GetInt(Constant.PrefKeys.UsedScore, 0);
        set
        {
            Prefs.SetInt(Constant.PrefKeys.UsedScore, value);
            Balances.goldChanged?.Invoke(currentGold);
        }
    }

    /// <summary>The money balance; writing only announces the recomputed balance.</summary>
    public static int currentGold
    {
        get => gold - usedGold;
        set => Balances.goldChanged?.Invoke(gold - usedGold);
    }

    /// <summary>All diamonds ever earned.</summary>
    public static int diamond
    {
        get => Prefs.GetInt(Constant.PrefKeys.Diamond, 0);
        set
        {
            Prefs.SetInt(Constant.PrefKeys.Diamond, value);
            Balances.diamondChanged?.Invoke(currentDiamond);
        }
    }

    /// <summary>All diamonds ever spent.</summary>
    public static int usedDiamond
    {
        get => Prefs.GetInt(Constant.PrefKeys.UsedDiamond, 0);
        set
        {
            Prefs.SetInt(Constant.PrefKeys.UsedDiamond, value);
            Balances.diamondChanged?.Invoke(currentDiamond);
        }
    }

    /// <summary>The diamond balance; writing only announces the recomputed balance.</summary>
    public static int currentDiamond
    {
        get => diamond - usedDiamond;
        set => Balances.diamondChanged?.Invoke(diamond - usedDiamond);
    }

    /// <summary>Drops every subscriber of the balance events (tests).</summary>
    public static void ClearBalanceSubscribers()
    {
        Balances.goldChanged = null;
        Balances.diamondChanged = null;
    }
}
