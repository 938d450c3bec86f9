namespace Vantor.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The logging facade. Lines keep their text exactly as given; every line goes to every sink (the console, the
/// log file, the device's log hook, captures in tests). A sink belongs to the flow of control that added it and
/// to the work that flow starts: the program adds its sinks first thing, and tests running side by side each
/// capture only their own lines.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<Action<LogLine>[]?> s_sinks = new();

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an unexpected exception at error level, with where it happened.</summary>
    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"[Exception] {where}: {e}");

    public static void Write(LogLevel level, string text)
    {
        var sinks = s_sinks.Value;
        if (sinks == null) return;
        var line = new LogLine(level, text);
        foreach (var sink in sinks)
        {
            try { sink(line); }
            catch { /* a broken sink must not take the game down */ }
        }
    }

    /// <summary>Adds a hook that sees every line. Dispose the result to remove it.</summary>
    public static IDisposable AddSink(Action<LogLine> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        s_sinks.Value = [.. s_sinks.Value ?? [], sink];
        return new Removal(sink);
    }

    /// <summary>Collects lines until disposed (tests).</summary>
    public static LogCapture Capture() => new();

    private sealed class Removal(Action<LogLine> sink) : IDisposable
    {
        public void Dispose()
        {
            var sinks = s_sinks.Value;
            if (sinks == null || Array.IndexOf(sinks, sink) < 0) return;
            s_sinks.Value = sinks.Where(s => s != sink).ToArray();
        }
    }

    /// <summary>Writes lines to a text writer as "[level] text" (warnings and errors marked).</summary>
    public static Action<LogLine> WriterSink(TextWriter writer) => line =>
    {
        var prefix = line.Level switch { LogLevel.Warning => "WARN  ", LogLevel.Error => "ERROR ", _ => "" };
        lock (writer) writer.WriteLine(prefix + line.Text);
    };
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines = new();
    private readonly IDisposable _removal;

    internal LogCapture() { _removal = Log.AddSink(l => { lock (_lines) _lines.Add(l); }); }

    public IReadOnlyList<LogLine> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public IEnumerable<string> Texts => Lines.Select(l => l.Text);
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);
    public bool Contains(string text) => Lines.Any(l => l.Text == text);
    public bool Contains(LogLevel level, string text) => Lines.Any(l => l.Level == level && l.Text == text);
    public void Clear() { lock (_lines) _lines.Clear(); }

    public void Dispose() => _removal.Dispose();
}
