using System.Globalization;
using System.Text;

namespace Vantor.Platform;

/// <summary>
/// Writes what an engine's frames took in as an input script that replays them exactly (see
/// <see cref="ScriptedInput"/>): first the seed of the random numbers, the world clock's start and the window
/// size, then for every frame a <c>frame DT</c> line with its time step, followed by the raw events the frame
/// applied (from the window or from a script alike), a change of window size and a change of focus. Positions
/// are written in the window's own pixels, floats in their shortest exact form. Each frame is written when its
/// input has been applied, so a run that is cut off leaves every frame it finished.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly Engine _engine;
    private readonly TextWriter _writer;
    private readonly string? _origin;
    private readonly StringBuilder _line = new();
    private (int Width, int Height) _size;
    private bool? _focus;
    private double _start;
    private bool _disposed;

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <param name="origin">What the recorded run was started with (its command line), written as a comment.</param>
    public InputRecorder(Engine engine, TextWriter writer, string? origin = null)
    {
        _engine = engine;
        _writer = writer;
        _origin = origin;
        _start = engine.Time.RealSinceStartupPrecise;
        engine.AddPoller(OnFrame);
        engine.FocusChanged += OnFocus;
    }

    /// <summary>Records into a new file at <paramref name="path"/> (folders are created; an existing file is
    /// replaced). Throws <see cref="IOException"/> naming the file when it cannot be written.</summary>
    public static InputRecorder Start(Engine engine, string path, string? origin = null)
    {
        StreamWriter writer;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"the recording '{path}' cannot be written: {e.Message}", e);
        }
        return new InputRecorder(engine, writer, origin);
    }

    // A poller: it runs after the frame has applied its input and before anything of the frame reacts to it.
    private void OnFrame()
    {
        if (_disposed) return;
        try { WriteFrame(); }
        catch (IOException e)
        {
            // One line, not one per frame: the recording stops, the run goes on.
            Log.Error($"[InputRecorder] The recording stopped after {Frames} frames: {e.Message}");
            Dispose();
        }
    }

    private void WriteFrame()
    {
        var time = _engine.Time;
        double at = time.RealSinceStartupPrecise - _start;
        if (Frames == 0) WriteHeader();
        Frames++;
        Write(at, "frame", F(time.UnscaledDelta));
        var size = WindowSize();
        if (size != _size)
        {
            _size = size;
            Write(at, "window", I(size.Width), I(size.Height));
        }
        if (_focus is { } focused)
        {
            _focus = null;
            Write(at, "focus", focused ? "in" : "out");
        }
        foreach (var e in _engine.Input.Events) WriteEvent(at, e);
        _writer.Flush();
    }

    private void WriteHeader()
    {
        _writer.WriteLine("# Recorded input. Replay it with the options of the recorded run and --headless --script THIS_FILE");
        _writer.WriteLine("# (see README, Record and replay).");
        if (!string.IsNullOrWhiteSpace(_origin)) _writer.WriteLine($"# Recorded run: {_origin.ReplaceLineEndings(" ")}");
        if (_engine.Random.SeedUsed is { } seed) Write(0, "seed", I(seed));
        else _writer.WriteLine("# The random numbers came from a source without a seed; the replay draws other numbers.");
        Write(0, "clock", _engine.Clock.StartUnixMilliseconds.ToString(CultureInfo.InvariantCulture));
    }

    private void OnFocus(bool focused) => _focus = focused;

    private void WriteEvent(double at, InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown when e.Key != Key.None:
                Write(at, "key", e.Key.ToString(), "down");
                break;
            case InputEventKind.KeyUp when e.Key != Key.None:
                Write(at, "key", e.Key.ToString(), "up");
                break;
            case InputEventKind.PointerDown:
                Write(at, "down", F(e.Position.X), F(e.Position.Y));
                break;
            case InputEventKind.PointerUp:
                Write(at, "up", F(e.Position.X), F(e.Position.Y));
                break;
            case InputEventKind.PointerMove:
                Write(at, "move", F(e.Position.X), F(e.Position.Y));
                break;
            case InputEventKind.Wheel:
                Write(at, "wheel", F(e.Wheel), F(e.Position.X), F(e.Position.Y));
                break;
            case InputEventKind.Text when !string.IsNullOrEmpty(e.Text):
                // Code points, so spaces and any other character come back exactly.
                var points = new List<string>();
                foreach (var rune in e.Text.EnumerateRunes()) points.Add(I(rune.Value));
                Write(at, "char", points.ToArray());
                break;
        }
    }

    private void Write(double at, string command, params string[] args)
    {
        _line.Clear();
        _line.Append(at.ToString("0.###", CultureInfo.InvariantCulture)).Append(' ').Append(command);
        foreach (var a in args) _line.Append(' ').Append(a);
        _writer.WriteLine(_line);
    }

    private (int Width, int Height) WindowSize()
    {
        var g = _engine.Services.Get<IGraphics>();
        return g != null && g.Width > 0 && g.Height > 0 ? (g.Width, g.Height) : ((int)ScriptedInput.ReferenceSize.X, (int)ScriptedInput.ReferenceSize.Y);
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stops recording and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _engine.RemovePoller(OnFrame);
        _engine.FocusChanged -= OnFocus;
        try { _writer.Dispose(); }
        catch (IOException e) { Log.Error($"[InputRecorder] The recording could not be finished: {e.Message}"); }
    }
}
