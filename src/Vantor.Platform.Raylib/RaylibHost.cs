using System.Numerics;
using Raylib_cs;

namespace Vantor.Platform.Raylib;

using static Raylib_cs.Raylib;

/// <summary>What the window run is asked to do besides playing.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Vantor";
    /// <summary>Frame cap in frames per second (0: uncapped, for measuring what a frame costs).</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Shows a frame counter in the window and logs the run's frame figures at the end.</summary>
    public bool ShowFps { get; init; }
    /// <summary>Seconds at the start left out of the logged frame figures (default 1, or VANTOR_FPS_WARMUP: a
    /// benchmark of a stage that fills up over time measures its full state that way).</summary>
    public double FpsWarmup { get; init; } = WarmupFromEnvironment();

    private static double WarmupFromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable("VANTOR_FPS_WARMUP");
        if (string.IsNullOrWhiteSpace(text)) return 1;
        if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0) return v;
        Log.Warning($"[RaylibHost] VANTOR_FPS_WARMUP takes a number of seconds, 0 or more, not '{text}'; using 1.");
        return 1;
    }
    /// <summary>Write the whole window as PNG here after <see cref="ScreenshotAfter"/> seconds, then quit.</summary>
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfter { get; init; } = 2f;
    /// <summary>Quit after this many frames (null: run until closed).</summary>
    public int? Frames { get; init; }
    /// <summary>Quit after this many seconds of real time (null: run until closed).</summary>
    public float? Seconds { get; init; }
}

/// <summary>Opens the window and runs the engine's loop in it: input into the engine, one frame, draw.</summary>
public static class RaylibHost
{
    /// <summary>False when there is no display to open a window on (opening one would crash the process).</summary>
    public static bool DisplayAvailable(out string reason)
    {
        reason = "";
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "No display: DISPLAY is not set. Run with --headless, or start the game under a display (for example xvfb-run).";
            return false;
        }
        return true;
    }

    /// <summary>Runs until the window closes or the engine asks to quit. <paramref name="onOpened"/> runs once the
    /// window and its graphics exist (audio and anything else that needs the window start there).
    /// <paramref name="whenOpen"/> runs on this thread as soon as the window is open, before the host touches the
    /// engine: a set-up that ran beside the window's opening is awaited there; false closes the window and ends the
    /// run (its caller knows why).</summary>
    public static int Run(Engine engine, WindowOptions options, Action<RaylibGraphics>? onOpened = null, Func<bool>? whenOpen = null)
    {
        if (!DisplayAvailable(out var reason))
        {
            Log.Error($"[RaylibHost] {reason}");
            return 2;
        }

        RaylibTrace.Route();
        // No multisampling: the drawing anti-aliases its own edges, and a software rasteriser pays for every
        // sample of every pixel (it tripled the title's frame under Xvfb).
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady())
        {
            Log.Error("[RaylibHost] The window cannot be opened.");
            return 2;
        }
        SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        // The loop paces itself (see below), so raylib's own wait stays off.
        SetTargetFPS(0);
        if (whenOpen != null)
        {
            bool go;
            try { go = whenOpen(); }
            catch { CloseWindow(); throw; }
            if (!go) { CloseWindow(); return 2; }
        }

        var graphics = new RaylibGraphics();
        engine.Services.Set<IGraphics>(graphics);
        var input = new RaylibInput(engine.Input);
        var stats = new FrameStats(options.FpsWarmup);
        var counter = options.ShowFps ? new FpsCounter(stats) : null;
        if (counter != null) engine.Rendering.AddOverlay(counter);
        double drawTime = 0, swapTime = 0;
        var previousDraw = engine.Draw;
        engine.Draw = () =>
        {
            double t0 = GetTime();
            BeginDrawing();
            graphics.BeginFrame();
            engine.Rendering.Draw(graphics);
            // What raylib's EndDrawing does, in parts, so that issuing the drawing and presenting it are timed
            // apart and the frame wait is not counted as either.
            graphics.EndFrame();
            double t1 = GetTime();
            SwapScreenBuffer();
            double t2 = GetTime();
            drawTime += t1 - t0;
            swapTime += t2 - t1;
        };

        int status = 0;
        bool shotTaken = false;
        void Shot(IGraphics g)
        {
            if (shotTaken) return;
            shotTaken = true;
            engine.Rendering.AfterDraw -= Shot;
            status = WriteScreenshot(g, options.ScreenshotPath!) ? 0 : 1;
            engine.QuitRequested = true;
        }

        try
        {
            onOpened?.Invoke(graphics);
            double start = GetTime();
            double frameStart = start;
            float delta = options.TargetFps > 0 ? 1f / options.TargetFps : 1f / 60f;
            int frames = 0;
            bool armed = false;
            bool focused = IsWindowFocused();
            while (!WindowShouldClose() && !engine.QuitRequested)
            {
                if (IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
                bool nowFocused = IsWindowFocused() && !IsWindowMinimized();
                if (nowFocused != focused) { focused = nowFocused; engine.RaiseFocusChanged(focused); }
                input.Poll();
                if (options.ScreenshotPath != null && !armed && GetTime() - start >= options.ScreenshotAfter)
                {
                    armed = true;
                    engine.Rendering.AfterDraw += Shot;
                }
                drawTime = swapTime = 0;
                double before = GetTime();
                engine.Frame(delta);
                double busy = GetTime() - before;
                // The start-up benchmark times a launch against this line (the frame's drawing has been presented).
                if (frames == 0) Log.Info(FirstFrameLine(DateTimeOffset.UtcNow));
                if (options.TargetFps > 0)
                {
                    double left = frameStart + 1.0 / options.TargetFps - GetTime();
                    if (left > 0) WaitTime(left);
                }
                PollInputEvents();
                double now = GetTime();
                delta = (float)(now - frameStart);
                frameStart = now;
                stats.Add(new FrameSample(delta, drawTime, swapTime, Math.Max(0, busy - drawTime - swapTime)));
                frames++;
                if (options.Frames is { } f && frames >= f) break;
                if (options.Seconds is { } s && GetTime() - start >= s) break;
            }
            Log.Info($"[RaylibHost] Window run ended after {frames} frames.");
            if (options.ShowFps) Log.Info($"[Fps] {stats.Summary()}");
        }
        finally
        {
            if (counter != null) engine.Rendering.RemoveOverlay(counter);
            engine.Rendering.AfterDraw -= Shot;
            engine.Draw = previousDraw;
            // Services holding GL or audio resources go before the window does.
            engine.Services.Set<IGraphics>(new NullGraphics(GetRenderWidth(), GetRenderHeight()));
            graphics.Dispose();
            CloseWindow();
        }
        return status;
    }

    /// <summary>The line logged once the first frame has been presented: the wall clock in Unix milliseconds (a
    /// launcher compares it with its own clock) and the time since the process started.</summary>
    public static string FirstFrameLine(DateTimeOffset now)
    {
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        return $"[RaylibHost] First frame presented at {now.ToUnixTimeMilliseconds()} Unix ms, {(now.UtcDateTime - started).TotalMilliseconds:0} ms after the process started.";
    }

    private static bool WriteScreenshot(IGraphics g, string path)
    {
        try
        {
            var png = g.ReadPixelsPng(new Rect(0, 0, g.Width, g.Height));
            if (png.Length == 0) { Log.Error($"[RaylibHost] Screenshot: the window could not be read back."); return false; }
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
            Log.Info($"[RaylibHost] Screenshot: {g.Width}x{g.Height} written to {path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RaylibHost] Screenshot: cannot write {path}: {FileProblem.Describe(e, path, FileAccess.Write)}.");
            return false;
        }
    }
}

/// <summary>The on-screen frame counter: the last half second's rate, slowest frame and mean times, drawn over
/// everything else (screenshots taken with it on show it too).</summary>
internal sealed class FpsCounter : IScreenOverlay
{
    private readonly FrameStats _stats;
    private (double, double, double, double, double) _shown = (-1, 0, 0, 0, 0);
    private string _text = "";

    public FpsCounter(FrameStats stats) => _stats = stats;

    public int SortingOrder => int.MaxValue;

    public void RenderOverlay(IGraphics g)
    {
        var r = _stats.Recent;
        if (r != _shown)
        {
            _shown = r;
            _text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{r.Fps:0} fps  worst {r.WorstMs:0.0} ms  draw {r.DrawMs:0.0}  swap {r.SwapMs:0.0}  game {r.GameMs:0.0}");
        }
        float size = MathF.Max(16f, g.Height / 48f);
        var font = new FontHandle(0);
        var extent = g.MeasureText(font, _text, size);
        g.FillRect(new Rect(4, 4, extent.X + size, extent.Y + size * 0.5f), new Color(0, 0, 0, 0.6f));
        g.DrawText(font, _text, new Vector2(4 + size * 0.5f, 4 + size * 0.25f), size, new Color(0.6f, 1f, 0.7f));
    }
}

/// <summary>Turns raylib's polled state into the engine's input events; the mouse plays the finger.</summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey raylib, Key key)[] Keys = BuildKeys();
    private readonly InputState _input;
    private Vector2 _lastMouse = new(float.NaN);

    public RaylibInput(InputState input) => _input = input;

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return list.ToArray();
    }

    public void Poll()
    {
        foreach (var (rk, k) in Keys)
        {
            if (IsKeyPressed(rk)) _input.Enqueue(new InputEvent(InputEventKind.KeyDown, k));
            if (IsKeyReleased(rk)) _input.Enqueue(new InputEvent(InputEventKind.KeyUp, k));
        }
        for (int ch = GetCharPressed(); ch != 0; ch = GetCharPressed())
            _input.Enqueue(new InputEvent(InputEventKind.Text, Text: char.ConvertFromUtf32(ch)));

        var mouse = GetMousePosition();
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            _input.Enqueue(new InputEvent(InputEventKind.PointerMove, Position: mouse));
        }
        if (IsMouseButtonPressed(MouseButton.Left)) _input.Enqueue(new InputEvent(InputEventKind.PointerDown, Position: mouse));
        if (IsMouseButtonReleased(MouseButton.Left)) _input.Enqueue(new InputEvent(InputEventKind.PointerUp, Position: mouse));
        if (IsMouseButtonPressed(MouseButton.Right)) _input.Enqueue(new InputEvent(InputEventKind.SecondaryClick, Position: mouse));
        float wheel = GetMouseWheelMove();
        if (wheel != 0) _input.Enqueue(new InputEvent(InputEventKind.Wheel, Position: mouse, Wheel: wheel));
    }
}
