/*
 * Serves the platform's HTTP interface from one shared HttpClient. Get, Head and Download start a
 * transfer at once and put it on a pending list; the transfer fills in status, length and body off
 * the loop. Callers see a request finish only when Poll finds its task completed, so Poll must be
 * called repeatedly, and completion handlers run on the thread that calls it.
 */
using System.Text;
using Vantor.Platform;

namespace Vantor.Bench;

/// <summary>An HTTP facility over HttpClient for the benchmarks: transfers run in the background and their
/// state is taken over in <see cref="Poll"/>, as the game's loop does once per frame.</summary>
internal sealed class ContentBenchHttp : IHttp, IDisposable
{
    private readonly HttpClient _client = new();
    private readonly List<Request> _pending = new();

    public IHttpRequest Get(string url) => Start(url, HttpMethodKind.Get);
    public IHttpRequest Head(string url) => Start(url, HttpMethodKind.Head);
    public IHttpRequest Download(string url) => Start(url, HttpMethodKind.Download);

    private Request Start(string url, HttpMethodKind method)
    {
        var r = new Request(url, method);
        r.Task = Run(r);
        _pending.Add(r);
        return r;
    }

    private async Task Run(Request r)
    {
        using var msg = new HttpRequestMessage(r.Method == HttpMethodKind.Head ? HttpMethod.Head : HttpMethod.Get, r.Url);
        // Returning at the headers lets the status and length be recorded before the body is read;
        // a length the server does not send becomes -1.
        using var resp = await _client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead);
        r.Status = (int)resp.StatusCode;
        r.Total = resp.Content.Headers.ContentLength ?? -1;
        r.Body = r.Method == HttpMethodKind.Head ? [] : await resp.Content.ReadAsByteArrayAsync();
    }

    public void Poll()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var r = _pending[i];
            if (!r.Task!.IsCompleted) continue;
            r.Complete();
            // Stepping back after the removal keeps the next request from being skipped: with
            // requests 0 and 1 both finished, removing 0 moves 1 into its place.
            _pending.RemoveAt(i--);
        }
    }

    public void Dispose() => _client.Dispose();

    private sealed class Request(string url, HttpMethodKind method) : IHttpRequest
    {
        public Task? Task;
        public int Status;
        public long Total = -1;
        public byte[] Body = [];
        private bool _done;
        private string? _error;

        public string Url => url;
        public HttpMethodKind Method => method;
        public bool IsDone => _done;
        public int StatusCode => _done ? Status : 0;
        public string? Error => _error;
        public string Text => Encoding.UTF8.GetString(Body);
        public byte[] Bytes => _done ? Body : [];
        public IReadOnlyDictionary<string, string> Headers { get; } = new Dictionary<string, string>();
        public long BytesReceived => _done ? Body.Length : 0;
        public long TotalBytes => Total;
        public float Progress => _done ? 1 : 0;
        public bool KeepWaiting => !_done;
        public void Abort() { }
        public event Action<IHttpRequest>? Completed;

        public void Complete()
        {
            // Set before the handlers run, since StatusCode, Bytes and BytesReceived report 0 or
            // empty until then.
            _done = true;
            // An exception in the transfer takes precedence; otherwise a status such as 404 yields
            // "HTTP/1.1 404", with the body still readable.
            if (Task!.IsFaulted) _error = Task.Exception!.GetBaseException().Message;
            else if (Status >= 400) _error = $"HTTP/1.1 {Status}";
            Completed?.Invoke(this);
        }
    }
}
