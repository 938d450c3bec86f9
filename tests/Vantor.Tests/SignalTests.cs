using Vantor.Game;
using Vantor.Platform;

namespace Vantor.Tests;

/// <summary>A test that sends POSIX signals to a child run; skipped where there are none.</summary>
public sealed class PosixTheoryAttribute : TheoryAttribute
{
    public PosixTheoryAttribute(bool window = false)
    {
        if (OperatingSystem.IsWindows()) Skip = "POSIX signals are not sent on Windows.";
        else if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "DISPLAY is not set: run the tests under xvfb-run (as .ci/run does) to open the window.";
    }
}

/// <summary>A signal and the exit code it ends a run with. Skipped for SIGINT where this process was started with
/// SIGINT ignored (a shell's background job): the child inherits that and can never receive it.</summary>
public sealed class SignalDataAttribute : Xunit.Sdk.DataAttribute
{
    private readonly int _signal, _expected;

    public SignalDataAttribute(int signal, int expected)
    {
        _signal = signal;
        _expected = expected;
        if (signal == RunningProgram.SIGINT && Ignored(signal))
            Skip = "SIGINT is ignored in this process (started in the background by a shell), so the run cannot receive it.";
    }

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[_signal, _expected]];

    // The ignored signals' mask of /proc (Linux); elsewhere assumed not ignored.
    private static bool Ignored(int signal)
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        }
        catch (IOException) { return false; }
    }
}

public class SignalTests
{
    private const string Started = "[Vantor] Embedded game server at ";

    // Ctrl+C and SIGTERM end the run the way closing the window does: the store is closed (its write-ahead file
    // folded in and gone) with what the run wrote, the embedded server stops, the exit code is the shell's.
    [PosixTheory]
    [SignalData(RunningProgram.SIGINT, 130)]
    [SignalData(RunningProgram.SIGTERM, 143)]
    public void A_signal_ends_a_headless_run_cleanly_with_the_shells_exit_code(int signal, int expected) =>
        EndsCleanly(signal, expected, "--headless");

    [PosixTheory(window: true)]
    [SignalData(RunningProgram.SIGINT, 130)]
    [SignalData(RunningProgram.SIGTERM, 143)]
    public void A_signal_ends_a_window_run_cleanly_with_the_shells_exit_code(int signal, int expected) =>
        EndsCleanly(signal, expected);

    private static void EndsCleanly(int signal, int expected, params string[] mode)
    {
        using var dir = new TempDir();
        using var run = ProgramRun.Start([.. mode, "--language", "KR", "--data-dir", dir.Path]);
        Assert.True(run.WaitForLine(Started), run.Output);
        // Let a few frames run, so the store has written the language.
        Thread.Sleep(1000);
        run.Signal(signal);
        var (code, output) = run.WaitForExit(30);

        Assert.True(code == expected, $"exit code {code}:\n{output}");
        Assert.Contains("[Vantor] Embedded game server stopped.", output);
        Assert.DoesNotContain("ERROR", output);
        Assert.False(File.Exists(Path.Combine(dir.Path, SqlitePreferenceStore.FileName + "-wal")), "the store was not closed");
        using var store = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal("KR", store.GetString(Constant.PrefKeys.Language));
    }

    // A battle that cannot end by itself says so before it runs; stopped, it still reports where it stood.
    [PosixTheory]
    [InlineData("inf-stress", "wave 1 spawns without end")]
    [InlineData("unknown-sentry", "wave 1 names only unknown sentries (999)")]
    public void An_endless_headless_battle_says_it_runs_until_stopped(string stage, string reason)
    {
        using var dir = new TempDir();
        string[] battle = stage == "unknown-sentry"
            ? ["--stage-file", WriteStage(dir, """{"id":"lost","mapId":1,"maximum":5,"waves":[{"amount":2,"duration":-1,"enemies":[{"sentryId":999}]}]}""")]
            : ["--battle", stage];
        using var run = ProgramRun.Start([.. battle, "--headless", "--data-dir", dir.Path]);
        Assert.True(run.WaitForLine("goes on until it is stopped"), run.Output);
        run.Signal(RunningProgram.SIGTERM);
        var (code, output) = run.WaitForExit(30);

        Assert.True(code == 143, $"exit code {code}:\n{output}");
        var notice = Assert.Single(output.Split('\n'), l => l.Contains("goes on until it is stopped"));
        Assert.Contains(reason, notice);
        Assert.Contains("\"finished\":false", output);
    }

    private static string WriteStage(TempDir dir, string json)
    {
        var path = Path.Combine(dir.Path, "stage.json");
        File.WriteAllText(path, json);
        return path;
    }
}
