using Vantor.Platform;

namespace Vantor.Tests;

public class RunLogTests
{
    // Each run writes its own log file under logs/ in the data folder, with the lines the console shows.
    [Fact]
    public void Each_run_writes_its_log_to_its_own_file_in_the_data_folder()
    {
        using var dir = new TempDir();
        string[] args = ["--headless", "--frames", "3", "--server", "http://127.0.0.1:9", "--data-dir", dir.Path];
        Assert.Equal(0, Program.Main(args));
        Assert.Equal(0, Program.Main(args));

        var logs = Path.Combine(dir.Path, "logs");
        Assert.True(Directory.Exists(logs), "no logs folder");
        var files = Directory.GetFiles(logs, "vantor-*.log").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(2, files.Count);
        foreach (var file in files)
        {
            var lines = File.ReadAllLines(file);
            Assert.Contains(lines, l => l.EndsWith("INFO  [Vantor] Headless run ended after 3 frames.", StringComparison.Ordinal));
            Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO |WARN |ERROR) ", l));
        }
    }

    // The log is a help, not a condition: a run whose logs folder cannot be made says so and plays on.
    [Fact]
    public void A_run_whose_log_cannot_be_written_warns_and_goes_on()
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, "logs"), "in the way");
        using var log = Log.Capture();
        Assert.Equal(0, Program.Main(["--headless", "--frames", "3", "--server", "http://127.0.0.1:9", "--data-dir", dir.Path]));
        var warning = Assert.Single(log.Warnings, w => w.StartsWith("[Vantor] The log cannot be written to "));
        Assert.EndsWith("logs: a file is in the way; it goes to the console only.", warning);
        Assert.Contains("[Vantor] Headless run ended after 3 frames.", log.Texts);
    }
}
