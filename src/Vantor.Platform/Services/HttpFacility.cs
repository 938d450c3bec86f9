using System.Diagnostics;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;

namespace Vantor.Platform;

/// <summary>
/// HTTP over System.Net.Http. Transfers run as async I/O in the background; what game code can see of them
/// (done, status, body, progress, the completion event) changes only in <see cref="Poll"/>, which the loop
/// calls once per frame on the main thread.
/// </summary>
public sealed class HttpFacility : IHttp, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);
    /// <summary>Default cap on a body read into memory: 16 MiB (every server record is far smaller).</summary>
    public const long DefaultMaxBodyBytes = 16L << 20;
    /// <summary>Default cap on a download of unknown length into a file: 1 GiB.</summary>
    public const long DefaultMaxFileBytes = 1L << 30;

    private readonly HttpClient _client;
    private readonly List<HttpRequest> _active = new();
    private TimeSpan _timeout = DefaultTimeout;
    private TimeSpan _deadlineBase = TimeSpan.FromSeconds(60);
    private double _minimumRate = 32 * 1024;
    private bool _disposed;

    public HttpFacility() : this(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.All }) { }

    public HttpFacility(HttpMessageHandler handler)
    {
        // Timeouts are per request (see Timeout), so the client's own one is off.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Vantor/1.0");
    }

    /// <summary>
    /// Longest wait for an answer, and while a body arrives the longest gap between two pieces of it (so a large
    /// download that keeps moving is not cut off). Applies to requests started afterwards.
    /// </summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set => _timeout = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), "The timeout must be positive.");
    }

    /// <summary>Cap on a body held in memory (a GET, a download without a file); decompressed bytes count.</summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>Cap on a download into a file when the caller names no length or cap of its own.</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>
    /// The overall deadline of a request is this much plus its expected length at <see cref="MinimumRate"/>, so
    /// a server that keeps dripping a byte now and then is still cut off. Default 60 s.
    /// </summary>
    public TimeSpan DeadlineBase
    {
        get => _deadlineBase;
        set => _deadlineBase = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), "The deadline must be positive.");
    }

    /// <summary>The slowest transfer rate the deadline allows for, in bytes per second. Default 32 KiB/s.</summary>
    public double MinimumRate
    {
        get => _minimumRate;
        set => _minimumRate = value > 0 && double.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "The rate must be positive.");
    }

    /// <summary>Requests started and not yet finished by a poll.</summary>
    public int ActiveCount => _active.Count;

    public IHttpRequest Get(string url) => Start(url, HttpMethodKind.Get, null);
    public IHttpRequest Head(string url) => Start(url, HttpMethodKind.Head, null);
    public IHttpRequest Download(string url) => Start(url, HttpMethodKind.Download, new DownloadOptions());
    public IHttpRequest Download(string url, DownloadOptions options) =>
        Start(url, HttpMethodKind.Download, options ?? throw new ArgumentNullException(nameof(options)));

    /// <summary>Registers <see cref="Poll"/> with the loop.</summary>
    public static void RegisterWith(Engine engine, HttpFacility http) => engine.AddPoller(http.Poll);

    private HttpRequest Start(string url, HttpMethodKind method, DownloadOptions? options)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var request = new HttpRequest(url ?? "", method);
        _active.Add(request);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"[Http] {method}: '{url}' is not an http or https address.");
            request.FailEarly($"Invalid address: {url}");
            return request;
        }
        var limits = new Limits(_timeout, _deadlineBase, _minimumRate,
            options?.ExpectedBytes ?? -1,
            options is { ExpectedBytes: >= 0 } ? options.ExpectedBytes
                : options is { MaxBytes: >= 0 } ? options.MaxBytes
                : options?.FilePath != null ? MaxFileBytes : MaxBodyBytes,
            options?.FilePath);
        request.Task = Run(request, uri, limits);
        return request;
    }

    private sealed record Limits(TimeSpan Idle, TimeSpan DeadlineBase, double MinimumRate, long Expected, long MaxBytes, string? FilePath)
    {
        public TimeSpan Deadline(long length) =>
            DeadlineBase + TimeSpan.FromSeconds(Math.Max(length, 0) / MinimumRate);
    }

    private sealed class TooLarge(string message) : Exception(message);

    private async Task Run(HttpRequest r, Uri uri, Limits limits)
    {
        var cts = r.Cancel;
        var timeout = limits.Idle;
        var clock = Stopwatch.StartNew();
        var deadline = limits.Deadline(limits.Expected);
        bool overDeadline = false;
        // The idle timeout restarts with every piece of the body; the deadline never does.
        void Arm()
        {
            var left = deadline - clock.Elapsed;
            if (left <= TimeSpan.Zero) { overDeadline = true; cts.Cancel(); return; }
            if (left < timeout) { overDeadline = true; cts.CancelAfter(left); }
            else { overDeadline = false; cts.CancelAfter(timeout); }
        }
        Arm();
        Stream? file = null;
        try
        {
            using var message = new HttpRequestMessage(r.Method == HttpMethodKind.Head ? HttpMethod.Head : HttpMethod.Get, uri);
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            AddHeaders(headers, response.Headers);
            AddHeaders(headers, response.Content.Headers);
            long total = response.Content.Headers.ContentLength ?? -1;
            r.SetHead((int)response.StatusCode, response.ReasonPhrase, headers, total, response.Content.Headers.ContentType?.CharSet);

            byte[] body = [];
            bool ok = (int)response.StatusCode is >= 200 and <= 299;
            // An error page is read like a body (its length is bounded the same way) but never into the file.
            if (r.Method != HttpMethodKind.Head)
            {
                long cap = limits.MaxBytes;
                if (total > cap)
                    throw new TooLarge($"Too large: {total} bytes announced, at most {cap} accepted");
                if (total > limits.Expected) deadline = limits.Deadline(total);
                Arm();
                await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                using var hash = r.Method == HttpMethodKind.Download && ok ? IncrementalHash.CreateHash(HashAlgorithmName.SHA256) : null;
                MemoryStream? buffer = null;
                if (limits.FilePath != null && ok)
                    file = new FileStream(limits.FilePath, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
                else
                    buffer = new MemoryStream(total > 0 && total <= cap ? (int)Math.Min(total, int.MaxValue) : 0);
                var chunk = new byte[1 << 16];
                long received = 0;
                int n;
                while ((n = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
                {
                    received += n;
                    // Counted after decompression, so a small compressed answer cannot inflate without bound.
                    if (received > cap)
                        throw new TooLarge($"Too large: more than {cap} bytes received");
                    hash?.AppendData(chunk, 0, n);
                    if (file != null) await file.WriteAsync(chunk.AsMemory(0, n), cts.Token).ConfigureAwait(false);
                    else buffer!.Write(chunk, 0, n);
                    r.AddReceived(n);
                    Arm();
                }
                if (file != null)
                {
                    await file.FlushAsync(cts.Token).ConfigureAwait(false);
                    await file.DisposeAsync().ConfigureAwait(false);
                    file = null;
                }
                if (buffer != null) body = buffer.ToArray();
                if (hash != null) r.SetSha256(Convert.ToHexStringLower(hash.GetHashAndReset()));
            }
            r.Finish(body, null);
        }
        catch (TooLarge e)
        {
            r.Finish([], e.Message);
        }
        catch (OperationCanceledException) when (r.AbortRequested)
        {
            r.Finish([], "Aborted");
        }
        catch (OperationCanceledException) when (overDeadline)
        {
            r.Finish([], $"Too slow: not complete after {clock.Elapsed.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            r.Finish([], $"Timed out after {timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            r.Finish([], e.Message);
        }
        catch (IOException e)
        {
            r.Finish([], e.Message);
        }
        catch (Exception e)
        {
            // Anything else is still this request's failure, never the frame's.
            r.Finish([], e.Message);
        }
        finally
        {
            cts.Dispose();
            if (file != null) await file.DisposeAsync().ConfigureAwait(false);
            if (limits.FilePath != null && !r.Succeeded) TryDelete(limits.FilePath);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a leftover part file is harmless */ }
    }

    private static void AddHeaders(Dictionary<string, string> into, HttpHeaders headers)
    {
        foreach (var (name, values) in headers) into[name] = string.Join(", ", values);
    }

    /// <summary>Completes when every transfer started so far has ended in the background (tests).</summary>
    internal Task WhenTransfersEnded() =>
        Task.WhenAll(_active.Select(r => r.Task ?? Task.CompletedTask));

    /// <summary>Brings the visible state of every transfer up to date and raises completions (main thread).</summary>
    public void Poll()
    {
        if (_active.Count == 0) return;
        var snapshot = _active.ToArray();
        foreach (var r in snapshot)
        {
            if (!r.Publish()) continue;
            _active.Remove(r);
            r.RaiseCompleted();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var r in _active) r.Abort();
        _active.Clear();
        _client.Dispose();
    }

    private sealed class HttpRequest : IHttpRequest
    {
        private readonly object _lock = new();
        // Written by the transfer, read by Publish under the lock.
        private long _bgReceived;
        private long _bgTotal = -1;
        private int _bgStatus;
        private string? _bgReason;
        private string? _bgCharset;
        private IReadOnlyDictionary<string, string>? _bgHeaders;
        private bool _bgDone;
        private byte[] _bgBody = [];
        private string? _bgError;
        private string? _bgSha256;

        private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();
        private string? _text;
        private string? _charset;

        public HttpRequest(string url, HttpMethodKind method)
        {
            Url = url;
            Method = method;
        }

        internal Task? Task;
        internal readonly CancellationTokenSource Cancel = new();
        internal volatile bool AbortRequested;

        public string Url { get; }
        public HttpMethodKind Method { get; }
        public bool IsDone { get; private set; }
        public int StatusCode { get; private set; }
        public string? Error { get; private set; }
        public byte[] Bytes { get; private set; } = [];
        public IReadOnlyDictionary<string, string> Headers { get; private set; } = NoHeaders;
        public long BytesReceived { get; private set; }
        public long TotalBytes { get; private set; } = -1;
        public string? Sha256 { get; private set; }

        /// <summary>The transfer ended without an error (read by the transfer itself, under the lock).</summary>
        internal bool Succeeded
        {
            get { lock (_lock) return _bgDone && _bgError == null && !AbortRequested; }
        }

        public float Progress
        {
            get
            {
                if (IsDone && Error == null) return 1f;
                if (TotalBytes <= 0) return 0f;
                return (float)Math.Clamp((double)BytesReceived / TotalBytes, 0.0, 1.0);
            }
        }

        public string Text
        {
            get
            {
                if (_text != null) return _text;
                if (!IsDone) return "";
                return _text = Decode(Bytes, _charset);
            }
        }

        bool IWait.KeepWaiting => !IsDone;

        public event Action<IHttpRequest>? Completed;

        public void Abort()
        {
            if (IsDone || AbortRequested) return;
            AbortRequested = true;
            try { Cancel.Cancel(); } catch (ObjectDisposedException) { /* the transfer already ended */ }
        }

        internal void FailEarly(string error)
        {
            lock (_lock) { _bgDone = true; _bgError = error; }
        }

        internal void SetHead(int status, string? reason, IReadOnlyDictionary<string, string> headers, long total, string? charset)
        {
            lock (_lock)
            {
                _bgStatus = status;
                _bgReason = reason;
                _bgHeaders = headers;
                _bgTotal = total;
                _bgCharset = charset;
            }
        }

        internal void SetSha256(string hash)
        {
            lock (_lock) _bgSha256 = hash;
        }

        internal void AddReceived(int n)
        {
            lock (_lock) _bgReceived += n;
        }

        internal void Finish(byte[] body, string? error)
        {
            lock (_lock)
            {
                _bgBody = body;
                if (error == null && (_bgStatus < 200 || _bgStatus > 299))
                    error = $"HTTP {_bgStatus} {(string.IsNullOrEmpty(_bgReason) ? ReasonOf(_bgStatus) : _bgReason)}".TrimEnd();
                if (error != null && AbortRequested) error = "Aborted";
                _bgError = error;
                _bgDone = true;
            }
        }

        /// <summary>Copies the transfer's state into the visible one; true when the request has just finished.</summary>
        internal bool Publish()
        {
            if (IsDone) return false;
            lock (_lock)
            {
                BytesReceived = _bgReceived;
                TotalBytes = _bgTotal;
                if (_bgHeaders != null) Headers = _bgHeaders;
                if (!_bgDone) return false;
                // An abort wins over whatever the transfer got to before it noticed.
                bool aborted = AbortRequested;
                StatusCode = aborted ? 0 : _bgStatus;
                Error = aborted ? "Aborted" : _bgError;
                Bytes = aborted ? [] : _bgBody;
                Sha256 = aborted || Error != null ? null : _bgSha256;
                _charset = _bgCharset;
                IsDone = true;
                return true;
            }
        }

        internal void RaiseCompleted()
        {
            var handlers = Completed;
            if (handlers == null) return;
            foreach (Action<IHttpRequest> h in handlers.GetInvocationList())
            {
                try { h(this); }
                catch (Exception e) { Log.Exception(e, $"HTTP completion of {Url}"); }
            }
        }

        private static string Decode(byte[] bytes, string? charset)
        {
            if (bytes.Length == 0) return "";
            Encoding encoding = Encoding.UTF8;
            if (!string.IsNullOrWhiteSpace(charset))
            {
                try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
                catch (ArgumentException) { /* unknown charset: read as UTF-8 */ }
            }
            // A byte-order mark decides the encoding and is not part of the text.
            using var reader = new StreamReader(new MemoryStream(bytes), encoding, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }

        private static string ReasonOf(int status) =>
            Enum.IsDefined(typeof(System.Net.HttpStatusCode), status)
                ? System.Text.RegularExpressions.Regex.Replace(((System.Net.HttpStatusCode)status).ToString(), "(?<=[a-z])(?=[A-Z])", " ")
                : "";
    }
}
