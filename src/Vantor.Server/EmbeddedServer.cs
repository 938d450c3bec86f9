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
        var server = Reserve(options);
        server.Start();
        return server;
    }

    /// <summary>A server on loopback whose address is known now and which starts at its
    /// <see cref="BackgroundServer.Start"/> (a program may start it once its first frame is shown).</summary>
    public static BackgroundServer Reserve(ServerOptions? options = null)
    {
        options ??= new ServerOptions();
        // The port is chosen here so the address is known before the server runs.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var baseUrl = $"http://127.0.0.1:{port}";
        options.Urls = [baseUrl];
        return new BackgroundServer(baseUrl, () => StartAsync(options));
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
public sealed class BackgroundServer : IDisposable
{
    private readonly Func<Task<EmbeddedServer>> _start;
    private readonly TaskCompletionSource<EmbeddedServer> _starting = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Lock _gate = new();
    private bool _begun, _disposed;

    internal BackgroundServer(string baseUrl, Func<Task<EmbeddedServer>> start)
    {
        BaseUrl = baseUrl;
        _start = start;
    }

    public string BaseUrl { get; }
    /// <summary>Ends when the server listens, or with the reason it could not start; a server never started
    /// ends as cancelled when disposed.</summary>
    public Task<EmbeddedServer> Starting => _starting.Task;

    /// <summary>Starts the server on a worker; once only, and never after <see cref="Dispose"/>.</summary>
    public void Start()
    {
        lock (_gate)
        {
            if (_begun || _disposed) return;
            _begun = true;
        }
        Task.Run(async () =>
        {
            try { _starting.SetResult(await _start()); }
            catch (Exception e) { _starting.SetException(e); }
        });
    }

    /// <summary>Stops the server once it has started (a start that failed, or never began, has nothing to stop).</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (!_begun) { _starting.TrySetCanceled(); return; }
        }
        try { Starting.Wait(); }
        catch (AggregateException) { return; }
        Starting.Result.Dispose();
    }
}
