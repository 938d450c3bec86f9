namespace Vantor.Platform.Content;

/// <summary>
/// The client's content-package system: versioned bundle downloads through an on-disk cache
/// (<c>&lt;data&gt;/bundles/&lt;platform&gt;/&lt;name&gt;/&lt;hash&gt;</c>) with the hash checked on arrival and on
/// first use of a cached copy, unversioned downloads that bypass the cache, the set of loaded bundles and
/// unloading. Versioned downloads stream into the cache file and are hashed as they arrive; nothing is
/// unpacked until an asset is asked for, and a cached bundle is not read at all before that. Every state
/// change happens in <see cref="Poll"/> (or at once, for a loaded or cached copy).
/// </summary>
public sealed class ContentPackages : IDisposable
{
    private readonly IHttp _http;
    private readonly Engine? _engine;
    private readonly Action _poll;
    private readonly List<Operation> _active = new();
    private readonly Dictionary<string, Bundle> _loaded = new(StringComparer.Ordinal);

    /// <param name="dataPath">The persistent data folder; the cache lives in its "bundles" folder.</param>
    /// <param name="platform">The platform folder ("Linux", "Window", …).</param>
    /// <param name="engine">When given, <see cref="Poll"/> runs at the start of each of its frames.</param>
    public ContentPackages(IHttp http, string dataPath, string platform, Engine? engine = null)
    {
        _http = http;
        Platform = platform;
        CacheRoot = Path.Combine(dataPath, "bundles", platform);
        _engine = engine;
        _poll = Poll;
        engine?.AddPoller(_poll);
    }

    public string Platform { get; }
    public string CacheRoot { get; }
    /// <summary>All bytes transferred by this system so far.</summary>
    public long TotalBytesReceived { get; private set; }
    public IReadOnlyCollection<Bundle> LoadedBundles => _loaded.Values;
    public int PendingCount => _active.Count;

    public Bundle? GetLoaded(string name) => _loaded.GetValueOrDefault(name);

    /// <summary>The cache file of a bundle version (the name and hash must be valid).</summary>
    public string CachePath(string name, string hash) =>
        Path.Combine(CacheRoot, Path.Combine(name.Split('/')), hash);

    public bool IsCached(string name, string hash) =>
        BundleNames.IsValidName(name) && BundleNames.IsValidHash(hash) && File.Exists(CachePath(name, hash));

    /// <summary>The bundle at a version: the loaded copy or the cached file when they have that hash, else a
    /// download that is checked against the hash and then cached. <paramref name="size"/> is the manifest's
    /// length of that version when known: a longer answer is cut off and a cached file of another length is
    /// not trusted. 0 or less is unknown (a manifest without lengths reads as 0; no bundle is empty).</summary>
    public BundleRequest Load(string url, string name, string hash, long size = -1)
    {
        if (size <= 0) size = -1;
        var req = new BundleRequest(name, url, hash);
        if (!BundleNames.IsValidName(name) || !BundleNames.IsValidHash(hash))
        {
            Log.Error($"[ContentPackages] Load: refused bundle '{name}' with version '{hash}' (not a safe name or hash).");
            req.Finish(null, "invalid bundle name or hash");
            return req;
        }
        if (_loaded.TryGetValue(name, out var loaded) && loaded.Hash == hash)
        {
            req.FromCache = true;
            req.Finish(loaded, null);
            return req;
        }
        var path = CachePath(name, hash);
        var cached = new FileInfo(path);
        if (cached.Exists && (size < 0 || cached.Length == size))
        {
            // Not read now: the hash is checked when the first asset is asked for.
            req.FromCache = true;
            Complete(req, Bundle.FromCache(name, path, hash, cached.Length), null);
            return req;
        }
        if (cached.Exists)
        {
            Log.Warning($"[ContentPackages] Cached {name} ({hash[..12]}) has {cached.Length} bytes, not {size}; it is discarded and fetched again.");
            TryDelete(path);
        }
        string part;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            part = path + ".part-" + Guid.NewGuid().ToString("N");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            req.Finish(null, $"the bundle cache cannot be written ({e.Message})");
            Log.Error($"[ContentPackages] {name}: {req.Error}");
            return req;
        }
        var transfer = _http.Download(url, new DownloadOptions { ExpectedBytes = size, FilePath = part });
        _active.Add(new Operation(req) { Transfer = transfer, PartFile = part });
        return req;
    }

    /// <summary>The bundle as the server has it now, never cached.</summary>
    public BundleRequest LoadUnversioned(string url, string name)
    {
        var req = new BundleRequest(name, url, null);
        if (!BundleNames.IsValidName(name))
        {
            Log.Error($"[ContentPackages] LoadUnversioned: refused bundle '{name}' (not a safe name).");
            req.Finish(null, "invalid bundle name");
            return req;
        }
        _active.Add(new Operation(req) { Transfer = _http.Download(url, new DownloadOptions { MaxBytes = MaxUnversionedBytes }) });
        return req;
    }

    /// <summary>Cap on an unversioned bundle (a manifest), which is held in memory: 16 MiB.</summary>
    public const long MaxUnversionedBytes = 16L << 20;

    /// <summary>Unloads a bundle and forgets it; assets already taken from it stay valid.</summary>
    public void Unload(Bundle bundle)
    {
        if (_loaded.TryGetValue(bundle.Name, out var b) && ReferenceEquals(b, bundle)) _loaded.Remove(bundle.Name);
        bundle.Unload();
    }

    public void UnloadAll()
    {
        foreach (var b in _loaded.Values.ToList()) b.Unload();
        _loaded.Clear();
    }

    /// <summary>The manifest held by a manifest bundle, or null with one logged line.</summary>
    public static BundleManifest? ReadManifest(Bundle manifestBundle)
    {
        var text = manifestBundle.LoadText(BundleNames.ManifestAsset);
        return text == null ? null : BundleManifest.Parse(text);
    }

    /// <summary>Advances every request; called once per frame on the main thread.</summary>
    public void Poll()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var op = _active[i];
            if (Step(op)) { _active.RemoveAt(i); i--; }
        }
    }

    private bool Step(Operation op)
    {
        var req = op.Request;
        if (op.Work != null)
        {
            if (!op.Work.IsCompleted) return false;
            var (bundle, error, warning) = op.Work.IsFaulted
                ? (null, op.Work.Exception!.GetBaseException().Message, null)
                : op.Work.Result;
            op.Work = null;
            if (warning != null) Log.Warning(warning);
            Complete(req, bundle, error);
            return true;
        }
        if (op.Transfer != null)
        {
            var t = op.Transfer;
            long delta = t.BytesReceived - req.BytesReceived;
            if (delta > 0) TotalBytesReceived += delta;
            req.BytesReceived = t.BytesReceived;
            req.TotalBytes = t.TotalBytes;
            if (!t.IsDone) return false;
            op.Transfer = null;
            var error = t.Error;
            if (error == null && t.TotalBytes >= 0 && t.BytesReceived != t.TotalBytes)
                error = $"incomplete transfer: {t.BytesReceived} of {t.TotalBytes} bytes";
            var actual = t.Sha256 ?? (op.PartFile == null ? BundleNames.Hash(t.Bytes) : null);
            if (error == null && req.Hash != null && actual != req.Hash)
                error = $"hash mismatch: expected {req.Hash}, received {actual} ({t.BytesReceived} bytes)";
            if (error != null)
            {
                if (op.PartFile != null) TryDelete(op.PartFile);
                Complete(req, null, error);
                return true;
            }
            var name = req.Name;
            if (op.PartFile != null)
            {
                var (part, path, hash) = (op.PartFile, CachePath(name, req.Hash!), req.Hash!);
                op.Work = Task.Run(() => Settle(name, hash, part, path));
            }
            else
            {
                var bytes = t.Bytes;
                op.Work = Task.Run(() => Open(name, bytes, actual!));
            }
            return false;
        }
        return true;
    }

    private void Complete(BundleRequest req, Bundle? bundle, string? error)
    {
        if (error != null)
        {
            Log.Error($"[ContentPackages] {req.Name}: {error}");
            req.Finish(null, error);
            return;
        }
        if (_loaded.TryGetValue(req.Name, out var old) && !ReferenceEquals(old, bundle)) old.Unload();
        _loaded[req.Name] = bundle!;
        req.Finish(bundle, null);
    }

    // ---- background work (no state of the system is touched here) ----

    // Background results: the bundle, a failure, and a line for the log (written on the main thread).
    private static (Bundle?, string?, string?) Open(string name, byte[] bytes, string hash)
    {
        var bundle = Bundle.TryOpen(name, bytes, hash, out var why);
        return bundle == null ? (null, $"the received file is not a bundle ({why})", null) : (bundle, null, null);
    }

    // The received file (its hash already checked) becomes the cached version once its entry list reads;
    // older versions are dropped.
    private static (Bundle?, string?, string?) Settle(string name, string hash, string part, string path)
    {
        string at = part;
        string? warning = null;
        try
        {
            // Whatever stands where the cache file belongs is ours to replace, a folder included.
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            File.Move(part, path, overwrite: true);
            at = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The part file still holds the checked bytes: the bundle is used from there this run.
            warning = $"[ContentPackages] The bundle cache cannot be written ({e.Message}); {name} is fetched again next time.";
        }
        var bundle = Bundle.TryOpenFile(name, at, hash, out var why);
        if (bundle == null)
        {
            TryDelete(at);
            return (null, $"the received file is not a bundle ({why})", null);
        }
        if (at == path)
        {
            try
            {
                // A part file is left alone while another download may still be writing it.
                var abandoned = DateTime.UtcNow - TimeSpan.FromHours(1);
                foreach (var other in Directory.EnumerateFiles(Path.GetDirectoryName(path)!))
                    if (other != path && (!other.Contains(".part-") || File.GetLastWriteTimeUtc(other) < abandoned)) File.Delete(other);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* an old version left over is harmless */ }
        }
        return (bundle, null, warning);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a leftover part file is harmless */ }
    }

    public void Dispose()
    {
        if (_engine != null) _engine.RemovePoller(_poll);
        foreach (var op in _active) op.Transfer?.Abort();
        _active.Clear();
    }

    private sealed class Operation(BundleRequest request)
    {
        public BundleRequest Request { get; } = request;
        public Task<(Bundle?, string?, string?)>? Work;
        public IHttpRequest? Transfer;
        /// <summary>The file a versioned download streams into, moved to its cache path once checked.</summary>
        public string? PartFile;
    }
}
