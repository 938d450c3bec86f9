/*
 * Checks how canvas scaling, anchors, offsets, layout components and sorting decide where UI
 * elements end up and in what order they draw. Tests build a canvas and a small tree of rects,
 * then compare ScreenRect or Size, or the calls a RecordingGraphics collected during a draw.
 * Canvas units have y running up from the bottom, while ScreenRect is in window pixels with y
 * running down, so expected values flip between the two. Many tests read results without running a
 * frame, and so also rely on layout being worked out on demand.
 */
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Ui;

public class LayoutTests : UiTest
{
    // Window size, canvas match, then the expected window-pixel rect of a stretched panel with insets
    // (left 10, bottom 20, right 30, top 40) and of a 200×100 box pinned 20 units in from the top-right corner.
    [Theory]
    [InlineData(1920, 1080, 1f, 10, 40, 1880, 1020, 1700, 20, 200, 100)]
    [InlineData(960, 540, 1f, 5, 20, 940, 510, 850, 10, 100, 50)]
    [InlineData(2560, 1080, 1f, 10, 40, 2520, 1020, 2340, 20, 200, 100)]     // wider: more room, same heights
    [InlineData(1920, 1440, 0f, 10, 40, 1880, 1380, 1700, 20, 200, 100)]     // matched to width: taller room
    [InlineData(1920, 1440, 1f, 10, 40, 1880, 1380, 1700, 20, 200, 100)]     // narrower than 16:9: the width still fits
    [InlineData(1000, 900, 1f, 5.208, 20.833, 979.167, 868.75, 885.417, 10.417, 104.167, 52.083)]
    public void Stretch_and_corner_anchors_follow_the_window(float w, float h, float match,
        float sx, float sy, float sw, float sh, float cx, float cy, float cw, float ch)
    {
        // In these cases the scale comes out as the smaller of w / 1920 and h / 1080. For 1000 by
        // 900 it is 1000 / 1920 = 0.5208, so the left inset of 10 becomes 5.208 and the panel's
        // width 1000 - 40 * 0.5208 = 979.167.
        Canvas = MakeCanvas(w, h);
        Canvas.Match = match;
        var panel = Canvas.Node.CreateChild("Panel").AddComponent<UiRect>();
        panel.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        var corner = Canvas.Node.CreateChild("Corner").AddComponent<UiRect>();
        corner.SetAnchors(Vector2.One, Vector2.One);
        // With pivot and anchors both at the top right, the position is the gap between the two
        // corners. At scale 1 the left edge is 1920 - 20 - 200 = 1700.
        corner.Pivot = Vector2.One;
        corner.AnchoredPosition = new Vector2(-20, -20);
        corner.SizeDelta = new Vector2(200, 100);
        AssertRect(new Rect(sx, sy, sw, sh), panel.ScreenRect);
        AssertRect(new Rect(cx, cy, cw, ch), corner.ScreenRect);
    }

    [Fact]
    public void Layout_follows_a_window_resize_at_draw_time()
    {
        Canvas = MakeCanvas();
        var panel = Canvas.Node.CreateChild("Panel").AddComponent<UiRect>();
        panel.Stretch();
        AssertRect(new Rect(0, 0, 1920, 1080), panel.ScreenRect);
        // The recorder reports a 1280 by 720 target, and the canvas must take its size from that
        // during the draw, with no frame in between.
        Engine.Rendering.Draw(new RecordingGraphics(1280, 720));
        AssertRect(new Rect(0, 0, 1280, 720), panel.ScreenRect);
    }

    [Fact]
    public void Nested_rects_and_scale_compose()
    {
        Canvas = MakeCanvas();
        var parent = Box(Canvas.Node, "Parent", 960, 540, 400, 200);
        // Anchors are fractions of the parent, which covers x 760 to 1160, so its right half
        // starts at 960.
        var child = parent.Node.CreateChild("Child").AddComponent<UiRect>();
        child.SetAnchors(new Vector2(0.5f, 0), new Vector2(1, 1));   // right half of the parent
        child.SizeDelta = Vector2.Zero;
        AssertRect(new Rect(960, 440, 200, 200), child.ScreenRect);
        parent.Node.LocalScale = new Vector3(0.5f, 0.5f, 1);           // about the parent's centre
        // Brings the rects up to date after the scale was changed on the node, before ScreenRect
        // is read again.
        parent.ForceRebuild();
        AssertRect(new Rect(860, 490, 200, 100), parent.ScreenRect);
        // The child shrinks with its parent about the parent's centre, so its left edge, which
        // lies on that centre, stays at 960.
        AssertRect(new Rect(960, 490, 100, 100), child.ScreenRect);
    }

    [Fact]
    public void Draw_sees_a_parent_scale_changed_in_the_same_frame()
    {
        Canvas = MakeCanvas();
        var box = Box(Canvas.Node, "Box", 960, 540, 200, 200);
        var child = box.Node.CreateChild("Child").AddComponent<UiRect>();
        child.Stretch();
        child.Node.AddComponent<Image>();
        Step();
        AssertRect(new Rect(860, 440, 200, 200), box.ScreenRect);   // laid out this frame (as hit tests do)
        box.Node.LocalScale = new Vector3(2, 2, 1);                  // then a tween scales it
        var g = new RecordingGraphics();
        Engine.Rendering.Draw(g);
        // The box doubles about its centre and the stretched child follows: 960 - 200 = 760.
        // Drawing from the rects computed earlier in the frame would still give 860 and a width of
        // 200.
        AssertRect(new Rect(760, 340, 400, 400), Assert.Single(g.Calls, c => c.Kind == "rect").Rect);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0.25f)]
    public void Offsets_hold_the_corners_whatever_the_pivot(float px, float py)
    {
        Canvas = MakeCanvas();
        var r = Canvas.Node.CreateChild("R").AddComponent<UiRect>();
        r.Pivot = new Vector2(px, py);
        r.SetAnchors(new Vector2(0.25f, 0), new Vector2(0.75f, 1));
        // Offsets are measured from the anchored edges. The anchors span x 480 to 1440, so +10 and
        // -30 give 490 to 1410, a width of 920; vertically 20 is left at the bottom and 40 at the
        // top.
        r.OffsetMin = new Vector2(10, 20);
        r.OffsetMax = new Vector2(-30, -40);
        AssertRect(new Rect(490, 40, 920, 1020), r.ScreenRect);
        // Stretch also moves the anchors back to the full parent, so the left edge is now 10 and
        // no longer 490; its arguments run left, bottom, right, top.
        r.Stretch(10, 20, 30, 40);
        AssertRect(new Rect(10, 40, 1880, 1020), r.ScreenRect);
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
    }

    [Fact]
    public void Anchors_animated_by_a_tween_slide_a_page()
    {
        Canvas = MakeCanvas();
        var page = Canvas.Node.CreateChild("Page").AddComponent<UiRect>();
        // Anchors from 1 to 2 place the page one full width to the right of the canvas, just out
        // of view at x 1920.
        page.SetAnchors(new Vector2(1, 0), new Vector2(2, 1));
        page.SizeDelta = Vector2.Zero;
        Time.Scale = 0;    // the menu slides in real time even while the game is paused
        // Real time is required here, since a tween on game time would not advance with Time.Scale
        // at 0.
        UiTweens.Anchors(page, Vector2.Zero, Vector2.One, 0.2f).SetRealTime();
        Assert.Equal(1920, page.ScreenRect.X, 2);
        StepSeconds(0.1f);
        // Half of the 0.2 seconds should bring the page to about 1920 / 2 = 960; the range allows
        // for frame steps. The next step goes past the end, where the position must be exact.
        Assert.InRange(page.ScreenRect.X, 900, 1020);
        StepSeconds(0.2f);
        AssertRect(new Rect(0, 0, 1920, 1080), page.ScreenRect);
    }

    // Children of 100×50 in a vertical layout of a 300×400 box with padding 10 and spacing 5.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, false, "10,10,100,50|10,65,100,50|10,120,100,50")]
    [InlineData(TextAnchor.UpperCenter, false, false, "100,10,100,50|100,65,100,50|100,120,100,50")]
    [InlineData(TextAnchor.LowerRight, false, false, "190,230,100,50|190,285,100,50|190,340,100,50")]
    [InlineData(TextAnchor.UpperLeft, true, false, "10,10,280,50|10,65,280,50|10,120,280,50")]
    [InlineData(TextAnchor.UpperLeft, true, true, "10,10,280,123.33|10,138.33,280,123.33|10,266.67,280,123.33")]
    public void Vertical_layout_places_children(TextAnchor align, bool expandWidth, bool expandHeight, string expected)
    {
        Canvas = MakeCanvas();
        var box = Box(Canvas.Node, "Box", 150, 880, 300, 400);   // window rect (0, 0, 300, 400)
        var layout = box.Node.AddComponent<VerticalLayout>();
        layout.Padding = Padding.All(10);
        layout.Spacing = 5;
        layout.ChildAlignment = align;
        // Controlling a child's size and forcing it to expand are switched together here, so a
        // child either keeps its 100 by 50 or shares the free space.
        layout.ControlChildWidth = expandWidth;
        layout.ChildForceExpandWidth = expandWidth;
        layout.ControlChildHeight = expandHeight;
        layout.ChildForceExpandHeight = expandHeight;
        var kids = Enumerable.Range(0, 3).Select(i => Box(box.Node, $"K{i}", 0, 0, 100, 50)).ToList();
        // An inactive child must take neither a slot nor spacing; counting it would move the
        // lower-aligned rows and shrink the expanded ones.
        var hidden = Box(box.Node, "Hidden", 0, 0, 100, 50);
        hidden.Node.SetActive(false);
        // Three rows and two gaps take 160, so lower alignment starts at 400 - 10 - 160 = 230.
        // With expansion the rows share 380 - 10 = 370, which is 123.33 each, and the second
        // starts at 10 + 123.33 + 5 = 138.33.
        Assert.Equal(expected, string.Join("|", kids.Select(k => Format(k.ScreenRect))));
    }

    [Fact]
    public void Horizontal_layout_with_a_fitter_sizes_to_its_children()
    {
        Canvas = MakeCanvas();
        var row = Box(Canvas.Node, "Row", 0, 0, 10, 10);
        row.Pivot = Vector2.Zero;
        var layout = row.Node.AddComponent<HorizontalLayout>();
        layout.Padding = new Padding(5, 5, 2, 2);
        layout.Spacing = 10;
        var fit = row.Node.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        fit.VerticalFit = FitMode.PreferredSize;
        Box(row.Node, "A", 0, 0, 100, 40);
        Box(row.Node, "B", 0, 0, 60, 80);
        var ignored = Box(row.Node, "Ignored", 0, 0, 500, 500);
        // Without this flag the 500 by 500 box would stretch the row in both directions.
        ignored.IgnoreLayout = true;
        // Widths add up with a single gap between the two children, while the height comes from
        // the taller child alone: 180 by 84.
        Assert.Equal(new Vector2(5 + 100 + 10 + 60 + 5, 2 + 80 + 2), row.Size);
    }

    [Theory]
    [InlineData(GridConstraint.Flexible, 0, "0,0|110,0|220,0|0,110|110,110")]
    [InlineData(GridConstraint.FixedColumnCount, 2, "0,0|110,0|0,110|110,110|0,220")]
    [InlineData(GridConstraint.FixedRowCount, 1, "0,0|110,0|220,0|330,0|440,0")]
    public void Grid_layout_fills_rows_from_the_top_left(GridConstraint constraint, int count, string expected)
    {
        Canvas = MakeCanvas();
        var box = Box(Canvas.Node, "Grid", 175, 880, 350, 400);  // window rect (0, 0, 350, 400)
        var grid = box.Node.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        var cells = Enumerable.Range(0, 5).Select(i => Box(box.Node, $"C{i}", 0, 0, 1, 1)).ToList();
        // A flexible grid takes as many columns as fit: three need 320 of the 350 units and a
        // fourth would need 430. A fixed count ignores the width, so a single row runs on past the
        // box to x 440.
        Assert.Equal(expected, string.Join("|", cells.Select(c => $"{c.ScreenRect.X:0.##},{c.ScreenRect.Y:0.##}")));
        // The cell size overrides the children's own 1 by 1.
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 100), c.Size));
    }

    [Theory]
    [InlineData(AspectMode.FitInParent, 2f, 400, 200)]
    [InlineData(AspectMode.FitInParent, 0.5f, 150, 300)]
    [InlineData(AspectMode.EnvelopeParent, 0.5f, 400, 800)]
    [InlineData(AspectMode.WidthControlsHeight, 4f, 50, 12.5f)]
    [InlineData(AspectMode.HeightControlsWidth, 4f, 200, 50)]
    public void Aspect_ratio_fitter_keeps_the_ratio(AspectMode mode, float ratio, float w, float h)
    {
        Canvas = MakeCanvas();
        var parent = Box(Canvas.Node, "Parent", 960, 540, 400, 300);
        var child = Box(parent.Node, "Child", 0, 0, 50, 50);
        var fitter = child.Node.AddComponent<AspectRatioFitter>();
        fitter.Mode = mode;
        // The ratio is width divided by height. In a 400 by 300 parent, 0.5 would need a height of
        // 800 at full width, so fitting falls back to 150 by 300, while enveloping accepts the
        // overflow and keeps 400 by 800.
        fitter.AspectRatio = ratio;
        Assert.Equal(w, child.Size.X, 2);
        Assert.Equal(h, child.Size.Y, 2);
    }

    [Fact]
    public void Later_siblings_draw_on_top_and_group_alpha_multiplies()
    {
        Canvas = MakeCanvas();
        var panel = Box(Canvas.Node, "Panel", 960, 540, 400, 400);
        panel.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var back = Box(panel.Node, "Back", 0, 0, 10, 10).Node.AddComponent<Image>();
        back.Color = Color.Red;
        var inner = Box(panel.Node, "Inner", 0, 0, 10, 10);
        inner.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var front = inner.Node.AddComponent<Image>();
        front.Color = new Color(0, 0, 1, 0.8f);
        var hidden = Box(panel.Node, "Gone", 0, 0, 10, 10);
        hidden.Node.AddComponent<CanvasGroup>().Alpha = 0f;
        hidden.Node.AddComponent<Image>();
        var g = new RecordingGraphics();
        Engine.Rendering.Draw(g);
        var rects = g.Calls.Where(c => c.Kind == "rect").ToList();
        // The group with alpha 0 must produce no draw call at all, not a transparent one.
        Assert.Equal(2, rects.Count);
        Assert.Equal(Color.Red.WithAlpha(0.5f), rects[0].Color);
        // Alphas multiply down the tree: 0.5 from the panel, 0.5 from the inner group and 0.8 from
        // the image give 0.2.
        Assert.Equal(0.2f, rects[1].Color.A, 4);
        Assert.Equal(0f, rects[1].Color.R);
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_an_overriding_nested_canvas_draws_at_its_own_order()
    {
        // The canvas with the higher order is created first, so creation order and sorting order
        // disagree and only the latter gives the expected result.
        var high = MakeCanvas(order: 10, name: "High");
        Box(high.Node, "H", 0, 0, 10, 10).Node.AddComponent<Image>().Color = Color.Green;
        Canvas = MakeCanvas(order: 0, name: "Low");
        Box(Canvas.Node, "L", 0, 0, 10, 10).Node.AddComponent<Image>().Color = Color.Red;
        var nested = Box(Canvas.Node, "Nested", 0, 0, 10, 10);
        var nc = nested.Node.AddComponent<Canvas>();
        // The override takes the nested canvas out of its parent's place in the order, so at 20 it
        // draws after High at 10, although its parent sorts at 0.
        nc.OverrideSorting = true;
        nc.SortingOrder = 20;
        nested.Node.AddComponent<Image>().Color = Color.Blue;
        var g = new RecordingGraphics();
        Engine.Rendering.Draw(g);
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, g.Calls.Where(c => c.Kind == "rect").Select(c => c.Color));
    }

    /// <summary>
    /// Rounds to two decimals, so that thirds such as 123.333 can be compared as text.
    /// </summary>
    private static string Format(Rect r) => $"{r.X:0.##},{r.Y:0.##},{r.Width:0.##},{r.Height:0.##}";
}
