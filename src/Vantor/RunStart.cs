using System.Runtime.ExceptionServices;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor;

/// <summary>
/// What a run begins before its command line is read, on a thread of its own: the built-in content read (the
/// longest step before the title's first frame) and the engine. Both first load much of the game's code, which the
/// main thread would otherwise do before it can open the window; it takes them when it needs them.
/// </summary>
public sealed class RunStart
{
    private readonly Thread _thread;
    private BuiltInContentRead? _read;
    private Engine? _engine;
    private ExceptionDispatchInfo? _failure;

    private RunStart() => _thread = new Thread(Work) { IsBackground = true, Name = "Run start" };

    public static RunStart Begin()
    {
        var start = new RunStart();
        start._thread.Start();
        return start;
    }

    private void Work()
    {
        try
        {
            _read = BuiltInContentRead.BeginBuiltIn();
            _engine = new Engine();
        }
        catch (Exception e) { _failure = ExceptionDispatchInfo.Capture(e); }
    }

    /// <summary>The built-in content read, begun (waits for the start thread).</summary>
    public BuiltInContentRead Read { get { Join(); return _read!; } }

    /// <summary>The run's engine (waits for the start thread); the caller makes it current on its own thread.</summary>
    public Engine Engine { get { Join(); return _engine!; } }

    private void Join()
    {
        _thread.Join();
        _failure?.Throw();
    }
}
