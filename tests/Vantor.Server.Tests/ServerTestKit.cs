using System.Net.Sockets;
using System.Text;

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
