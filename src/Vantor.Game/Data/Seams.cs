using System.Collections;
using Vantor.Platform;

namespace Vantor.Game.Data;

// Where the library and the runtime data reach code that lives elsewhere: the localisation, the analytics and
// platform services, the content-bundle controller, the server client and its records, and the builders of
// content templates. Each seam has a default that logs what did not happen, so the data code runs on its own.

/// <summary>The localisation as the library drives it: the table, the current language, the change event.</summary>
public interface ILocalization
{
    /// <summary>The language key for the device's system language.</summary>
    string GetDefaultLanguageKey();

    /// <summary>The table in use; setting it raises the change event.</summary>
    LocaleDictionary? localeDict { get; set; }

    /// <summary>The current language key; setting it (even to the same value) raises the change event.</summary>
    string language { get; set; }

    event Action<string>? onLanguageChanged;
}

/// <summary>The localisation the data code talks to; the localisation service installs itself here.</summary>
public static class GameLocalization
{
    public static ILocalization Current { get; set; } = new PendingLocalization();
}

/// <summary>Holds the table and the language until the localisation service is installed; texts are not
/// looked up here.</summary>
public sealed class PendingLocalization : ILocalization
{
    private string _language = "";
    private LocaleDictionary? _dict;

    public event Action<string>? onLanguageChanged;

    /// <summary>The device's language among the five the game knows; EN for any other (Chinese without a
    /// script included) and when there is no device service.</summary>
    public string GetDefaultLanguageKey()
    {
        var device = Engine.HasCurrent ? Engine.Current.Services.Get<IDevice>() : null;
        if (device == null)
        {
            Log.Info("[Localization] GetDefaultLanguageKey: no device service; using EN.");
            return "EN";
        }
        return LanguageKeyOf(device.SystemLanguage);
    }

    public static string LanguageKeyOf(string? systemLanguage) => systemLanguage switch
    {
        "Japanese" => "JP",
        "Korean" => "KR",
        "ChineseSimplified" => "ZH_S",
        "ChineseTraditional" => "ZH",
        _ => "EN",
    };

    public LocaleDictionary? localeDict
    {
        get => _dict;
        set
        {
            _dict = value;
            onLanguageChanged?.Invoke(_language);
        }
    }

    public string language
    {
        get => _language;
        set
        {
            _language = value ?? "";
            onLanguageChanged?.Invoke(_language);
        }
    }
}

/// <summary>The analytics service's start-up.</summary>
public interface IAnalyticsStart
{
    /// <summary>Checks the service's dependencies and answers with a status; "available" means ready.</summary>
    void CheckDependencies(Action<string> onStatus);

    /// <summary>Takes the default instance and switches data collection on.</summary>
    void EnableDataCollection();
}

public static class Analytics
{
    public const string Available = "available";

    public static IAnalyticsStart Start { get; set; } = new MissingAnalytics();

    private sealed class MissingAnalytics : IAnalyticsStart
    {
        public void CheckDependencies(Action<string> onStatus) => onStatus("no analytics service installed");
        public void EnableDataCollection() { }
    }
}

/// <summary>The mobile services (adverts, store purchases) as the data code starts them.</summary>
public static class PlatformServices
{
    /// <summary>Starts the advertising and purchase service, the adverts and the store purchases.</summary>
    public static Action Init { get; set; } = () =>
        Log.Info("[PlatformServices] Init: no advert or purchase service installed.");

    /// <summary>Hands the service's settings asset (its text) over and makes it reload them.</summary>
    public static Action<string> ReloadSettings { get; set; } = _ =>
        Log.Info("[PlatformServices] ReloadSettings: no advert or purchase service installed.");
}

/// <summary>A source of content assets by bundle name and asset name.</summary>
public interface IAssetSource
{
    /// <summary>The asset as text, or null (with one logged line) when the bundle or asset is missing.</summary>
    string? LoadText(string bundle, string asset);

    /// <summary>The asset's bytes, or null (with one logged line).</summary>
    byte[]? LoadBytes(string bundle, string asset);

    /// <summary>Names the asset for messages (the bundle and the file it came from).</summary>
    string Describe(string bundle, string asset) => $"{bundle}/{asset}";
}

/// <summary>The content-bundle controller as the data code uses it.</summary>
public static class ContentBundles
{
    private static readonly List<Func<IEnumerator>> s_pending = new();

    /// <summary>Registers a routine to run, in registration order, once the bundles are up to date.</summary>
    public static Action<Func<IEnumerator>> AddAfterLoadRoutine { get; set; } = DefaultAdd;

    /// <summary>Where the loading routines read bundle assets from: the built-in content until the bundle
    /// controller installs the downloaded bundles.</summary>
    public static IAssetSource Source { get; set; } = BuiltInAssets.Instance;

    /// <summary>Routines registered while no bundle controller was installed, in registration order.</summary>
    public static IReadOnlyList<Func<IEnumerator>> PendingRoutines => s_pending;

    /// <summary>Takes the routines registered so far (the controller picks them up when it starts).</summary>
    public static List<Func<IEnumerator>> TakePending()
    {
        var list = new List<Func<IEnumerator>>(s_pending);
        s_pending.Clear();
        return list;
    }

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        s_pending.Clear();
        AddAfterLoadRoutine = DefaultAdd;
        Source = BuiltInAssets.Instance;
    }

    private static void DefaultAdd(Func<IEnumerator> routine)
    {
        s_pending.Add(routine);
        Log.Info("[ContentBundles] AddAfterLoadRoutine: no bundle controller yet; the routine waits for it.");
    }
}

/// <summary>The server client's requests that a change of language repeats, all in the foreground.</summary>
public static class ServerRequests
{
    /// <summary>The mail list (success: the list, failure: the error text).</summary>
    public static Action<Action<object?>, Action<string>> GetMails { get; set; } = (_, _) => Missing("GetMails");

    /// <summary>The announcement list.</summary>
    public static Action<Action<object?>, Action<string>> GetAnnouncement { get; set; } = (_, _) => Missing("GetAnnouncement");

    /// <summary>The shop catalogue (the client stores it and raises the catalogue event).</summary>
    public static Action<Action<object?>, Action<string>> GetCatalog { get; set; } = (_, _) => Missing("GetCatalog");

    private static void Missing(string operation) =>
        Log.Info($"[ServerRequests] {operation}: no server client installed; nothing requested.");
}

/// <summary>The version record as the runtime data keeps it.</summary>
public interface IVersionRecord
{
    string Version { get; }
    string AssetLink { get; }
    string InfoLink { get; }
}

/// <summary>The login record as the runtime data applies it.</summary>
public interface ILoginRecord
{
    /// <summary>World time of the login (Unix seconds).</summary>
    long WorldUnixTime { get; }

    /// <summary>The account's language key.</summary>
    string? LanguageKey { get; }

    IReadOnlyList<CharacterInfo>? Characters { get; }
    IReadOnlyList<ItemInfo>? Items { get; }
    IReadOnlyList<MaterialInfo>? Materials { get; }
}

/// <summary>The information record as the runtime data and the library use it.</summary>
public interface IInfoRecord
{
    StageResponse? Stages { get; }

    /// <summary>The gacha machines.</summary>
    IList? Gachapons { get; }

    /// <summary>Replaces the held announcements with a freshly requested list.</summary>
    void StoreAnnouncements(object? announcementList);
}

/// <summary>
/// Builds the scene objects that battles clone for content entries (characters, pickups, sentries, maps). The
/// battle code installs the builders; each returns a template tree (<see cref="Node.CreateTemplate"/>) made from
/// the entry's values, built once per entry and cloned for every use. Without a builder an entry has no template
/// and the caller skips the step.
/// </summary>
public static class TemplateFactory
{
    public static Func<PlayerData, Node?>? Player { get; set; }
    public static Func<ItemData, Node?>? Item { get; set; }
    public static Func<SentryData, Node?>? Sentry { get; set; }
    public static Func<MapData, Node?>? Map { get; set; }

    public static Node? Create(PlayerData entry) => Build(Player, entry, "character");
    public static Node? Create(ItemData entry) => Build(Item, entry, "item");
    public static Node? Create(SentryData entry) => Build(Sentry, entry, "sentry");
    public static Node? Create(MapData entry) => Build(Map, entry, "map");

    public static void Reset()
    {
        Player = null;
        Item = null;
        Sentry = null;
        Map = null;
    }

    private static Node? Build<T>(Func<T, Node?>? builder, T entry, string what) where T : IContentEntry
    {
        if (builder == null)
        {
            Log.Warning($"[TemplateFactory] Create: no template builder for {what} {entry.id}.");
            return null;
        }
        return builder(entry);
    }
}
