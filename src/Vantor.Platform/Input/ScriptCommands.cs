namespace Vantor.Platform;

/// <summary>
/// A command a program adds to the input script format. It is read when the script is loaded (bad arguments
/// refuse the script) and run when it is due: every frame until <see cref="Run"/> returns true. While it has not
/// finished the script's clock holds, so later lines keep their distance from it.
/// </summary>
public interface IScriptCommand
{
    bool Run(ScriptContext context);
}

/// <summary>What a running script command sees: the engine, the script's clock, where its output goes and how
/// it ends the run as failed.</summary>
public sealed class ScriptContext
{
    internal ScriptContext(Engine engine, ScriptedInput script, double time)
    {
        Engine = engine;
        Script = script;
        Time = time;
    }

    public Engine Engine { get; }
    public ScriptedInput Script { get; }
    /// <summary>The script's clock (seconds), held while a command waits.</summary>
    public double Time { get; }
    public TextWriter Output => Script.Output;

    /// <summary>Ends the run: one error line, the program quits with <see cref="ScriptedInput.FailureExitCode"/>.</summary>
    public void Fail(string message)
    {
        Log.Error(message);
        Script.Failure = message;
        Engine.QuitRequested = true;
    }
}

/// <summary>Named commands a program adds to the script format; each parses the rest of its line.</summary>
public sealed class ScriptCommands
{
    private readonly Dictionary<string, Func<string, IScriptCommand>> _parsers = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Adds a command; <paramref name="parse"/> gets the text after the command word (trimmed) and
    /// throws a <see cref="FormatException"/> for arguments it cannot take.</summary>
    public ScriptCommands Add(string name, Func<string, IScriptCommand> parse)
    {
        _parsers[name] = parse;
        return this;
    }

    public bool TryGet(string name, out Func<string, IScriptCommand> parse) => _parsers.TryGetValue(name, out parse!);

    public IEnumerable<string> Names => _parsers.Keys;
}
