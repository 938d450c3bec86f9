/*
 * Checks that InputRecorder writes a run as script text which ScriptedInput can replay exactly on
 * a fresh engine. Watch attaches a poller that notes what each frame saw, once for the recorded
 * engine and once for the replaying one, and the two lists must be equal. The other tests cover
 * the written file: its lines, its closing with the engine, and the error when it cannot be
 * created.
 */
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Input;

public class InputRecorderTests : EngineTest
{
    /// <summary>What one frame took in, as seen by game code once the frame's input is applied.</summary>
    private sealed record Seen(float Delta, string Events, int Width, int Height, string Focus, int Random);

    /// <summary>
    /// Returns a list that keeps filling as the engine runs, so call it before the first frame. The
    /// focus text is never reset: each entry carries all the changes so far, and a change on the
    /// wrong frame shows up.
    /// </summary>
    private static List<Seen> Watch(Engine engine)
    {
        var seen = new List<Seen>();
        string focus = "";
        engine.FocusChanged += f => focus += f ? "in " : "out ";
        engine.AddPoller(() =>
        {
            var g = engine.Services.Require<IGraphics>();
            // Positions are compared by their float bits, so a loss in the last digit on the way
            // through the text fails. Brackets around the text make leading and trailing spaces
            // visible.
            var events = string.Join("; ", engine.Input.Events.Select(e =>
                $"{e.Kind} {e.Key} {BitConverter.SingleToInt32Bits(e.Position.X):x8},{BitConverter.SingleToInt32Bits(e.Position.Y):x8} {e.Wheel} [{e.Text}]"));
            // Drawing one number per frame ties the result to the seed and to the count of earlier
            // draws.
            seen.Add(new Seen(engine.Time.UnscaledDelta, events, g.Width, g.Height, focus, engine.Random.Range(0, 1_000_000)));
        });
        return seen;
    }

    [Fact]
    public void A_recorded_run_replays_frame_for_frame_with_the_same_input_times_size_focus_and_numbers()
    {
        // The run: a script at a window of its own size, input straight from the "window", odd frame times,
        // a resize and focus changes between frames.
        var graphics = new NullGraphics(1280, 720);
        Engine.Services.Set<IGraphics>(graphics);
        // Seed and clock are set before the recorder exists. The replaying engine is never given
        // them, so it can match only through the recording.
        Engine.Random.Seed(77);
        Engine.Clock.StartUnixMilliseconds = 1_700_000_000_123;
        var seen = Watch(Engine);
        var script = ScriptedInput.Parse("""
            0.02 tap 960 540
            0.05 drag 100 100 333 777 0.1
            0.07 key Space tap
            0.08 text  two  spaces
            0.09 wheel -1.5
            """);
        script.Attach(Engine);
        var written = new StringWriter();
        using (var recorder = new InputRecorder(Engine, written))
        {
            // Includes a zero frame and values such as 1/60 that have no exact short decimal form,
            // to test that times survive being written as text.
            float[] times = [0.013f, 0.021f, 0f, 1f / 60f, 0.0333f, 0.007f, 0.019f, 0.025f, 0.1f / 3f, 0.02f, 0.016f, 0.05f];
            for (int i = 0; i < times.Length; i++)
            {
                // These changes happen between frames, ahead of frame i, and must be replayed
                // ahead of that same frame.
                if (i == 3) Engine.RaiseFocusChanged(false);
                if (i == 4) { Engine.RaiseFocusChanged(true); (graphics.Width, graphics.Height) = (1001, 555); }
                if (i == 6) Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerMove, Position: new Vector2(0.1f, 1f / 3f)));
                if (i == 7) Engine.Input.Enqueue(new InputEvent(InputEventKind.Text, Text: "é\U0001F600 "));
                Engine.Frame(times[i]);
            }
            Assert.Equal(times.Length, recorder.Frames);
        }

        using var replay = new Engine();
        // The default size is left in place on purpose: the recorded 1280 by 720 and the later
        // 1001 by 555 have to come from the recording.
        replay.Services.Set<IGraphics>(new NullGraphics());
        var replayed = Watch(replay);
        var recording = ScriptedInput.Parse(written.ToString());
        recording.Attach(replay);
        int frames = HeadlessRunner.Run(replay, frameTimes: recording.NextFrame);

        Assert.Equal(seen.Count, frames);
        Assert.Equal(seen, replayed);
        Assert.Equal(Engine.Clock.UnixSeconds, replay.Clock.UnixSeconds);
        // Two empty runs would also be equal, so these checks make sure that the events, double
        // spaces and non-ASCII text really occurred.
        Assert.Contains(seen, s => s.Events.Contains("PointerDown"));
        Assert.Contains(seen, s => s.Events.Contains("[two  spaces]"));
        Assert.Contains(seen, s => s.Events.Contains("[é\U0001F600 ]"));
    }

    [Fact]
    public void A_recording_is_written_frame_by_frame_and_closed_with_the_engine()
    {
        // Neither folder exists yet, so Start has to create both; the cleanup goes two levels up
        // to remove the outer one.
        var path = Path.Combine(Path.GetTempPath(), $"vantor-rec-{Guid.NewGuid():N}", "sub", "run.txt");
        try
        {
            var engine = new Engine();
            // As a registered service the recorder is closed by Shutdown, after which the file can
            // be read in full.
            engine.Services.Set(InputRecorder.Start(engine, path));
            engine.Frame(0.5f);
            engine.Input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.A));
            engine.Frame(0.25f);
            engine.Shutdown();

            var lines = File.ReadAllLines(path).Where(l => !l.StartsWith('#')).ToList();
            // Seed and clock values differ between runs, so lines at time 0 are cut to two words.
            // A frame line carries the running total, 0.5 and then 0.5 + 0.25 = 0.75, and the
            // unchanged window size is not written again.
            Assert.Equal(new[] { "0 seed", "0 clock", "0.5 frame 0.5", "0.5 window 1920 1080", "0.75 frame 0.25", "0.75 key A down" },
                lines.Select(l => l.StartsWith("0 ", StringComparison.Ordinal) ? string.Join(' ', l.Split(' ').Take(2)) : l));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(path))!, recursive: true);
        }
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_refused_naming_the_file()
    {
        // A path below an existing file can never be created, which forces the failure.
        var file = Path.GetTempFileName();
        try
        {
            var e = Assert.Throws<IOException>(() => InputRecorder.Start(Engine, Path.Combine(file, "run.txt")));
            Assert.Contains(file, e.Message);
        }
        finally { File.Delete(file); }
    }
}
