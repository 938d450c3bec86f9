/*
 * Checks the orthographic camera's conversions between world, screen and viewport coordinates, and
 * the choice of Camera.Main. The conversion test derives known points from PixelRect, then sends
 * world points through each conversion and back. The selection test switches cameras off in
 * different ways and compares the name of the node that is left.
 */
using System.Numerics;

namespace Vantor.Platform.Tests.Core;

public class CameraConversionTests : EngineTest
{
    // Letterboxed and safe-area viewports: conversions must agree with each other and with the pixel rectangle.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 1920, 1080)]
    [InlineData(0f, 0.125f, 1f, 0.75f, 1920, 1080)]
    [InlineData(0.05f, 0.02f, 0.9f, 0.96f, 2400, 1080)]
    [InlineData(0.5f, 0f, 0.5f, 1f, 1280, 720)]
    public void Screen_world_and_viewport_conversions_round_trip(float vx, float vy, float vw, float vh, int w, int h)
    {
        var cam = new Node("cam") { LocalPosition = new Vector3(3, -4, -20) }.AddComponent<Camera>();
        cam.OrthographicSize = 7;
        cam.Viewport = new Rect(vx, vy, vw, vh);
        cam.TargetSize = new Vector2(w, h);
        var px = cam.PixelRect;

        // The viewport's centre shows the camera's position; its top edge is OrthographicSize above.
        var centre = new Vector2(px.X + px.Width / 2, px.Y + px.Height / 2);
        AssertNear(new Vector2(3, -4), Flat(cam.ScreenToWorld(centre)));
        // OrthographicSize is half the visible height: the camera sits at y = -4, so the top edge
        // is -4 + 7 = 3. That edge is px.Y, so screen y grows downwards.
        AssertNear(new Vector2(3, 3), Flat(cam.ScreenToWorld(new Vector2(centre.X, px.Y))));

        // Points may lie out of view, so conversions must not clamp: with a 640 by 720 view the
        // half width is about 6.2 and x = -6 is beyond the left edge at -3.2. Depth is dropped
        // before comparing.
        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(8.5f, 2.25f, 0), new Vector3(-6, -10, 5) })
        {
            var screen = cam.WorldToScreen(world);
            AssertNear(Flat(world), Flat(cam.ScreenToWorld(screen)));
            var vp = cam.WorldToViewport(world);
            AssertNear(Flat(world), Flat(cam.ViewportToWorld(vp)));
        }
        AssertNear(new Vector2(0, 0), cam.WorldToViewport(cam.ViewportToWorld(Vector2.Zero)));
        AssertNear(new Vector2(0.5f, 0.5f), cam.WorldToViewport(new Vector3(3, -4, 0)));
        Assert.Equal(px.Width / px.Height, cam.Aspect, 4);
    }

    [Theory]
    [InlineData("tagged after untagged", "main")]
    [InlineData("tagged camera disabled", "other")]
    [InlineData("tagged camera's node inactive", "other")]
    [InlineData("all off", null)]
    public void Main_camera_prefers_the_enabled_tagged_one(string setup, string? expected)
    {
        // Created before the tagged camera, so picking the first camera found would fail the first
        // case.
        var other = new Node("other").AddComponent<Camera>();
        var main = new Node("main") { Tag = Camera.MainTag }.AddComponent<Camera>();
        // "tagged after untagged" matches no case on purpose: both cameras stay on.
        switch (setup)
        {
            case "tagged camera disabled": main.Enabled = false; break;
            case "tagged camera's node inactive": main.Node.SetActive(false); break;
            case "all off": main.Enabled = false; other.Node.SetActive(false); break;
        }
        Assert.Equal(expected, Camera.Main?.Node.Name);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// An absolute tolerance, used for world units and viewport fractions alike, that absorbs float
    /// rounding.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
