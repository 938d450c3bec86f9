using System.Collections;
using Vantor.Platform;

namespace Vantor.Game.Data;

/// <summary>
/// The one holder of the game's content for the whole run: configuration, collections, stage and mission files
/// and the translation table, plus the stored choices and holdings of the player (selected character and items,
/// formations, unlocked ids, materials, read mails). It starts with the built-in content and takes the bundles'
/// versions when the content update has run.
/// </summary>
public sealed class ResourceLibrary : SingleInstance<ResourceLibrary>
{
    public const string ConfigBundle = "config";
    public const string ConfigAsset = "GameConfig";
    public const string ServiceSettingsAsset = "ServiceSettings";
    public const string DictionaryBundle = "translation/collection";
    public const string DictionaryAsset = "Dictionary";
    public const string CatalogBundle = "catalog/collection";
    public const string CatalogIconsAsset = "CatalogIconCollection";
    public const string CatalogAsset = "CurrencyCatalog";
    public const string MapBundle = "map/collection";
    public const string MapAsset = "mapcollection";
    public const string PlayerBundle = "unit/player/collection";
    public const string PlayerAsset = "playercollection";
    public const string SentryBundle = "unit/sentry/collection";
    public const string SentryAsset = "sentrycollection";
    public const string ItemBundle = "item/collection";
    public const string ItemAsset = "itemcollection";
    public const string SkillBundle = "skill/collection";
    public const string SkillAsset = "skillcollection";
    public const string MaterialBundle = "upgrade_material/collection";
    public const string MaterialAsset = "upgradematerialcollection";
    public const string RegularMissionBundle = "mission/r";
    public const string RegularMissionAsset = "RegularMissions";
    public const string EventMissionBundle = "mission/e";
    public const string EventMissionAsset = "EventMissions";
    public const string StoryBundle = "stage/s";
    public const string StoryAsset = "Stories";
    public const string InfinityBundle = "stage/i";
    public const string InfinityAsset = "Infinity";

    public static ResourceLibrary? instance => Instance;

    public GameConfig? config;
    /// <summary>Template of the tutorial dialog.</summary>
    public Node? tutorialDialog;
    public LocaleDictionary? dictionary;
    /// <summary>JSON chapter list of the story.</summary>
    public string? storyStageFile;
    /// <summary>JSON chapter of the endless mode.</summary>
    public string? infinityChapterFile;
    public string? regularMissionFile;
    public string? eventMissionFile;
    public UIPageCollection? pages;
    public DialogCollection? dialogs;
    public InputCollection? inputs;
    public PlayerCollection? players;
    public ItemCollection? items;
    public UpgradeMaterialCollection? materials;
    public MapCollection? maps;
    public SentryCollection? sentries;
    public SkillCollection? skills;
    public CurrencyCatalog? catalog;
    public CatalogIconCollection? catalogIcons;
    /// <summary>Picture names of the three payable currencies.</summary>
    public string? moneyIcon = "icon_money", diamondIcon = "icon_diamond", adsIcon = "icon_ads";
    /// <summary>Icon frames by item rarity (picture names).</summary>
    public List<string>? itemIconFrame = ["frame_plain", "frame_common", "frame_rare", "frame_epic", "frame_legend"];
    /// <summary>Index of the selected formation in the stored formations.</summary>
    public int formationId;
    /// <summary>The settings asset of the advertising and purchase service (its text).</summary>
    public string? serviceSettings;
    public bool analyticsReady;

    public event Action<PlayerData>? onPlayerChanged;
    public event Action<List<ItemData?>>? onItemsChanged;
    public event Action<ItemData>? onItemUnlock;

    /// <summary>Where the content the library starts with comes from (the built-in content); null starts with
    /// nothing. Read once, when the library starts.</summary>
    public IAssetSource? builtInContent = BuiltInAssets.Instance;

    private ILocalization? _languageSource;
    private BuiltInContentRead? _builtInRead;

    /// <summary>True when the start took the built-in content from the read begun at creation.</summary>
    internal bool TookPreparedBuiltIn { get; private set; }

    protected override void OnCreateInstance()
    {
        // Parsing every collection is the longest step of the title's first frame: the program begins it first
        // thing, beside the rest of the start-up, and the library takes the result where it has always read it
        // (its start). Taken once: its collections are this library's own from then on.
        // Whether it is of this library's content is settled at the start (the content may be set until then).
        var services = Engine.Current.Services;
        if (services.Get<BuiltInContentRead>() is { } begun)
        {
            services.Remove(begun);
            _builtInRead = begun;
        }
    }

    protected override void OnStart()
    {
        var prepared = _builtInRead;
        _builtInRead = null;
        if (builtInContent != null && !(prepared != null && TakePrepared(prepared)))
        {
            // A built-in content that cannot be read must not keep the library from starting.
            try { LoadBuiltIn(builtInContent); }
            catch (Exception e) { Log.Exception(e, "[ResourceLibrary] LoadBuiltIn"); }
        }
        Init();
    }

    /// <summary>Takes the prepared read when it is of the content to read now and read every asset whole (then it
    /// equals <see cref="LoadBuiltIn"/> here, its log lines replayed in order); otherwise the caller reads again,
    /// so a partial read never stands in for the fall-back to what the library held.</summary>
    private bool TakePrepared(BuiltInContentRead prepared)
    {
        if (!ReferenceEquals(prepared.Source, builtInContent)) return false;
        var (read, lines) = prepared.Result();
        if (read == null) return false;
        config = read.config;
        serviceSettings = read.serviceSettings;
        dictionary = read.dictionary;
        catalogIcons = read.catalogIcons;
        catalog = read.catalog;
        maps = read.maps;
        players = read.players;
        sentries = read.sentries;
        items = read.items;
        skills = read.skills;
        materials = read.materials;
        regularMissionFile = read.regularMissionFile;
        eventMissionFile = read.eventMissionFile;
        storyStageFile = read.storyStageFile;
        infinityChapterFile = read.infinityChapterFile;
        foreach (var line in lines) Log.Write(line.Level, line.Text);
        TookPreparedBuiltIn = true;
        return true;
    }


    protected override void OnDestroyInstance()
    {
        if (_languageSource != null) _languageSource.onLanguageChanged -= OnLanguageChanged;
        _languageSource = null;
    }

    /// <summary>Start: marks the unlocked characters, starts the localisation, registers the loading routine
    /// and starts the analytics.</summary>
    public void Init()
    {
        if (players != null)
        {
            foreach (var id in unlockedPlayerIds)
            {
                var p = players.Get(id);
                if (p != null) p.unlocked = true;
            }
        }
        StartLocalization();
        GameServices.ContentBundles.AddAfterLoadRoutine(LoadAssets);
        GameServices.Analytics.CheckDependencies(status =>
        {
            if (status == IAnalyticsStart.Available)
            {
                GameServices.Analytics.EnableDataCollection();
                analyticsReady = true;
                Log.Info("[ResourceLibrary] Init: analytics is ready.");
            }
            else
            {
                Log.Error($"[ResourceLibrary] Init: analytics dependencies are not resolved: {status}");
            }
        });
    }

    /// <summary>Picks the language: the device's language for a new account, then the table and the stored
    /// language (the table's first language when none is stored).</summary>
    public void StartLocalization()
    {
        var locale = GameServices.Localization;
        if (!Prefs.HasKey(Constant.PrefKeys.Username)) Prefs.SetString(Constant.PrefKeys.Language, locale.GetDefaultLanguageKey());
        if (dictionary == null) return;
        locale.localeDict = dictionary;
        string first = dictionary.langs is { Count: > 0 } langs ? langs[0] : "";
        locale.language = Prefs.HasKey(Constant.PrefKeys.Language) ? Prefs.GetString(Constant.PrefKeys.Language, first) : first;
    }

    // ---- loading ----

    /// <summary>The after-load routine: every asset from its bundle in a fixed order, then the language
    /// subscription. A missing or broken asset keeps what the library held before.</summary>
    public IEnumerator LoadAssets()
    {
        LoadFrom(GameServices.ContentBundles.Source);
        yield return null;
    }

    /// <summary>The loading step of <see cref="LoadAssets"/> from a given source, at once (the content watch
    /// reloads edited bundles with it).</summary>
    public void LoadFrom(IAssetSource source)
    {
        LoadConfig(source);
        LoadServiceSettings(source);
        if (LoadDictionary(source)) StartLocalization();
        LoadCatalogIcons(source);
        LoadMaps(source);
        LoadPlayers(source);
        LoadSentries(source);
        LoadItems(source);
        LoadSkills(source);
        LoadMaterials(source);
        regularMissionFile = LoadText(source, RegularMissionBundle, RegularMissionAsset) ?? regularMissionFile;
        eventMissionFile = LoadText(source, EventMissionBundle, EventMissionAsset) ?? eventMissionFile;
        storyStageFile = LoadText(source, StoryBundle, StoryAsset) ?? storyStageFile;
        infinityChapterFile = LoadText(source, InfinityBundle, InfinityAsset) ?? infinityChapterFile;
        CheckAcrossContent();
        if (_languageSource != null) _languageSource.onLanguageChanged -= OnLanguageChanged;
        _languageSource = GameServices.Localization;
        _languageSource.onLanguageChanged += OnLanguageChanged;
    }

    /// <summary>Takes every asset the library starts with from the built-in content, at once (the library is
    /// usable in the first frame, before any update).</summary>
    public void LoadBuiltIn(IAssetSource source)
    {
        foreach (var step in BuiltInSteps()) step(source);
        CheckAcrossContent();
    }

    /// <summary>The steps of <see cref="LoadBuiltIn"/> before its check, in order; each sets fields of its own.</summary>
    private Action<IAssetSource>[] BuiltInSteps() => [.. CollectionSteps(), LoadStageAndMissionFiles];

    private Action<IAssetSource>[] CollectionSteps() =>
    [
        LoadConfig,
        LoadServiceSettings,
        source => LoadDictionary(source),
        LoadCatalogIcons,
        source => catalog = Read<CurrencyCatalog>(source, CatalogBundle, CatalogAsset, null) ?? catalog,
        LoadMaps,
        LoadPlayers,
        LoadSentries,
        LoadItems,
        LoadSkills,
        LoadMaterials,
    ];

    private void LoadStageAndMissionFiles(IAssetSource source)
    {
        regularMissionFile = LoadText(source, RegularMissionBundle, RegularMissionAsset) ?? regularMissionFile;
        eventMissionFile = LoadText(source, EventMissionBundle, EventMissionAsset) ?? eventMissionFile;
        storyStageFile = LoadText(source, StoryBundle, StoryAsset) ?? storyStageFile;
        infinityChapterFile = LoadText(source, InfinityBundle, InfinityAsset) ?? infinityChapterFile;
    }

    /// <summary><see cref="LoadBuiltIn"/> in two lanes: the collections here, the stage and mission files and their
    /// parse for the check on a thread of its own. Two, not one per step: a start-up runs beside the window's
    /// opening, and more threads only take the processors it needs. The log lines come out in the order of
    /// <see cref="LoadBuiltIn"/>.</summary>
    internal void LoadBuiltInInTwoLanes(IAssetSource source)
    {
        var files = HeadStart<(List<(string, IEnumerable<Chapter?>?)>, List<(string, IEnumerable<MissionInfo?>?)>)>.Begin(() =>
        {
            LoadStageAndMissionFiles(source);
            var chapters = ParseChapterFiles().Select(f => (f.Item1, (IEnumerable<Chapter?>?)f.Item2?.ToList())).ToList();
            var missions = ParseMissionFiles().Select(f => (f.Item1, (IEnumerable<MissionInfo?>?)f.Item2?.ToList())).ToList();
            return (chapters, missions);
        }, "Built-in content read");
        foreach (var step in CollectionSteps()) step(source);
        var (chapterFiles, missionFiles) = files.Take();
        CheckAcrossContent(chapterFiles, missionFiles);
    }

    private void LoadConfig(IAssetSource source) => config = Read<GameConfig>(source, ConfigBundle, ConfigAsset, null) ?? config;

    // Kept for a phone's advert network and store; the desktop's sponsor break and sandbox store need none of it.
    private void LoadServiceSettings(IAssetSource source) =>
        serviceSettings = LoadText(source, ConfigBundle, ServiceSettingsAsset) ?? serviceSettings;

    private bool LoadDictionary(IAssetSource source)
    {
        var text = LoadText(source, DictionaryBundle, DictionaryAsset);
        if (text == null) return false;
        try
        {
            dictionary = LocaleTable.Read(text, source.Describe(DictionaryBundle, DictionaryAsset));
            return true;
        }
        catch (ContentException e)
        {
            Log.Error($"[ResourceLibrary] Load: {e.Message}");
            return false;
        }
    }

    private void LoadCatalogIcons(IAssetSource source) =>
        catalogIcons = Read<CatalogIconCollection>(source, CatalogBundle, CatalogIconsAsset, null) ?? catalogIcons;

    private void LoadMaps(IAssetSource source) =>
        maps = Read<MapCollection>(source, MapBundle, MapAsset, (c, s, p) => ContentReader.CheckOrder(c.maps, s, "maps", false, p)) ?? maps;

    private void LoadPlayers(IAssetSource source) =>
        players = Read<PlayerCollection>(source, PlayerBundle, PlayerAsset, (c, s, p) => ContentReader.CheckOrder(c.players, s, "players", true, p)) ?? players;

    private void LoadSentries(IAssetSource source) =>
        sentries = Read<SentryCollection>(source, SentryBundle, SentryAsset, (c, s, p) =>
        {
            ContentReader.CheckOrder(c.sentries, s, "sentries", false, p);
            ContentReader.ReadSentryValues(c, s, p);
        }) ?? sentries;

    private void LoadItems(IAssetSource source) =>
        items = Read<ItemCollection>(source, ItemBundle, ItemAsset, (c, s, p) =>
        {
            ContentReader.CheckOrder(c.items, s, "items", true, p);
            ContentReader.CheckKinds(c, null, s, s, p);
            // Each entry as its kind, which describes its skill's numbers on the item pages.
            if (c.items != null)
                for (int i = 0; i < c.items.Count; i++)
                    if (c.items[i] is { } entry) c.items[i] = Battle.ItemKindTypes.AsKind(entry);
        }) ?? items;

    private void LoadSkills(IAssetSource source) =>
        skills = Read<SkillCollection>(source, SkillBundle, SkillAsset, (c, s, p) =>
        {
            ContentReader.CheckOrder(c.skills, s, "skills", false, p);
            ContentReader.CheckKinds(null, c, s, s, p);
        }) ?? skills;

    private void LoadMaterials(IAssetSource source) =>
        materials = Read<UpgradeMaterialCollection>(source, MaterialBundle, MaterialAsset, (c, s, p) => ContentReader.CheckOrder(c.materials, s, "materials", false, p)) ?? materials;

    private static string? LoadText(IAssetSource source, string bundle, string asset)
    {
        var text = source.LoadText(bundle, asset);
        if (text == null) Log.Error($"[ResourceLibrary] Load: {asset} of bundle {bundle} could not be loaded; the previous content stays.");
        return text;
    }

    private static T? Read<T>(IAssetSource source, string bundle, string asset, Action<T, string, List<string>>? check) where T : class
    {
        var text = LoadText(source, bundle, asset);
        if (text == null) return null;
        var problems = new List<string>();
        string name = source.Describe(bundle, asset);
        T? value;
        try
        {
            value = ContentReader.Read<T>(text, name, problems);
            if (value != null) check?.Invoke(value, name, problems);
        }
        catch (Exception e)
        {
            // The other assets still load; this one keeps what was held.
            Log.Exception(e, $"[ResourceLibrary] Load {name}");
            value = null;
        }
        foreach (var problem in problems) Log.Error($"[ResourceLibrary] Load: {problem}");
        return value;
    }

    private void CheckAcrossContent() => CheckAcrossContent(ParseChapterFiles(), ParseMissionFiles());

    private void CheckAcrossContent(IEnumerable<(string, IEnumerable<Chapter?>?)> chapterFiles, IEnumerable<(string, IEnumerable<MissionInfo?>?)> missionFiles)
    {
        var problems = ContentReader.CrossCheck(this, chapterFiles, missionFiles);
        foreach (var problem in problems) Log.Error($"[ResourceLibrary] Check: {problem}");
    }

    /// <summary>The chapters of the story and the endless file, read for checking (the runtime data keeps its
    /// own copies).</summary>
    internal IEnumerable<(string, IEnumerable<Chapter?>?)> ParseChapterFiles()
    {
        if (storyStageFile != null)
            yield return (StoryAsset, JsonRecords.TryFromJson<ChapterList>(storyStageFile, StoryAsset)?.chapterList);
        if (infinityChapterFile != null && JsonRecords.TryFromJson<Chapter>(infinityChapterFile, InfinityAsset) is { } infinity)
            yield return (InfinityAsset, [infinity]);
    }

    internal IEnumerable<(string, IEnumerable<MissionInfo?>?)> ParseMissionFiles()
    {
        if (regularMissionFile != null)
            yield return (RegularMissionAsset, JsonRecords.TryFromJson<MissionList>(regularMissionFile, RegularMissionAsset)?.missionList);
        if (eventMissionFile != null)
            yield return (EventMissionAsset, JsonRecords.TryFromJson<MissionList>(eventMissionFile, EventMissionAsset)?.missionList);
    }

    /// <summary>Asks the server again, in the new language, for the mails, the announcements (kept in the
    /// information record) and the shop catalogue. Failures show the client's own error dialog.</summary>
    public void OnLanguageChanged(string languageKey)
    {
        GameServices.ServerRequests.GetMails(_ => { }, _ => { });
        GameServices.ServerRequests.GetAnnouncement(list => RuntimeData.instance?.infoResponse?.StoreAnnouncements(list), _ => { });
        GameServices.ServerRequests.GetCatalog(_ => { }, _ => { });
    }

    // ---- selected character, items, formations, input ----

    /// <summary>The character of the selected formation; writing selects a character.</summary>
    public PlayerData? player
    {
        get
        {
            if (players == null)
            {
                Log.Error("Fatal error, player collection is null");
                return null;
            }
            if (players.players == null || players.players.Count == 0)
            {
                Log.Error("No players could be found in the collection.");
                return null;
            }
            var formation = selectedFormation;
            if (formation == null) return null;
            var found = players.Get(formation.characterId);
            if (found == null) Log.Error($"Cannot find player with id: {formation.characterId}");
            else if (!found.unlocked && players.players.FirstOrDefault(p => p is { unlocked: true }) is { } owned)
            {
                // A formation may only field an owned character; the first owned one stands in.
                Log.Error($"[ResourceLibrary] player: character {found.id} of formation {formationId} is not owned; character {owned.id} plays.");
                return owned;
            }
            return found;
        }
        set
        {
            if (value == null)
            {
                Log.Error("[ResourceLibrary] player: no character given.");
                return;
            }
            Prefs.SetInt(Constant.PrefKeys.PlayerId, value.id);
            var list = formations;
            if (formationId < 0 || formationId >= list.Count)
            {
                Log.Error($"[ResourceLibrary] player: there is no formation {formationId} to put character {value.id} in.");
                return;
            }
            list[formationId].characterId = value.id;
            SaveFormations(list);
        }
    }

    /// <summary>The selected formation's items, one slot per skill slot of its character (null = empty slot).</summary>
    public List<ItemData?> equippedItems
    {
        get
        {
            var character = player;
            int slots = Math.Max(0, character?.skillSlots ?? 0);
            var result = new List<ItemData?>(new ItemData?[slots]);
            if (items == null)
            {
                Log.Error("Fatal error, item collection is null");
                return result;
            }
            if (items.items == null || items.items.Count == 0)
            {
                Log.Error("No item could be found in collection.");
                return result;
            }
            var ids = selectedFormation?.itemIds;
            if (ids == null) return result;
            for (int i = 0; i < ids.Count && i < slots; i++)
            {
                if (ids[i] == -1) continue;
                var item = items.Get(ids[i]);
                if (item is { unlocked: false })
                {
                    Log.Error($"[ResourceLibrary] equippedItems: item {item.id} in slot {i} of formation {formationId} is not owned; the slot stays empty.");
                    continue;
                }
                result[i] = item;
            }
            return result;
        }
        set
        {
            var ids = (value ?? new List<ItemData?>()).Select(item => item?.id ?? -1).ToList();
            StoredValues.SetList(Constant.PrefKeys.ItemIds, ids);
            var list = formations;
            if (formationId < 0 || formationId >= list.Count)
            {
                Log.Error($"[ResourceLibrary] equippedItems: there is no formation {formationId} to put the items in.");
                return;
            }
            list[formationId].itemIds = ids;
            SaveFormations(list);
        }
    }

    /// <summary>The stored formations; a new list on every read. Writing stores them without saving.</summary>
    public List<Formation> formations
    {
        get
        {
            string text = Prefs.GetString(Constant.PrefKeys.Formations, "{}");
            if (string.IsNullOrWhiteSpace(text)) text = "{}";
            var record = JsonRecords.TryFromJson<Formations>(text, Constant.PrefKeys.Formations);
            return record?.formations?.Where(f => f != null).ToList() ?? new List<Formation>();
        }
        set => Prefs.SetString(Constant.PrefKeys.Formations, JsonRecords.ToJson(new Formations(value)));
    }

    /// <summary>Stores the formations and saves the store.</summary>
    public void SaveFormations(List<Formation> list)
    {
        formations = list;
        Prefs.Save();
    }

    /// <summary>Entry <see cref="formationId"/> of the stored formations, or null.</summary>
    public Formation? selectedFormation
    {
        get
        {
            var list = formations;
            if (formationId >= 0 && formationId < list.Count) return list[formationId];
            Log.Error($"[ResourceLibrary] selectedFormation: there is no formation {formationId} among {list.Count}.");
            return null;
        }
    }

    /// <summary>The chosen movement-input controller template.</summary>
    public Node? input
    {
        get
        {
            if (inputs == null)
            {
                Log.Error("Fatal error, input collection is null");
                return null;
            }
            if (inputs.inputs == null || inputs.inputs.Length == 0)
            {
                Log.Error("No any input controllers inside the collection.");
                return null;
            }
            int id = Prefs.GetInt(Constant.PrefKeys.InputId, 0);
            if (id < 0)
            {
                Log.Error($"Unexpected input controller id: {id}");
                return null;
            }
            if (id >= inputs.inputs.Length)
            {
                Log.Error($"Out of index exception, id {id} cannot be found");
                return null;
            }
            return inputs.inputs[id];
        }
    }

    // ---- stored ids and holdings ----

    public static List<int> unlockedPlayerIds
    {
        get => StoredValues.GetIntList(Constant.PrefKeys.UnlockedPlayerIds);
        set => WriteList(Constant.PrefKeys.UnlockedPlayerIds, value);
    }

    public static List<int> unlockedItemIds
    {
        get => StoredValues.GetIntList(Constant.PrefKeys.UnlockedItemIds);
        set => WriteList(Constant.PrefKeys.UnlockedItemIds, value);
    }

    public static List<int> gotMaterialIds
    {
        get => StoredValues.GetIntList(Constant.PrefKeys.GotMaterials);
        set => WriteList(Constant.PrefKeys.GotMaterials, value);
    }

    public static List<string> readMailIds
    {
        get => StoredValues.GetStringList(Constant.PrefKeys.readMailIds);
        set => WriteList(Constant.PrefKeys.readMailIds, value);
    }

    private static void WriteList<T>(string key, List<T>? list)
    {
        StoredValues.SetList(key, list ?? new List<T>());
        Prefs.Save();
    }

    public static int GetMaterialAmount(int id) => Prefs.GetInt(Constant.PrefKeys.Of(Constant.PrefKeys.MaterialAmount, id), 0);

    /// <summary>Writes the holding without saving.</summary>
    public static void SetMaterialAmount(int id, int amount) => Prefs.SetInt(Constant.PrefKeys.Of(Constant.PrefKeys.MaterialAmount, id), amount);

    /// <summary>The icon of a payable currency; real money has none.</summary>
    public string? GetCommodityTypeIcon(CommodityTypes type) => type switch
    {
        CommodityTypes.Money => moneyIcon,
        CommodityTypes.Ads => adsIcon,
        CommodityTypes.Diamond => diamondIcon,
        _ => null,
    };

    /// <summary>Raised by the shop pages when they change the selection.</summary>
    public void RaisePlayerChanged(PlayerData p) => onPlayerChanged?.Invoke(p);
    public void RaiseItemsChanged(List<ItemData?> list) => onItemsChanged?.Invoke(list);
    public void RaiseItemUnlock(ItemData item) => onItemUnlock?.Invoke(item);
}

/// <summary>
/// <see cref="ResourceLibrary.LoadBuiltIn"/> on a worker, into a library of its own that no engine sees: the worker
/// runs without the caller's flow (no engine, no sinks), its steps side by side, and its log lines are kept for the
/// one who takes the result.
/// The program begins it first thing and hands it to the library as an engine service; a library that finds none
/// reads at its start as before.
/// </summary>
public sealed class BuiltInContentRead
{
    // A class, not a tuple: the program begins the read first thing on its main thread, where a task of a value
    // type would be compiled at run time (no precompiled code exists for it) before the window opens.
    private sealed record Outcome(ResourceLibrary? Read, LogLine[] Lines);

    private readonly Task<Outcome> _task;

    private readonly Func<IAssetSource> _source;

    public IAssetSource Source => _source();

    /// <summary>True once the read has ended, well or not: taking its result no longer waits.</summary>
    public bool IsDone => _task.IsCompleted;

    private BuiltInContentRead(Func<IAssetSource> source, Task<Outcome> task) { _source = source; _task = task; }

    public static BuiltInContentRead Begin(IAssetSource source) => new(() => source, RunApart(() => Read(source)));

    /// <summary>The read of the game's own content, begun before anything else: even finding that content (loading
    /// its assemblies) happens on the read's thread.</summary>
    public static BuiltInContentRead BeginBuiltIn() => new(() => BuiltInAssets.Instance, RunApart(() => Read(BuiltInAssets.Instance)));

    /// <summary>Runs <paramref name="work"/> on a thread of its own, outside the caller's flow of control (no engine,
    /// no log sinks). Not a pool task: waiting for one that has not started may run it on the waiting thread, in the
    /// waiter's flow, and its lines would reach the waiter's sinks as well as its own.</summary>
    private static Task<Outcome> RunApart(Func<Outcome> work)
    {
        var done = new TaskCompletionSource<Outcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        using (ExecutionContext.SuppressFlow())
        {
            new Thread(() =>
            {
                try { done.SetResult(work()); }
                catch (Exception e) { done.SetException(e); }
            }) { IsBackground = true, Name = "Built-in content read" }.Start();
        }
        return done.Task;
    }

    /// <summary>The library read, or null when an asset was missing or broken; waits for the worker.</summary>
    internal (ResourceLibrary? Read, LogLine[] Lines) Result()
    {
        var outcome = _task.GetAwaiter().GetResult();
        return (outcome.Read, outcome.Lines);
    }

    private static Outcome Read(IAssetSource source)
    {
        using var capture = Log.Capture();
        var read = new ResourceLibrary { builtInContent = null };
        try { read.LoadBuiltInInTwoLanes(source); }
        catch (Exception e) { Log.Exception(e, "[ResourceLibrary] LoadBuiltIn"); return new(null, []); }
        bool whole = read.config != null && read.serviceSettings != null && read.dictionary != null && read.catalogIcons != null
            && read.catalog != null && read.maps != null && read.players != null && read.sentries != null && read.items != null
            && read.skills != null && read.materials != null && read.regularMissionFile != null && read.eventMissionFile != null
            && read.storyStageFile != null && read.infinityChapterFile != null;
        return new(whole ? read : null, [.. capture.Lines]);
    }
}
