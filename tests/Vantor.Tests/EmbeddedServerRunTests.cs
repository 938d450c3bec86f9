using System.Net.Http;
using Vantor.Platform;

namespace Vantor.Tests;

public class EmbeddedServerRunTests
{
    private const string Announce = "[Vantor] Embedded game server at ";

    [Fact]
    public void The_embedded_server_answers_during_the_run_and_stops_with_it()
    {
        var dir = Directory.CreateTempSubdirectory("vantor-run-");
        string? url = null;
        int statusDuringRun = 0;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        using (Log.AddSink(line =>
        {
            if (!line.Text.StartsWith(Announce)) return;
            url = line.Text[Announce.Length..];
            // The server starts beside the title, so it may take a moment to listen.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (statusDuringRun == 0 && DateTime.UtcNow < until)
            {
                try { statusDuringRun = (int)http.GetAsync(url + "/getTime").GetAwaiter().GetResult().StatusCode; }
                catch (HttpRequestException) { Thread.Sleep(10); }
            }
        }))
        {
            Assert.Equal(0, Program.Main(["--headless", "--frames", "3", "--data-dir", dir.FullName]));
        }
        try
        {
            Assert.NotNull(url);
            Assert.Equal(200, statusDuringRun);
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
