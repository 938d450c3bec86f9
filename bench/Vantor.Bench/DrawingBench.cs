using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Platform;

namespace Vantor.Bench;

/// <summary>Cost of drawing static scenery on the engine side (the back end draws nothing here): one renderer
/// per wall against the same walls merged into one batch.</summary>
[MemoryDiagnoser]
public class DrawingBench
{
    [Params(1000)]
    public int Walls;

    [Params(false, true)]
    public bool Merged;

    private Engine _engine = null!;
    private NullGraphics _graphics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _graphics = new NullGraphics();
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.Load("Bench");
        _engine.Frame(0);
        new Node("Camera").AddComponent<Camera>().OrthographicSize = 20;
        var walls = Build("Walls");
        if (Merged) StaticBatch.Combine(walls);
        _engine.Frame(0);
    }

    private Node Build(string name)
    {
        var root = new Node(name);
        for (int i = 0; i < Walls; i++)
        {
            var n = root.CreateChild($"Wall {i}");
            n.LocalPosition = new Vector3(i % 40 - 20, i / 40 - 12, 0);
            ShapeRenderer.RoundedRect(n, new Vector2(0.9f, 0.9f), 0.15f, Color.Gray).OutlineWidth = 0.05f;
        }
        return root;
    }

    [Benchmark]
    public void DrawFrame() => _engine.Rendering.Draw(_graphics);

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();
}
