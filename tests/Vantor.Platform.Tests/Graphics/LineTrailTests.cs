using System.Numerics;

namespace Vantor.Platform.Tests.Graphics;

public class LineTrailTests : GraphicsTest
{
    [Theory]
    [InlineData(2, false, 1)]
    [InlineData(5, false, 4)]
    [InlineData(5, true, 5)]
    [InlineData(1, false, 0)]
    public void A_line_is_one_triangle_call_with_two_triangles_per_segment(int points, bool loop, int segments)
    {
        AddCamera(new Vector3(0, 0, -20));
        var line = new Node("Line").AddComponent<LineRenderer>();
        line.SetPositions(Enumerable.Range(0, points).Select(i => new Vector3(MathF.Cos(i), MathF.Sin(i), 0)));
        line.Loop = loop;
        DrawFrame();
        var calls = G.Drawn("FillTriangles").ToList();
        if (segments == 0) { Assert.Empty(calls); return; }
        Assert.Equal(segments * 6, Assert.Single(calls).Points.Length);
    }

    [Fact]
    public void Line_width_and_colour_run_from_start_to_end()
    {
        AddCamera(new Vector3(0, 0, -20));
        var line = new Node("Line").AddComponent<LineRenderer>();
        line.SetPositions([new(0, 0, 0), new(2, 0, 0)]);
        line.StartWidth = 0.2f; line.EndWidth = 0.6f;
        line.StartColor = Color.Red; line.EndColor = Color.Blue;
        DrawFrame();
        var call = G.Drawn("FillTriangles").Single();
        // left/right of the first point, then of the last: widths 0.2 and 0.6 units at 108 px per unit.
        Near(0.2f * 108, Vector2.Distance(call.Points[0], call.Points[1]));
        Near(0.6f * 108, Vector2.Distance(call.Points[2], call.Points[5]));
        Assert.Equal(Color.Red, call.Colors![0]);
        Assert.Equal(Color.Blue, call.Colors[2]);
    }

    [Fact]
    public void Local_space_points_move_with_the_node()
    {
        AddCamera(new Vector3(0, 0, -20));
        var node = new Node("Line") { LocalPosition = new Vector3(1, 1, 0) };
        var line = node.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions([new(0, 0, 0), new(1, 0, 0)]);
        DrawFrame();
        var p = G.Drawn("FillTriangles").Single().Points;
        Near(new Vector2(960 + 108, 540 - 108), (p[0] + p[1]) / 2f);
    }

    [Fact]
    public void A_trail_keeps_points_for_its_time_and_fades_towards_the_tail()
    {
        AddCamera(new Vector3(0, 0, -20));
        var node = new Node("Bullet");
        var trail = node.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.StartColor = Color.White;
        trail.EndColor = Color.White.WithAlpha(0);
        for (int i = 0; i < 60; i++)
        {
            node.LocalPosition = new Vector3(i * 0.1f, 0, 0);
            Step();
        }
        // Half a second at 60 frames per second: about 30 points besides the head.
        Assert.InRange(trail.PointCount, 29, 31);
        Assert.True(trail.PointPositions.First().X > 2.8f);
        DrawFrame();
        var colors = G.Drawn("FillTriangles").Single().Colors!;
        Assert.True(colors[0].A < 0.1f, "the tail is faded");
        Assert.True(colors[^1].A > 0.9f, "the head is opaque");

        node.GetComponent<TrailRenderer>()!.Emitting = false;
        StepSeconds(0.6f);
        Assert.Equal(0, trail.PointCount);
    }

    [Theory]
    [InlineData(0f, 31)]     // every point and the head
    [InlineData(6f, 31)]     // points 10.8 px apart are all far enough
    [InlineData(12f, 16)]    // every other one, and the head
    [InlineData(1000f, 2)]   // the tail and the head
    public void A_trail_draws_its_points_no_closer_than_its_screen_spacing(float spacing, int drawn)
    {
        AddCamera(new Vector3(0, 0, -20));
        var node = new Node("Bullet");
        var trail = node.AddComponent<TrailRenderer>();
        trail.Time = 10f;
        trail.ScreenSpacing = spacing;
        for (int i = 0; i < 30; i++)
        {
            node.LocalPosition = new Vector3(i * 0.1f, 0, 0);
            Step();
        }
        DrawFrame();
        // Each drawn segment is two triangles; the tail at x = 0 and the head at the node are always there.
        var p = G.Drawn("FillTriangles").Single().Points;
        Assert.Equal(drawn - 1, p.Length / 6);
        Near(960, (p[0].X + p[1].X) / 2f);
        Near(960 + 2.9f * 108, (p[^1].X + p[^3].X) / 2f);
    }

    [Fact]
    public void A_trail_that_grows_after_its_tail_has_wrapped_round_keeps_its_points_oldest_first()
    {
        var node = new Node("Bullet");
        var trail = node.AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        int x = 0;
        void Move(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                node.LocalPosition = new Vector3(x++ * 0.1f, 0, 0);
                Step();
            }
        }
        Move(40);      // a dozen points live at a time: the tail has gone round the store several times
        trail.Time = 10f;
        Move(40);      // now they pile up and the store grows from where the tail stands

        var xs = trail.PointPositions.Select(p => p.X).ToList();
        Assert.Equal(trail.PointCount, xs.Count);
        Assert.InRange(xs.Count, 50, 54);
        for (int i = 1; i < xs.Count; i++) Near(xs[i - 1] + 0.1f, xs[i]);
        Near((x - 1) * 0.1f, xs[^1]);
    }

    [Fact]
    public void A_trail_that_stands_still_adds_no_points()
    {
        var trail = new Node("Still").AddComponent<TrailRenderer>();
        Step(30);
        Assert.Equal(1, trail.PointCount);
    }
}
