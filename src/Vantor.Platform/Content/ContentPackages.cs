namespace Vantor.Platform.Content;

/// <summary>
/// The client's content-package system: versioned bundle downloads through an on-disk cache
/// (<c>&lt;data&gt;/bundles/&lt;platform&gt;/&lt;name&gt;/&lt;hash&gt;</c>) with the hash checked on arrival and on
/// reuse, unversioned downloads that bypass the cache, the set of loaded bundles and unloading. Disk reads,
/// hashing and unpacking run in the background; every state change happens in <see cref="Poll"/>.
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
    /// download that is checked against the hash and then cached.</summary>
    public BundleRequest Load(string url, string name, string hash)
    {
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
        // Only a present file is worth a trip to the background for reading and hashing.
        var op = File.Exists(path)
            ? new Operation(req) { Work = Task.Run(() => ReadCache(name, hash, path)) }
            : new Operation(req) { Transfer = _http.Download(url) };
        _active.Add(op);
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
        _active.Add(new Operation(req) { Transfer = _http.Download(url) });
        return req;
    }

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
            var (bundle, error, fromCache, warning) = op.Work.IsFaulted
                ? (null, op.Work.Exception!.GetBaseException().Message, false, null)
                : op.Work.Result;
            op.Work = null;
            if (warning != null) Log.Warning(warning);
            if (fromCache && bundle != null)
            {
                req.FromCache = true;
                Complete(req, bundle, null);
                return true;
            }
            if (op.Arrived || error != null)
            {
                Complete(req, bundle, error);
                return true;
            }
            op.Transfer = _http.Download(req.Url);
            return false;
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
            if (t.Error != null)
            {
                Complete(req, null, t.Error);
                return true;
            }
            var bytes = t.Bytes;
            if (bytes.Length > req.BytesReceived) TotalBytesReceived += bytes.Length - req.BytesReceived;
            req.BytesReceived = bytes.Length;
            if (t.TotalBytes >= 0 && bytes.Length != t.TotalBytes)
            {
                Complete(req, null, $"incomplete transfer: {bytes.Length} of {t.TotalBytes} bytes");
                return true;
            }
            op.Arrived = true;
            var name = req.Name;
            var hash = req.Hash;
            var path = hash != null ? CachePath(name, hash) : null;
            op.Work = Task.Run(() => Arrive(name, hash, path, bytes));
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

    // Background results: the bundle, a failure, whether it came from the cache, and a line for the log (written
    // on the main thread).
    private static (Bundle?, string?, bool, string?) ReadCache(string name, string hash, string path)
    {
        if (!File.Exists(path)) return (null, null, false, null);
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (BundleNames.Hash(bytes) == hash)
            {
                var bundle = Bundle.TryOpen(name, bytes, hash, out _);
                if (bundle != null) return (bundle, null, true, null);
            }
            File.Delete(path);
            return (null, null, false, $"[ContentPackages] Cached {name} ({hash[..12]}) is damaged; it is discarded and fetched again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, null, false, $"[ContentPackages] Cached {name} cannot be read ({e.Message}); fetching it.");
        }
    }

    private static (Bundle?, string?, bool, string?) Arrive(string name, string? hash, string? path, byte[] bytes)
    {
        var actual = BundleNames.Hash(bytes);
        if (hash != null && actual != hash)
            return (null, $"hash mismatch: expected {hash}, received {actual} ({bytes.Length} bytes)", false, null);
        var bundle = Bundle.TryOpen(name, bytes, actual, out var why);
        if (bundle == null) return (null, $"the received file is not a bundle ({why})", false, null);
        return (bundle, null, false, path != null ? WriteCache(path, bytes) : null);
    }

    private static string? WriteCache(string path, byte[] bytes)
    {
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            var tmp = path + ".part-" + Guid.NewGuid().ToString("N");
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
            // One version per bundle is kept; older ones are never asked for again by this manifest.
            foreach (var other in Directory.EnumerateFiles(dir))
                if (other != path && !other.Contains(".part-")) File.Delete(other);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"[ContentPackages] The bundle cache cannot be written ({e.Message}); the bundle is used uncached.";
        }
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
        public Task<(Bundle?, string?, bool, string?)>? Work;
        public IHttpRequest? Transfer;
        public bool Arrived;
    }
}
