/*
 * Sends the client's requests to a loopback server that answers well or badly, and checks which
 * callback runs, with what text, and what is logged. Serve turns a Fault into the bytes or the
 * silence of one answer, and Faults pairs it with the expected error. Requests complete only while
 * frames are stepped, so each test waits with RunUntil until a callback has set a local. The
 * remaining tests check addresses: links that must be refused before any request, and the URLs
 * built for versions and lists.
 */
using System.Text;
using Vantor.Platform;

namespace Vantor.Game.Tests.Services;

public class NetworkControllerTests : NetworkTest
{
    private const string VersionJson = """{"version":"1.4.2","isMaintaining":false,"infoLink":"http://x.test/info.json"}""";

    /// <summary>What the loopback server does with a request.</summary>
    public enum Fault { None, NotJson, Truncated, WrongType, NoType, NotFound, ServerError, Timeout, Stalled, Empty, Redirect }

    private static LoopbackServer.Responder Serve(Fault fault) => async (_, c, stop) =>
    {
        // Timeout and Stalled fall to the empty default and return before the final write.
        // Truncated drops the last 20 bytes while Content-Length still states the full size, so
        // the body ends early.
        byte[] answer = fault switch
        {
            Fault.None => LoopbackServer.Json(VersionJson),
            Fault.NotJson => LoopbackServer.Json("<html><body>gateway</body></html>"),
            Fault.Truncated => [.. LoopbackServer.Answer(200, "application/json", Encoding.UTF8.GetBytes(VersionJson))[..^20]],
            Fault.WrongType => LoopbackServer.Answer(200, "text/html", Encoding.UTF8.GetBytes(VersionJson)),
            Fault.NoType => LoopbackServer.Answer(200, null, Encoding.UTF8.GetBytes(VersionJson)),
            Fault.NotFound => LoopbackServer.Json("{}", 404),
            Fault.ServerError => LoopbackServer.Json("{}", 503),
            Fault.Empty => LoopbackServer.Answer(200, "application/json", []),
            Fault.Redirect => LoopbackServer.Answer(302, "application/json", Encoding.UTF8.GetBytes(VersionJson), "Location: file:///etc/passwd\r\n"),
            _ => [],
        };
        // Five seconds is well past the client's 1.5 second time-out, so the client gives up
        // first; disposing the server cancels the delay, so the test does not sit it out.
        if (fault == Fault.Timeout) { await Task.Delay(TimeSpan.FromSeconds(5), stop); return; }
        if (fault == Fault.Stalled)
        {
            // The status line with its line break takes 17 bytes, so 40 bytes end inside the
            // Content-Type line, after "applicati". The client sees an answer begin but never gets
            // complete headers.
            await c.WriteAsync(LoopbackServer.Answer(200, "application/json", Encoding.UTF8.GetBytes(VersionJson))[..40], stop);
            await Task.Delay(TimeSpan.FromSeconds(5), stop);
            return;
        }
        await c.WriteAsync(answer, stop);
    };

    /// <summary>
    /// Null means success. An empty string is contained in any text, so for Truncated and Redirect
    /// the test only asks for an error that is not blank.
    /// </summary>
    public static TheoryData<Fault, string?> Faults => new()
    {
        { Fault.None, null },
        { Fault.NotJson, "is not a readable VersionResponse" },
        { Fault.Truncated, "" },
        { Fault.WrongType, "is not JSON (content type text/html)" },
        { Fault.NoType, "no content type" },
        { Fault.NotFound, "HTTP 404" },
        { Fault.ServerError, "HTTP 503" },
        { Fault.Timeout, "Timed out" },
        { Fault.Stalled, "Timed out" },
        { Fault.Empty, "is empty" },
        { Fault.Redirect, "" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Every_kind_of_bad_answer_takes_the_failure_path_with_a_clear_text(Fault fault, string? failure)
    {
        await using var server = new LoopbackServer(Serve(fault));
        VersionResponse? got = null;
        string? error = null;

        Client.GET<VersionResponse>(server.BaseUrl + "/version/1_2_3.json", r => got = r, e => error = e, runInBackground: true);

        // Waiting for either callback lets a wrong outcome fail on the asserts below instead of
        // running into the limit.
        Assert.True(await RunUntil(() => got != null || error != null), "neither callback came");
        if (failure == null)
        {
            Assert.Null(error);
            Assert.Equal(("1.4.2", "http://x.test/info.json"), (got!.version, got.infoLink));
            return;
        }
        Assert.Null(got);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.Contains(failure, error);
        Assert.Contains(Logs.Errors, l => l.StartsWith("[NetworkController GET] Code: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_refused_connection_is_a_failure()
    {
        string url;
        // The address is read while the server listens and used after its disposal, so nothing
        // accepts on that port and the connection is refused.
        await using (var gone = new LoopbackServer(Serve(Fault.None))) url = gone.BaseUrl + "/time";
        string? error = null;
        Client.GET<VersionResponse>(url, _ => Assert.Fail("answered"), e => error = e, runInBackground: true);
        Assert.True(await RunUntil(() => error != null));
        Assert.Contains("refused", error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Other schemes, relative paths, an empty string, and an http address without a host.
    /// </summary>
    public static TheoryData<string> ForeignAddresses => new()
    {
        "file:///etc/passwd",
        "javascript:alert(1)",
        "ftp://127.0.0.1/info.json",
        "/info.json",
        "info.json",
        "",
        "http:///nohost",
    };

    [Theory]
    [MemberData(nameof(ForeignAddresses))]
    public async Task An_address_from_a_record_that_is_not_absolute_http_is_refused_unrequested(string link)
    {
        await using var server = new LoopbackServer(Serve(Fault.None));
        string? error = null;
        // GetInfo must call neither callback for such a link, whereas the plain GET below reports
        // the refusal to its caller. That second error is also what ends the wait.
        Client.GetInfo(link, _ => Assert.Fail("answered"), _ => Assert.Fail("the caller's failure is not called"), runInBackground: true);
        Client.GET<InfoResponse>(link, _ => Assert.Fail("answered"), e => error = e, runInBackground: true);
        Assert.True(await RunUntil(() => error != null));
        Assert.Equal(0, server.Requests);
        // The server counts only what reaches its own port, so the facility is asked as well
        // whether a request is open.
        Assert.Equal(0, Http.ActiveCount);
        Assert.Contains(Logs.Errors, l => l.StartsWith("[NetworkController] GET: refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1.4.2", "1_4_2")]
    [InlineData("2.0.0", "2_0_0")]
    public void The_version_address_carries_the_installed_version_joined_by_underscores(string installed, string part)
    {
        // The URL is built on the registered address, with the dots of the version replaced: 1.4.2
        // becomes 1_4_2.json.
        Engine.Services.Set(new ServerAddress("http://game.test"));
        Assert.Equal($"http://game.test/version/{part}.json", NetworkController.VersionUrl(installed));
    }

    [Fact]
    public void The_list_addresses_carry_the_language_key_in_upper_case()
    {
        // The current language is what fills {0}, so it has to be set before the URL is built.
        GameServices.Localization.language = "ZH_S";
        Assert.Equal("http://game.test/mail/ZH_S.json", NetworkController.ListUrl("http://game.test/mail/{0}.json"));
    }
}
