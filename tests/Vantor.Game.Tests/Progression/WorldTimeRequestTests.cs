/*
 * Sends the world-time request through an HttpFacility whose network end is a canned answer, and
 * checks which answers are taken and which become failures. A test puts the facility and a server
 * address into the engine's services, calls GetWorldTime, then steps frames until one of the two
 * callbacks has filled a local variable. The plausibility cases share the Ask helper, which hands
 * back the time and the error together.
 */
using System.Diagnostics;
using System.Net;
using Vantor.Game.Tests.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Progression;

public class WorldTimeRequestTests : DataTest
{
    /// <summary>
    /// Gives the same status and body to whatever request arrives. A null date leaves the answer
    /// without a Date header, so no server clock is there to compare with.
    /// </summary>
    private sealed class Answer(HttpStatusCode status, string body, DateTimeOffset? date = null) : HttpMessageHandler
    {
        public string? Asked;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            Asked = request.RequestUri?.ToString();
            var answer = new HttpResponseMessage(status) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
            answer.Headers.Date = date;
            return Task.FromResult(answer);
        }
    }

    /// <summary>
    /// In Unix seconds. The JSON bodies below spell the same number out, so both have to change
    /// together.
    /// </summary>
    private const long Now = 1798776000;

    /// <summary>
    /// Each row breaks one rule. 86400 seconds is one day, so the header or the creation lies a day
    /// after the answered time. A zero or negative unixtime is reported like a missing one, and
    /// 99999999999999 lies beyond the last second a DateTimeOffset can hold.
    /// </summary>
    public static TheoryData<string, DateTimeOffset?, long?, string> Implausible => new()
    {
        // body, the server's Date header, the account's creation, failure
        { """{"unixtime":0}""", null, null, "carries no unixtime" },
        { """{"timezone":"Etc/UTC"}""", DateTimeOffset.FromUnixTimeSeconds(Now), null, "carries no unixtime" },
        { """{"unixtime":-5}""", null, null, "carries no unixtime" },
        { """{"unixtime":1798776000}""", DateTimeOffset.FromUnixTimeSeconds(Now + 86400), null, "away from the server's own clock" },
        { """{"unixtime":1798776000}""", null, Now + 86400, "before this account was created" },
        { """{"unixtime":99999999999999}""", null, null, "is not a time" },
        { """{"unixtime":86400}""", null, null, "before this game existed" },
    };

    [Theory]
    [MemberData(nameof(Implausible))]
    public async Task A_world_time_that_cannot_be_true_is_a_failure_of_the_request(string body, DateTimeOffset? date, long? created, string failure)
    {
        // Has to be stored before the request runs, because the answer is judged against it.
        if (created is { } c) Store.SetString(Constant.PrefKeys.CreateDate, c.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var (got, error) = await Ask(new Answer(HttpStatusCode.OK, body, date));
        Assert.Null(got);
        Assert.Contains(failure, error);
    }

    [Fact]
    public async Task A_world_time_close_to_the_servers_own_clock_and_after_the_creation_is_taken()
    {
        Store.SetString(Constant.PrefKeys.CreateDate, (Now - 3600).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The clocks differ by 20 seconds and the account is an hour old, so neither check may
        // reject the answer. The row with a whole day between the clocks shows the other side of
        // that limit.
        var (got, error) = await Ask(new Answer(HttpStatusCode.OK, """{"unixtime":1798776000}""", DateTimeOffset.FromUnixTimeSeconds(Now + 20)));
        Assert.Null(error);
        Assert.Equal(Now, got);
    }

    /// <summary>
    /// Returns the time or the error, whichever callback came. If neither comes within ten seconds
    /// both are null, and the caller's assertion on the missing value fails.
    /// </summary>
    private async Task<(long?, string?)> Ask(HttpMessageHandler handler)
    {
        var http = new HttpFacility(handler);
        Engine.Services.Set<IHttp>(http);
        HttpFacility.RegisterWith(Engine, http);
        Engine.Services.Set(new ServerAddress("http://game.test"));
        long? got = null;
        string? error = null;
        GameServices.WorldTime.GetWorldTime(r => got = r.unixtime, e => error = e);
        var wait = Stopwatch.StartNew();
        // The answer comes through asynchronous work, so every round runs a frame and then yields
        // for 2 ms to let that work go on.
        while (got == null && error == null && wait.Elapsed < TimeSpan.FromSeconds(10))
        {
            Step();
            await Task.Delay(2);
        }
        return (got, error);
    }

    /// <summary>
    /// The last column is text the error must contain, and null means there must be no error. The
    /// "&lt;html&gt;" body is no JSON, so its failure is recognised by the type that could not be
    /// read.
    /// </summary>
    public static TheoryData<HttpStatusCode, string, long?, string?> Answers => new()
    {
        // status, body, world time, failure
        { HttpStatusCode.OK, """{"unixtime":1798776000,"timezone":"Etc/UTC","dst_from":null}""", 1798776000, null },
        { HttpStatusCode.InternalServerError, "down", null, "HTTP 500 Internal Server Error" },
        { HttpStatusCode.OK, "{}", null, "The world-time answer of http://game.test/getTime carries no unixtime." },
        { HttpStatusCode.OK, "<html>", null, "WorldTimeResponse" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task The_world_time_is_asked_of_the_game_server_and_a_bad_answer_is_a_failure(HttpStatusCode status, string body, long? time, string? failure)
    {
        var handler = new Answer(status, body);
        var http = new HttpFacility(handler);
        Engine.Services.Set<IHttp>(http);
        HttpFacility.RegisterWith(Engine, http);
        Engine.Services.Set(new ServerAddress("http://game.test"));
        long? got = null;
        string? error = null;

        GameServices.WorldTime.GetWorldTime(r => got = r.unixtime, e => error = e);
        var wait = Stopwatch.StartNew();
        while (got == null && error == null && wait.Elapsed < TimeSpan.FromSeconds(10))
        {
            Step();
            await Task.Delay(2);
        }

        Assert.Equal("http://game.test/getTime", handler.Asked);
        Assert.Equal(time, got);
        if (failure == null) Assert.Null(error);
        else Assert.Contains(failure, error);
    }

    [Fact]
    public void Without_an_http_service_the_request_fails()
    {
        string? error = null;
        GameServices.WorldTime.GetWorldTime(_ => Assert.Fail("answered"), e => error = e);
        // Nothing goes over HTTP here, so two frames are enough and no waiting loop is needed.
        Step(2);
        Assert.Equal("No HTTP service is installed; the server cannot be asked.", error);
    }
}
