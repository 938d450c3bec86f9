using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Vantor.Tests;

/// <summary>Runs the built game program as a child process, or its entry point in this one.</summary>
public static class ProgramRun
{
    /// <summary>Runs the entry point in this process and returns what it wrote to each console stream.</summary>
    public static (int code, string stdout, string stderr) InProcess(string[] args)
    {
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try { return (Program.Main(args), stdout.ToString(), stderr.ToString()); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>The script's `dump` lines in a run's output, in order.</summary>
    public static List<JsonElement> Dumps(string output) =>
        output.Split('\n').Where(l => l.StartsWith("{\"dump\"", StringComparison.Ordinal))
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>A dump's visible texts.</summary>
    public static List<string> Texts(JsonElement dump) => dump.GetProperty("texts").EnumerateArray().Select(e => e.GetString()!).ToList();

    public static string ProgramDll
    {
        get
        {
            // The test project references the program, so its build sits next to this assembly.
            var here = Path.Combine(AppContext.BaseDirectory, "Vantor.dll");
            if (File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, "Vantor.runtimeconfig.json"))) return here;
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vantor.sln"))) dir = dir.Parent;
            if (dir == null) throw new FileNotFoundException("Cannot find the repository root.");
            var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            return Path.Combine(dir.FullName, "src", "Vantor", "bin", config, "net10.0", "Vantor.dll");
        }
    }

    public static (int exitCode, string output) Run(IEnumerable<string> args, bool withDisplay = true, int timeoutSeconds = 60,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using var p = Start(args, withDisplay, environment);
        return p.WaitForExit(timeoutSeconds);
    }

    /// <summary>Starts the program and leaves it running; its standard output and error are collected as lines.</summary>
    public static RunningProgram Start(IEnumerable<string> args, bool withDisplay = true, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!withDisplay) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        // A fresh data folder would start the tutorial's lessons; runs that test them set VANTOR_NO_TUTORIAL = "0".
        psi.Environment["VANTOR_NO_TUTORIAL"] = "1";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        return new RunningProgram(Process.Start(psi)!);
    }
}

/// <summary>A child run of the program: its output lines as they come, signals, its end.</summary>
public sealed class RunningProgram : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly SemaphoreSlim _lineArrived = new(0);

    internal RunningProgram(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    private volatile string? _killOn;

    /// <summary>Sends SIGKILL the moment a line containing <paramref name="text"/> arrives (from the reader, so no
    /// polling delay lies between the line and the kill).</summary>
    public void KillOnLine(string text) => _killOn = text;

    /// <summary>True once <see cref="KillOnLine"/> has sent its signal.</summary>
    public bool KilledOnLine { get; private set; }

    private void Add(string? line)
    {
        if (line == null) return;
        if (_killOn is { } killOn && line.Contains(killOn, StringComparison.Ordinal) && !KilledOnLine)
        {
            KilledOnLine = Kill(_process.Id, SIGKILL) == 0;
            _killOn = null;
        }
        lock (_output) _output.AppendLine(line);
        _lineArrived.Release();
    }

    public string Output { get { lock (_output) return _output.ToString(); } }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits until a line contains <paramref name="text"/>; false when the program ended or the time ran out first.</summary>
    public bool WaitForLine(string text, int timeoutSeconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (true)
        {
            if (Output.Contains(text)) return true;
            if (_process.HasExited && !_lineArrived.Wait(200)) return Output.Contains(text);
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return false;
            _lineArrived.Wait(left < TimeSpan.FromMilliseconds(500) ? left : TimeSpan.FromMilliseconds(500));
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public const int SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    /// <summary>Sends a POSIX signal (Linux and macOS).</summary>
    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}.");
    }

    public (int exitCode, string output) WaitForExit(int timeoutSeconds = 60)
    {
        if (!_process.WaitForExit(timeoutSeconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            throw new TimeoutException($"The program did not end within {timeoutSeconds} s. Its output:\n{Output}");
        }
        _process.WaitForExit(); // drains the output readers
        return (_process.ExitCode, Output);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(entireProcessTree: true); _process.WaitForExit(); }
            catch (InvalidOperationException) { }
        }
        _process.Dispose();
        _lineArrived.Dispose();
    }
}
