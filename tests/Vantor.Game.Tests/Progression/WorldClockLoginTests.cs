/*
 * Logs in over HTTP against a server started inside the test, with its clock fixed at T plus an
 * offset. The constructor registers the HTTP facility and then the network controller, and each
 * login publishes the address of its own server before making the request. The test has to step
 * the engine itself while it waits, since the answer arrives through its frames. Account and store
 * live on between logins, so later logins build on what earlier ones saved.
 */
using System.Diagnostics;
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Platform;
using Vantor.Server;

namespace Vantor.Game.Tests.Progression;

/// <summary>The login against the real embedded game server: a tester's --time-offset moves stamina, item energy
/// and the login days.</summary>
public class WorldClockLoginTests : ProgressionTest
{
    /// <summary>
    /// A clock that stands still makes the world time exact, however long the server takes to start
    /// or answer.
    /// </summary>
    private sealed class FixedClock(long unixSeconds) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(unixSeconds);
    }

    private readonly HttpFacility _http = new();

    public WorldClockLoginTests()
    {
        Engine.Services.Set<IHttp>(_http);
        HttpFacility.RegisterWith(Engine, _http);
        NetworkController.Ensure();
    }

    /// <summary>Starts the server as a tester would, with <c>--time-offset</c>, and logs in against it.</summary>
    private async Task<(LoginResponse? record, string? error)> LogInWithOffset(string offset)
    {
        Assert.True(ServerOptions.TryParseOffset(offset, out var span));
        // Each login gets a server of its own, stopped when the method returns, because the offset
        // is fixed at the start.
        await using var server = await EmbeddedServer.StartAsync(new ServerOptions { Clock = new FixedClock(T), TimeOffset = span });
        Engine.Services.Set(new ServerAddress(server.BaseUrl));
        LoginResponse? record = null;
        string? error = null;
        Login.Request(r => record = r, e => error = e);
        var wait = Stopwatch.StartNew();
        while (record == null && error == null && wait.Elapsed < TimeSpan.FromSeconds(20))
        {
            // The step lets the engine deliver the response, and the short delay leaves the server
            // time to produce it. The stopwatch keeps a lost answer from hanging the test.
            Step();
            await Task.Delay(5);
        }
        Assert.True(record != null || error != null, "the world time did not arrive");
        return (record, error);
    }

    [Fact]
    public async Task Moving_the_world_clock_recovers_stamina_and_energy_and_counts_login_days()
    {
        var (first, _) = await LogInWithOffset("0");
        Assert.NotNull(first);
        Assert.Equal(T, first.worldTime.unixtime);
        Assert.Equal((1, 1, true), (first.account.loginDays, first.account.loginDaysInARow, first.account.firstLoginToday));
        // Five points put the full time at T + 1500, and the item's three energy points are used
        // up and set recharging from T.
        Controller.UseStamina(first.worldTime.unixtime, 5);
        ItemData.ConsumeEnergy(Item(1), 3);
        ItemData.RechargeEnergy(Item(1), first.worldTime.unixtime);

        var (later, _) = await LogInWithOffset("10m");
        Assert.NotNull(later);
        Assert.Equal(T + 600, later.worldTime.unixtime);
        Assert.Equal(T + 600, Runtime.currentTime);
        // Ten minutes leave 900 s until full, so 3 points are missing: 30 - 3 = 27. The item's
        // recharge time of 600 s has just run out.
        Assert.Equal(27, later.account.stamina);
        Assert.Equal((3, false), (Item(1).power, Item(1).isRecharging));
        Assert.Equal((1, false), (later.account.loginDays, later.account.firstLoginToday));

        var (nextDay, _) = await LogInWithOffset("1d");
        Assert.Equal((2, 2, true, 30), (nextDay!.account.loginDays, nextDay.account.loginDaysInARow, nextDay.account.firstLoginToday, nextDay.account.stamina));

        // Offsets count from T and not from the previous login, so this is two days after the last
        // one. The missed day restarts the row at 1, while the total only goes up to 3.
        var (afterGap, _) = await LogInWithOffset("3d");
        Assert.Equal((3, 1, true), (afterGap!.account.loginDays, afterGap.account.loginDaysInARow, afterGap.account.firstLoginToday));
    }

    [Fact]
    public async Task An_unreachable_server_logs_nothing_in()
    {
        // The server is stopped as soon as its address is taken, so the address is well formed but
        // nothing answers there.
        await using (var server = await EmbeddedServer.StartAsync()) Engine.Services.Set(new ServerAddress(server.BaseUrl));
        LoginResponse? record = null;
        string? error = null;
        Login.Request(r => record = r, e => error = e);
        var wait = Stopwatch.StartNew();
        while (error == null && record == null && wait.Elapsed < TimeSpan.FromSeconds(20))
        {
            Step();
            await Task.Delay(5);
        }

        Assert.Null(record);
        Assert.NotNull(error);
        // A failed login must leave neither a live account nor a stored user behind.
        Assert.Null(Controller.account);
        Assert.False(Store.HasKey("USERNAME"));
        Assert.Contains(Logs.Errors, e => e.StartsWith("[NetworkController GET] Code: 0"));
    }
}
