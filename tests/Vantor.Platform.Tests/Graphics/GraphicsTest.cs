/*
 * Connects the test engine to a recording back end, so that a stepped frame leaves a list of draw
 * calls to check. A test adds a camera and renderers, calls DrawFrame and reads G.
 */
using System.Numerics;

namespace Vantor.Platform.Tests.Graphics;

/// <summary>An engine whose frames draw into a <see cref="RecordingGraphics"/>.</summary>
public abstract class GraphicsTest : EngineTest
{
    protected RecordingGraphics G = new();

    protected GraphicsTest()
    {
        Engine.Services.Set<IGraphics>(G);
        Engine.Draw = () => Engine.Rendering.Draw(G);
    }

    /// <summary>
    /// Call it before drawing: the new recorder starts empty, and a reference to the old G kept by
    /// a test gets no more calls.
    /// </summary>
    protected void UseWindow(int width, int height)
    {
        G = new RecordingGraphics(width, height);
        Engine.Services.Set<IGraphics>(G);
        Engine.Draw = () => Engine.Rendering.Draw(G);
    }

    /// <summary>
    /// The size is half the visible height: 5 shows 10 world units, or 108 pixels per unit at 1080.
    /// </summary>
    protected Camera AddCamera(Vector3 position, float orthographicSize = 5f)
    {
        var n = new Node("Camera") { Tag = Camera.MainTag };
        n.LocalPosition = position;
        var cam = n.AddComponent<Camera>();
        cam.OrthographicSize = orthographicSize;
        return cam;
    }

    /// <summary>Draws one frame with an empty record first.</summary>
    protected void DrawFrame()
    {
        G.Calls.Clear();
        Step();
    }

    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    protected static void Near(float expected, float actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
