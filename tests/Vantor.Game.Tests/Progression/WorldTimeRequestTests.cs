using System.Diagnostics;
using System.Net;
using Vantor.Game.Tests.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Progression;

public class WorldTimeRequestTests : DataTest
{
    private sealed class Answer(HttpStatusCode status, string body) : HttpMessageHandler
    {
        public string? Asked;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            Asked = request.RequestUri?.ToString();
            return Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) });
        }
    }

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
    public void Without_an_http_service_the_request_fails_at_once()
    {
        string? error = null;
        GameServices.WorldTime.GetWorldTime(_ => Assert.Fail("answered"), e => error = e);
        Assert.Equal("No HTTP service is installed; the world time cannot be requested.", error);
    }
}
