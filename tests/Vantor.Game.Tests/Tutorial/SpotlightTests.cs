using System.Collections;
using System.Numerics;
using Vantor.Game.Tests.Ui;
using Vantor.Game.Tutorial;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Tutorial;

/// <summary>The spotlight: a copy of a control above the dimming takes the press while the original is hidden.</summary>
public class SpotlightTests : UiTest
{
    private readonly TutorialController _tutorial;
    private readonly Node _original;
    private int _originalClicks;

    /// <summary>A lesson that only spotlights <see cref="target"/>.</summary>
    private sealed class Probe : TutorialStep
    {
        public Node? target;
        public bool overriding;
        [CloneIgnore] public int overrides;
        [CloneIgnore] public bool done, lost;

        protected override IEnumerator _StartTutorial()
        {
            yield return _WaitForClick(target!, overriding ? _ => overrides++ : null);
            lost = spotlightLost;
            done = true;
        }
    }

    public SpotlightTests()
    {
        _tutorial = TutorialKit.Idle();

        var page = new Node("Page");
        page.AddComponent<UiRect>().Stretch();
        page.AddComponent<Canvas>().SortingOrder = 100;
        _original = page.CreateChild("Go");
        var rect = _original.AddComponent<UiRect>();
        rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rect.SizeDelta = new Vector2(300, 100);
        rect.AnchoredPosition = new Vector2(400, -200);
        _original.AddComponent<Image>();
        var labelNode = _original.CreateChild("Label");
        labelNode.AddComponent<UiRect>().Stretch();
        labelNode.AddComponent<Label>().Text = "Go";
        Step();
    }

    private Probe Spotlight(bool withButton, bool overriding)
    {
        if (withButton) _original.AddComponent<Button>().OnClick += () => _originalClicks++;
        _tutorial.StartProbe<Probe>(probe =>
        {
            probe.target = _original;
            probe.overriding = overriding;
        });
        Step(2);
        return (Probe)_tutorial.running!;
    }

    private void Press(Vector2 at)
    {
        Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerMove, Position: at));
        Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, Position: at));
        Step();
        Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, Position: at));
        Step(2);
    }

    private Vector2 Centre => _original.GetComponent<UiRect>()!.ScreenRect.Center;

    public static TheoryData<bool, bool, int, int> Presses => new()
    {
        // with a button, overriding: the override runs, the original does not
        { true, true, 1, 0 },
        // with a button, no override: the press is the original's
        { true, false, 0, 1 },
        // no button: one is added and the press still ends the wait
        { false, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_copy_takes_the_press_over_the_dimming_while_the_original_stays_hidden(bool withButton, bool overriding, int overrides, int originalClicks)
    {
        var probe = Spotlight(withButton, overriding);

        Assert.True(_tutorial.overlay!.ActiveInHierarchy, string.Join("\n", Logs.Texts));
        Assert.Equal(0f, _original.GetComponent<CanvasGroup>()!.Alpha);
        // Only the copy reads "Go" on the screen, exactly where the original is.
        Assert.Single(UiScreen.VisibleTexts(), "Go");
        var copy = UiScreen.FindPressable("Go")!;
        Assert.False(copy.Node.IsAncestorOf(_original) || copy.Node == _original);
        Assert.Equal(Centre, copy.GetComponent<UiRect>()!.ScreenRect.Center);
        Assert.Equal(!withButton, Logs.Texts.Contains("[Tutorial Step] WaitForClick: Button component cannot be found. Add to it."));

        Press(Centre);

        Assert.True(probe.done);
        Assert.False(probe.lost);
        Assert.Equal(overrides, probe.overrides);
        Assert.Equal(originalClicks, _originalClicks);
        Assert.False(_tutorial.overlay.ActiveInHierarchy);
        Assert.True(_original.GetComponent<CanvasGroup>() is null or { Alpha: 1f });
        Assert.Single(UiScreen.VisibleTexts(), "Go");
        Assert.Same(_original.GetComponent<Button>(), UiScreen.FindPressable("Go"));
    }

    [Fact]
    public void A_control_that_goes_away_ends_the_spotlight_as_lost_and_lifts_the_dimming()
    {
        var probe = Spotlight(withButton: true, overriding: true);
        Node.Destroy(_original.Parent);
        Step(2);
        Assert.True(probe.done);
        Assert.True(probe.lost);
        Assert.False(_tutorial.overlay!.ActiveInHierarchy);
        Assert.Empty(UiScreen.VisibleTexts());
    }

    public static TheoryData<string, Vector2, Vector2, Vector2> Places => new()
    {
        // text, anchor, size, anchored position (from the anchor)
        { "Flight School", new Vector2(0.5f, 0.5f), new Vector2(1200, 190), new Vector2(0, 200) },
        { "Enter stage", new Vector2(0.5f, 0.5f), new Vector2(560, 110), new Vector2(0, 0) },
        { "Characters", new Vector2(0.5f, 0f), new Vector2(360, 100), new Vector2(0, 50) },
        { "Confirm", new Vector2(1f, 0f), new Vector2(200, 90), new Vector2(-100, 45) },
        { "<", new Vector2(0f, 1f), new Vector2(90, 90), new Vector2(45, -45) },
    };

    /// <summary>The pointer points at the control from beside it: it hides none of the control's text and stays
    /// on the screen.</summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void The_pointer_points_at_the_control_without_covering_its_text(string where, Vector2 anchor, Vector2 size, Vector2 position)
    {
        _original.GetComponentInChildren<Label>()!.Text = where;
        var rect = _original.GetComponent<UiRect>()!;
        rect.SetAnchors(anchor, anchor);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        Step();
        Spotlight(withButton: true, overriding: true);

        var marker = Assert.Single(Node.FindAll<PointerMarker>(), m => m.Node.ActiveInHierarchy);
        var control = rect.ScreenRect;
        var label = _original.GetComponentInChildren<Label>()!;
        float k = label.Rect.Canvas!.ScaleFactor;
        var text = new Rect(control.Center.X - label.PreferredWidth * k / 2f, control.Center.Y - label.FontSize * k / 2f,
            label.PreferredWidth * k, label.FontSize * k);
        var footprint = new Footprint();
        // Over a whole nudge and click ring.
        for (int i = 0; i < 12; i++)
        {
            marker.RenderOverlay(footprint);
            Step(6);
        }

        Assert.True(Distance(marker.tip, control) <= 2f, $"{where}: the tip {marker.tip} is off {control}");
        Assert.False(footprint.Overlaps(text), $"{where}: the pointer covers the text {text}");
        Assert.True(footprint.Within(new Rect(0, 0, 1920, 1080)), $"{where}: the pointer leaves the screen");
    }

    private static float Distance(Vector2 p, Rect r) =>
        Vector2.Distance(p, Vector2.Clamp(p, new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax)));

    /// <summary>Everything the marker fills, as the triangles and the circles it draws.</summary>
    private sealed class Footprint : IGraphics
    {
        private readonly List<Vector2> _points = new();
        private readonly List<(Vector2 c, float r)> _circles = new();

        public bool Overlaps(Rect r) =>
            _circles.Any(c => Distance(c.c, r) < c.r) || Triangles().Any(t => TriangleHits(t, r));

        public bool Within(Rect r) =>
            _points.All(r.Contains) && _circles.All(c => c.c.X - c.r >= r.X && c.c.X + c.r <= r.XMax && c.c.Y - c.r >= r.Y && c.c.Y + c.r <= r.YMax);

        private IEnumerable<(Vector2, Vector2, Vector2)> Triangles()
        {
            for (int i = 0; i + 2 < _points.Count; i += 3) yield return (_points[i], _points[i + 1], _points[i + 2]);
        }

        // Sampled: fine enough for shapes tens of pixels across.
        private static bool TriangleHits((Vector2 a, Vector2 b, Vector2 c) t, Rect r)
        {
            for (float u = 0; u <= 1f; u += 0.1f)
                for (float v = 0; u + v <= 1f; v += 0.1f)
                    if (r.Contains(t.a + (t.b - t.a) * u + (t.c - t.a) * v)) return true;
            return false;
        }

        public int Width => 1920;
        public int Height => 1080;
        public void Clear(Color color) { }
        public void SetBlend(BlendMode mode) { }
        public void FillRect(Rect rect, Color color) { }
        public void FillRoundedRect(Rect rect, float radius, Color color) { }
        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) => _circles.Add((center, radius));
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
        {
            if (color.A > 0.05f) _circles.Add((center, outerRadius));
        }
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
        public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors) => _points.AddRange(vertices.ToArray());
        public void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
        public TextureHandle LoadTexture(byte[] encodedImage) => default;
        public void UnloadTexture(TextureHandle texture) { }
        public void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotation, Color tint) { }
        public FontHandle LoadFont(byte[] fontFile, int[]? codepoints, int baseSize) => default;
        public void DrawText(FontHandle font, string text, Vector2 position, float size, Color color) { }
        public Vector2 MeasureText(FontHandle font, string text, float size) => default;
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public int CreateRenderTarget(int width, int height) => 1;
        public void BeginRenderTarget(int target) { }
        public void EndRenderTarget() { }
        public void DrawRenderTarget(int target, Rect destination, Color tint) { }
        public void DestroyRenderTarget(int target) { }
        public byte[] ReadPixelsPng(Rect rect, int renderTarget = 0) => [];
    }
}
