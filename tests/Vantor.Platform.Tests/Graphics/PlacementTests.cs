/*
 * Checks where shapes, sprites, glows and render targets land on screen, in pixels. A test places
 * a camera and nodes, calls DrawFrame, then reads the recorded drawing calls from G and compares
 * their points, radii and angles with values worked out by hand. The world has y pointing up and
 * the screen y pointing down, so expected heights are subtracted and angles change sign. Pixel
 * sizes follow from ten world units filling the height of the window, or of the target texture
 * while one is bound.
 */
using System.Numerics;

namespace Vantor.Platform.Tests.Graphics;

public class PlacementTests : GraphicsTest
{
    // Camera at (1, -1) with half-height 5: one world unit is height/10 pixels at any window size.
    public static TheoryData<int, int> Windows => new() { { 1920, 1080 }, { 1280, 720 }, { 800, 1000 } };

    /// <summary>
    /// Measures the offset from the camera at (1, -1), scales it by pixels per unit and adds it to
    /// the window centre, with y flipped. At 1920 by 1080 the point (3, 2) gives 960 + 2 * 108 =
    /// 1176 and 540 - 3 * 108 = 216.
    /// </summary>
    private static Vector2 Expected(int w, int h, float wx, float wy)
    {
        float ppu = h / 10f;
        return new Vector2(w / 2f + (wx - 1f) * ppu, h / 2f - (wy + 1f) * ppu);
    }

    [Theory, MemberData(nameof(Windows))]
    public void Circle_lands_on_its_world_position_with_a_radius_in_pixels(int w, int h)
    {
        UseWindow(w, h);
        AddCamera(new Vector3(1, -1, -20));
        var n = new Node("Dot") { LocalPosition = new Vector3(3, 2, 0), LocalScale = new Vector3(2, 2, 1) };
        ShapeRenderer.Circle(n, 0.5f, Color.Red);
        DrawFrame();

        var c = Assert.Single(G.Drawn("FillCircle"));
        Near(Expected(w, h, 3, 2), c.Points[0]);
        // The node's scale of 2 doubles the radius of 0.5, so one world unit is left: 108 pixels
        // in a window 1080 high.
        Near(0.5f * 2 * h / 10f, c.Values[0]);
    }

    [Theory, MemberData(nameof(Windows))]
    public void Plain_sprite_corners_follow_position_pivot_and_rotation(int w, int h)
    {
        UseWindow(w, h);
        AddCamera(new Vector3(1, -1, -20));
        var n = new Node("Box") { LocalPosition = new Vector3(2, 0, 0), LocalEulerAngles = new Vector3(0, 0, 90) };
        var s = n.AddComponent<SpriteRenderer>();
        s.Size = new Vector2(2, 1);
        s.Pivot = new Vector2(0, 0);
        DrawFrame();

        var poly = Assert.Single(G.Drawn("FillPolygon"));
        // Rotated a quarter turn counter-clockwise about the pivot at the bottom-left corner.
        Near(Expected(w, h, 2, 0), poly.Points[0]);
        // With the pivot at (0, 0) the local corners are (0,0), (2,0), (2,1), (0,1). The quarter
        // turn maps (x, y) to (-y, x), so (2, 0) becomes (0, 2), and adding the node position (2,
        // 0) gives (2, 2).
        Near(Expected(w, h, 2, 2), poly.Points[1]);
        Near(Expected(w, h, 1, 2), poly.Points[2]);
        Near(Expected(w, h, 1, 0), poly.Points[3]);
    }

    [Theory]
    [InlineData(false, false, 30f, 64f, 32f)]
    [InlineData(true, false, 30f, -64f, 32f)]
    [InlineData(false, true, 0f, 64f, -32f)]
    public void Textured_sprite_draws_its_picture_centred_rotated_and_flipped(bool flipX, bool flipY, float angle, float srcW, float srcH)
    {
        UseWindow(1280, 720);
        AddCamera(new Vector3(0, 0, -20));
        var n = new Node("Pic") { LocalPosition = new Vector3(-1, 1, 0), LocalEulerAngles = new Vector3(0, 0, angle) };
        var s = n.AddComponent<SpriteRenderer>();
        // RecordingGraphics.LoadTexture ignores the bytes and reports a 64 by 32 texture, which is
        // where the expected source sizes come from.
        Assert.True(s.LoadPicture([0x89, (byte)'P']));
        s.Size = new Vector2(2, 1);
        s.FlipX = flipX;
        s.FlipY = flipY;
        DrawFrame();

        var d = Assert.Single(G.Drawn("DrawTexture"));
        float ppu = 72f;
        // At 720 pixels high a unit is 72 pixels. The node at (-1, 1) is left of and above the
        // centre, so both coordinates lose one unit.
        Near(new Vector2(640 - ppu, 360 - ppu), d.Rect.Center);
        Near(2 * ppu, d.Rect.Width);
        Near(ppu, d.Rect.Height);
        // A counter-clockwise world angle is negative on screen. An equivalent angle such as 330
        // is folded to -30 first, so either form passes.
        Near(-angle, d.Values[0] > 180 ? d.Values[0] - 360 : d.Values[0]);
        // Values holds rotation, source x, source y, source width and source height, in that
        // order. A flip shows as a negative source size, while the destination size stays
        // positive.
        Near(srcW, d.Values[3]);
        Near(srcH, d.Values[4]);
    }

    [Fact]
    public void Ring_arc_turns_with_the_node_into_clockwise_screen_angles()
    {
        AddCamera(new Vector3(0, 0, -20));
        var n = new Node("Arc") { LocalEulerAngles = new Vector3(0, 0, 10) };
        ShapeRenderer.Ring(n, 1, 2, Color.White, 0, 90);
        DrawFrame();

        var r = Assert.Single(G.Drawn("FillRing"));
        // Radii 1 and 2 become 108 and 216 pixels. The node's 10 degrees turn the arc 0..90 into
        // 10..100; negating for the screen swaps the ends, so it is recorded as -100 to -10 with
        // the start still the smaller.
        Assert.Equal(new[] { 108f, 216f, -100f, -10f }, r.Values);
    }

    [Fact]
    public void Glow_is_drawn_additively_before_the_fill()
    {
        AddCamera(new Vector3(0, 0, -20));
        var s = ShapeRenderer.Circle(new Node("Core"), 0.5f, Color.White);
        s.GlowWidth = 0.4f;
        s.GlowRings = 4;
        DrawFrame();

        // Blend calls get their mode number appended, so the list shows both the switch before the
        // four rings and the switch back before the fill. Other operations are dropped.
        var ops = G.Calls.Where(c => c.Op is "Blend" or "FillRing" or "FillCircle").Select(c => c.Op == "Blend" ? $"Blend{c.Values[0]}" : c.Op).ToList();
        Assert.Equal(["Blend1", "FillRing", "FillRing", "FillRing", "FillRing", "Blend0", "FillCircle"], ops);
        var rings = G.Drawn("FillRing").ToList();
        // Pairs each ring with the next one; the alpha must fall strictly, so two equal neighbours
        // would fail.
        Assert.True(rings.Zip(rings.Skip(1)).All(p => p.First.Color.A > p.Second.Color.A), "glow rings fade outwards");
        // The first ring starts at the circle's edge, 54 pixels, and the last ends at radius plus
        // glow width, 0.9 * 108 = 97.2.
        Near(0.5f * 108, rings[0].Values[0]);
        Near(0.9f * 108, rings[^1].Values[1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    public void A_smooth_glow_gives_off_the_light_of_the_stepped_rings_it_replaces(int rings)
    {
        // Ring i of n carries (1 - i/n)·2/n of the glow's alpha over 1/n of its reach; the linear falloff from
        // the edge alpha to nothing carries half the edge alpha over the whole reach.
        float stepped = 0;
        // For four rings the factors 1, 0.75, 0.5 and 0.25 add up to 2.5, so the sum is 0.6 * 2.5
        // * 2 / 16 = 0.1875 and the matching edge alpha is 0.375.
        for (int i = 0; i < rings; i++) stepped += 0.6f * (1f - i / (float)rings) * 2f / rings / rings;
        Near(stepped, ShapeRenderer.GlowEdgeAlpha(0.6f, rings) / 2f);
    }

    [Fact]
    public void Camera_with_a_target_texture_draws_into_it_and_reads_it_back()
    {
        var cam = AddCamera(new Vector3(0, 0, -20));
        int id = cam.CreateTargetTexture(256, 128);
        Assert.NotEqual(0, id);
        ShapeRenderer.Circle(new Node("Dot"), 1f, Color.Red);
        DrawFrame();

        var ops = G.Calls.Select(c => c.Op).ToList();
        int begin = ops.IndexOf("BeginTarget"), circle = ops.IndexOf("FillCircle"), end = ops.IndexOf("EndTarget");
        // IndexOf gives -1 for a missing call, hence the explicit check on begin; the later
        // comparisons then rule out a missing circle or end. On failure the message lists the
        // operations.
        Assert.True(begin >= 0 && begin < circle && circle < end, string.Join(",", ops));
        // Sizes follow the target while it is bound: 128 pixels for 10 world units.
        Near(12.8f, G.Drawn("FillCircle").Single().Values[0]);
        Near(new Vector2(128, 64), G.Drawn("FillCircle").Single().Points[0]);

        Assert.Equal([1, 2, 3], cam.ReadTargetPng());
        // The read must name the target's id, because an id of 0 means the window.
        Assert.Equal(id, G.Drawn("ReadPixels").Single().Id);
    }

    [Fact]
    public void Screen_capture_reads_the_rectangle_after_the_next_frame_is_drawn()
    {
        AddCamera(new Vector3(0, 0, -20));
        byte[]? got = null;
        ScreenCapture.CaptureNextFrame(new Rect(10, 20, 30, 40), png => got = png);
        // The callback must not run at the request itself, since the frame to capture has not been
        // drawn yet.
        Assert.Null(got);
        DrawFrame();
        Assert.Equal([1, 2, 3], got);
        // The read is the last call of the frame, so it sees the finished picture.
        Assert.Equal(new Rect(10, 20, 30, 40), G.Calls[^1].Rect);
        DrawFrame();
        // A request serves one frame. The check also needs the first frame's calls to be gone from
        // the record by now.
        Assert.Empty(G.Drawn("ReadPixels"));
    }
}
