/*
 * Gives the UI tests a canvas of known size, input helpers and a graphics back end that can be
 * inspected. A test builds its nodes with MakeCanvas, Box and MakeButton, then queues events with
 * Send, Tap or Drag, which take effect when Step runs frames. To check drawing, it hands a
 * RecordingGraphics to the engine's renderer and reads the recorded calls in the order they were
 * made.
 */
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Ui;

/// <summary>An engine with one canvas at a known screen size, helpers to build rects and to press the pointer.</summary>
public abstract class UiTest : EngineTest
{
    /// <summary>
    /// Null until the test assigns it; MakeCanvas returns the new canvas without storing it here,
    /// so one test can build several with different sorting orders.
    /// </summary>
    protected Canvas Canvas = null!;

    protected Canvas MakeCanvas(float width = 1920, float height = 1080, int order = 0, string name = "Canvas")
    {
        var node = new Node(name);
        var c = node.AddComponent<Canvas>();
        c.ScreenSize = new Vector2(width, height);
        c.SortingOrder = order;
        return c;
    }

    /// <summary>A fixed-size rect centred on an anchor point (canvas units, y up from the parent's bottom-left).</summary>
    protected static UiRect Box(Node parent, string name, float x, float y, float w, float h)
    {
        var n = parent.CreateChild(name);
        var r = n.AddComponent<UiRect>();
        // Both anchors sit on the parent's bottom-left corner, so the size is exactly w by h
        // whatever the parent's size. Box(960, 540, 400, 400) on the default canvas covers
        // 760..1160 across and 340..740 up.
        r.SetAnchors(Vector2.Zero, Vector2.Zero);
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    /// <summary>
    /// Each click adds the button's name to the caller's list. Buttons that share a list therefore
    /// show both which were clicked and in what order.
    /// </summary>
    protected static Button MakeButton(Node parent, string name, float x, float y, float w, float h, List<string> clicks)
    {
        var r = Box(parent, name, x, y, w, h);
        r.Node.AddComponent<Image>();
        var b = r.Node.AddComponent<Button>();
        b.OnClick += () => clicks.Add(name);
        return b;
    }

    /// <summary>
    /// Only queues the event. Nothing reacts until the next Step, and events queued before the same
    /// Step are handled in that one frame.
    /// </summary>
    protected void Send(InputEventKind kind, float x, float y) =>
        Engine.Input.Enqueue(new InputEvent(kind, Position: new Vector2(x, y)));

    /// <summary>Press and release at a window pixel, one frame apart.</summary>
    protected void Tap(float x, float y)
    {
        // The move comes first so the pointer is already at the spot when the press arrives in the
        // same frame.
        Send(InputEventKind.PointerMove, x, y);
        Send(InputEventKind.PointerDown, x, y);
        Step();
        Send(InputEventKind.PointerUp, x, y);
        Step();
    }

    /// <summary>
    /// Compares to two decimals, since layout results are floats, and side by side, so a failure
    /// shows which value differs.
    /// </summary>
    protected static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>Press, move in steps (one frame each), release.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Send(InputEventKind.PointerDown, from.X, from.Y);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the division from rounding down to zero. Going from y 500 to 350 in
            // 10 steps moves 15 pixels a frame, 485 first, and the last step lands exactly on the
            // target. With steps at 0 there would be no move, only a press and a release.
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Send(InputEventKind.PointerMove, p.X, p.Y);
            Step();
        }
        Send(InputEventKind.PointerUp, to.X, to.Y);
        Step();
    }
}

/// <summary>Records what was drawn, measuring text like the headless back end.</summary>
public sealed class RecordingGraphics : IGraphics
{
    /// <summary>
    /// What the fields hold depends on Kind: "texture" puts the source rectangle into Text, "text"
    /// has a Rect of zero width whose height is the font size, and "triangles" leaves Rect empty
    /// and fills Points.
    /// </summary>
    public readonly record struct Call(string Kind, Rect Rect, Color Color, string? Text = null, Vector2[]? Points = null);

    private readonly NullGraphics _measure = new();
    /// <summary>
    /// Grows with every recorded call and is not emptied here, so a test that draws twice finds
    /// both passes unless it clears the list or uses a new recorder.
    /// </summary>
    public readonly List<Call> Calls = new();

    public RecordingGraphics(int width = 1920, int height = 1080) { Width = width; Height = height; }

    public int Width { get; set; }
    public int Height { get; set; }

    public void Clear(Color color) { }
    public void SetBlend(BlendMode mode) { }
    public void FillRect(Rect rect, Color color) => Calls.Add(new("rect", rect, color));
    public void FillRoundedRect(Rect rect, float radius, Color color) => Calls.Add(new("rounded", rect, color));
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) { }
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
    /// <summary>
    /// The spans are valid only during the call, so the vertices are copied. Only the first
    /// vertex's colour is kept, or Color.Clear when there are none.
    /// </summary>
    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors) =>
        Calls.Add(new("triangles", default, colors.Length > 0 ? colors[0] : Color.Clear, Points: vertices.ToArray()));
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) { }
    public TextureHandle LoadTexture(byte[] encodedImage) => _measure.LoadTexture(encodedImage);
    public void UnloadTexture(TextureHandle texture) { }
    public void DrawTexture(TextureHandle texture, Rect source, Rect destination, float rotation, Color tint) =>
        Calls.Add(new("texture", destination, tint, Text: $"{source.X},{source.Y},{source.Width},{source.Height}"));
    public FontHandle LoadFont(byte[] fontFile, int[]? codepoints, int baseSize) => default;
    public void DrawText(FontHandle font, string text, Vector2 position, float size, Color color) =>
        Calls.Add(new("text", new Rect(position.X, position.Y, 0, size), color, text));
    public Vector2 MeasureText(FontHandle font, string text, float size) => _measure.MeasureText(font, text, size);
    /// <summary>
    /// Clips are recorded in line with the drawing, so calls between "clip" and "unclip" are those
    /// drawn inside it. The rectangle is noted as passed, not cut down by an outer clip.
    /// </summary>
    public void PushClip(Rect rect) => Calls.Add(new("clip", rect, Color.Clear));
    public void PopClip() => Calls.Add(new("unclip", default, Color.Clear));
    /// <summary>
    /// Every target gets the same number, and beginning one does nothing, so drawing into a target
    /// lands in the same list as drawing to the screen.
    /// </summary>
    public int CreateRenderTarget(int width, int height) => 1;
    public void BeginRenderTarget(int target) { }
    public void EndRenderTarget() { }
    public void DrawRenderTarget(int target, Rect destination, Color tint) { }
    public void DestroyRenderTarget(int target) { }
    public byte[] ReadPixelsPng(Rect rect, int renderTarget = 0) => [];
}
