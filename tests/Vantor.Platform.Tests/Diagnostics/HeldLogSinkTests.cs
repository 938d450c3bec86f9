/*
 * Checks a log sink that holds lines until it is given a destination, then passes them on with the
 * time they were written. The first Attach settles the matter: a callback receives the held lines
 * and then the later ones, while null discards them for good.
 */
namespace Vantor.Platform.Tests.Diagnostics;

public class HeldLogSinkTests
{
    [Fact]
    public void Lines_before_the_destination_opens_reach_it_first_in_order_with_their_own_time()
    {
        var sink = new HeldLogSink();
        var before = DateTime.UtcNow;
        sink.Write(new LogLine(LogLevel.Info, "one"));
        sink.Write(new LogLine(LogLevel.Warning, "two"));
        // Separates the write times from the attach time, so a sink that stamped lines on delivery
        // would fail the range check below.
        Thread.Sleep(20);
        var written = new List<(string Text, DateTime Utc)>();
        var attached = DateTime.UtcNow;
        sink.Attach((line, utc) => written.Add((line.Text, utc)));
        sink.Write(new LogLine(LogLevel.Error, "three"));

        Assert.Equal(["one", "two", "three"], written.Select(w => w.Text));
        Assert.All(written.Take(2), w => Assert.InRange(w.Utc, before, attached));
        Assert.True(written[2].Utc >= attached);
    }

    [Fact]
    public void A_destination_that_never_comes_drops_the_held_lines_and_takes_no_more()
    {
        var sink = new HeldLogSink();
        sink.Write(new LogLine(LogLevel.Info, "held"));
        sink.Attach(null);
        var written = new List<string>();
        sink.Attach((line, _) => written.Add(line.Text));   // too late: the first answer stands
        sink.Write(new LogLine(LogLevel.Info, "after"));
        Assert.Empty(written);
    }

    [Fact]
    public void Lines_from_other_threads_while_the_held_ones_are_written_come_after_them()
    {
        var sink = new HeldLogSink();
        for (int i = 0; i < 100; i++) sink.Write(new LogLine(LogLevel.Info, $"held {i}"));
        var written = new List<string>();
        var writer = new Thread(() => { for (int i = 0; i < 100; i++) sink.Write(new LogLine(LogLevel.Info, $"late {i}")); });
        // The writer starts during delivery of the first held line, with 99 still to come. The
        // list is locked because the callback may be called from either thread.
        sink.Attach((line, _) => { lock (written) written.Add(line.Text); if (line.Text == "held 0") writer.Start(); });
        // The late lines must all be written before the list is read.
        writer.Join();
        Assert.Equal(Enumerable.Range(0, 100).Select(i => $"held {i}"), written.Take(100));
        Assert.Equal(Enumerable.Range(0, 100).Select(i => $"late {i}"), written.Skip(100));
    }
}
