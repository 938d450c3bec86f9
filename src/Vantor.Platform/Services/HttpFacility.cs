using System.Net.Http.Headers;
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

    private readonly HttpClient _client;
    private readonly List<HttpRequest> _active = new();
    private TimeSpan _timeout = DefaultTimeout;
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

    /// <summary>Requests started and not yet finished by a poll.</summary>
    public int ActiveCount => _active.Count;

    public IHttpRequest Get(string url) => Start(url, HttpMethodKind.Get);
    public IHttpRequest Head(string url) => Start(url, HttpMethodKind.Head);
    public IHttpRequest Download(string url) => Start(url, HttpMethodKind.Download);

    /// <summary>Registers <see cref="Poll"/> with the loop.</summary>
    public static void RegisterWith(Engine engine, HttpFacility http) => engine.AddPoller(http.Poll);

    private HttpRequest Start(string url, HttpMethodKind method)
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
        request.Task = Run(request, uri, _timeout);
        return request;
    }

    private async Task Run(HttpRequest r, Uri uri, TimeSpan timeout)
    {
        var cts = r.Cancel;
        cts.CancelAfter(timeout);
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
            if (r.Method != HttpMethodKind.Head)
            {
                cts.CancelAfter(timeout);
                await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                var buffer = new MemoryStream(total > 0 && total < int.MaxValue ? (int)total : 0);
                var chunk = new byte[81920];
                int n;
                while ((n = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
                {
                    buffer.Write(chunk, 0, n);
                    r.AddReceived(n);
                    cts.CancelAfter(timeout);
                }
                body = buffer.ToArray();
            }
            r.Finish(body, null);
        }
        catch (OperationCanceledException) when (r.AbortRequested)
        {
            r.Finish([], "Aborted");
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
        }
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
