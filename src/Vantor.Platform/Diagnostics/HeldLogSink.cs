namespace Vantor.Platform;

/// <summary>
/// A log sink for a destination that is not open yet (a program opens its log file beside its window): the lines
/// logged until then are held, with their time, and written in order when the destination comes; after that lines
/// go straight through. A destination that never comes drops what was held. Add <see cref="Write"/> with
/// <see cref="Log.AddSink"/> where the lines are logged, before the work that opens the destination starts.
/// </summary>
public sealed class HeldLogSink
{
    private readonly object _gate = new();
    private List<(LogLine Line, DateTime Utc)>? _held = new();
    private Action<LogLine, DateTime>? _target;

    public void Write(LogLine line)
    {
        var utc = DateTime.UtcNow;
        Action<LogLine, DateTime>? target;
        lock (_gate)
        {
            if (_held != null) { _held.Add((line, utc)); return; }
            target = _target;
        }
        target?.Invoke(line, utc);
    }

    /// <summary>The destination is open (null: it will not be): the held lines go to it, then every new one.</summary>
    public void Attach(Action<LogLine, DateTime>? target)
    {
        lock (_gate)
        {
            if (_held == null) return;
            if (target != null)
                foreach (var (line, utc) in _held) target(line, utc);
            _held = null;
            _target = target;
        }
    }
}
