using System.Collections;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Data;

/// <summary>A headless engine with a scene, a fresh in-memory store, captured log lines and every data seam back
/// at its default.</summary>
public abstract class DataTest : IDisposable
{
    protected const float FrameTime = 1f / 60f;
    protected readonly Engine Engine;
    protected readonly MemoryPreferenceStore Store = new();
    protected readonly LogCapture Logs;

    protected DataTest()
    {
        Engine = new Engine();
        Prefs.Store = Store;
        GameServices.Set<IAnalyticsStart>(new ReadyAnalytics());
        Engine.Scenes.Register("Test", _ => { });
        Engine.Scenes.Load("Test");
        Logs = Log.Capture();
    }

    /// <summary>The bundle controller: the routines registered so far and the source they read.</summary>
    protected static AssetBundleController Bundles => (AssetBundleController)GameServices.ContentBundles;

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(FrameTime);
    }

    /// <summary>A library that starts with the given content (none by default) once the first frame has run.</summary>
    protected ResourceLibrary CreateLibrary(IAssetSource? builtIn = null)
    {
        var library = new Node("ResourceLibrary").AddComponent<ResourceLibrary>();
        library.builtInContent = builtIn;
        Step();
        return library;
    }

    protected RuntimeData CreateRuntimeData()
    {
        var data = new Node("RuntimeData").AddComponent<RuntimeData>();
        Step();
        return data;
    }

    /// <summary>Runs a routine on the engine's loop until it ends (at most the given number of frames).</summary>
    protected void RunToEnd(IEnumerator routine, int maxFrames = 600)
    {
        var runner = new Node("Runner").AddComponent<Runner>();
        var handle = runner.StartRoutine(routine);
        for (int i = 0; i < maxFrames && handle.IsRunning; i++) Step();
        Assert.False(handle.IsRunning, "the routine did not end");
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Engine.Shutdown();
        GC.SuppressFinalize(this);
    }

    private sealed class Runner : Behaviour;

    /// <summary>Server requests answered by the test.</summary>
    protected sealed class FakeServerRequests : IServerRequests
    {
        public Action<Action<object?>, Action<string>> Mails = (_, _) => { }, Announcements = (_, _) => { }, Catalog = (_, _) => { };
        public void GetMails(Action<object?> onSuccess, Action<string> onFailure) => Mails(onSuccess, onFailure);
        public void GetAnnouncement(Action<object?> onSuccess, Action<string> onFailure) => Announcements(onSuccess, onFailure);
        public void GetCatalog(Action<object?> onSuccess, Action<string> onFailure) => Catalog(onSuccess, onFailure);
    }

    protected static FakeServerRequests InstallServerRequests()
    {
        var fake = new FakeServerRequests();
        GameServices.Set<IServerRequests>(fake);
        return fake;
    }

    private sealed class ReadyAnalytics : IAnalyticsStart
    {
        public void CheckDependencies(Action<string> onStatus) => onStatus(IAnalyticsStart.Available);
        public void EnableDataCollection() { }
        public void Send(string eventName, IReadOnlyList<AnalyticsParameter> parameters) { }
    }
}

/// <summary>Assets held in memory by bundle and asset name; anything not held falls through to another source.</summary>
public sealed class MemoryAssetSource(IAssetSource? fallback = null) : IAssetSource
{
    private readonly Dictionary<(string, string), string> _texts = new();
    private readonly HashSet<(string, string)> _missing = new();

    public MemoryAssetSource Set(string bundle, string asset, string text)
    {
        _texts[(bundle, asset)] = text;
        return this;
    }

    public MemoryAssetSource Remove(string bundle, string asset)
    {
        _missing.Add((bundle, asset));
        return this;
    }

    public string? LoadText(string bundle, string asset)
    {
        if (_texts.TryGetValue((bundle, asset), out var text)) return text;
        if (_missing.Contains((bundle, asset)) || fallback == null)
        {
            Log.Error($"Asset {asset} is not exist in bundle {bundle}.");
            return null;
        }
        return fallback.LoadText(bundle, asset);
    }

    public byte[]? LoadBytes(string bundle, string asset) =>
        LoadText(bundle, asset) is { } text ? System.Text.Encoding.UTF8.GetBytes(text) : null;

    public string Describe(string bundle, string asset) =>
        _texts.ContainsKey((bundle, asset)) || fallback == null ? $"{bundle}/{asset}" : fallback.Describe(bundle, asset);
}
