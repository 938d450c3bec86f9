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
/// 3.00 wheel -1              wheel notches (positive: away from the user)
/// 3.50 key Space down        key pressed (names as in Key: Space, Escape, A, D1, F5 …)
/// 3.60 key Space up          key released
/// 3.70 key Escape tap        press, then release 0.05 s later
/// 4.00 text hello world      typed text (the rest of the line)
/// 9.00 quit                  asks the program to end
/// </code>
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

    /// <summary>One timed step: a raw event (positions in reference pixels) or a quit request.</summary>
    public readonly record struct Step(double Time, InputEvent Event, bool Quit, int Line)
    {
        /// <summary>A command added by the program, run instead of an event.</summary>
        public IScriptCommand? Command { get; init; }
    }

    private readonly List<Step> _steps;
    private Engine? _engine;
    private double _start;
    private int _next;

    /// <summary>Where commands write their lines (standard output unless set).</summary>
    public TextWriter Output { get; set; } = Console.Out;

    /// <summary>The message of the command that ended the run as failed, or null.</summary>
    public string? Failure { get; internal set; }

    public IReadOnlyList<Step> Steps => _steps;
    public bool Finished => _next >= _steps.Count;
    /// <summary>Seconds from the start to the last step.</summary>
    public double Duration => _steps.Count == 0 ? 0 : _steps[^1].Time;

    private ScriptedInput(List<Step> steps) { _steps = steps; }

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
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            ParseLine(i + 1, raw, line, steps, commands);
        }
        // Expanded taps and drags overlap later lines; a stable sort keeps lines with equal times in file order.
        var ordered = steps.Select((s, index) => (s, index)).OrderBy(p => p.s.Time).ThenBy(p => p.index).Select(p => p.s).ToList();
        return new ScriptedInput(ordered);
    }

    private static void ParseLine(int number, string raw, string line, List<Step> steps, ScriptCommands? commands)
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

        void Count(int expected)
        {
            if (parts.Length > expected) throw Bad($"unexpected '{parts[expected]}' after the command");
        }

        double time = Number(0, "time");
        if (time < 0) throw Bad("time is negative");
        if (parts.Length < 2) throw Bad("missing command");
        var command = parts[1].ToLowerInvariant();

        void Add(double t, InputEvent e) => steps.Add(new Step(t, e, false, number));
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
                Add(time, new InputEvent(InputEventKind.PointerMove, Position: a));
                Add(time, new InputEvent(InputEventKind.PointerDown, Position: a));
                int n = Math.Max(1, (int)Math.Ceiling(duration / DragStep - 1e-6));
                for (int k = 1; k <= n; k++)
                    Add(time + duration * k / n, new InputEvent(InputEventKind.PointerMove, Position: Vector2.Lerp(a, b, k / (float)n)));
                Add(time + duration, new InputEvent(InputEventKind.PointerUp, Position: b));
                break;
            }
            case "wheel":
                Count(3);
                Add(time, new InputEvent(InputEventKind.Wheel, Wheel: Number(2, "wheel amount")));
                break;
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
            case "quit":
                Count(2);
                steps.Add(new Step(time, default, true, number));
                break;
            default:
            {
                if (commands == null || !commands.TryGet(command, out var parse)) throw Bad($"unknown command '{parts[1]}'");
                var split = line.Split((char[])[' ', '\t'], 3, StringSplitOptions.RemoveEmptyEntries);
                IScriptCommand added;
                try { added = parse(split.Length > 2 ? split[2].Trim() : ""); }
                catch (FormatException e) { throw Bad(e.Message); }
                steps.Add(new Step(time, default, false, number) { Command = added });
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
        engine.BeforeInput += OnBeforeInput;
    }

    public void Detach()
    {
        if (_engine != null) _engine.BeforeInput -= OnBeforeInput;
        _engine = null;
    }

    private void OnBeforeInput()
    {
        var engine = _engine;
        if (engine == null) return;
        double now = engine.Time.RealSinceStartupPrecise - _start;
        var window = WindowSize(engine);
        var k = new Vector2(window.X / ReferenceSize.X, window.Y / ReferenceSize.Y);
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
            if (step.Quit) { engine.QuitRequested = true; continue; }
            var e = step.Event;
            if (e.Kind is InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.PointerMove)
                e = e with { Position = e.Position * k };
            engine.Input.Enqueue(e);
        }
        if (Finished) Detach();
    }

    private static Vector2 WindowSize(Engine engine)
    {
        var g = engine.Services.Get<IGraphics>();
        return g != null && g.Width > 0 && g.Height > 0 ? new Vector2(g.Width, g.Height) : ReferenceSize;
    }
}
