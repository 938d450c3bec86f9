using BenchmarkDotNet.Attributes;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Bench;

/// <summary>
/// The resource library's share of start-up: reading and checking every built-in asset (the bundles are built
/// once, outside the measurement), and a lookup by id in the collections the battle asks most.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
[MemoryDiagnoser]
public class LibraryBench
{
    private Engine _engine = null!;
    private ResourceLibrary _library = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.Load("Bench");
        _library = new Node("ResourceLibrary").AddComponent<ResourceLibrary>();
        _library.builtInContent = null;
        _engine.Frame(1f / 60f);
        _library.LoadBuiltIn(BuiltInAssets.Instance);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark]
    public void LoadBuiltInContent() => _library.LoadBuiltIn(BuiltInAssets.Instance);

    [Benchmark]
    public int LookupEverySentry()
    {
        int sum = 0;
        for (int id = 1; id <= 10; id++) sum += _library.sentries!.Get(id)!._maxHp;
        return sum;
    }
}
