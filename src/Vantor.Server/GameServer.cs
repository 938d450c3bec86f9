using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vantor.Platform.Content;

namespace Vantor.Server;

/// <summary>
/// The game server's answers: the version record ("/version/1_4_2.json"), the information record
/// ("/info.json"), the mail, announcement and catalogue lists ("/mail/EN.json", …), the world time
/// ("/getTime") and the bundles ("/AssetBundles/{platform}/{name}", GET and HEAD).
/// </summary>
public static class GameServer
{
    private const string Json = "application/json; charset=utf-8";
    // The most of an answer waiting for one client; bundles are written in pieces of this size.
    private const int SendBufferBytes = 64 * 1024;
    private static readonly JsonSerializerOptions s_fields = new()
    {
        IncludeFields = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The addresses the game is configured with, relative to the base address.</summary>
    public const string VersionPath = "/version/{0}.json";
    public const string InfoPath = "/info.json";
    public const string TimePath = "/getTime";

    /// <summary>Builds a web application serving the records and bundles (not yet started). An
    /// <paramref name="embedded"/> server leaves Ctrl+C and SIGTERM to the program it runs in, which ends it in
    /// its own order.</summary>
    public static WebApplication Build(ServerOptions options, ServerData data, ContentBuild content, bool embedded = false)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // A client that does not read holds at most this much of an answer, and is dropped when it takes
            // less than 1 KiB/s for 10 s.
            k.Limits.MaxResponseBufferSize = SendBufferBytes;
            k.Limits.MinResponseDataRate = new Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate(bytesPerSecond: 1024, gracePeriod: TimeSpan.FromSeconds(10));
        });
        builder.WebHost.UseUrls([.. options.Urls]);
        builder.Services.AddRoutingCore();
        // The host's console lifetime would swallow the signals and stop the server under the running game.
        if (embedded) builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, EmbeddedLifetime>();
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        // Per-request framework lines would drown the game's log and cost throughput.
        builder.Logging.AddFilter("Microsoft", l => l >= Microsoft.Extensions.Logging.LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", l => l >= options.MinimumLogLevel);
        builder.Logging.AddProvider(new GameLogProvider());

        var app = builder.Build();
        var site = new Site(options, data, content, app);
        // Answers that are the same for every request come straight from memory, before routing.
        app.Use((ctx, next) => site.TryKnownAnswer(ctx) ?? next(ctx));
        app.Use(async (ctx, next) =>
        {
            try { await next(ctx); }
            catch (Exception e) when (!ctx.Response.HasStarted)
            {
                Vantor.Platform.Log.Error($"[GameServer] {ctx.Request.Path}: {e.GetType().Name}: {e.Message}");
                ctx.Response.Clear();
                await Text(ctx, 500, "server error");
            }
        });
        app.UseRouting();
        string[] getHead = ["GET", "HEAD"];
        app.MapMethods("/", getHead, ctx => Text(ctx, 200, "Vantor game server"));
        app.MapMethods("/version/{file}", getHead, site.Version);
        app.MapMethods(InfoPath, getHead, site.Info);
        foreach (var kind in ServerData.ListKinds)
            app.MapMethods($"/{kind}/{{file}}", getHead, ctx => site.List(ctx, kind));
        app.MapMethods(TimePath, getHead, site.Time);
        app.MapMethods("/AssetBundles/{platform}/{**name}", getHead, site.Bundle);
        // GET and HEAD only: another method on a known address then gets routing's 405 with an Allow header.
        app.MapFallback("{**path}", ctx => Text(ctx, 404, "not found")).WithMetadata(new HttpMethodMetadata(getHead));
        return app;
    }

    internal static Task Text(HttpContext ctx, int status, string text)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        var bytes = Encoding.UTF8.GetBytes(text + "\n");
        ctx.Response.ContentLength = bytes.Length;
        return HttpMethods.IsHead(ctx.Request.Method) ? Task.CompletedTask : ctx.Response.Body.WriteAsync(bytes).AsTask();
    }

    private static Task Bytes(HttpContext ctx, byte[] body, string contentType)
    {
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = contentType;
        ctx.Response.ContentLength = body.Length;
        return HttpMethods.IsHead(ctx.Request.Method) ? Task.CompletedTask : ctx.Response.Body.WriteAsync(body).AsTask();
    }

    /// <summary>A large body in pieces: each waits until the client has taken the one before, so a client that
    /// does not read never gets a copy of the whole body queued for it.</summary>
    private static async Task Stream(HttpContext ctx, byte[] body, string contentType)
    {
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = contentType;
        ctx.Response.ContentLength = body.Length;
        if (HttpMethods.IsHead(ctx.Request.Method)) return;
        var writer = ctx.Response.BodyWriter;
        for (int at = 0; at < body.Length; at += SendBufferBytes)
        {
            var result = await writer.WriteAsync(body.AsMemory(at, Math.Min(SendBufferBytes, body.Length - at)), ctx.RequestAborted);
            if (result.IsCanceled || result.IsCompleted) return;
        }
    }

    /// <summary>A whole answer kept for its path: body, type and the headers that go with it.</summary>
    private sealed record KnownAnswer(byte[] Body, string ContentType, string? CacheControl, string? ETag);

    private sealed class Site(ServerOptions options, ServerData data, ContentBuild content, WebApplication app)
    {
        private string? _listenBase;
        // Filled as paths are first answered; bounded, since paths come from clients.
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, KnownAnswer> _known = new(StringComparer.Ordinal);
        private const int MaxKnown = 1024;

        /// <summary>The answer for a GET or HEAD of a path answered before, or null to go through routing.</summary>
        public Task? TryKnownAnswer(HttpContext ctx)
        {
            var method = ctx.Request.Method;
            if (!HttpMethods.IsGet(method) && !HttpMethods.IsHead(method)) return null;
            var path = ctx.Request.Path.Value;
            if (path == null || !_known.TryGetValue(path, out var answer)) return null;
            return Send(ctx, answer);
        }

        private static Task Send(HttpContext ctx, KnownAnswer answer)
        {
            if (answer.CacheControl != null) ctx.Response.Headers.CacheControl = answer.CacheControl;
            if (answer.ETag != null) ctx.Response.Headers.ETag = answer.ETag;
            return answer.Body.Length > SendBufferBytes ? Stream(ctx, answer.Body, answer.ContentType) : Bytes(ctx, answer.Body, answer.ContentType);
        }

        /// <summary>Sends the answer and keeps it for its path, when nothing in it came from the request.</summary>
        private Task Keep(HttpContext ctx, KnownAnswer answer)
        {
            if (BaseIsFixed && _known.Count < MaxKnown && ctx.Request.Path.Value is { } path) _known.TryAdd(path, answer);
            return Send(ctx, answer);
        }

        private bool BaseIsFixed => options.PublicBaseUrl != null || (_listenBase ??= ListenBase()).Length > 0;

        /// <summary>The base written into links: the configured one, the listening address, or (when listening
        /// on every interface) the scheme and host of the request.</summary>
        private string BaseFor(HttpContext ctx)
        {
            if (options.PublicBaseUrl != null) return options.PublicBaseUrl.TrimEnd('/');
            _listenBase ??= ListenBase();
            if (_listenBase.Length > 0) return _listenBase;
            return $"{ctx.Request.Scheme}://{ctx.Request.Host.Value}";
        }

        private string ListenBase()
        {
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
            var first = addresses?.FirstOrDefault();
            if (first == null || !Uri.TryCreate(first, UriKind.Absolute, out var u)) return "";
            return u.Host is "0.0.0.0" or "[::]" or "::" or "+" or "*" ? "" : first.TrimEnd('/');
        }

        public Task Version(HttpContext ctx)
        {
            var file = (string)ctx.Request.RouteValues["file"]!;
            var body = file.EndsWith(".json", StringComparison.Ordinal) ? data.Version(file[..^5], BaseFor(ctx)) : null;
            return body == null ? Text(ctx, 404, "unknown version address (expected /version/1_4_2.json)") : Keep(ctx, new KnownAnswer(body, Json, null, null));
        }

        public Task Info(HttpContext ctx)
        {
            return Keep(ctx, new KnownAnswer(data.Info(BaseFor(ctx)), Json, "no-cache", null));
        }

        public Task List(HttpContext ctx, string kind)
        {
            var file = (string)ctx.Request.RouteValues["file"]!;
            var body = file.EndsWith(".json", StringComparison.Ordinal) ? data.List(kind, file[..^5], BaseFor(ctx)) : null;
            return body == null ? Text(ctx, 404, "unknown language") : Keep(ctx, new KnownAnswer(body, Json, null, null));
        }

        public Task Time(HttpContext ctx)
        {
            ctx.Response.Headers.CacheControl = "no-store";
            var now = options.Clock.GetUtcNow() + options.TimeOffset;
            var record = WorldTime(now, ctx.Connection.RemoteIpAddress?.ToString() ?? "");
            // The client checks the world time against the answer's own clock; a moved clock moves both.
            ctx.Response.Headers.Date = now.ToString("r", CultureInfo.InvariantCulture);
            return Bytes(ctx, JsonSerializer.SerializeToUtf8Bytes(record, s_fields), Json);
        }

        public Task Bundle(HttpContext ctx)
        {
            var platform = (string)ctx.Request.RouteValues["platform"]!;
            var name = ctx.Request.RouteValues["name"] as string ?? "";
            if (!BundleNames.IsPlatform(platform)) return Text(ctx, 404, "unknown platform");
            if (name.Length == 0) return Text(ctx, 404, "unknown bundle");
            if (!BundleNames.IsValidName(name)) return Text(ctx, 400, "bad bundle name");
            var bundle = content.Resolve(platform, name);
            if (bundle == null) return Text(ctx, 404, "unknown bundle");
            return Keep(ctx, new KnownAnswer(bundle.Bytes, "application/octet-stream", null, $"\"{bundle.Hash}\""));
        }
    }

    // The record's "no daylight saving" dates are JSON nulls.
    private static readonly System.Text.Json.JsonElement s_jsonNull = System.Text.Json.JsonDocument.Parse("null").RootElement.Clone();

    internal static Vantor.Game.WorldTimeResponse WorldTime(DateTimeOffset now, string clientIp)
    {
        var utc = now.ToUniversalTime();
        return new Vantor.Game.WorldTimeResponse
        {
            abbreviation = "UTC",
            client_ip = clientIp,
            datetime = utc.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffffzzz", CultureInfo.InvariantCulture),
            day_of_week = (int)utc.DayOfWeek,
            day_of_year = utc.DayOfYear,
            dst = false,
            dst_from = s_jsonNull,
            dst_offset = 0,
            dst_until = s_jsonNull,
            raw_offset = 0,
            timezone = "Etc/UTC",
            unixtime = utc.ToUnixTimeSeconds(),
            utc_datetime = utc.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff'+00:00'", CultureInfo.InvariantCulture),
            utc_offset = "+00:00",
            week_number = ISOWeek.GetWeekOfYear(utc.UtcDateTime),
        };
    }

    private sealed class EmbeddedLifetime : Microsoft.Extensions.Hosting.IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private sealed class GameLogProvider : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new GameLogger(categoryName);
        public void Dispose() { }
    }

    private sealed class GameLogger(string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel != Microsoft.Extensions.Logging.LogLevel.None;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            var text = $"[GameServer] {category}: {formatter(state, exception)}";
            if (logLevel >= Microsoft.Extensions.Logging.LogLevel.Error) Vantor.Platform.Log.Error(text);
            else if (logLevel == Microsoft.Extensions.Logging.LogLevel.Warning) Vantor.Platform.Log.Warning(text);
            else Vantor.Platform.Log.Info(text);
        }
    }
}
