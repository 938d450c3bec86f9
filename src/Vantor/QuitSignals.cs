using System.Runtime.InteropServices;

namespace Vantor;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end a run the way closing the window does: the handler only records the request,
/// the loop stops after the frame in progress, and the run then commits the preferences and stops the embedded
/// server on its own thread. The exit code is the shell's 128 + signal number (130, 143). A second signal while
/// the run is still ending is not held back, so a run stuck in its shutdown can still be ended from the keyboard.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received; // 0 until the first signal, then its PosixSignal value

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, Handle)); }
            catch (PlatformNotSupportedException) { /* such a system ends the process its own way */ }
        }
    }

    /// <summary>True once a signal asked the run to end (set on the signal's thread, read by the loop).</summary>
    public bool Requested => Volatile.Read(ref _received) != 0;

    /// <summary>The signal's name for the log ("SIGINT").</summary>
    public string Name => (PosixSignal)Volatile.Read(ref _received) switch
    {
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGTERM => "SIGTERM",
        0 => "",
        var other => other.ToString(),
    };

    /// <summary>The exit code a run ended by the signal returns.</summary>
    public int ExitCode => (PosixSignal)Volatile.Read(ref _received) switch
    {
        PosixSignal.SIGINT => 130,
        PosixSignal.SIGTERM => 143,
        _ => 0,
    };

    private void Handle(PosixSignalContext context)
    {
        // The first one is ours to honour; a later one keeps the system's default, which ends the process.
        context.Cancel = Interlocked.CompareExchange(ref _received, (int)context.Signal, 0) == 0;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
