using System.Net.Sockets;
using System.Text;
using Vantor.Platform;

namespace Vantor.Server.Tests;

/// <summary>One server over the shipped records and the built-in content, shared by a test class.</summary>
public sealed class ShippedServer : IAsyncLifetime
{
    public EmbeddedServer Server { get; private set; } = null!;
    public HttpClient Client { get; } = new();

    public async Task InitializeAsync() => Server = await EmbeddedServer.StartAsync();

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
    }
}

internal static class Kit
{
    /// <summary>A fresh copy of the shipped records in a temporary folder, for tests that change them.</summary>
    public static string CopyOfShippedData()
    {
        var from = ServerData.Locate(null);
        var to = Path.Combine(Path.GetTempPath(), "vantor-server-data-" + Guid.NewGuid().ToString("N"));
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }
        return to;
    }

    /// <summary>Sends one request with the path exactly as given (no client-side clean-up of ".." or escapes).</summary>
    public static async Task<(int Status, string Body)> RawGet(string baseUrl, string path)
    {
        var uri = new Uri(baseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        var request = $"GET {path} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        var status = int.Parse(text.Split(' ')[1]);
        var body = text[(text.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
        return (status, body);
    }
}

/// <summary>An HTTP facility over HttpClient for tests: transfers run in the background and their state is
/// taken over when <see cref="Poll"/> runs (once per frame).</summary>
internal sealed class TestHttp : IHttp, IDisposable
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
        using var resp = await _client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, r.Cancel.Token);
        r.Status = (int)resp.StatusCode;
        r.Total = resp.Content.Headers.ContentLength ?? -1;
        foreach (var h in resp.Headers.Concat(resp.Content.Headers)) r.HeaderValues[h.Key.ToUpperInvariant()] = string.Join(",", h.Value);
        var ms = new MemoryStream();
        if (r.Method != HttpMethodKind.Head)
        {
            await using var s = await resp.Content.ReadAsStreamAsync(r.Cancel.Token);
            var buf = new byte[16384];
            int n;
            while ((n = await s.ReadAsync(buf, r.Cancel.Token)) > 0)
            {
                ms.Write(buf, 0, n);
                Interlocked.Add(ref r.Received, n);
            }
        }
        r.Body = ms.ToArray();
    }

    public void Poll()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var r = _pending[i];
            r.Seen = Interlocked.Read(ref r.Received);
            if (!r.Task!.IsCompleted) continue;
            r.Complete();
            _pending.RemoveAt(i--);
        }
    }

    public void Dispose() => _client.Dispose();

    private sealed class Request(string url, HttpMethodKind method) : IHttpRequest
    {
        public Task? Task;
        public readonly CancellationTokenSource Cancel = new();
        public int Status;
        public long Total = -1, Received, Seen;
        public byte[] Body = [];
        public readonly Dictionary<string, string> HeaderValues = new();
        private bool _done;
        private string? _error;

        public string Url => url;
        public HttpMethodKind Method => method;
        public bool IsDone => _done;
        public int StatusCode => _done ? Status : 0;
        public string? Error => _error;
        public string Text => Encoding.UTF8.GetString(Body);
        public byte[] Bytes => _done ? Body : [];
        public IReadOnlyDictionary<string, string> Headers => HeaderValues;
        public long BytesReceived => Seen;
        public long TotalBytes => Total;
        public float Progress => Total > 0 ? (float)Seen / Total : 0;
        public bool KeepWaiting => !_done;
        public void Abort() => Cancel.Cancel();
        public event Action<IHttpRequest>? Completed;

        public void Complete()
        {
            _done = true;
            if (Task!.IsFaulted || Task.IsCanceled) _error = Task.Exception?.GetBaseException().Message ?? "aborted";
            else if (Status >= 400) _error = $"HTTP/1.1 {Status}";
            Completed?.Invoke(this);
        }
    }
}
