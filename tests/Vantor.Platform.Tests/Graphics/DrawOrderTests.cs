/*
 * Checks the order in which renderers reach the graphics back end, and what a camera draws before
 * them. The ordering tests give circles different radii, draw a frame and read the radii back from
 * the recorded calls, so a radius tells which renderer drew when. The camera shows 10 world units
 * over 1080 pixels, which makes a radius of 1 come out as 108.
 */
using System.Numerics;

namespace Vantor.Platform.Tests.Graphics;

public class DrawOrderTests : GraphicsTest
{
    private ShapeRenderer Shape(string name, string layer, int order)
    {
        var s = ShapeRenderer.Circle(new Node(name), 0.5f, Color.White);
        s.SortingLayer = layer;
        s.SortingOrder = order;
        return s;
    }

    /// <summary>
    /// The first value of a recorded circle is its radius in pixels, and the list keeps the order
    /// of drawing.
    /// </summary>
    private List<float> DrawnRadii() => G.Drawn("FillCircle").Select(c => c.Values[0]).ToList();

    /// <summary>
    /// The expected numbers are indices into the setup. In the last row the unknown layer sorts as
    /// Default: its order 1 puts it after the 0, and Effects still comes last despite its -9.
    /// </summary>
    public static TheoryData<(string layer, int order)[], int[]> Orders => new()
    {
        // layer beats order; order sorts inside a layer; equal keys keep the order of creation.
        { [("Foreground", 0), ("Background", 5), ("Default", 0)], [1, 2, 0] },
        { [("Default", 3), ("Default", -1), ("Default", 2)], [1, 2, 0] },
        { [("Default", 0), ("Default", 0), ("Default", 0)], [0, 1, 2] },
        { [("NoSuchLayer", 1), ("Default", 0), ("Effects", -9)], [1, 0, 2] },
    };

    [Theory, MemberData(nameof(Orders))]
    public void Renderers_draw_by_layer_then_order_then_creation((string layer, int order)[] setup, int[] expected)
    {
        AddCamera(new Vector3(0, 0, -20));
        for (int i = 0; i < setup.Length; i++)
            Shape($"S{i}", setup[i].layer, setup[i].order).Radius = i + 1;
        DrawFrame();
        // Radii are 1, 2, 3 world units: 108 pixels each at 1080 / 10.
        Assert.Equal(expected.Select(i => (i + 1) * 108f), DrawnRadii());
    }

    [Theory]
    [InlineData(1f, "Clear")]
    [InlineData(0.5f, "FillRect")]
    public void A_camera_clears_its_viewport_when_opaque_and_blends_its_background_when_not(float alpha, string op)
    {
        var cam = AddCamera(new Vector3(0, 0, -20));
        // The right half of a 1920 x 1080 window, hence the clip at x 960 with a width of 960.
        cam.Viewport = new Rect(0.5f, 0, 0.5f, 1);
        cam.Background = new Color(0.1f, 0.2f, 0.3f, alpha);
        DrawFrame();
        // The frame's own clear comes first; the camera's background follows inside the camera's clip.
        var ops = G.Calls.Skip(1).Select(c => c.Op).ToList();
        Assert.Equal(["PushClip", op, "PopClip"], ops.Take(3));
        Assert.Equal(new Rect(960, 0, 960, 1080), G.Calls[1].Rect);
        Assert.Equal(cam.Background, G.Calls[2].Color);
    }

    [Fact]
    public void Changing_an_order_takes_effect_on_the_next_frame()
    {
        AddCamera(new Vector3(0, 0, -20));
        var a = Shape("A", "Default", 0); a.Radius = 1;
        var b = Shape("B", "Default", 1); b.Radius = 2;
        DrawFrame();
        Assert.Equal([108f, 216f], DrawnRadii());
        // Moves A from 0 to 2, past B at 1, so an order sorted once and kept would fail here.
        a.SortingOrder = 2;
        DrawFrame();
        Assert.Equal([216f, 108f], DrawnRadii());
    }

    [Fact]
    public void Disabled_and_inactive_renderers_are_skipped()
    {
        AddCamera(new Vector3(0, 0, -20));
        Shape("A", "Default", 0).Enabled = false;
        Shape("B", "Default", 0).Node.SetActive(false);
        var c = Shape("C", "Default", 0);
        c.Radius = 1;
        DrawFrame();
        Assert.Equal([108f], DrawnRadii());
    }
}
