/*
 * Asks a running server for its time answer over HTTP and checks it against a known clock. The
 * offset text goes through ServerOptions.TryParseOffset first, and the resulting span is handed to
 * the server together with a frozen clock, so the expected second is exact.
 */
using System.Text.Json;

namespace Vantor.Server.Tests;

public class WorldTimeTests
{
    /// <summary>
    /// Only GetUtcNow is frozen; timers and timestamps taken from this provider still run in real
    /// time.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// A bare number counts seconds: 1798761600 + 90 = 1798761690. The negative rows cross into 31
    /// December 2026, so day_of_year goes from 1 to 365.
    /// </summary>
    [Theory]
    [InlineData("0", 1798761600L)]          // 2027-01-01 00:00:00 UTC
    [InlineData("1d", 1798848000L)]
    [InlineData("-2h", 1798754400L)]
    [InlineData("90", 1798761690L)]
    [InlineData("-15m", 1798760700L)]
    public async Task The_world_time_is_the_server_clock_moved_by_the_offset(string offset, long expected)
    {
        Assert.True(ServerOptions.TryParseOffset(offset, out var span));
        await using var server = await EmbeddedServer.StartAsync(new ServerOptions
        {
            Clock = new FixedClock(DateTimeOffset.FromUnixTimeSeconds(1798761600)),
            TimeOffset = span,
        });
        using var client = new HttpClient();
        var json = JsonDocument.Parse(await client.GetStringAsync(server.TimeUrl)).RootElement;
        Assert.Equal(expected, json.GetProperty("unixtime").GetInt64());
        // The calendar fields are derived from the moved time, so they must follow the offset too.
        var utc = DateTimeOffset.FromUnixTimeSeconds(expected);
        Assert.Equal((int)utc.DayOfWeek, json.GetProperty("day_of_week").GetInt32());
        Assert.Equal(utc.DayOfYear, json.GetProperty("day_of_year").GetInt32());
        Assert.Equal("+00:00", json.GetProperty("utc_offset").GetString());
        // GetProperty throws on a missing name, so the field has to be present and hold null.
        Assert.Equal(JsonValueKind.Null, json.GetProperty("dst_from").ValueKind);
    }

    [Fact]
    public async Task The_real_clock_is_used_by_default()
    {
        await using var server = await EmbeddedServer.StartAsync();
        using var client = new HttpClient();
        var json = JsonDocument.Parse(await client.GetStringAsync(server.TimeUrl)).RootElement;
        // A minute on both sides leaves room for a slow answer.
        Assert.InRange(json.GetProperty("unixtime").GetInt64(),
            DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 60);
    }

    /// <summary>
    /// 1e30 reads as a number but is far more seconds than a TimeSpan can hold; it must give false
    /// and not an overflow exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("5x")]
    [InlineData("1e30")]
    public void Offsets_that_are_not_times_are_refused(string text) =>
        Assert.False(ServerOptions.TryParseOffset(text, out _));
}
