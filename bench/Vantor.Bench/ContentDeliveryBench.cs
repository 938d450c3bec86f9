using BenchmarkDotNet.Attributes;
using Vantor.Platform;
using Vantor.Platform.Content;
using Vantor.Server;

namespace Vantor.Bench;

/// <summary>
/// Downloading every bundle of the manifest through the client's package system (streamed into the cache,
/// hashed on the way, main-loop polling; requested together as the content update does) against a raw HTTP
/// download of the same bytes from the same server with SHA-256. The goal: the package system at 0.8x the raw
/// speed or better on an empty cache.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
[InvocationCount(8, 1)]
[MemoryDiagnoser]
public class ContentDeliveryBench
{
    [Params("built-in", "synthetic 12 x 256 KiB")]
    public string Content { get; set; } = "";

    private EmbeddedServer _server = null!;
    private string? _contentDir;
    private HttpClient _raw = null!;
    private IReadOnlyList<KeyValuePair<string, string>> _order = [];
    private BundleManifest _manifest = null!;
    private string _cacheRoot = "";
    private HttpFacility _http = null!;
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (Content != "built-in")
        {
            _contentDir = Path.Combine(Path.GetTempPath(), "vantor-bench-content-" + Guid.NewGuid().ToString("N"));
            var map = new List<string>();
            var rng = new Random(7);
            for (int i = 0; i < 12; i++)
            {
                Directory.CreateDirectory(Path.Combine(_contentDir, $"b{i}"));
                var bytes = new byte[256 * 1024];
                rng.NextBytes(bytes);
                File.WriteAllBytes(Path.Combine(_contentDir, $"b{i}", "data.png"), bytes);
                map.Add($$"""{ "name": "bench/b{{i}}", "folder": "b{{i}}" }""");
            }
            File.WriteAllText(Path.Combine(_contentDir, "bundles.json"), $$"""{ "bundles": [ {{string.Join(",", map)}} ] }""");
        }
        _server = EmbeddedServer.Start(new ServerOptions { ContentDirectory = _contentDir });
        _raw = new HttpClient();
        var manifestBytes = _raw.GetByteArrayAsync(Url("Linux")).GetAwaiter().GetResult();
        _manifest = ContentPackages.ReadManifest(Bundle.FromBytes("Linux", manifestBytes)!)!;
        _order = _manifest.OrderedHashes();
        _cacheRoot = Path.Combine(Path.GetTempPath(), "vantor-bench-cache-" + Guid.NewGuid().ToString("N"));
        _http = new HttpFacility();
        _engine = new Engine();
        _engine.AddPoller(_http.Poll);
    }

    private string Url(string name) => BundleNames.Address(_server.BaseUrl, "Linux", name);

    [Benchmark(Baseline = true, Description = "raw HttpClient GET + SHA-256")]
    public long Raw() => RawDownload.Bundles(_raw, _order, Url);

    // Each download goes to a new, empty cache folder; emptying them is left to the clean-up between iterations,
    // since deleting files just written costs about as much as the whole download on this file system.
    [Benchmark(Description = "package system, empty cache")]
    public long Download() => Through(Path.Combine(_cacheRoot, "fresh", Guid.NewGuid().ToString("N")));

    [IterationCleanup(Target = nameof(Download))]
    public void EmptyCaches()
    {
        var fresh = Path.Combine(_cacheRoot, "fresh");
        if (Directory.Exists(fresh)) Directory.Delete(fresh, true);
    }

    [Benchmark(Description = "package system, warm cache")]
    public long Cached() => Through(Path.Combine(_cacheRoot, "warm"));

    private long Through(string data)
    {
        using var packages = new ContentPackages(_http, data, "Linux", _engine);
        long total = 0;
        var requests = _order.Select(p => packages.Load(Url(p.Key), p.Key, p.Value, _manifest.Find(p.Key)!.Size)).ToList();
        foreach (var req in requests)
        {
            // The loop polls once per frame; frames are not paced here, so only the system's own cost shows.
            while (!req.IsDone) _engine.Frame(0);
            if (req.Error != null) throw new InvalidOperationException(req.Error);
            total += req.Bundle!.Size;
        }
        return total;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Shutdown();
        _http.Dispose();
        _raw.Dispose();
        _server.Stop();
        if (Directory.Exists(_cacheRoot)) Directory.Delete(_cacheRoot, true);
        if (_contentDir != null) Directory.Delete(_contentDir, true);
    }
}
