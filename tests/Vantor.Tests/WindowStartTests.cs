namespace Vantor.Tests;

/// <summary>A title in a window sets itself up on a worker while the window opens: a failure there ends the run
/// as before, and what the set-up installed (log sinks, the crash report) keeps working in the window's loop.</summary>
public class WindowStartTests
{
    [WindowFact]
    public void A_set_up_that_fails_while_the_window_opens_ends_the_run_with_its_reason()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "a-file");
        File.WriteAllText(file, "");

        var (code, output) = ProgramRun.Run(["--frames", "5", "--record", Path.Combine(file, "run.txt"), "--data-dir", dir.Path]);

        Assert.True(code == 2, output);
        Assert.Contains("--record", output);
        Assert.DoesNotContain("First frame presented", output);
    }

    [WindowFact]
    public void An_error_in_the_window_s_loop_reaches_the_log_file_and_the_crash_report_the_set_up_opened()
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "script.txt");
        File.WriteAllText(script, "0.2 tap-text There is no such control\n");

        var (code, output) = ProgramRun.Run(["--script", script, "--seconds", "10", "--data-dir", dir.Path]);

        Assert.True(code == 3, output);
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "logs"), "*.log")));
        Assert.Contains("[Vantor] Embedded game server at", log);
        Assert.Contains("First frame presented", log);
        Assert.Contains("There is no such control", log);
        var report = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "CrashReports"))));
        Assert.Contains("There is no such control", report);
    }
}
