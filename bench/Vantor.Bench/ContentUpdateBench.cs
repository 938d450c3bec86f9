using BenchmarkDotNet.Attributes;
using Vantor.Game;
using Vantor.Platform;
using Vantor.Platform.Content;
using Vantor.Server;

namespace Vantor.Bench;

/// <summary>
/// The game's whole content update against the embedded server, as the title runs it: the manifest, the size
/// query, the confirmation (answered at once), every bundle into an empty cache with its hash checked, and each
/// bundle taken in order — against a raw HTTP download of the same manifest and bundles with SHA-256. Frames are
/// not paced, so what shows is the client's own cost (the goal: the update at 0.8x the raw speed or better); the
/// paced case runs the frames at 60 fps, as the window does, and shows what a player waits.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
[InvocationCount(8, 1)]
[MemoryDiagnoser]
public class ContentUpdateBench
{
    private EmbeddedServer _server = null!;
    private HttpClient _raw = null!;
    private HttpFacility _http = null!;
    private Engine _engine = null!;
    private MemoryPreferenceStore _store = null!;
    private string _root = "";
    private IReadOnlyList<KeyValuePair<string, string>> _order = [];
    private AssetBundleController? _controller;
    private readonly Dictionary<string, List<int>> _frames = new();

    [GlobalSetup]
    public void Setup()
    {
        _server = EmbeddedServer.Start();
        _raw = new HttpClient();
        var manifest = ContentPackages.ReadManifest(Bundle.FromBytes("m", _raw.GetByteArrayAsync(Url(AssetBundleController.platformName)).GetAwaiter().GetResult())!)!;
        _order = manifest.OrderedHashes();
        _root = Path.Combine(Path.GetTempPath(), "vantor-bench-update-" + Guid.NewGuid().ToString("N"));
        _engine = new Engine();
        _store = new MemoryPreferenceStore();
        Prefs.Store = _store;
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.Load("Bench");
        _engine.Frame(0);
        _http = new HttpFacility();
        HttpFacility.RegisterWith(_engine, _http);
        GameServices.Set<IContentDialogs>(new ConfirmingDialogs());
    }

    private string Url(string name) => BundleNames.Address(_server.BaseUrl, AssetBundleController.platformName, name);

    [Benchmark(Baseline = true, Description = "raw HttpClient GET + SHA-256, manifest and every bundle")]
    public long Raw()
    {
        long total = _raw.GetByteArrayAsync(Url(AssetBundleController.platformName)).GetAwaiter().GetResult().Length;
        return total + RawDownload.Bundles(_raw, _order, Url);
    }

    // Each cold update gets a new controller, a new cache folder and no stored versions, so every bundle is
    // required; the folders are emptied between iterations (deleting files just written is slow here).
    [Benchmark(Description = "content update, empty cache")]
    public int Cold() => Run(Fresh(), paced: false, nameof(Cold));

    [Benchmark(Description = "content update, empty cache, frames at 60 fps")]
    public int ColdPaced() => Run(Fresh(), paced: true, nameof(ColdPaced));

    [Benchmark(Description = "content update, every version cached")]
    public int Warm()
    {
        if (_warm == null)
        {
            _warm = Path.Combine(_root, "warm");
            Run(Fresh(_warm), paced: false, "");
        }
        return Run(NewController(_warm), paced: false, nameof(Warm));
    }

    private string? _warm;

    [IterationCleanup(Targets = [nameof(Cold), nameof(ColdPaced)])]
    public void EmptyCaches()
    {
        var fresh = Path.Combine(_root, "fresh");
        if (Directory.Exists(fresh)) Directory.Delete(fresh, true);
    }

    private AssetBundleController Fresh(string? folder = null)
    {
        _store.DeleteAll();
        return NewController(folder ?? Path.Combine(_root, "fresh", Guid.NewGuid().ToString("N")));
    }

    private AssetBundleController NewController(string data)
    {
        if (_controller != null)
        {
            Node.Destroy(_controller.Node);
            _engine.Frame(0);
        }
        _controller = AssetBundleController.Create();
        _controller.http = _http;
        _controller.dataPath = data;
        _controller.assetLink = _server.BaseUrl;
        _controller.quit = () => throw new InvalidOperationException("the update quit");
        return _controller;
    }

    private int Run(AssetBundleController c, bool paced, string name)
    {
        const double Frame = 1.0 / 60;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var routine = c.StartRoutine(c._CheckBundleUpdate(null));
        int frames = 0;
        while (routine.IsRunning)
        {
            if (paced)
            {
                double next = (frames + 1) * Frame;
                while (clock.Elapsed.TotalSeconds < next) Thread.Sleep(1);
            }
            _engine.Frame(paced ? (float)Frame : 0);
            frames++;
        }
        if (!c.allBundleLoaded) throw new InvalidOperationException("the update did not load the bundles");
        if (name.Length > 0)
        {
            if (!_frames.TryGetValue(name, out var list)) _frames[name] = list = new List<int>();
            list.Add(frames);
        }
        return frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (name, f) in _frames)
            Console.WriteLine($"// {name}: frames per update min {f.Min()}, median {f.Order().ElementAt(f.Count / 2)}, max {f.Max()}");
        _engine.Shutdown();
        _http.Dispose();
        _raw.Dispose();
        _server.Stop();
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    private sealed class ConfirmingDialogs : IContentDialogs
    {
        public string Text(string key, params object?[] args) => key;
        public void Popup(string title, string description, params ContentDialogButton[] buttons)
        {
            if (title != "lbl_confirm") throw new InvalidOperationException($"{title}: {description}");
            buttons[0].onChosen();
        }
        public IContentProgress OpenProgress(string title, string description) => new NoProgress();
    }

    private sealed class NoProgress : IContentProgress
    {
        public void SetProgress(float value) { }
        public void SetProgressText(string text) { }
        public void Close() { }
    }
}
