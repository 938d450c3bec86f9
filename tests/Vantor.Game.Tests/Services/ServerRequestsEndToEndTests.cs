using Vantor.Platform;
using Vantor.Server;

namespace Vantor.Game.Tests.Services;

/// <summary>Every request of the client against the real server's records: the embedded server itself, and its
/// static export served by a plain file host with only the world time live.</summary>
public class ServerRequestsEndToEndTests : NetworkTest
{
    // A real server under a loaded test run may take longer than the fake's short time-out.
    public ServerRequestsEndToEndTests() => Http.Timeout = TimeSpan.FromSeconds(15);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Every_record_of_the_server_is_read_in_the_order_of_the_start(bool staticExport)
    {
        await using var server = await EmbeddedServer.StartAsync();
        string exportDir = Path.Combine(DataFolder, "site");
        await using var host = new LoopbackServer((path, c, stop) => ServeFile(exportDir, path, server.BaseUrl, c, stop));
        if (staticExport) StaticExport.Write(exportDir, host.BaseUrl, server.Data, server.Content);
        string baseUrl = staticExport ? host.BaseUrl : server.BaseUrl;
        Engine.Services.Set(new ServerAddress(baseUrl));
        GameServices.Localization.language = "JP";

        var version = await Ask<VersionResponse>((ok, fail) => Client.CheckVersion(ok, fail, runInBackground: true));
        Assert.Equal(baseUrl + "/info.json", version.infoLink);
        Assert.Equal("1.0.0", version.version);

        var info = await Ask<InfoResponse>((ok, fail) => Client.GetInfo(version.infoLink, ok, fail, runInBackground: true));
        Assert.Equal(baseUrl + "/mail/{0}.json", info.mailLink);
        Runtime.infoResponse = info;
        int mailEvents = 0;
        EventCenter.OnMailListUpdated.Add(_ => mailEvents++);

        var mails = await Ask<List<Mail?>>((ok, fail) => Client.GetMails(ok, fail, runInBackground: true));
        Assert.NotEmpty(mails);
        Assert.Same(mails, info.mails);
        Assert.Equal(1, mailEvents);
        var announcements = await Ask<AnnouncementList>((ok, fail) => Client.GetAnnouncement(ok, fail, runInBackground: true));
        Assert.NotEmpty(announcements.announcementList);
        var catalog = await Ask<Vantor.Game.Progression.Catalog>((ok, fail) => Client.GetCatalog(ok, fail, runInBackground: true));
        Assert.Same(catalog, info.catalog);
        var time = await Ask<WorldTimeResponse>((ok, fail) => Client.GetWorldTime(ok, fail, runInBackground: true));
        Assert.InRange(time.unixtime, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 60);
        Assert.DoesNotContain(Logs.Errors, l => l.StartsWith("[NetworkController", StringComparison.Ordinal));
    }

    private async Task<T> Ask<T>(Action<Action<T>, Action<string>> request) where T : class
    {
        T? got = null;
        string? error = null;
        request(r => got = r, e => error = e);
        Assert.True(await RunUntil(() => got != null || error != null || ErrorDialogCount() > 0, 20), "no answer");
        Assert.Null(error);
        Assert.NotNull(got);
        return got;
    }

    /// <summary>A plain file host as the README's web server configuration sets it up: files as they are (JSON as
    /// JSON), a version without a file of its own gets the default record, and the world time goes to the live
    /// server.</summary>
    private static async Task ServeFile(string root, string path, string live, Stream c, CancellationToken stop)
    {
        if (path == "/getTime")
        {
            using var proxy = new HttpClient();
            var answer = await proxy.GetAsync(live + path, stop);
            await c.WriteAsync(LoopbackServer.Answer((int)answer.StatusCode, "application/json", await answer.Content.ReadAsByteArrayAsync(stop),
                $"Date: {answer.Headers.Date:r}\r\n"), stop);
            return;
        }
        var file = Path.Combine(root, path.TrimStart('/').Replace('/', Path.DirectorySeparatorChar));
        if (!File.Exists(file) && path.StartsWith("/version/", StringComparison.Ordinal)) file = Path.Combine(root, "version", "default.json");
        if (!File.Exists(file))
        {
            await c.WriteAsync(LoopbackServer.Answer(404, "text/html", "<h1>404</h1>"u8.ToArray()), stop);
            return;
        }
        string type = file.EndsWith(".json", StringComparison.Ordinal) ? "application/json" : "application/octet-stream";
        await c.WriteAsync(LoopbackServer.Answer(200, type, await File.ReadAllBytesAsync(file, stop)), stop);
    }
}
