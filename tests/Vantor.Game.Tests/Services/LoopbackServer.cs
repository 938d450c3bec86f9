using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantor.Game.Tests.Services;

/// <summary>
/// A raw HTTP server on a loopback port that answers each request with whatever bytes the test writes, so an
/// answer can be cut off, dripped, stalled or malformed in ways a real server never would. It only listens on
/// 127.0.0.1 and stops when disposed.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    /// <summary>Writes the answer to one request (its path given) onto the connection.</summary>
    public delegate Task Responder(string path, Stream connection, CancellationToken stop);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly Responder _respond;
    private int _requests;

    public LoopbackServer(Responder respond)
    {
        _respond = respond;
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>A complete answer with the given status, content type and body.</summary>
    public static byte[] Answer(int status, string? contentType, byte[] body, string? extraHeaders = null)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {(status == 200 ? "OK" : "Status")}\r\n");
        if (contentType != null) head.Append($"Content-Type: {contentType}\r\n");
        head.Append($"Content-Length: {body.Length}\r\nConnection: close\r\n");
        if (extraHeaders != null) head.Append(extraHeaders);
        head.Append("\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
    }

    public static byte[] Json(string body, int status = 200) => Answer(status, "application/json", Encoding.UTF8.GetBytes(body));

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string path = await ReadPath(stream);
                Interlocked.Increment(ref _requests);
                await _respond(path, stream, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception)
            {
                // A client that went away, or a stop: the test sees what the game made of it.
            }
        }
    }

    private async Task<string> ReadPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (head.Length < 16384 && !head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) break;
            head.Append((char)one[0]);
        }
        var firstLine = head.ToString().Split("\r\n")[0].Split(' ');
        return firstLine.Length > 1 ? firstLine[1] : "/";
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try { await _loop; } catch (Exception) { }
        _stop.Dispose();
    }
}
