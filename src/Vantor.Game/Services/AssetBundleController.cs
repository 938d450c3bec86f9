using System.Collections;
using System.Globalization;
using System.Text.Json;
using Vantor.Game.Data;
using Vantor.Platform;
using Vantor.Platform.Content;

namespace Vantor.Game;

/// <summary>
/// Keeps the device's content current: fetches the platform's manifest, works out which bundles changed since
/// their last download, asks before downloading them with a progress dialog, loads every bundle (dependencies
/// first) and then runs the loading routines other parts registered, in registration order. Afterwards any
/// part can ask for a named asset of a loaded bundle. Until an update has loaded the bundles the game reads the
/// built-in content.
/// </summary>
public sealed class AssetBundleController : SingleInstance<AssetBundleController>, IContentBundles
{
    public static AssetBundleController? instance => Instance;

    public const string bundleDirectory = BundleNames.BundleDirectory;
    public const string STANDALONE_WINDOW = "Window";
    public const string STANDALONE_MAC = "Mac";
    public const string ANDROID = "Android";
    public const string IOS = "iOS";
    /// <summary>The desktop build for Linux, which the phone game never had.</summary>
    public const string STANDALONE_LINUX = "Linux";

    /// <summary>The platform folder of each platform this program runs on.</summary>
    public static readonly IReadOnlyDictionary<string, string> platformPathDict = new Dictionary<string, string>
    {
        ["Windows"] = STANDALONE_WINDOW, ["OSX"] = STANDALONE_MAC, ["Android"] = ANDROID, ["iOS"] = IOS, ["Linux"] = STANDALONE_LINUX,
    };

    public static string platformName =>
        OperatingSystem.IsWindows() ? STANDALONE_WINDOW
        : OperatingSystem.IsMacOS() ? STANDALONE_MAC
        : OperatingSystem.IsAndroid() ? ANDROID
        : OperatingSystem.IsIOS() ? IOS
        : STANDALONE_LINUX;

    /// <summary>Bundles of the current manifest whose stored hash is missing or different; emptied when the
    /// update ends.</summary>
    public List<string> requiredBundleNames = new();
    public bool allBundleLoaded;
    public Bundle? manifestBundle;
    public BundleManifest? manifest;
    /// <summary>Every bundle currently loaded, without duplicates.</summary>
    public readonly List<Bundle> loadedBundles = new();
    /// <summary>Loading routines of other parts, run in this order after an update.</summary>
    public readonly List<Func<IEnumerator>> onAssetLoaded = new();
    public IContentProgress? progressDialog;

    /// <summary>The transfers; made from the engine's HTTP facility and the device's data folder when unset.</summary>
    public IHttp? http;
    /// <summary>The data folder the bundle cache lives in; the device's when unset.</summary>
    public string? dataPath;
    /// <summary>The content base address; the version record's <c>assetLink</c> when unset.</summary>
    public string? assetLink;
    /// <summary>Ends the application (declining the download, quitting after a failure); the device's quit when unset.</summary>
    public Action? quit;
    /// <summary>The content read before an update, and for bundles no update loaded.</summary>
    public IAssetSource builtIn = BuiltInAssets.Instance;

    private ContentPackages? _packages;
    private readonly HashSet<Func<IEnumerator>> _finished = new();
    private readonly Dictionary<string, BundleRequest> _started = new(StringComparer.Ordinal);
    private IAssetSource? _source;

    private static IContentDialogs Dialogs => GameServices.ContentDialogs;

    /// <summary>Made on first use when the title scene has not brought one (the data code registers its routines
    /// before the start-up runs the update).</summary>
    public static AssetBundleController Create() =>
        Instance ?? new Node(InstanceName).AddComponent<AssetBundleController>();

    protected override void OnCreateInstance() => GameServices.Set<IContentBundles>(this);

    protected override void OnDestroyInstance()
    {
        GameServices.Remove<IContentBundles>(this);
        foreach (var b in loadedBundles) b.Unload();
        loadedBundles.Clear();
        _packages?.Dispose();
        _packages = null;
    }

    // ---- IContentBundles ----

    public void AddAfterLoadRoutine(Func<IEnumerator> routine) => onAssetLoaded.Add(routine ?? throw new ArgumentNullException(nameof(routine)));

    /// <summary>Where the loading routines read from: the loaded bundles once an update has loaded them (the
    /// built-in content for any bundle it did not), the built-in content before. Tests may set another.</summary>
    public IAssetSource Source
    {
        get => _source ?? builtIn;
        set => _source = value;
    }

    // ---- update ----

    public void CheckBundleUpdate(IWaitDialog? loadingDialog) => StartRoutine(_CheckBundleUpdate(loadingDialog));

    public IEnumerator _CheckBundleUpdate(IWaitDialog? loadingDialog)
    {
        if (manifestBundle != null)
        {
            loadedBundles.Remove(manifestBundle);
            Packages()?.Unload(manifestBundle);
            manifestBundle = null;
        }
        string remembered = "";
        if (loadingDialog != null)
        {
            remembered = loadingDialog.description ?? "";
            loadingDialog.description = Dialogs.Text("lbl_checking_bundle");
        }

        yield return DownloadLatestManifest();

        var newDict = GetHashDictionary(manifest);
        if (manifest == null) Log.Error("Not able to download latest manifest");
        requiredBundleNames = new List<string>();
        allBundleLoaded = false;
        foreach (var (name, hash) in newDict)
        {
            var key = string.Format(Constant.PrefKeys.AssetBundleHash, name);
            if (Prefs.HasKey(key) && Prefs.GetString(key, "") == hash) continue;
            requiredBundleNames.Add(name);
        }

        double totalSize = 0;
        var (_totalSize, divided) = (0.0, 0);
        if (requiredBundleNames.Count > 0)
        {
            var ask = new List<string>();
            foreach (var name in requiredBundleNames)
            {
                if (FindLoaded(name) != null) continue;
                // The manifest's length of the version (which the transfer is bounded by and checked against) saves
                // a round of requests; only a bundle the manifest gives no length for is asked about.
                if (KnownSize(name) is var known and > 0) totalSize += known;
                else ask.Add(name);
            }
            if (ask.Count > 0) yield return GetBundleDownloadSizes(ask, (_, size) => totalSize += size);
            (_totalSize, divided) = DisplaySize(totalSize);

            bool confirmed = false;
            Dialogs.Popup(Dialogs.Text("lbl_confirm"),
                Dialogs.Text("lbl_download_bundle", _totalSize, SizeUnits[divided]),
                new ContentDialogButton(Dialogs.Text("lbl_confirm"), () => confirmed = true),
                new ContentDialogButton(Dialogs.Text("lbl_later"), Quit));
            while (!confirmed) yield return null;

            if (loadingDialog != null) loadingDialog.description = remembered;
            progressDialog = Dialogs.OpenProgress(Dialogs.Text("lbl_loading"), Dialogs.Text("lbl_wait_download_bundle"));
        }

        // Every transfer starts now, so the bundles arrive together; they are still taken in order below.
        foreach (var (name, hash) in newDict) Start(name, hash);

        double totalDownloadedSize = 0;
        foreach (var (name, hash) in newDict)
        {
            double downloadedSize = 0;
            void OnProgress(double bytes)
            {
                downloadedSize = bytes;
                if (progressDialog == null) return;
                ShowProgress(progressDialog, totalDownloadedSize + downloadedSize, totalSize, _totalSize, divided);
            }
            yield return DownloadAssetBundle(name, hash, OnProgress, _ => { });
            if (requiredBundleNames.Contains(name)) totalDownloadedSize += downloadedSize;
        }
        _started.Clear();

        if (requiredBundleNames.Count > 0) progressDialog?.Close();
        progressDialog = null;
        requiredBundleNames = new List<string>();
        allBundleLoaded = true;
        _source = new LoadedAssets(this);

        foreach (var routine in onAssetLoaded.ToList())
        {
            if (_finished.Contains(routine)) continue;
            yield return routine();
            _finished.Add(routine);
        }
    }

    /// <summary>The size prefixes, index 0 to 4.</summary>
    public static readonly IReadOnlyList<string> SizeUnits = ["", "k", "M", "G", "T"];

    /// <summary>The total as announced: divided by 1024 while it still rounds up past 1, then back one step.</summary>
    public static (double value, int divided) DisplaySize(double totalSize)
    {
        double value = totalSize;
        int divided = 0;
        while (Math.Ceiling(value) > 1 && divided < SizeUnits.Count)
        {
            value /= 1024;
            divided++;
        }
        if (divided > 0)
        {
            value *= 1024;
            divided--;
        }
        return (value, divided);
    }

    /// <summary>The progress text: the amount done switches unit at 1024, the total as announced.</summary>
    public static string ProgressText(double done, double _totalSize, int divided)
    {
        int unit = done > 0 ? Math.Max((int)MathF.Floor(MathF.Log((float)done, 1024f)), 0) : 0;
        unit = Math.Min(unit, SizeUnits.Count - 1);
        double scaled = done;
        for (int i = 0; i < unit; i++) scaled /= 1024;
        return string.Format(CultureInfo.InvariantCulture, "{0:F02}{1}B / {2:F02}{3}B", scaled, SizeUnits[unit], _totalSize, SizeUnits[divided]);
    }

    private static void ShowProgress(IContentProgress dialog, double done, double totalSize, double _totalSize, int divided)
    {
        dialog.SetProgress(totalSize > 0 ? (float)(done / totalSize) : 1f);
        dialog.SetProgressText(ProgressText(done, _totalSize, divided));
    }

    // ---- manifest ----

    public IEnumerator DownloadLatestManifest()
    {
        // An unreadable manifest is a failed download like any other: the player retries or quits, and the
        // content already cached or built in stays in use.
        while (true)
        {
            Bundle? got = null;
            yield return DownloadAssetBundle(platformName, b => got = b);
            manifestBundle = got;
            manifest = got != null ? ContentPackages.ReadManifest(got) : null;
            if (manifest != null) yield break;
            Log.Error("Not able to download latest manifest");
            if (got != null)
            {
                loadedBundles.Remove(got);
                Packages()?.Unload(got);
                manifestBundle = null;
            }
            bool retry = false;
            PopupNetworkErrorDialog(() => retry = true, Quit);
            while (!retry) yield return null;
        }
    }

    /// <summary>Bundle name → hash, each bundle after the bundles it depends on; empty without a manifest.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> GetHashDictionary(BundleManifest? manifest) =>
        manifest?.OrderedHashes() ?? [];

    // ---- downloads ----

    /// <summary>The bundle as the server has it now (never cached), with the error dialog and retry.</summary>
    public IEnumerator DownloadAssetBundle(string bundleName, Action<Bundle> onSuccess)
    {
        while (true)
        {
            bool failed = false;
            yield return DownloadAssetBundleFile(bundleName, onSuccess, e => { Log.Error(e); failed = true; });
            if (!failed) yield break;
            yield return WaitForRetry();
        }
    }

    /// <summary>The bundle at a version: the loaded copy when its stored version matches, else the transfer,
    /// with the error dialog and retry.</summary>
    public IEnumerator DownloadAssetBundle(string bundleName, string hash, Action<double>? onProgress, Action<Bundle> onSuccess)
    {
        while (true)
        {
            var loaded = FindLoaded(bundleName);
            if (loaded != null && Prefs.GetString(string.Format(Constant.PrefKeys.AssetBundleHash, bundleName), "") == hash
                && loaded.Hash == hash)
            {
                onSuccess(loaded);
                yield break;
            }
            bool failed = false;
            yield return DownloadAssetBundleFile(bundleName, hash, onProgress, onSuccess, e => { Log.Error(e); failed = true; });
            if (!failed) yield break;
            yield return WaitForRetry();
        }
    }

    private IEnumerator WaitForRetry()
    {
        bool retry = false;
        PopupNetworkErrorDialog(() => retry = true, Quit);
        while (!retry) yield return null;
    }

    /// <summary>One unversioned transfer, no dialog.</summary>
    public IEnumerator DownloadAssetBundleFile(string bundleName, Action<Bundle> onSuccess, Action<string> onFailure)
    {
        var url = BundleUrl(bundleName, out var refused);
        var packages = Packages();
        if (url == null || packages == null)
        {
            onFailure(refused ?? "[AssetBundleController] DownloadAssetBundleFile: no HTTP facility or data folder.");
            yield break;
        }
        Log.Warning($"Download <b>{bundleName}</b> from\n{url}");
        var req = packages.LoadUnversioned(url, bundleName);
        if (!req.IsDone) yield return req;
        if (!req.Succeeded)
        {
            onFailure(req.Error ?? "unknown error");
            yield break;
        }
        AddLoaded(req.Bundle!);
        onSuccess(req.Bundle!);
    }

    /// <summary>One versioned transfer (served from the cache when that version is there), no dialog.</summary>
    public IEnumerator DownloadAssetBundleFile(string bundleName, string hash, Action<double>? onProgress, Action<Bundle> onSuccess, Action<string> onFailure)
    {
        var req = _started.Remove(bundleName, out var early) && early.Hash == hash ? early : Start(bundleName, hash);
        if (req == null)
        {
            BundleUrl(bundleName, out var refused);
            onFailure(refused ?? "[AssetBundleController] DownloadAssetBundleFile: no HTTP facility or data folder.");
            yield break;
        }
        if (requiredBundleNames.Contains(bundleName))
        {
            while (!req.IsDone)
            {
                onProgress?.Invoke(req.BytesReceived);
                yield return null;
            }
        }
        else if (!req.IsDone) yield return req;
        if (!req.Succeeded)
        {
            onFailure(req.Error ?? "unknown error");
            yield break;
        }
        onProgress?.Invoke(req.BytesReceived);
        Prefs.SetString(string.Format(Constant.PrefKeys.AssetBundleHash, bundleName), hash);
        AddLoaded(req.Bundle!);
        onSuccess(req.Bundle!);
    }

    // Starts (or finds started) the transfer of a version; null when there is nothing to ask.
    private BundleRequest? Start(string bundleName, string hash)
    {
        if (_started.TryGetValue(bundleName, out var started) && started.Hash == hash) return started;
        var url = BundleUrl(bundleName, out _);
        var packages = Packages();
        if (url == null || packages == null) return null;
        if (!packages.IsCached(bundleName, hash)) Log.Warning($"Download <b>{bundleName}</b> from\n{url}");
        var req = packages.Load(url, bundleName, hash, KnownSize(bundleName));
        _started[bundleName] = req;
        return req;
    }

    // A bundle is never empty (a zip has a directory), so a length of 0 is a manifest that gives none.
    private long KnownSize(string bundleName) => manifest?.Find(bundleName)?.Size is > 0 and var size ? size : -1;

    /// <summary>The size in bytes from a HEAD request, with the error dialog and retry.</summary>
    public IEnumerator GetBundleDownloadSize(string bundleName, Action<long> onSuccess) =>
        GetBundleDownloadSizes([bundleName], (_, size) => onSuccess(size));

    /// <summary>The sizes of several bundles from HEAD requests sent together, handed over in list order: one round
    /// trip for all of them, where one after the other cost a frame or more each. The ones that failed are asked
    /// again after the error dialog's retry.</summary>
    public IEnumerator GetBundleDownloadSizes(IReadOnlyList<string> bundleNames, Action<string, long> onSuccess)
    {
        var left = bundleNames.ToList();
        while (left.Count > 0)
        {
            var h = Http();
            var asked = new List<(string Name, IHttpRequest? Request)>();
            foreach (var name in left)
            {
                var url = BundleUrl(name, out var refused);
                if (url == null || h == null)
                {
                    if (refused != null) Log.Error(refused);
                    asked.Add((name, null));
                    continue;
                }
                Log.Warning($"Get download size of <b>{name}</b> from\n{url}");
                asked.Add((name, h.Head(url)));
            }
            foreach (var (_, req) in asked)
                if (req is { IsDone: false }) yield return req;
            var failed = new List<string>();
            foreach (var (name, req) in asked)
            {
                if (req != null && req.Error == null && req.Headers.TryGetValue("Content-Length", out var text)
                    && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var size))
                {
                    onSuccess(name, size);
                    continue;
                }
                if (req != null) Log.Error($"[AssetBundleController] GetBundleDownloadSize: {name}: {req.Error ?? "no CONTENT-LENGTH header"}");
                failed.Add(name);
            }
            left = failed;
            if (left.Count > 0) yield return WaitForRetry();
        }
    }

    /// <summary>The download error dialog: retry or quit, no cancel action.</summary>
    public void PopupNetworkErrorDialog(Action onRetry, Action onQuit) =>
        Dialogs.Popup(Dialogs.Text("lbl_network_error"), Dialogs.Text("lbl_download_error"),
            new ContentDialogButton(Dialogs.Text("lbl_retry"), onRetry),
            new ContentDialogButton(Dialogs.Text("lbl_quit"), onQuit));

    // ---- assets ----

    /// <summary>Hands the named asset of a loaded bundle to <paramref name="callback"/> (text as string, bytes as
    /// byte[], pictures as <see cref="PictureAsset"/>, records read from their JSON), then waits one frame.</summary>
    public IEnumerator LoadAsset<T>(string assetName, string bundleName, Action<T>? callback) where T : class
    {
        var bundle = FindLoaded(bundleName);
        if (bundle == null) Log.Error($"[AssetBundleController] _LoadAsset: Bundle {bundleName} is not loaded.");
        else if (bundle.Contains(assetName))
        {
            var asset = Read<T>(bundle, assetName);
            if (asset != null) callback?.Invoke(asset);
        }
        else Log.Error($"Asset {assetName} is not exist in bundle {bundleName}.");
        yield return null;
    }

    private static readonly JsonSerializerOptions s_records = new() { IncludeFields = true };

    private static T? Read<T>(Bundle bundle, string asset) where T : class
    {
        if (typeof(T) == typeof(string)) return bundle.LoadText(asset) as T;
        if (typeof(T) == typeof(byte[])) return bundle.LoadBytes(asset) as T;
        if (typeof(T) == typeof(PictureAsset)) return bundle.LoadPicture(asset) as T;
        return bundle.LoadRecord(asset, text => JsonSerializer.Deserialize<T>(text, s_records));
    }

    public Bundle? FindLoaded(string bundleName) => loadedBundles.FirstOrDefault(b => b.Name == bundleName && !b.IsUnloaded);

    private void AddLoaded(Bundle bundle)
    {
        loadedBundles.RemoveAll(b => b.Name == bundle.Name && !ReferenceEquals(b, bundle));
        if (!loadedBundles.Contains(bundle)) loadedBundles.Add(bundle);
    }

    // ---- plumbing ----

    private void Quit()
    {
        if (quit != null) quit();
        else if (Engine.Current.Services.Get<IDevice>() is { } device) device.Quit();
        else Log.Error("[AssetBundleController] Quit: there is no device to quit.");
    }

    private IHttp? Http() => http ??= Engine.Current.Services.Get<IHttp>();

    private ContentPackages? Packages()
    {
        if (_packages != null) return _packages;
        var h = Http();
        var folder = dataPath ?? Engine.Current.Services.Get<IDevice>()?.DataPath;
        if (h == null || folder == null) return null;
        return _packages = new ContentPackages(h, folder, platformName, Engine.Current);
    }

    /// <summary>The address of a bundle; null with the reason when the base address is not an absolute http or
    /// https address (it comes from the server's record) or the name is not a safe one.</summary>
    public string? BundleUrl(string bundleName, out string? refused)
    {
        refused = null;
        var link = assetLink ?? RuntimeData.instance?.versionResponse?.AssetLink;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            refused = $"[AssetBundleController] The content address '{link}' is not an absolute http or https address; nothing is requested.";
            return null;
        }
        if (!BundleNames.IsValidName(bundleName))
        {
            refused = $"[AssetBundleController] '{bundleName}' is not a safe bundle name; nothing is requested.";
            return null;
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}/{3}", link!.TrimEnd('/'), bundleDirectory, platformName, bundleName);
    }

    /// <summary>The loaded bundles, and the built-in content for any bundle that is not loaded.</summary>
    private sealed class LoadedAssets(AssetBundleController owner) : IAssetSource
    {
        public string? LoadText(string bundle, string asset) =>
            owner.FindLoaded(bundle) is { } b ? b.LoadText(asset) : owner.builtIn.LoadText(bundle, asset);

        public byte[]? LoadBytes(string bundle, string asset) =>
            owner.FindLoaded(bundle) is { } b ? b.LoadBytes(asset) : owner.builtIn.LoadBytes(bundle, asset);

        public string Describe(string bundle, string asset) =>
            owner.FindLoaded(bundle) is { } b && b.EntryName(asset) is { } file ? $"{bundle}/{file}" : owner.builtIn.Describe(bundle, asset);
    }
}
