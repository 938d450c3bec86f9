/*
 * Checks which element receives pointer input and how presses, releases and drags turn into
 * clicks, button states and handler calls. Send queues an event in window pixels and Step runs the
 * frame that handles it, so events sent before one Step belong to the same frame. MakeButton adds
 * a button's name to the clicks list when it is clicked, and an empty list means that nothing was.
 * The last test covers the conversion between window pixels and canvas units.
 */
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Ui;

public class PointerEventTests : UiTest
{
    // Two buttons overlap in the middle of the screen: A (earlier sibling) and B (later sibling, drawn on top).
    // A press at (960, 540) window pixels lands in both. Each case adds something and says who is clicked.
    public static TheoryData<string, string> Cases => new()
    {
        { "plain", "B" },
        { "image above both", "" },
        { "image above both, not a raycast target", "B" },
        { "group on B does not block", "A" },
        { "group on B not interactable", "" },
        { "B disabled by its flag", "" },
        { "B inactive", "A" },
        { "second canvas with a higher order created first", "C" },
        { "second canvas with a lower order created later", "B" },
        { "label child over B does not catch", "B" },
        { "A has its own canvas sorted above", "A" },
        { "A has its own canvas drawn inline", "B" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Press_goes_to_the_topmost_element_that_catches_it(string scenario, string expected)
    {
        // The scenario text is the key that selects the setup below, so it must match the entry in
        // Cases exactly; a text that matches nothing runs as the plain setup.
        var clicks = new List<string>();
        Canvas? early = null;
        // This canvas must be built before the main one, so that a win for C can come only from
        // its sorting order and not from being created later.
        if (scenario == "second canvas with a higher order created first")
        {
            early = MakeCanvas(order: 5, name: "Top");
            MakeButton(early.Node, "C", 960, 540, 100, 100, clicks);
        }
        Canvas = MakeCanvas();
        var root = Canvas.Node;
        // A covers x 840 to 1040 and B 880 to 1080, so the press at 960 is inside both.
        var a = MakeButton(root, "A", 940, 540, 200, 100, clicks);
        var b = MakeButton(root, "B", 980, 540, 200, 100, clicks);
        switch (scenario)
        {
            case "image above both":
                // A fully transparent colour still catches the press, and the cover has no click
                // handler, so neither button is clicked.
                Box(root, "Cover", 960, 540, 400, 400).Node.AddComponent<Image>().Color = Color.Clear;
                break;
            case "image above both, not a raycast target":
                Box(root, "Cover", 960, 540, 400, 400).Node.AddComponent<Image>().RaycastTarget = false;
                break;
            case "group on B does not block":
                // A group that does not block lets the press through to A. The two cases after
                // this one differ: a button that is not interactable still catches the press, so A
                // gets nothing.
                b.Node.AddComponent<CanvasGroup>().BlocksInput = false;
                break;
            case "group on B not interactable":
                b.Node.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "B disabled by its flag":
                b.Interactable = false;
                break;
            case "B inactive":
                b.Node.SetActive(false);
                break;
            case "second canvas with a lower order created later":
            {
                var low = MakeCanvas(order: -3, name: "Low");
                MakeButton(low.Node, "C", 960, 540, 100, 100, clicks);
                break;
            }
            case "A has its own canvas sorted above":
            {
                var own = a.Node.AddComponent<Canvas>();
                own.OverrideSorting = true;
                own.SortingOrder = 5;
                break;
            }
            case "A has its own canvas drawn inline":
                // Without OverrideSorting the order of 5 is not used, so A keeps its place below
                // B.
                a.Node.AddComponent<Canvas>().SortingOrder = 5;
                break;
            case "label child over B does not catch":
            {
                // The caption is centred in B and covers it completely, so the press at 960 meets
                // the label first and must pass on to the button.
                var l = Box(b.Node, "Caption", 100, 50, 200, 100).Node.AddComponent<Label>();
                l.Text = "Caption";
                break;
            }
        }
        Step();
        Tap(960, 540);
        Assert.Equal(expected, string.Join(",", clicks));
        _ = a;
        _ = early;
    }

    [Fact]
    public void Release_outside_the_pressed_button_does_not_click()
    {
        var clicks = new List<string>();
        Canvas = MakeCanvas();
        var b = MakeButton(Canvas.Node, "B", 960, 540, 200, 100, clicks);
        Step();
        Send(InputEventKind.PointerDown, 960, 540);
        Step();
        Assert.True(b.IsHeld);
        // The press and the release are handled in separate frames, so IsHeld can be seen in
        // between; the release at y 900 is well below the button's lower edge at 590.
        Send(InputEventKind.PointerUp, 960, 900);   // same x, below the button, no drag handler to take it
        Step();
        Assert.Empty(clicks);
        Assert.False(b.IsHeld);
    }

    [Fact]
    public void Press_and_release_in_one_frame_still_clicks()
    {
        var clicks = new List<string>();
        Canvas = MakeCanvas();
        MakeButton(Canvas.Node, "B", 960, 540, 200, 100, clicks);
        Step();
        Send(InputEventKind.PointerDown, 960, 540);
        Send(InputEventKind.PointerUp, 960, 540);
        // Both events are handled in this one frame, so they have to be taken in turn; looking
        // only at the pointer's state at the end of the frame would miss the press.
        Step();
        Assert.Equal("B", string.Join(",", clicks));
    }

    [Fact]
    public void Button_tint_follows_press_and_interactable_flag()
    {
        var clicks = new List<string>();
        Canvas = MakeCanvas();
        var b = MakeButton(Canvas.Node, "B", 960, 540, 200, 100, clicks);
        // Without a fade the tint reaches its target in the same frame, which lets it be compared
        // exactly.
        b.FadeDuration = 0;
        var image = b.GetComponent<Image>()!;
        Step();
        Assert.Equal(SelectableState.Normal, b.State);
        Send(InputEventKind.PointerMove, 960, 540);
        Step();
        Assert.Equal(SelectableState.Highlighted, b.State);
        Send(InputEventKind.PointerDown, 960, 540);
        Step();
        Assert.Equal(SelectableState.Pressed, b.State);
        Assert.Equal(b.Colors.Pressed, image.Tint);
        Send(InputEventKind.PointerUp, 960, 540);
        // The release is still queued at this point, so the button is already disabled when Step
        // handles it. That must suppress the click and show the disabled colours.
        b.Interactable = false;
        Step();
        Assert.Equal(SelectableState.Disabled, b.State);
        Assert.Equal(b.Colors.Disabled, image.Tint);
        Assert.Empty(clicks);   // released while not interactable
    }

    /// <summary>
    /// Writes one line per callback in the order received, so a test can check order and positions
    /// together. A begin entry shows both the press position and the current one, because a drag
    /// starts only after the pointer has moved.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEvent e) => Log.Add($"down {e.PressPosition.X},{e.PressPosition.Y}");
        public void OnPointerUp(PointerEvent e) => Log.Add($"up {e.Position.X},{e.Position.Y}");
        public void OnBeginDrag(PointerEvent e) => Log.Add($"begin {e.PressPosition.X},{e.PressPosition.Y} at {e.Position.X},{e.Position.Y}");
        public void OnDrag(PointerEvent e) => Log.Add($"drag {e.Position.X},{e.Position.Y}");
        public void OnEndDrag(PointerEvent e) => Log.Add($"end {e.Position.X},{e.Position.Y}");
    }

    [Fact]
    public void Full_screen_transparent_area_receives_press_and_current_positions()
    {
        Canvas = MakeCanvas();
        var pad = Canvas.Node.CreateChild("Pad");
        pad.AddComponent<UiRect>().Stretch();
        pad.AddComponent<Image>().Color = Color.Clear;
        var rec = pad.AddComponent<DragRecorder>();
        Step();
        Send(InputEventKind.PointerDown, 100, 100);
        Send(InputEventKind.PointerMove, 104, 100);    // below the threshold: no drag yet
        Step();
        // At 30 pixels from the press the drag starts, and this one move gives both a begin and a
        // drag entry. The press position stays at 100, not at the 104 reached in between.
        Send(InputEventKind.PointerMove, 130, 100);
        Step();
        Send(InputEventKind.PointerMove, 160, 120);
        // The move is sent in the same frame as the release and must still be delivered first;
        // after it, the up callback comes before the end of the drag.
        Send(InputEventKind.PointerUp, 160, 120);
        Step();
        Assert.Equal(new[]
        {
            "down 100,100", "begin 100,100 at 130,100", "drag 130,100", "drag 160,120", "up 160,120", "end 160,120",
        }, rec.Log);
    }

    [Theory]
    [InlineData(1920, 1080, 960, 540, 960, 540)]
    [InlineData(960, 540, 480, 270, 960, 540)]
    [InlineData(1280, 1080, 0, 1080, 0, 0)]
    public void Screen_points_convert_to_canvas_units(float w, float h, float sx, float sy, float cx, float cy)
    {
        Canvas = MakeCanvas(w, h);
        // The point is divided by the canvas scale and y is flipped. In the 960 by 540 window the
        // scale is 0.5, so 480 becomes 960; in the third case the bottom-left corner of the window
        // becomes (0, 0).
        var p = Canvas.ScreenToCanvas(new Vector2(sx, sy));
        Assert.Equal(cx, p.X, 3);
        Assert.Equal(cy, p.Y, 3);
        // Converting back must return the starting point, which ties the two methods to the same
        // scale and flip.
        var back = Canvas.CanvasToScreen(p);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }
}
