using BenchmarkDotNet.Attributes;
using Vantor.Platform;

namespace Vantor.Bench;

/// <summary>Draws nothing itself: isolates the engine's per-frame ordering of renderers.</summary>
public sealed class MarkerRenderer : Renderer
{
    public override void Render(RenderContext ctx) { }
}

/// <summary>
/// One draw pass (null back end) over renderers whose sorting order changes every frame, as depth-by-height
/// sorting of moving units does: <see cref="Shuffled"/> of them get a new random order before each pass.
/// </summary>
[ShortRunJob, MemoryDiagnoser]
public class RenderSortBench
{
    [Params(2000)]
    public int Renderers;

    [Params(0, 100, 2000)]
    public int Shuffled;

    private Engine _engine = null!;
    private NullGraphics _graphics = null!;
    private readonly List<MarkerRenderer> _all = new();
    private readonly Random _rng = new(3);

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _graphics = new NullGraphics();
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.Load("Bench");
        new Node("Camera").AddComponent<Camera>();
        string[] layers = ["Background", "Default", "Foreground", "Effects"];
        for (int i = 0; i < Renderers; i++)
        {
            var r = new Node("r" + i).AddComponent<MarkerRenderer>();
            r.SortingLayer = layers[i % layers.Length];
            r.SortingOrder = _rng.Next(1000);
            _all.Add(r);
        }
        _engine.Frame(0);
        _engine.Rendering.Draw(_graphics);
    }

    [Benchmark]
    public void DrawPass()
    {
        for (int i = 0; i < Shuffled; i++) _all[_rng.Next(_all.Count)].SortingOrder = _rng.Next(1000);
        _engine.Rendering.Draw(_graphics);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();
}
