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
    // A class, not a tuple: a head start of a value type would be compiled at run time on the main thread.
    private sealed record Parts(BuiltInContentRead Read, Engine Engine);

    private readonly HeadStart<Parts> _parts;

    private RunStart() =>
        _parts = HeadStart<Parts>.Begin(() => new Parts(BuiltInContentRead.BeginBuiltIn(), new Engine()), "Run start");

    public static RunStart Begin() => new();

    /// <summary>The built-in content read, begun (waits for the start thread).</summary>
    public BuiltInContentRead Read => _parts.Take().Read;

    /// <summary>The run's engine (waits for the start thread); the caller makes it current on its own thread.</summary>
    public Engine Engine => _parts.Take().Engine;
}
