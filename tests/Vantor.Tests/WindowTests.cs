namespace Vantor.Tests;

public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("vantor-test-").FullName;
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}

/// <summary>A test with a folder of its own, removed afterwards; <see cref="Data"/> is the program's data folder in it.</summary>
public abstract class FolderTest(string prefix) : IDisposable
{
    protected string Dir { get; } = Directory.CreateTempSubdirectory(prefix).FullName;

    protected string Data => Path.Combine(Dir, "data");

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>A test that needs a display to open the window; skipped, with the reason, where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "DISPLAY is not set: run the tests under xvfb-run (as .ci/run does) to open the window.";
    }
}

public class WindowTests
{
    [WindowFact]
    public void The_title_window_takes_a_screenshot_that_is_not_blank()
    {
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shots", "title.png");
        var (code, output) = ProgramRun.Run(["--screenshot", shot, "--after", "2", "--data-dir", dir.Path]);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), output);

        var png = Png.Read(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var counts = png.Pixels.GroupBy(p => p).ToDictionary(g => g.Key, g => g.Count());
        Assert.True(counts.Count > 50, $"only {counts.Count} distinct colours");
        Assert.True(counts.Values.Max() < png.Pixels.Length * 0.95, "almost all one colour");
        // The background is the deep navy; the text and button bring light pixels.
        int light = png.Pixels.Count(p => ((p >> 16) & 0xFF) + ((p >> 8) & 0xFF) + (p & 0xFF) > 600);
        Assert.True(light > 2000, $"only {light} light pixels: the text did not render");
    }

    [WindowFact]
    public void Fps_logs_the_frame_figures_at_the_end_of_the_run()
    {
        using var dir = new TempDir();
        var (code, output) = ProgramRun.Run(["--fps", "0", "--seconds", "3", "--data-dir", dir.Path]);
        Assert.True(code == 0, output);
        var line = output.Split('\n').SingleOrDefault(l => l.Contains("[Fps]"));
        Assert.True(line != null, output);
        Assert.Matches(@"\d+\.\d fps mean, \d+\.\d fps 1 % low over \d+ frames .*draw \d+\.\d\d ms, swap \d+\.\d\d ms, game \d+\.\d\d ms", line);
    }

    [Fact]
    public void Headless_runs_the_given_frames_without_a_display()
    {
        using var dir = new TempDir();
        var (code, output) = ProgramRun.Run(["--headless", "--frames", "60", "--data-dir", dir.Path], withDisplay: false);
        Assert.True(code == 0, output);
        Assert.Contains("Headless run ended after 60 frames.", output);
        Assert.DoesNotContain("ERROR", output);
    }

    [Fact]
    public void Without_a_display_the_window_run_refuses_with_advice()
    {
        using var dir = new TempDir();
        var (code, output) = ProgramRun.Run(["--data-dir", dir.Path], withDisplay: false);
        Assert.NotEqual(0, code);
        Assert.Contains("--headless", output);
    }
}

public class SoundDeviceTests
{
    // Without a sound device the run says so in one warning line; the audio library's own chatter (a line per
    // device it tried, the failed close) does not reach the console.
    [WindowFact]
    public void Without_a_sound_device_there_is_one_warning_line_and_nothing_else_about_sound()
    {
        using var dir = new TempDir();
        var noDevices = Path.Combine(dir.Path, "no-devices.conf");
        File.WriteAllText(noDevices, "");
        var environment = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = noDevices, ["PULSE_SERVER"] = "unix:/nonexistent" };
        var (code, output) = ProgramRun.Run(["--screenshot", Path.Combine(dir.Path, "shot.png"), "--after", "0.5", "--data-dir", dir.Path],
            environment: environment);
        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var sound = lines.Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("audio", StringComparison.OrdinalIgnoreCase)
            || l.Contains("ALSA", StringComparison.Ordinal)).ToList();
        Assert.Equal(["WARN  [RaylibAudio] No sound device; sound is silent."], sound);
        // Every line is one of the game's own log lines.
        Assert.All(lines, l => Assert.Matches(@"^(WARN  |ERROR )?\[", l));
    }
}
