/*
 * Checks the log file that each run opens: its name, its line format, how many old runs are kept,
 * and how it behaves when full or when its folder cannot be made. Each test works in its own
 * temporary data folder and opens the log with a fixed start time, so file names are predictable.
 * OldLog plants files from earlier runs, and the tests then read the folder back from disk.
 */
using System.Globalization;
using Vantor.Platform.Tests.Services;

namespace Vantor.Platform.Tests.Diagnostics;

public class LogFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Later than the January 2030 dates that OldLog uses, so the opened file sorts as the newest.
    /// </summary>
    private static readonly DateTime Start = new(2030, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc);

    public void Dispose()
    {
        _dir.Dispose();
        GC.SuppressFinalize(this);
    }

    private string Logs => DataFolder.LogsFolder(_dir.Path);

    /// <summary>
    /// The two-digit day keeps name order equal to date order, for example 09 before 10.
    /// </summary>
    private string OldLog(int day)
    {
        Directory.CreateDirectory(Logs);
        var path = Path.Combine(Logs, string.Create(CultureInfo.InvariantCulture, $"vantor-203001{day:00}T000000.000Z.log"));
        File.WriteAllText(path, "old");
        return path;
    }

    [Fact]
    public void The_file_is_named_after_the_start_and_has_a_line_per_log_line_with_time_and_level()
    {
        using (var file = LogFile.Open(_dir.Path, Start))
        {
            Assert.Equal(Path.Combine(Logs, "vantor-20300506T070809.123Z.log"), file.FilePath);
            file.Write(new LogLine(LogLevel.Info, "[Test] one"));
            file.Write(new LogLine(LogLevel.Warning, "[Test] two"));
            file.Write(new LogLine(LogLevel.Error, "[Test] three\nwith a second line"));
            // Written through: another reader sees the lines while the run goes on.
            var lines = File.ReadAllLines(file.FilePath);
            // Three writes give four lines because the break inside the third message is kept, and
            // its second part gets no time or level.
            Assert.Equal(4, lines.Length);
            // Only the shape of the time is checked, since it need not equal the start time in the
            // file name. Levels are padded to five characters.
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO  \[Test\] one$", lines[0]);
            Assert.EndsWith(" WARN  [Test] two", lines[1]);
            Assert.EndsWith(" ERROR [Test] three", lines[2]);
            Assert.Equal("with a second line", lines[3]);
        }
    }

    // The newest runs stay (names sort by start time); files that are not run logs are left alone.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    [InlineData(9, 10)]
    [InlineData(12, 10)]
    public void Opening_keeps_the_last_ten_runs(int older, int expected)
    {
        // ToList is needed to create the files now; the lazy query would otherwise run only at the
        // comparison below.
        var old = Enumerable.Range(1, older).Select(OldLog).ToList();
        Directory.CreateDirectory(Logs);
        File.WriteAllText(Path.Combine(Logs, "notes.txt"), "mine");

        using var file = LogFile.Open(_dir.Path, Start);
        var kept = LogFile.List(Logs);
        Assert.Equal(expected, kept.Count);
        Assert.Equal(file.FilePath, kept[^1]);
        // The new file takes one of the ten places. With 12 older runs the first 12 - 9 = 3 are
        // gone and days 4 to 12 remain; with 5 none is skipped.
        Assert.Equal(old.Skip(older - (expected - 1)), kept.SkipLast(1));
        Assert.True(File.Exists(Path.Combine(Logs, "notes.txt")));
    }

    [Fact]
    public void Runs_started_in_the_same_millisecond_get_their_own_files()
    {
        using var a = LogFile.Open(_dir.Path, Start);
        // The first file is still open here, so the second must take another name, not share or
        // replace it.
        using var b = LogFile.Open(_dir.Path, Start);
        Assert.NotEqual(a.FilePath, b.FilePath);
        a.Write(new LogLine(LogLevel.Info, "a"));
        b.Write(new LogLine(LogLevel.Info, "b"));
        Assert.EndsWith(" a", File.ReadAllText(a.FilePath).Trim());
        Assert.EndsWith(" b", File.ReadAllText(b.FilePath).Trim());
    }

    [Fact]
    public void A_full_log_says_so_once_and_takes_no_more_lines()
    {
        using var file = LogFile.Open(_dir.Path, Start, maxBytes: 200);
        // Each line takes about 45 bytes, so the limit of 200 is reached after a few of the 20.
        for (int i = 0; i < 20; i++) file.Write(new LogLine(LogLevel.Error, $"[Test] line {i}"));
        var lines = File.ReadAllLines(file.FilePath);
        Assert.Contains("the rest of this run goes to the console only", lines[^1]);
        Assert.Single(lines, l => l.Contains("[LogFile]"));
        // The closing notice may go past the limit, so the bound is looser than 200 but far below
        // the roughly 900 bytes of all the lines.
        Assert.True(new FileInfo(file.FilePath).Length < 400);
    }

    [Fact]
    public void A_file_where_the_logs_folder_should_be_is_an_error_to_the_caller()
    {
        File.WriteAllText(Logs, "in the way");
        // Opening lets the failure through to the caller; any kind of IOException is accepted.
        Assert.ThrowsAny<IOException>(() => LogFile.Open(_dir.Path, Start));
    }
}
