using System.Numerics;
using Vantor.Platform;
using Vantor.Platform.Tests.Ui;

namespace Vantor.Platform.Tests.Input;

public class ScriptedInputTests : UiTest
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Script_tap_clicks_a_button_at_any_window_size(int w, int h)
    {
        Engine.Services.Set<IGraphics>(new NullGraphics(w, h));
        Canvas = MakeCanvas(w, h);
        var clicks = new List<string>();
        var button = MakeButton(Canvas.Node, "Play", 0, 0, 300, 120, clicks);
        var r = button.GetComponent<UiRect>()!;
        r.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));   // centred at any aspect
        var script = ScriptedInput.Parse("""
            # press the button in the middle, then a tap beside it
            0.10 tap 960 540
            0.50 tap 100 100
            """);
        script.Attach(Engine);
        StepSeconds(1f);
        Assert.Equal("Play", string.Join(",", clicks));
        Assert.True(script.Finished);
    }

    [Fact]
    public void Script_file_replays_a_drag_into_a_scroll_view_and_keys_and_quit()
    {
        Canvas = MakeCanvas();
        var view = Box(Canvas.Node, "View", 960, 540, 400, 400);
        view.Node.AddComponent<Image>();
        var sv = view.Node.AddComponent<ScrollView>();
        sv.Inertia = false;
        var content = Box(view.Node, "Content", 200, 400, 400, 1000);
        content.SetAnchors(Vector2.Zero, Vector2.Zero);
        content.AnchoredPosition = new Vector2(200, -100);          // top edge at the view's top edge
        sv.Content = content;
        var path = Path.Combine(Path.GetTempPath(), $"vantor-script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "0.1 drag 960 700 960 500 0.3\n\n0.2 key Space down\n0.6 key space up\n1.0 quit\n");
        try
        {
            var script = ScriptedInput.Load(path);
            script.Attach(Engine);
            bool sawSpace = false;
            int frames = HeadlessRunner.Run(Engine, frames: 600, stop: () => { sawSpace |= Engine.Input.IsKeyDown(Key.Space); return false; });
            Assert.True(Engine.QuitRequested);
            Assert.InRange(frames, 59, 62);
            Assert.True(sawSpace);
            Assert.False(Engine.Input.IsKeyDown(Key.Space));
            Assert.Equal(100, content.AnchoredPosition.Y, 2);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Drag_expands_to_timed_moves_in_order()
    {
        var s = ScriptedInput.Parse("1.0 drag 0 0 100 0 0.05\n1.02 key A down");
        var kinds = s.Steps.Select(x => $"{x.Time:0.###} {x.Event.Kind} {x.Event.Position.X:0.#}").ToList();
        Assert.Equal(new[]
        {
            "1 PointerMove 0", "1 PointerDown 0", "1.017 PointerMove 33.3", "1.02 KeyDown 0",
            "1.033 PointerMove 66.7", "1.05 PointerMove 100", "1.05 PointerUp 100",
        }, kinds);
        Assert.Equal(1.05, s.Duration, 6);
    }

    [Theory]
    [InlineData("0.1 tap 10 10\nbogus", 2, "'bogus' is not a number")]
    [InlineData("# ok\n\n0.5 jump 1 2", 3, "unknown command 'jump'")]
    [InlineData("0.5 down 10", 1, "missing y")]
    [InlineData("0.5 down 10 abc", 1, "'abc' is not a number (y)")]
    [InlineData("0.5 up 1 2 3", 1, "unexpected '3'")]
    [InlineData("-1 up 1 2", 1, "time is negative")]
    [InlineData("1 key Spacebar down", 1, "unknown key 'Spacebar'")]
    [InlineData("1 key 5 down", 1, "unknown key '5'")]
    [InlineData("1 key Space hold", 1, "unknown key action 'hold'")]
    [InlineData("1 key Space", 1, "missing key action")]
    [InlineData("1 drag 0 0 10 10", 1, "missing duration")]
    [InlineData("1 drag 0 0 10 10 -2", 1, "duration is negative")]
    [InlineData("1 text", 1, "missing text")]
    [InlineData("1", 1, "missing command")]
    [InlineData("0.1 tap 1 1\n0.2 tap 2 2\n0.3 quit now", 3, "unexpected 'now'")]
    public void Bad_line_is_reported_with_its_number_and_text(string text, int line, string problem)
    {
        var e = Assert.Throws<ScriptFormatException>(() => ScriptedInput.Parse(text));
        Assert.Equal(line, e.LineNumber);
        Assert.Contains($"line {line}", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Contains(text.Split('\n')[line - 1].Trim(), e.Message);
    }

    [Fact]
    public void Missing_file_is_one_log_line_and_no_script()
    {
        using var log = Log.Capture();
        var s = ScriptedInput.TryLoad(Path.Combine(Path.GetTempPath(), "no-such-vantor-script.txt"));
        Assert.Null(s);
        var line = Assert.Single(log.Lines);
        Assert.Contains("no-such-vantor-script.txt", line.Text);
    }

    [Fact]
    public void Text_wheel_and_key_taps_reach_the_input_state()
    {
        var s = ScriptedInput.Parse("0 text hello  world\n0 wheel -2\n0 key Escape tap");
        s.Attach(Engine);
        Step();
        Assert.Equal("hello  world", Engine.Input.TextEntered);
        Assert.Equal(-2, Engine.Input.Wheel);
        Assert.True(Engine.Input.IsKeyPressed(Key.Escape));
        StepSeconds(0.1f);
        Assert.False(Engine.Input.IsKeyDown(Key.Escape));
    }
}
