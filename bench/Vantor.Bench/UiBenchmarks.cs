/*
 * Measures three costs of one fixed UI tree: laying it out, drawing it and finding what lies under
 * a point. Setup starts an engine, builds the tree in memory and keeps the canvas, graphics and
 * input in fields, which the benchmark methods then use without adding or removing nodes.
 * BenchmarkDotNet runs Setup before the measured calls and Cleanup after them, so building the
 * rows is not part of the timings.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Platform;

namespace Vantor.Bench;

/// <summary>A menu-sized UI: a scroll list of 100 rows (image, two labels, a button each) under one canvas.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private Engine _engine = null!;
    private Canvas _canvas = null!;
    private NullGraphics _graphics = null!;
    private UiInput _input = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.Load("Bench");
        _engine.Frame(1 / 60f);
        var root = new Node("Canvas");
        _canvas = root.AddComponent<Canvas>();
        _canvas.ScreenSize = new Vector2(1920, 1080);
        var view = root.CreateChild("View");
        var vr = view.AddComponent<UiRect>();
        vr.Stretch(100, 100, 100, 100);
        view.AddComponent<Image>();
        var sv = view.AddComponent<ScrollView>();
        var content = view.CreateChild("Content");
        var cr = content.AddComponent<UiRect>();
        // Anchored across the parent's top edge with the pivot at the top, so extra height extends
        // downwards and the first row stays in place.
        cr.SetAnchors(new Vector2(0, 1), Vector2.One);
        cr.Pivot = new Vector2(0.5f, 1);
        cr.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayout>();
        layout.ControlChildWidth = layout.ChildForceExpandWidth = true;
        layout.Spacing = 8;
        // The height comes from the rows: 100 × 120 plus 99 gaps of 8 is 12792 units, far more
        // than the 1080-high screen.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        sv.Content = cr;
        for (int i = 0; i < 100; i++)
        {
            var row = content.CreateChild($"Row{i}");
            row.AddComponent<UiRect>().SizeDelta = new Vector2(100, 120);
            row.AddComponent<Image>();
            row.AddComponent<Button>();
            var title = row.CreateChild("Title").AddComponent<UiRect>();
            title.Stretch(20, 60, 200, 10);
            // The index makes each title a different string, while the body text is the same in
            // all rows.
            title.Node.AddComponent<Label>().Text = $"Row <color=#FFCC00>{i}</color> title text";
            var body = row.CreateChild("Body").AddComponent<UiRect>();
            body.Stretch(20, 10, 200, 60);
            body.Node.AddComponent<Label>().Text = "A longer description that wraps over more than one line in the row";
        }
        _graphics = new NullGraphics();
        _input = UiInput.For(_engine);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark]
    public void RebuildLayout() => _canvas.RebuildLayout();

    [Benchmark]
    public void Draw() => _canvas.RenderOverlay(_graphics);

    /// <summary>
    /// The point is the centre of the 1920 × 1080 screen; returning the hit lets BenchmarkDotNet
    /// consume it, so the call cannot be optimised away.
    /// </summary>
    [Benchmark]
    public UiGraphic? Raycast() => _input.Raycast(new Vector2(960, 540), out _);
}
