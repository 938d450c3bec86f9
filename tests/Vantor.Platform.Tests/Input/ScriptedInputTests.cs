/*
 * Checks the script language from text to effect: Parse and Load turn lines into timed steps,
 * Attach feeds them to an engine, and the tests step or run that engine and read its input state.
 * Scripts come in two kinds. Timed ones play by the clock, while those with frame lines play frame
 * by frame, with NextFrame supplying each frame's length. Further tests cover error messages and
 * how positions are scaled to the actual window.
 */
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
        // With no window line, positions count as pixels of a 1920 by 1080 window, so 960 540
        // lands in the middle at the sizes listed. The second tap has to miss the button.
        var script = ScriptedInput.Parse("""
            # press the button in the middle, then a tap beside it
            0.10 tap 960 540
            0.50 tap 100 100
            """);
        script.Attach(Engine);
        StepSeconds(1f);
        // A second click would give "Play,Play", so this also proves that the tap beside the
        // button did nothing.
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
        // Without this the content could glide on after the release, and its final position would
        // not equal the drag distance.
        sv.Inertia = false;
        var content = Box(view.Node, "Content", 200, 400, 400, 1000);
        content.SetAnchors(Vector2.Zero, Vector2.Zero);
        content.AnchoredPosition = new Vector2(200, -100);          // top edge at the view's top edge
        sv.Content = content;
        var path = Path.Combine(Path.GetTempPath(), $"vantor-script-{Guid.NewGuid():N}.txt");
        // Also covers a blank line, which is skipped, and a key name in lower case.
        File.WriteAllText(path, "0.1 drag 960 700 960 500 0.3\n\n0.2 key Space down\n0.6 key space up\n1.0 quit\n");
        try
        {
            var script = ScriptedInput.Load(path);
            script.Attach(Engine);
            bool sawSpace = false;
            // The stop callback always returns false and serves as a probe for the key held
            // between 0.2 and 0.6. The run ends through the quit line at 1.0 s, about 60 frames
            // in; 600 is a cap in case it does not.
            int frames = HeadlessRunner.Run(Engine, frames: 600, stop: () => { sawSpace |= Engine.Input.IsKeyDown(Key.Space); return false; });
            Assert.True(Engine.QuitRequested);
            Assert.InRange(frames, 59, 62);
            Assert.True(sawSpace);
            Assert.False(Engine.Input.IsKeyDown(Key.Space));
            // The pointer moves up 200 pixels, so the content rises from -100 to 100.
            Assert.Equal(100, content.AnchoredPosition.Y, 2);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Drag_expands_to_timed_moves_in_order()
    {
        // The 0.05 s drag becomes moves 1/60 s apart, three steps of a third each: 33.3, 66.7,
        // 100. The key line at 1.02 is sorted in between by time. At equal times order matters:
        // the pointer moves before it goes down, and reaches the end before it goes up.
        var s = ScriptedInput.Parse("1.0 drag 0 0 100 0 0.05\n1.02 key A down");
        var kinds = s.Steps.Select(x => $"{x.Time:0.###} {x.Event.Kind} {x.Event.Position.X:0.#}").ToList();
        Assert.Equal(new[]
        {
            "1 PointerMove 0", "1 PointerDown 0", "1.017 PointerMove 33.3", "1.02 KeyDown 0",
            "1.033 PointerMove 66.7", "1.05 PointerMove 100", "1.05 PointerUp 100",
        }, kinds);
        // The duration is the time of the last expanded step, not of the last line, which starts
        // at 1.02.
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
    [InlineData("0 wheel 1 20", 1, "missing y")]
    [InlineData("0 char 55296", 1, "surrogate")]
    [InlineData("0 char 0x41", 1, "'0x41' is not a whole number")]
    [InlineData("0 char", 1, "missing code point")]
    [InlineData("0 window 1280", 1, "missing height")]
    [InlineData("0 window 0 720", 1, "'0' is not a whole number from 1")]
    [InlineData("0 window 1280.5 720", 1, "'1280.5' is not a whole number")]
    [InlineData("0 focus", 1, "missing focus")]
    [InlineData("0 focus sideways", 1, "unknown focus 'sideways'")]
    [InlineData("0 seed 1.5", 1, "'1.5' is not a whole number")]
    [InlineData("0 seed 99999999999", 1, "is not a whole number")]
    [InlineData("0 clock -5", 1, "'-5' is not a whole number from 0")]
    [InlineData("0 frame", 1, "missing frame time")]
    [InlineData("0 frame -0.1", 1, "frame time is negative")]
    [InlineData("0 frame 0.02\n0.5 tap 1 1\n0.6 frame 0.02", 2, "a script with frame lines lists raw events")]
    [InlineData("0.5 key A tap\n0.6 frame 0.02", 1, "tap, drag and key tap expand over time")]
    public void Bad_line_is_reported_with_its_number_and_text(string text, int line, string problem)
    {
        var e = Assert.Throws<ScriptFormatException>(() => ScriptedInput.Parse(text));
        Assert.Equal(line, e.LineNumber);
        Assert.Contains($"line {line}", e.Message);
        Assert.Contains(problem, e.Message);
        // The message must also quote the offending line itself, with outer spaces trimmed.
        Assert.Contains(text.Split('\n')[line - 1].Trim(), e.Message);
    }

    [Fact]
    public void Missing_file_is_one_log_line_and_no_script()
    {
        using var log = Log.Capture();
        // Unlike Load, whose caller gets the script or an exception, a missing file here gives
        // null and one log line naming it.
        var s = ScriptedInput.TryLoad(Path.Combine(Path.GetTempPath(), "no-such-vantor-script.txt"));
        Assert.Null(s);
        var line = Assert.Single(log.Lines);
        Assert.Contains("no-such-vantor-script.txt", line.Text);
    }

    [Fact]
    public void Text_wheel_and_key_taps_reach_the_input_state()
    {
        // All three lines are due at time 0, so a single step delivers them. The two spaces inside
        // the text must survive the splitting into words.
        var s = ScriptedInput.Parse("0 text hello  world\n0 wheel -2\n0 key Escape tap");
        s.Attach(Engine);
        Step();
        Assert.Equal("hello  world", Engine.Input.TextEntered);
        Assert.Equal(-2, Engine.Input.Wheel);
        Assert.True(Engine.Input.IsKeyPressed(Key.Escape));
        StepSeconds(0.1f);
        // A key tap releases itself: pressed on the first frame, up again within 0.1 s.
        Assert.False(Engine.Input.IsKeyDown(Key.Escape));
    }

    [Fact]
    public void A_script_with_frame_lines_plays_frame_by_frame_whatever_its_times_say()
    {
        // Frame lines decide when an event plays. A stands before the first frame line and B after
        // it, and both reach the first frame although B is stamped 9; the release and the quit
        // follow the third frame line and go with that frame.
        var s = ScriptedInput.Parse("""
            0 key A down
            0 frame 0.016
            9 key B down
            0 frame 0.05
            0 frame 0
            0 key A up
            0 quit
            """);
        Assert.True(s.IsFrameDriven);
        Assert.Equal(new[] { 0.016f, 0.05f, 0f }, s.FrameTimes);
        s.Attach(Engine);
        var pressed = new List<string>();
        int frames = HeadlessRunner.Run(Engine, frames: 10, frameTimes: s.NextFrame,
            stop: () => { pressed.Add(string.Join("", Engine.Input.KeysPressed) + "/" + string.Join("", Engine.Input.KeysReleased)); return false; });
        // Adds the state after the last frame, because the quit ends the run before another stop
        // check. Three checks and this one make four entries.
        pressed.Add(string.Join("", Engine.Input.KeysPressed) + "/" + string.Join("", Engine.Input.KeysReleased));

        // The stop check runs before each frame: the first entry is the state before the script.
        Assert.Equal(new[] { "/", "AB/", "/", "/A" }, pressed);
        Assert.Equal(3, frames);
        Assert.True(Engine.QuitRequested);
        Assert.True(s.Finished);
        // Null tells the caller that the script has no more frames.
        Assert.Null(s.NextFrame());
    }

    [Fact]
    public void Window_seed_clock_and_focus_lines_take_effect_before_their_frame()
    {
        var graphics = new NullGraphics();
        Engine.Services.Set<IGraphics>(graphics);
        var focus = new List<(bool, int)>();
        // Storing the frame count shows between which frames the change was raised.
        Engine.FocusChanged += f => focus.Add((f, Engine.Time.FrameCount));
        var s = ScriptedInput.Parse("""
            0 seed 42
            0 clock 1700000000000
            0 window 1280 720
            0 frame 0.02
            0 move 640.3333 359.66666
            0.02 frame 0.02
            0.02 focus out
            0.02 window 640 360
            0.02 move 320 180
            """);
        s.Attach(Engine);
        int before = Engine.Time.FrameCount;

        // NextFrame applies the window, clock and seed lines at once, so they can be checked
        // before Engine.Frame runs. The pointer move is input and is checked after the frame.
        Assert.Equal(0.02f, s.NextFrame());
        Assert.Equal((1280, 720), (graphics.Width, graphics.Height));
        // The script gives milliseconds and the clock reports whole seconds here, hence the three
        // fewer zeros.
        Assert.Equal(1700000000L, Engine.Clock.UnixSeconds);
        // Equal first draws show that the engine's source starts from seed 42 with nothing drawn
        // since.
        Assert.Equal(new RandomSource(42).Range(0, 1000000), Engine.Random.Range(0, 1000000));
        Engine.Frame(0.02f);
        // Positions are pixels of the window the script names: at that size they arrive unchanged, to the bit.
        Assert.Equal(new Vector2(640.3333f, 359.66666f), Engine.Input.PointerPosition);

        Assert.Equal(0.02f, s.NextFrame());
        Assert.Equal([(false, before + 1)], focus);   // raised between the frames, as a window does
        Assert.Equal((640, 360), (graphics.Width, graphics.Height));
        Engine.Frame(0.02f);
        Assert.Equal(new Vector2(320, 180), Engine.Input.PointerPosition);
        Assert.Null(s.NextFrame());
    }

    /// <summary>
    /// The script names a 640 by 360 window, so at 1280 by 720 positions double: 320 180 becomes
    /// 640 360. At 1920 by 1080 they triple.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 360)]
    [InlineData(1920, 1080, 960, 540)]
    public void Positions_scale_from_the_window_the_script_names_to_the_window_there_is(int w, int h, float x, float y)
    {
        var graphics = new NullGraphics();
        Engine.Services.Set<IGraphics>(graphics);
        var s = ScriptedInput.Parse("0 window 640 360\n0.1 down 320 180\n0.1 wheel 1 160 90");
        s.Attach(Engine);
        // Plays the window line at time 0. The resize has to come after it, or the line would set
        // the size back.
        Step();
        (graphics.Width, graphics.Height) = (w, h);   // the window is another size by the time the events come
        var events = new List<InputEvent>();
        // Events are gathered after each step because Input.Events covers one frame; ten steps
        // reach past the lines at 0.1 s.
        for (int i = 0; i < 10; i++) { Step(); events.AddRange(Engine.Input.Events); }
        Assert.Equal(new Vector2(x, y), Engine.Input.PointerPosition);
        // The wheel's own position is scaled as well: 160 90 is half of the pointer's 320 180, so
        // it stays half after scaling.
        Assert.Equal(new Vector2(x / 2, y / 2), events.Single(e => e.Kind == InputEventKind.Wheel).Position);
    }

    [Fact]
    public void Char_lines_type_exact_characters_spaces_included()
    {
        // Code points are decimal and typed in order, with the spaces at both ends kept. The last
        // one lies beyond 65535 and takes two UTF-16 chars in the string, yet is given as one
        // number.
        var s = ScriptedInput.Parse("0 char 32 104 105 32\n0 char 128512");
        s.Attach(Engine);
        Step();
        Assert.Equal(" hi \U0001F600", Engine.Input.TextEntered);
    }
}
