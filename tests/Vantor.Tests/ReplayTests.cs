using System.Text.RegularExpressions;

namespace Vantor.Tests;

/// <summary>
/// Runs of the program in processes of their own: one seed and one script give one digest, and a recording
/// replays headless with the digest of the run it recorded, from a headless run and from a window run alike.
/// </summary>
public class ReplayTests
{
    private static string DemoScript()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "scripts", "move-and-shield.txt");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("content/scripts/move-and-shield.txt is not above the test folder.");
    }

    /// <summary>Runs the program with its own data folder; returns the digest it printed.</summary>
    private static string Digest(TempDir dir, string name, bool withDisplay, params string[] args)
    {
        var (code, output) = ProgramRun.Run([.. args, "--digest", "--data-dir", Path.Combine(dir.Path, name)],
            withDisplay: withDisplay, timeoutSeconds: 120);
        Assert.True(code == 0, output);
        var digests = Regex.Matches(output, "^digest ([0-9a-f]{64})$", RegexOptions.Multiline);
        Assert.True(digests.Count == 1, $"one digest line expected:\n{output}");
        return digests[0].Groups[1].Value;
    }

    [Fact]
    public void Headless_runs_in_separate_processes_give_one_digest_per_seed()
    {
        using var dir = new TempDir();
        string[] Args(int seed) => ["--headless", "--battle", "inf-arsenal", "--seed", $"{seed}", "--script", DemoScript(), "--seconds", "12"];
        var first = Digest(dir, "a", false, Args(5));
        var second = Digest(dir, "b", false, Args(5));
        var other = Digest(dir, "c", false, Args(6));
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void A_recorded_headless_run_replays_with_its_digest()
    {
        using var dir = new TempDir();
        var recording = Path.Combine(dir.Path, "runs", "headless.txt");
        var recorded = Digest(dir, "rec", false,
            "--headless", "--battle", "1-1", "--seed", "9", "--script", DemoScript(), "--seconds", "9", "--record", recording);
        var lines = File.ReadAllLines(recording);
        Assert.Equal(540, lines.Count(l => l.Contains(" frame ", StringComparison.Ordinal)));   // 9 s at 1/60 s
        Assert.Contains("0 seed 9", lines);

        // No seed on the replay's command line: the recording brings it.
        var replayed = Digest(dir, "replay", false, "--headless", "--battle", "1-1", "--script", recording);
        Assert.Equal(recorded, replayed);
    }

    [WindowFact]
    public void A_window_run_recorded_from_a_scripted_drive_replays_headless_with_its_digest()
    {
        using var dir = new TempDir();
        var recording = Path.Combine(dir.Path, "window.txt");
        // Real seconds: the script's drive ends at 7.15 s.
        var recorded = Digest(dir, "rec", true,
            "--battle", "1-1", "--seed", "9", "--script", DemoScript(), "--seconds", "8", "--window", "1280x720", "--record", recording);
        var lines = File.ReadAllLines(recording);
        // The size comes with the first frame, whatever time step the window gave it.
        Assert.Contains(lines.SkipWhile(l => !l.Contains(" frame ", StringComparison.Ordinal)).Take(2), l => l.EndsWith(" window 1280 720", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" key Space down", StringComparison.Ordinal));
        // The drive's points, scaled from the 1920×1080 reference to the window.
        Assert.Contains(lines, l => l.EndsWith(" down 690 446.6667", StringComparison.Ordinal));

        var replayed = Digest(dir, "replay", false, "--headless", "--battle", "1-1", "--script", recording);
        Assert.Equal(recorded, replayed);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_stops_the_run_with_the_reason()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "a-file");
        File.WriteAllText(file, "");
        var (code, output) = ProgramRun.Run(["--headless", "--frames", "5", "--record", Path.Combine(file, "run.txt"), "--data-dir", dir.Path], withDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains("--record", output);
        Assert.Contains(file, output);
    }
}
