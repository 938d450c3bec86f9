/*
 * Lets content tests run without a network or a content folder. MemoryHttp looks each address up
 * in Files and hands back a request that is already finished, so tests fill Files first and read
 * the result at once. MemoryContent defers its build to the first read of Build and counts it,
 * while ContentKit turns literal texts into the ContentFiles that such a build takes.
 */
using System.Text;
using Vantor.Platform.Content;

namespace Vantor.Platform.Tests.Content;

/// <summary>An in-memory HTTP stand-in for unit tests: serves byte arrays by address, counts transfers and can
/// damage an answer on the way.</summary>
internal sealed class MemoryHttp : IHttp
{
    public readonly Dictionary<string, byte[]> Files = new();
    public readonly List<string> Requests = new();
    /// <summary>When set, answers arrive cut to this many bytes while the announced length stays whole.</summary>
    public int? TruncateTo;

    public IHttpRequest Get(string url) => Answer(url, HttpMethodKind.Get);
    public IHttpRequest Head(string url) => Answer(url, HttpMethodKind.Head);
    public IHttpRequest Download(string url) => Answer(url, HttpMethodKind.Download, null);
    public IHttpRequest Download(string url, DownloadOptions options) => Answer(url, HttpMethodKind.Download, options);
    /// <summary>The options of each download, in order.</summary>
    public readonly List<DownloadOptions?> Options = new();

    /// <summary>
    /// Records the call before the lookup, so a 404 is listed too. Requests and Options grow
    /// together: Options[i] belongs to Requests[i], and is null for Get and Head.
    /// </summary>
    private Request Answer(string url, HttpMethodKind method, DownloadOptions? options = null)
    {
        Requests.Add(url);
        Options.Add(options);
        if (!Files.TryGetValue(url, out var body)) return new Request(url, method, 404, "HTTP/1.1 404 Not Found", [], -1, null);
        // A 10-byte body with TruncateTo 4 sends 4 bytes while TotalBytes stays 10; a limit of 10
        // or more changes nothing.
        var sent = TruncateTo is int n && n < body.Length ? body[..n] : body;
        // A negative limit counts as unset, and ExpectedBytes wins over MaxBytes: 5 and 100 give a
        // cap of 5. Zero is a real cap.
        long cap = options is { ExpectedBytes: >= 0 } ? options.ExpectedBytes : options is { MaxBytes: >= 0 } ? options.MaxBytes : long.MaxValue;
        // The cap is held against the cut length, and the failure keeps status 200, so callers
        // must look at Error.
        if (sent.Length > cap) return new Request(url, method, 200, $"Too large: more than {cap} bytes received", [], body.Length, null);
        if (method == HttpMethodKind.Head) sent = [];
        // Hashes what arrived, so a truncated download yields another hash than the stored body.
        var sha = method == HttpMethodKind.Download ? BundleNames.Hash(sent) : null;
        // With a file path the bytes go to disk and Bytes stays empty, so the length is passed
        // separately for BytesReceived.
        if (options?.FilePath is { } path)
        {
            File.WriteAllBytes(path, sent);
            return new Request(url, method, 200, null, [], body.Length, sha, sent.Length);
        }
        return new Request(url, method, 200, null, sent, body.Length, sha);
    }

    private sealed class Request(string url, HttpMethodKind method, int status, string? error, byte[] bytes, long total,
        string? sha256, long received = -1) : IHttpRequest
    {
        public string? Sha256 => error == null ? sha256 : null;
        public string Url => url;
        public HttpMethodKind Method => method;
        public bool IsDone => true;
        public int StatusCode => status;
        public string? Error => error;
        public string Text => Encoding.UTF8.GetString(bytes);
        public byte[] Bytes => bytes;
        public IReadOnlyDictionary<string, string> Headers { get; } = new Dictionary<string, string>();
        public long BytesReceived => received >= 0 ? received : bytes.Length;
        public long TotalBytes => total;
        public float Progress => 1;
        public bool KeepWaiting => false;
        public void Abort() { }
        /// <summary>
        /// Handlers are dropped, because the request is done before anyone could subscribe; use
        /// IsDone instead.
        /// </summary>
        public event Action<IHttpRequest>? Completed { add { } remove { } }
    }
}

/// <summary>A content source held in memory, built once.</summary>
internal sealed class MemoryContent(ContentFiles files) : IContentSource
{
    private readonly Lazy<ContentBuild> _build = new(() => ContentBuilder.Build(files));

    public int Builds { get; private set; }
    public ContentFiles Files => files;
    public ContentBuild Build
    {
        get
        {
            // Must run before Value is read, since that read sets IsValueCreated and the build
            // would go uncounted.
            if (!_build.IsValueCreated) Builds++;
            return _build.Value;
        }
    }
}

/// <summary>
/// Source builds a dictionary, so a path given twice throws.
/// </summary>
internal static class ContentKit
{
    /// <summary>A content source from (path, text) pairs; a bundle map is added when none is given.</summary>
    public static ContentFiles Source(params (string Path, string Text)[] files) =>
        new(files.ToDictionary(f => f.Path, f => Encoding.UTF8.GetBytes(f.Text)), "test content");

    public const string SmallMap = """
        { "bundles": [
            { "name": "config", "folder": "config" },
            { "name": "unit/sentry/collection", "folder": "unit/sentry", "dependencies": ["config"] } ] }
        """;

    public static ContentBuild SmallBuild() => ContentBuilder.Build(Source(
        ("bundles.json", SmallMap),
        ("config/GameConfig.json", """{"versionUrl":"x"}"""),
        ("unit/sentry/sentrycollection.json", """{"sentries":[{"id":1}]}""")));
}
