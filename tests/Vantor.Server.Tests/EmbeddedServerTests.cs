/*
 * Starts real servers inside the test process and follows their life: start, stop, reserve,
 * dispose and refusal to start. Whether a server is up is judged by HTTP requests to its address,
 * where a failed connection shows as HttpRequestException.
 */
using System.Net.Http;
using System.Net.Sockets;

namespace Vantor.Server.Tests;

public class EmbeddedServerTests
{
    [Fact]
    public async Task Two_servers_start_on_free_loopback_ports_and_stop()
    {
        var a = EmbeddedServer.Start();
        var b = await EmbeddedServer.StartAsync();
        var ua = new Uri(a.BaseUrl);
        var ub = new Uri(b.BaseUrl);
        Assert.Equal("127.0.0.1", ua.Host);
        Assert.NotEqual(ua.Port, ub.Port);
        using var client = new HttpClient();
        Assert.Equal("1.0.0", System.Text.Json.JsonDocument.Parse(await client.GetStringAsync(a.VersionUrl("1.2.3")))
            .RootElement.GetProperty("version").GetString());
        a.Stop();
        // Stop may be called repeatedly, and DisposeAsync below must end the other server just as
        // well.
        a.Stop();                     // a second stop does nothing
        await b.DisposeAsync();
        // The first client may still hold an open connection to a server, so a new client is used,
        // which has to connect afresh.
        using var fresh = new HttpClient();
        await Assert.ThrowsAsync<HttpRequestException>(() => fresh.GetStringAsync(a.BaseUrl + "/info.json"));
        await Assert.ThrowsAsync<HttpRequestException>(() => fresh.GetStringAsync(b.BaseUrl + "/info.json"));
    }

    [Fact]
    public async Task A_reserved_server_answers_only_once_started_and_one_never_started_disposes_at_once()
    {
        // If a request hung, the timeout would raise a cancellation instead of
        // HttpRequestException, so the test would fail after ten seconds rather than stall.
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using (var reserved = EmbeddedServer.Reserve())
        {
            // The address is already known at this point, but the Starting task completes only
            // after Start, and requests fail until then.
            Assert.False(reserved.Starting.IsCompleted);
            await Assert.ThrowsAsync<HttpRequestException>(() => client.GetStringAsync(reserved.BaseUrl + "/info.json"));
            reserved.Start();
            reserved.Start();             // a second start does nothing
            var server = await reserved.Starting;
            Assert.Equal(reserved.BaseUrl, server.BaseUrl);
            Assert.Contains("infoLink", await client.GetStringAsync(server.VersionUrl("1.0.0")));
        }

        var never = EmbeddedServer.Reserve();
        never.Dispose();                  // must not wait for a start that never comes
        // Disposing cancels the task, so code awaiting Starting gets an exception instead of
        // waiting forever.
        Assert.True(never.Starting.IsCanceled);
        never.Start();                    // too late: nothing starts
        // A start would run in the background, so it gets 100 ms to show itself before the address
        // is tried.
        await Task.Delay(100);
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetStringAsync(never.BaseUrl + "/info.json"));
    }

    [Fact]
    public async Task A_public_base_address_is_written_into_the_links()
    {
        // The option ends in a slash, and the expected link has just one before info.json, so the
        // server has to join them without doubling it. Requests still go to the server's own
        // address.
        await using var server = await EmbeddedServer.StartAsync(new ServerOptions { PublicBaseUrl = "https://game.example.com/" });
        using var client = new HttpClient();
        var v = System.Text.Json.JsonDocument.Parse(await client.GetStringAsync(server.VersionUrl("1.0.0"))).RootElement;
        Assert.Equal("https://game.example.com/info.json", v.GetProperty("infoLink").GetString());
    }

    [Fact]
    public async Task A_missing_data_folder_stops_the_start_with_a_clear_error()
    {
        // The error must come out of StartAsync itself and name the folder, so whoever set the
        // option can see which path was wrong.
        var e = await Assert.ThrowsAsync<ServerDataException>(() =>
            EmbeddedServer.StartAsync(new ServerOptions { DataDirectory = "/nonexistent/vantor" }));
        Assert.Contains("/nonexistent/vantor", e.Message);
    }
}
