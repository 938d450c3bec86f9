/*
 * Checks a ScrollView by feeding pointer and wheel events into a real engine and reading back how
 * far the content moved. Each test calls Build first, which fills the shared fields, then sends
 * input through the inherited helpers and lets frames run before it asserts. Input uses window
 * pixels with y growing downwards, while a positive AnchoredPosition.Y on the content means it has
 * moved up, so that value is the scroll offset. xUnit makes a new instance per test, so the click
 * and button lists start empty.
 */
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Ui;

public class ScrollViewTests : UiTest
{
    private ScrollView _view = null!;
    private UiRect _content = null!;
    private readonly List<string> _clicks = new();
    /// <summary>
    /// Filled in row order by Build, so the index equals the number in the button's name.
    /// </summary>
    private readonly List<Button> _buttons = new();

    /// <summary>A 400×400 view centred on the screen, content of ten 100-unit rows stacked by a vertical layout.</summary>
    private void Build(bool inertia = false, int rows = 10)
    {
        // On the 1920×1080 canvas the view covers window x 760..1160 and y 340..740; the pixel
        // positions in the tests rest on these numbers.
        Canvas = MakeCanvas();
        var viewRect = Box(Canvas.Node, "View", 960, 540, 400, 400);
        viewRect.Node.AddComponent<Image>();
        _view = viewRect.Node.AddComponent<ScrollView>();
        _view.Inertia = inertia;
        var content = viewRect.Node.CreateChild("Content");
        _content = content.AddComponent<UiRect>();
        // Anchored and pivoted at the view's top edge, the content starts with its top on the
        // view's top, at offset 0. Its width follows the view because SizeDelta adds nothing.
        _content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayout>();
        layout.ControlChildWidth = true;
        layout.ChildForceExpandWidth = true;
        // The fitter takes the height from the rows: ten rows give 1000, which leaves 1000 - 400 =
        // 600 units to scroll.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _view.Content = _content;
        for (int i = 0; i < rows; i++)
        {
            var b = MakeButton(content, $"Row{i}", 0, 0, 100, 100, _clicks);
            _buttons.Add(b);
        }
        // The layout and the fitter need a frame before rows have the positions that the tests
        // press on.
        Step();
    }

    [Fact]
    public void Drag_on_a_button_scrolls_the_list_and_does_not_click()
    {
        Build();
        // Row 1 spans window y 440..540 before scrolling; drag it up by 150 pixels.
        Drag(new Vector2(960, 500), new Vector2(960, 350));
        Assert.Empty(_clicks);
        Assert.Equal(150, _content.AnchoredPosition.Y, 2);
        Assert.False(_buttons[1].IsHeld);
        // A tap still clicks: after the scroll row 3 spans window y 490..590.
        Tap(960, 500);
        Assert.Equal("Row3", string.Join(",", _clicks));
    }

    [Fact]
    public void Button_loses_its_pressed_look_when_the_list_takes_the_drag()
    {
        Build();
        Send(InputEventKind.PointerDown, 960, 500);
        Step();
        Assert.True(_buttons[1].IsHeld);
        // One move of 50 pixels is enough for the view to take the pointer over from the button,
        // with no release sent.
        Send(InputEventKind.PointerMove, 960, 450);
        Step();
        Assert.False(_buttons[1].IsHeld);
        Assert.Same(_view.Node, Engine.Services.Get<UiInput>()!.DragTarget);
    }

    [Theory]
    [InlineData(-300f, 0f)]       // dragging down at the top end: held at the top
    [InlineData(900f, 600f)]      // far up: stops at the bottom end (1000 of content, 400 of view)
    [InlineData(250f, 250f)]
    public void Dragging_is_clamped_to_the_content_ends(float up, float expected)
    {
        Build();
        Drag(new Vector2(960, 600), new Vector2(960, 600 - up), steps: 20);
        Assert.Equal(expected, _content.AnchoredPosition.Y, 2);
        // The normalized position runs from 1 at the top to 0 at the bottom: an offset of 250
        // gives 1 - 250/600, about 0.583.
        Assert.Equal(1 - expected / 600f, _view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_the_top()
    {
        // Two rows make 200 units in a view of 400, so there is no scroll range and a drag of 200
        // pixels must change nothing.
        Build(rows: 2);
        Drag(new Vector2(960, 500), new Vector2(960, 300));
        Assert.Equal(0, _content.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// A notch of -1 scrolls 80 units towards the end. At the top +1 has nowhere to go, and -20
    /// would give 1600 but stops at 600.
    /// </summary>
    [Theory]
    [InlineData(-1f, 80f)]
    [InlineData(1f, 0f)]
    [InlineData(-20f, 600f)]
    public void Wheel_scrolls_the_view_under_the_pointer(float notches, float expected)
    {
        Build();
        // The wheel event is sent without a position, so the pointer has to be moved over the view
        // first.
        Send(InputEventKind.PointerMove, 960, 540);
        Engine.Input.Enqueue(new InputEvent(InputEventKind.Wheel, Wheel: notches));
        Step();
        Assert.Equal(expected, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Wheel_outside_the_view_does_nothing()
    {
        Build();
        Send(InputEventKind.PointerMove, 100, 100);
        Engine.Input.Enqueue(new InputEvent(InputEventKind.Wheel, Wheel: -1));
        Step();
        Assert.Equal(0, _content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Inertia_carries_on_after_release_then_stops()
    {
        Build(inertia: true);
        // Five steps over 100 pixels move the list 20 per frame, so it still has speed when the
        // pointer is released.
        Drag(new Vector2(960, 600), new Vector2(960, 500), steps: 5);
        float atRelease = _content.AnchoredPosition.Y;
        Assert.True(_view.Velocity.Y > 0);
        Step(5);
        float later = _content.AnchoredPosition.Y;
        Assert.True(later > atRelease);
        // 600 frames let the glide die out completely: the velocity must be exactly zero, and the
        // offset may neither fall back nor pass the 600 limit.
        Step(600);
        Assert.Equal(Vector2.Zero, _view.Velocity);
        Assert.InRange(_content.AnchoredPosition.Y, later, 600f);
    }

    [Fact]
    public void Press_on_a_row_catches_a_glide_without_clicking_it()
    {
        Build(inertia: true);
        Drag(new Vector2(960, 600), new Vector2(960, 500), steps: 5);
        Assert.True(_view.Velocity.Y > 0);
        // The press alone has to stop the glide. The pointer stays down and still for ten more
        // frames, and the offset is compared without tolerance.
        Send(InputEventKind.PointerDown, 960, 600);
        Step();
        float caught = _content.AnchoredPosition.Y;
        Assert.Equal(Vector2.Zero, _view.Velocity);
        Step(10);
        Assert.Equal(caught, _content.AnchoredPosition.Y);
        Assert.Empty(_clicks);
    }

    [Theory]
    [InlineData(0f, 600f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 300f)]
    public void Normalized_position_moves_the_content(float normalized, float expected)
    {
        Build();
        // Setting the value moves the content at once, as no frame runs before the asserts. The
        // offset is (1 - normalized) × 600, so 0.5 gives 300.
        _view.VerticalNormalizedPosition = normalized;
        Assert.Equal(expected, _content.AnchoredPosition.Y, 2);
        Assert.Equal(normalized, _view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Slider_inside_the_view_keeps_the_drag()
    {
        Build();
        // Row 1 is 400 wide and 100 high, so a slider of that size centred at (200, 50) covers it
        // completely and receives the press.
        var sliderRect = Box(_buttons[1].Node, "Slider", 200, 50, 400, 100);
        sliderRect.Node.AddComponent<Image>();
        var slider = sliderRect.Node.AddComponent<Slider>();
        Step();
        // The pointer also travels 140 pixels up and leaves the row, yet the list must not scroll.
        // The value comes from x alone: (1000 - 760) / 400 = 0.6.
        Drag(new Vector2(800, 490), new Vector2(1000, 350));
        Assert.Equal(0, _content.AnchoredPosition.Y, 3);
        Assert.Equal(0.6f, slider.Value, 3);   // the slider spans x 760..1160
    }

    [Fact]
    public void Rows_outside_the_view_are_not_hit_and_drawing_is_clipped()
    {
        Build();
        // Row 5 lies below the view's bottom edge (window y 740) before scrolling.
        Tap(960, 790);
        // Names count from zero, so y 790 falls in the place of Row4 (740..840), below the view's
        // edge; its button must not answer there.
        Assert.Empty(_clicks);
        var g = new RecordingGraphics();
        Engine.Rendering.Draw(g);
        // Single also demands that the whole drawing pushes just one clip, the view's own
        // rectangle.
        var clip = Assert.Single(g.Calls, c => c.Kind == "clip");
        Assert.Equal(new Rect(760, 340, 400, 400), clip.Rect);
    }

    // A trigger on row 1 takes only the kinds it has subscribers for; the rest goes on to the scroll view.
    [Theory]
    [InlineData("click", "", 150f)]
    [InlineData("drag", "begin,drag,end", 0f)]
    [InlineData("down", "down", 150f)]
    public void Pointer_trigger_takes_only_the_events_it_listens_for(string listen, string expected, float scrolled)
    {
        Build();
        var trigger = _buttons[1].Node.AddComponent<PointerTrigger>();
        var seen = new List<string>();
        switch (listen)
        {
            case "click": trigger.Click += _ => seen.Add("click"); break;
            case "down": trigger.Down += _ => seen.Add("down"); break;
            case "drag":
                trigger.BeginDrag += _ => seen.Add("begin");
                // A drag raises this once per move, so only the first is noted and the expected
                // text doesn't depend on the number of steps.
                trigger.Drag += _ => { if (!seen.Contains("drag")) seen.Add("drag"); };
                trigger.EndDrag += _ => seen.Add("end");
                break;
        }
        Drag(new Vector2(960, 500), new Vector2(960, 350));
        // With only a click listener the list takes the drag, so no click is seen and the content
        // moves 150. A drag listener keeps all of it, and a down listener sees the press without
        // stopping the scroll.
        Assert.Equal(expected, string.Join(",", seen));
        Assert.Equal(scrolled, _content.AnchoredPosition.Y, 2);
    }
}
