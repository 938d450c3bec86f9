using System.Globalization;
using System.Numerics;

namespace Vantor.Platform;

/// <summary>A line of an input script that could not be read.</summary>
public sealed class ScriptFormatException : FormatException
{
    public int LineNumber { get; }
    public string LineText { get; }

    public ScriptFormatException(int lineNumber, string lineText, string problem)
        : base($"input script line {lineNumber}: {problem}: \"{lineText.Trim()}\"")
    {
        LineNumber = lineNumber;
        LineText = lineText;
    }
}

/// <summary>What a step of an input script does.</summary>
public enum ScriptStepKind
{
    /// <summary>A raw input event (<see cref="ScriptedInput.Step.Event"/>).</summary>
    Input,
    /// <summary>Asks the program to end.</summary>
    Quit,
    /// <summary>The window has this size (<see cref="ScriptedInput.Step.Size"/>); a headless run's drawing
    /// surface takes it.</summary>
    Window,
    /// <summary>The window gained (<see cref="ScriptedInput.Step.Number"/> 1) or lost (0) the focus.</summary>
    Focus,
    /// <summary>The engine's random numbers start again from the seed in <see cref="ScriptedInput.Step.Number"/>.</summary>
    Seed,
    /// <summary>The world clock's start, in Unix milliseconds (<see cref="ScriptedInput.Step.Number"/>).</summary>
    Clock,
}

/// <summary>
/// Timed input replayed into an engine, so tests and demonstrations drive the real UI and game. One command per
/// line, <c>TIME COMMAND ARGS</c>, with TIME in seconds of real time since the script was attached; blank lines
/// and lines starting with <c>#</c> are skipped. Positions are in reference pixels (1920×1080, y down) and are
/// scaled to the window at replay time, so a script works at any window size.
/// <code>
/// 0.50 down 960 540          pointer pressed
/// 0.60 move 980 560          pointer moved
/// 0.70 up 980 560            pointer released
/// 1.00 tap 960 700           press, then release 0.05 s later
/// 2.00 drag 100 100 400 100 0.5   press, move in 1/60 s steps over 0.5 s, release
/// 3.00 wheel -1              wheel notches (positive: away from the user); "wheel -1 X Y" also places the pointer
/// 3.50 key Space down        key pressed (names as in Key: Space, Escape, A, D1, F5 …)
/// 3.60 key Space up          key released
/// 3.70 key Escape tap        press, then release 0.05 s later
/// 4.00 text hello world      typed text (the rest of the line)
/// 4.10 char 32 104           typed characters by Unicode code point (here a space and "h")
/// 9.00 quit                  asks the program to end
/// </code>
/// What a recording (<see cref="InputRecorder"/>) adds so that its replay is exact:
/// <code>
/// 0 seed 1234                the engine's random numbers start again from this seed
/// 0 clock 1766570000123      the world clock's start, Unix milliseconds
/// 0 window 1280 720          positions on later lines are pixels of a 1280×720 window; headless runs draw at that size
/// 0 focus out                the window lost (out) or gained (in) the focus
/// 0.017 frame 0.016666668    one frame of that many seconds
/// </code>
/// A script with <c>frame</c> lines is played frame by frame: each line after a <c>frame</c> line (and before
/// the next) belongs to that frame, whatever its TIME says; a headless run plays one frame per <c>frame</c> line
/// with that time step and ends after the last. Such a script lists raw events (no tap, drag or key tap).
/// A program may add commands of its own (<see cref="ScriptCommands"/>). A script with any bad line is refused as a
/// whole (nothing of it runs).
/// </summary>
public sealed class ScriptedInput
{
    /// <summary>The exit code of a run that a script command ended as failed.</summary>
    public const int FailureExitCode = 3;

    public const float TapHold = 0.05f;
    public const float DragStep = 1f / 60f;
    public static readonly Vector2 ReferenceSize = new(1920, 1080);
    /// <summary>Largest window side a <c>window</c> line takes.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>One timed step. <see cref="Space"/> is the window size its positions are pixels of (the
    /// reference size unless a <c>window</c> line above it said otherwise); <see cref="Frame"/> is the frame it
    /// belongs to in a script played frame by frame (1 for lines before the first <c>frame</c> line), 0 in
    /// a script played by time.</summary>
    public readonly record struct Step(double Time, InputEvent Event, bool Quit, int Line)
    {
        public ScriptStepKind Kind { get; init; } = Quit ? ScriptStepKind.Quit : ScriptStepKind.Input;
        public Vector2 Space { get; init; } = ReferenceSize;
        public int Frame { get; init; }
        /// <summary>The seed, the clock's start or the focus (1 in, 0 out).</summary>
        public long Number { get; init; }
        /// <summary>The window size of a <see cref="ScriptStepKind.Window"/> step.</summary>
        public (int Width, int Height) Size { get; init; }
        /// <summary>A command added by the program, run instead of an event.</summary>
        public IScriptCommand? Command { get; init; }
    }

    private readonly List<Step> _steps;
    private readonly float[] _frames;
    private Engine? _engine;
    private double _start;
    private int _next;
    private int _played;     // frames begun, in a script played frame by frame
    private int _prepared;   // the frame whose settings NextFrame has applied already

    /// <summary>Where commands write their lines (standard output unless set).</summary>
    public TextWriter Output { get; set; } = Console.Out;

    /// <summary>The message of the command that ended the run as failed, or null.</summary>
    public string? Failure { get; internal set; }

    public IReadOnlyList<Step> Steps => _steps;
    /// <summary>The time step of every frame, in order; empty for a script played by time.</summary>
    public IReadOnlyList<float> FrameTimes => _frames;
    public bool IsFrameDriven => _frames.Length > 0;
    public bool Finished => IsFrameDriven ? _played >= _frames.Length : _next >= _steps.Count;
    /// <summary>Seconds from the start to the last step (to the end of the last frame when frame-driven).</summary>
    public double Duration => IsFrameDriven ? _frames.Sum(f => (double)f) : _steps.Count == 0 ? 0 : _steps[^1].Time;

    private ScriptedInput(List<Step> steps, float[] frames) { _steps = steps; _frames = frames; }

    public static ScriptedInput Load(string path) => Load(path, null);

    public static ScriptedInput Load(string path, ScriptCommands? commands)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"input script '{path}' cannot be read: {e.Message}", e);
        }
        return Parse(text, commands);
    }

    /// <summary>Loads a script, or logs one line saying what is wrong and returns null.</summary>
    public static ScriptedInput? TryLoad(string path)
    {
        try { return Load(path); }
        catch (Exception e) when (e is IOException or FormatException)
        {
            Log.Error($"[ScriptedInput] {e.Message}");
            return null;
        }
    }

    public static ScriptedInput Parse(string text) => Parse(text, null);

    public static ScriptedInput Parse(string text, ScriptCommands? commands)
    {
        var steps = new List<Step>();
        var state = new ParseState { Commands = commands };
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            ParseLine(i + 1, raw, line, steps, state);
        }
        if (state.Frames.Count > 0)
        {
            // Played frame by frame: the file's order is the order of delivery.
            if (state.FirstExpanded is { } bad)
                throw new ScriptFormatException(bad.line, bad.raw, "a script with frame lines lists raw events; tap, drag and key tap expand over time");
            return new ScriptedInput(steps.Select(s => s with { Frame = Math.Max(1, s.Frame) }).ToList(), state.Frames.ToArray());
        }
        // Expanded taps and drags overlap later lines; a stable sort keeps lines with equal times in file order.
        var ordered = steps.Select((s, index) => (s, index)).OrderBy(p => p.s.Time).ThenBy(p => p.index).Select(p => p.s with { Frame = 0 }).ToList();
        return new ScriptedInput(ordered, []);
    }

    /// <summary>What the lines read so far set for the lines after them.</summary>
    private sealed class ParseState
    {
        public Vector2 Space = ReferenceSize;
        public ScriptCommands? Commands;
        public readonly List<float> Frames = new();
        public (int line, string raw)? FirstExpanded;
    }

    private static void ParseLine(int number, string raw, string line, List<Step> steps, ParseState state)
    {
        var parts = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        ScriptFormatException Bad(string problem) => new(number, raw, problem);

        float Number(int index, string what)
        {
            if (index >= parts.Length) throw Bad($"missing {what}");
            if (!float.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Bad($"'{parts[index]}' is not a number ({what})");
            return v;
        }

        long Whole(int index, string what, long min, long max)
        {
            if (index >= parts.Length) throw Bad($"missing {what}");
            if (!long.TryParse(parts[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
                throw Bad($"'{parts[index]}' is not a whole number from {min} to {max} ({what})");
            return v;
        }

        void Count(int expected)
        {
            if (parts.Length > expected) throw Bad($"unexpected '{parts[expected]}' after the command");
        }

        double time = Number(0, "time");
        if (time < 0) throw Bad("time is negative");
        if (parts.Length < 2) throw Bad("missing command");
        var command = parts[1].ToLowerInvariant();

        void Add(double t, InputEvent e) => steps.Add(new Step(t, e, false, number) { Space = state.Space, Frame = state.Frames.Count });
        void AddKind(ScriptStepKind kind, long value = 0, (int, int) size = default) =>
            steps.Add(new Step(time, default, false, number) { Kind = kind, Number = value, Size = size, Space = state.Space, Frame = state.Frames.Count });
        void Expanded() => state.FirstExpanded ??= (number, raw);
        Vector2 Point(int at) => new(Number(at, "x"), Number(at + 1, "y"));

        switch (command)
        {
            case "down":
                Count(4);
                Add(time, new InputEvent(InputEventKind.PointerDown, Position: Point(2)));
                break;
            case "up":
                Count(4);
                Add(time, new InputEvent(InputEventKind.PointerUp, Position: Point(2)));
                break;
            case "move":
                Count(4);
                Add(time, new InputEvent(InputEventKind.PointerMove, Position: Point(2)));
                break;
            case "tap":
            {
                Count(4);
                var p = Point(2);
                Expanded();
                Add(time, new InputEvent(InputEventKind.PointerMove, Position: p));
                Add(time, new InputEvent(InputEventKind.PointerDown, Position: p));
                Add(time + TapHold, new InputEvent(InputEventKind.PointerUp, Position: p));
                break;
            }
            case "drag":
            {
                Count(7);
                var a = Point(2);
                var b = Point(4);
                float duration = Number(6, "duration");
                if (duration < 0) throw Bad("duration is negative");
                Expanded();
                Add(time, new InputEvent(InputEventKind.PointerMove, Position: a));
                Add(time, new InputEvent(InputEventKind.PointerDown, Position: a));
                int n = Math.Max(1, (int)Math.Ceiling(duration / DragStep - 1e-6));
                for (int k = 1; k <= n; k++)
                    Add(time + duration * k / n, new InputEvent(InputEventKind.PointerMove, Position: Vector2.Lerp(a, b, k / (float)n)));
                Add(time + duration, new InputEvent(InputEventKind.PointerUp, Position: b));
                break;
            }
            case "wheel":
            {
                Count(5);
                float amount = Number(2, "wheel amount");
                var at = parts.Length > 3 ? Point(3) : default;
                Add(time, new InputEvent(InputEventKind.Wheel, Position: at, Wheel: amount));
                break;
            }
            case "key":
            {
                Count(4);
                if (parts.Length < 3) throw Bad("missing key name");
                if (!Enum.TryParse<Key>(parts[2], ignoreCase: true, out var key) || key == Key.None || int.TryParse(parts[2], out _))
                    throw Bad($"unknown key '{parts[2]}'");
                var action = parts.Length > 3 ? parts[3].ToLowerInvariant() : "";
                switch (action)
                {
                    case "down": Add(time, new InputEvent(InputEventKind.KeyDown, key)); break;
                    case "up": Add(time, new InputEvent(InputEventKind.KeyUp, key)); break;
                    case "tap":
                        Expanded();
                        Add(time, new InputEvent(InputEventKind.KeyDown, key));
                        Add(time + TapHold, new InputEvent(InputEventKind.KeyUp, key));
                        break;
                    default: throw Bad(action.Length == 0 ? "missing key action (down, up or tap)" : $"unknown key action '{parts[3]}'");
                }
                break;
            }
            case "text":
            {
                var split = line.Split((char[])[' ', '\t'], 3, StringSplitOptions.RemoveEmptyEntries);
                var typed = split.Length > 2 ? split[2].Trim() : "";
                if (typed.Length == 0) throw Bad("missing text");
                Add(time, new InputEvent(InputEventKind.Text, Text: typed));
                break;
            }
            case "char":
            {
                if (parts.Length < 3) throw Bad("missing code point");
                var typed = new System.Text.StringBuilder();
                for (int i = 2; i < parts.Length; i++)
                {
                    long cp = Whole(i, "code point", 1, 0x10FFFF);
                    if (cp is >= 0xD800 and <= 0xDFFF) throw Bad($"'{parts[i]}' is a surrogate, not a character");
                    typed.Append(char.ConvertFromUtf32((int)cp));
                }
                Add(time, new InputEvent(InputEventKind.Text, Text: typed.ToString()));
                break;
            }
            case "quit":
                Count(2);
                steps.Add(new Step(time, default, true, number) { Frame = state.Frames.Count });
                break;
            case "window":
            {
                Count(4);
                int w = (int)Whole(2, "width", 1, MaxWindowSide);
                int h = (int)Whole(3, "height", 1, MaxWindowSide);
                state.Space = new Vector2(w, h);
                AddKind(ScriptStepKind.Window, size: (w, h));
                break;
            }
            case "focus":
            {
                Count(3);
                var focus = parts.Length > 2 ? parts[2].ToLowerInvariant() : "";
                if (focus is not ("in" or "out")) throw Bad(focus.Length == 0 ? "missing focus (in or out)" : $"unknown focus '{parts[2]}' (in or out)");
                AddKind(ScriptStepKind.Focus, focus == "in" ? 1 : 0);
                break;
            }
            case "seed":
                Count(3);
                AddKind(ScriptStepKind.Seed, Whole(2, "seed", int.MinValue, int.MaxValue));
                break;
            case "clock":
                Count(3);
                AddKind(ScriptStepKind.Clock, Whole(2, "Unix milliseconds", 0, DateTimeOffset.MaxValue.ToUnixTimeMilliseconds()));
                break;
            case "frame":
            {
                Count(3);
                float dt = Number(2, "frame time");
                if (dt < 0) throw Bad("frame time is negative");
                state.Frames.Add(dt);
                break;
            }
            default:
            {
                if (state.Commands == null || !state.Commands.TryGet(command, out var parse)) throw Bad($"unknown command '{parts[1]}'");
                var split = line.Split((char[])[' ', '\t'], 3, StringSplitOptions.RemoveEmptyEntries);
                IScriptCommand added;
                try { added = parse(split.Length > 2 ? split[2].Trim() : ""); }
                catch (FormatException e) { throw Bad(e.Message); }
                steps.Add(new Step(time, default, false, number) { Command = added, Space = state.Space, Frame = state.Frames.Count });
                break;
            }
        }
    }

    /// <summary>Starts replaying into the engine: from now on, each frame queues the steps that are due.</summary>
    public void Attach(Engine engine)
    {
        if (_engine != null) Detach();
        _engine = engine;
        _start = engine.Time.RealSinceStartupPrecise;
        _next = 0;
        _played = 0;
        _prepared = 0;
        engine.BeforeInput += OnBeforeInput;
    }

    public void Detach()
    {
        if (_engine != null) _engine.BeforeInput -= OnBeforeInput;
        _engine = null;
    }

    /// <summary>For a script played frame by frame: applies what the next frame starts with (window size, focus,
    /// seed, clock), as a window does between two frames, and returns that frame's time step; null when every
    /// frame has been played (or before the script is attached). The headless runner calls it before each frame.</summary>
    public float? NextFrame()
    {
        var engine = _engine;
        int frame = _played + 1;
        if (engine == null || frame > _frames.Length) return null;
        if (_prepared != frame)
        {
            _prepared = frame;
            ApplySettings(engine, frame);
        }
        return _frames[frame - 1];
    }

    private void OnBeforeInput()
    {
        var engine = _engine;
        if (engine == null) return;
        if (IsFrameDriven) PlayFrame(engine);
        else PlayDue(engine);
        if (Finished) Detach();
    }

    private void PlayDue(Engine engine)
    {
        double now = engine.Time.RealSinceStartupPrecise - _start;
        while (_next < _steps.Count && _steps[_next].Time <= now + 1e-9)
        {
            var step = _steps[_next];
            if (step.Command != null)
            {
                bool done = step.Command.Run(new ScriptContext(engine, this, step.Time));
                if (Failure != null) { _next = _steps.Count; break; }
                if (!done)
                {
                    // Hold the clock at the waiting command until it is done.
                    _start = engine.Time.RealSinceStartupPrecise - step.Time;
                    break;
                }
                _next++;
                continue;
            }
            _next++;
            if (step.Kind == ScriptStepKind.Input) Deliver(engine, step);
            else Apply(engine, step);
        }
    }

    private void PlayFrame(Engine engine)
    {
        int frame = ++_played;
        // Without a runner that prepares frames (a window), what a frame starts with comes at its start.
        if (_prepared != frame)
        {
            _prepared = frame;
            ApplySettings(engine, frame);
        }
        while (_next < _steps.Count && _steps[_next].Frame <= frame)
        {
            var step = _steps[_next++];
            // A replay's frames are fixed: a command runs once in its frame and does not hold the frames back.
            if (step.Command != null)
            {
                step.Command.Run(new ScriptContext(engine, this, step.Time));
                if (Failure != null) { _next = _steps.Count; break; }
                continue;
            }
            if (step.Kind is ScriptStepKind.Input or ScriptStepKind.Quit) Deliver(engine, step);
        }
    }

    private void ApplySettings(Engine engine, int frame)
    {
        for (int i = _next; i < _steps.Count && _steps[i].Frame <= frame; i++)
            if (_steps[i].Kind is not (ScriptStepKind.Input or ScriptStepKind.Quit)) Apply(engine, _steps[i]);
    }

    private static void Deliver(Engine engine, Step step)
    {
        if (step.Quit) { engine.QuitRequested = true; return; }
        var e = step.Event;
        if (e.Kind is InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.PointerMove or InputEventKind.Wheel)
        {
            var window = WindowSize(engine);
            // A recording replayed at its own size scales by exactly 1, so positions come back bit for bit.
            var k = new Vector2(window.X / step.Space.X, window.Y / step.Space.Y);
            e = e with { Position = e.Position * k };
        }
        engine.Input.Enqueue(e);
    }

    private static void Apply(Engine engine, Step step)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.Quit:
                engine.QuitRequested = true;
                break;
            case ScriptStepKind.Window:
                // Only a surface without a window follows; a real window keeps its size and the positions scale.
                if (engine.Services.Get<IGraphics>() is NullGraphics g) (g.Width, g.Height) = step.Size;
                break;
            case ScriptStepKind.Focus:
                engine.RaiseFocusChanged(step.Number != 0);
                break;
            case ScriptStepKind.Seed:
                engine.Random.Seed((int)step.Number);
                break;
            case ScriptStepKind.Clock:
                engine.Clock.StartUnixMilliseconds = step.Number;
                break;
        }
    }

    private static Vector2 WindowSize(Engine engine)
    {
        var g = engine.Services.Get<IGraphics>();
        return g != null && g.Width > 0 && g.Height > 0 ? new Vector2(g.Width, g.Height) : ReferenceSize;
    }
}
