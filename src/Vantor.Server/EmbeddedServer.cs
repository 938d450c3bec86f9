using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Vantor.Content;
using Vantor.Platform.Content;

namespace Vantor.Server;

/// <summary>
/// The game server running inside another program: by default on loopback at a free port, serving the records
/// of "server-data" and the built-in content. <see cref="BaseUrl"/> is what the game uses as its server address.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    private EmbeddedServer(WebApplication app, string baseUrl, ServerData data, ContentBuild content)
    {
        _app = app;
        BaseUrl = baseUrl;
        Data = data;
        Content = content;
    }

    /// <summary>The address the server answers on, without a trailing slash (e.g. "http://127.0.0.1:41234").</summary>
    public string BaseUrl { get; }
    public ServerData Data { get; }
    public ContentBuild Content { get; }

    /// <summary>The version record address for an installed version, e.g. "1.4.2" → ".../version/1_4_2.json".</summary>
    public string VersionUrl(string installedVersion) =>
        BaseUrl + string.Format(GameServer.VersionPath, installedVersion.Replace('.', '_'));

    /// <summary>The version record address format with {0} for the installed version (1_4_2).</summary>
    public string VersionUrlFormat => BaseUrl + GameServer.VersionPath;
    public string TimeUrl => BaseUrl + GameServer.TimePath;

    /// <summary>Starts a server and waits until it listens. Throws <see cref="ServerDataException"/> or
    /// <see cref="ContentBuildException"/> when the records or the content cannot be read.</summary>
    public static EmbeddedServer Start(ServerOptions? options = null) =>
        StartAsync(options).GetAwaiter().GetResult();

    public static async Task<EmbeddedServer> StartAsync(ServerOptions? options = null, CancellationToken cancel = default)
    {
        options ??= new ServerOptions();
        var data = ServerData.Load(ServerData.Locate(options.DataDirectory));
        var content = LoadContent(options.ContentDirectory);
        var app = GameServer.Build(options, data, content, embedded: true);
        await app.StartAsync(cancel);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var baseUrl = address.TrimEnd('/').Replace("://[::]", "://127.0.0.1").Replace("://0.0.0.0", "://127.0.0.1");
        Vantor.Platform.Log.Info($"[EmbeddedServer] Listening on {baseUrl}.");
        return new EmbeddedServer(app, baseUrl, data, content);
    }

    /// <summary>
    /// Starts a server on loopback in the background and returns at once with the address it will answer on,
    /// so a program can show its first frame while the records are read and the server starts. A request sent
    /// before it listens is refused like any unreachable server's.
    /// </summary>
    public static BackgroundServer StartInBackground(ServerOptions? options = null)
    {
        options ??= new ServerOptions();
        // The port is chosen here so the address is known before the server runs.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var baseUrl = $"http://127.0.0.1:{port}";
        options.Urls = [baseUrl];
        return new BackgroundServer(baseUrl, Task.Run(() => StartAsync(options)));
    }

    internal static ContentBuild LoadContent(string? dir) =>
        dir == null ? GameContent.Embedded.Build : ContentBuilder.Build(ContentFiles.FromDirectory(dir));

    public void Stop() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        await _app.StopAsync(TimeSpan.FromSeconds(5));
        await _app.DisposeAsync();
    }

    public void Dispose() => Stop();
}

/// <summary>A server starting in the background: its address now, the server when it listens.</summary>
public sealed class BackgroundServer(string baseUrl, Task<EmbeddedServer> starting) : IDisposable
{
    public string BaseUrl { get; } = baseUrl;
    public Task<EmbeddedServer> Starting { get; } = starting;

    /// <summary>Stops the server once it has started (a start that failed has nothing to stop).</summary>
    public void Dispose()
    {
        try { Starting.Wait(); }
        catch (AggregateException) { return; }
        Starting.Result.Dispose();
    }
}
