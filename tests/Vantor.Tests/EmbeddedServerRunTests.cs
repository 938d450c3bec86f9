/*
 * Runs the whole program headless in the test process and reads its log to learn whether an
 * embedded server started and at which address. One test sends a request while the run is still
 * going and expects the same request to fail afterwards; the other names a server and expects no
 * announcement.
 */
using System.Net.Http;
using Vantor.Platform;

namespace Vantor.Tests;

public class EmbeddedServerRunTests
{
    private const string Announce = "[Vantor] Embedded game server at ";
    private const string Listening = "[EmbeddedServer] Listening on ";

    [Fact]
    public void The_embedded_server_answers_during_the_run_and_stops_with_it()
    {
        var dir = Directory.CreateTempSubdirectory("vantor-run-");
        string? url = null;
        int statusDuringRun = 0;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        using (Log.AddSink(line =>
        {
            // The announcement has to be logged before the listening line, because the check below
            // compares that line with this address.
            if (line.Text.StartsWith(Announce)) url = line.Text[Announce.Length..];
            // The server starts after the title's first frame; the run waits for it to listen before it stops it.
            if (!line.Text.StartsWith(Listening)) return;
            Assert.Equal(url + ".", line.Text[Listening.Length..]);
            // The status stays 0 if no listening line arrives, so the later check for 200 also
            // proves that a request was made.
            statusDuringRun = (int)http.GetAsync(url + "/getTime").GetAwaiter().GetResult().StatusCode;
        }))
        {
            Assert.Equal(0, Program.Main(["--headless", "--frames", "3", "--data-dir", dir.FullName]));
        }
        try
        {
            Assert.NotNull(url);
            Assert.Equal(200, statusDuringRun);
            // A refused connection raises HttpRequestException; a timeout would raise
            // TaskCanceledException and fail here.
            Assert.ThrowsAny<HttpRequestException>(() => http.GetAsync(url + "/getTime").GetAwaiter().GetResult());
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_named_server_is_used_instead_of_the_embedded_one()
    {
        var dir = Directory.CreateTempSubdirectory("vantor-run-");
        using var log = Log.Capture();
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--frames", "1", "--server", "http://127.0.0.1:9", "--data-dir", dir.FullName]));
            Assert.DoesNotContain(log.Texts, t => t.StartsWith(Announce));
        }
        finally { dir.Delete(recursive: true); }
    }
}
