/*
 * Runs the server as a child process so that its resident memory can be read apart from the test's
 * own. The test waits until the server answers, takes the idle memory as a baseline, opens the
 * stalled sockets and then lets several workers request valid paths until a deadline. Memory is
 * read once with the stalled sockets still open and once after they are closed, both times against
 * a bound built on the baseline. The readings come from /proc, so the test needs Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantor.Platform.Content;

namespace Vantor.Server.Tests;

/// <summary>
/// The standalone server in a child process under valid load while many clients ask for the largest bundle and
/// never read. Short here (VANTOR_SOAK_* set the long form, tools/soak.sh): every valid request answers whole,
/// and the server's memory stays under a bound while the stalled clients hang on and after they go.
/// </summary>
public class SoakTests
{
    /// <summary>
    /// A value that is missing, not a whole number, too large for an int, zero or negative gives
    /// the fallback, so a mistyped variable runs the short form.
    /// </summary>
    private static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    [Fact]
    public async Task Stalled_clients_on_the_largest_bundle_cost_no_valid_request_and_pin_no_memory()
    {
        int stalled = Env("VANTOR_SOAK_STALLED", 200), connections = Env("VANTOR_SOAK_CONNECTIONS", 8), seconds = Env("VANTOR_SOAK_SECONDS", 3);
        // Loaded in the test process only to learn the name and the exact size of the largest
        // bundle, which the child's answers are measured against.
        var content = EmbeddedServer.LoadContent(null);
        var largest = content.BundleList.MaxBy(b => b.Bytes.Length)!;
        int port = FreePort();
        var baseUrl = $"http://127.0.0.1:{port}";
        using var server = StartServer(baseUrl);
        // A request that hangs for 30 seconds is cancelled and then counted as an error below, so
        // it cannot hold up the test for good.
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        await WaitUntilUp(client, baseUrl);
        // Must be read after the server is up and before any load, since both bounds add their
        // allowance to it.
        long idle = Rss(server.Process);

        var paths = new[] { "/info.json", "/version/1_0_0.json", "/mail/EN.json", "/catalog/EN.json", $"/AssetBundles/Linux/{largest.Name}" };
        var sockets = new List<Socket>();
        try
        {
            // All stalled clients are connected and have sent their request before the first valid
            // one goes out.
            for (int i = 0; i < stalled; i++) sockets.Add(await StalledClient(port, $"/AssetBundles/Linux/{largest.Name}"));
            int ok = 0, errors = 0;
            var until = DateTime.UtcNow.AddSeconds(seconds);
            var firstError = "";
            // Worker c starts at path c, so the load is mixed from the beginning: with 8 workers
            // and 5 paths, workers 0 and 5 start on /info.json and worker 4 on the bundle.
            await Task.WhenAll(Enumerable.Range(0, connections).Select(async c =>
            {
                for (int n = c; DateTime.UtcNow < until; n++)
                {
                    var path = paths[n % paths.Length];
                    try
                    {
                        var body = await client.GetByteArrayAsync(baseUrl + path);
                        // A short body is thrown into the same catch as a failed request. Only the
                        // bundle has a length known here.
                        if (path.StartsWith("/AssetBundles", StringComparison.Ordinal) && body.Length != largest.Bytes.Length) throw new InvalidDataException($"{body.Length} bytes");
                        Interlocked.Increment(ref ok);
                    }
                    catch (Exception e) when (e is HttpRequestException or InvalidDataException or TaskCanceledException)
                    {
                        // Only the worker whose increment returns 1 writes the text, so the first
                        // error is kept without a lock.
                        if (Interlocked.Increment(ref errors) == 1) firstError = $"{path}: {e.Message}";
                    }
                }
            }));
            // Has to be read before the finally block closes the sockets, or it would miss what
            // they hold in the server.
            long stalledRss = Rss(server.Process);
            Assert.True(errors == 0, $"{errors} of {ok + errors} valid requests failed; the first: {firstError}");
            // Zero errors would also be true if nothing had been asked.
            Assert.True(ok > 0);
            // Without a cap every stalled client holds a whole copy of the bundle.
            long bound = idle + 64L * 1024 * 1024 + stalled * 256L * 1024;
            // With 200 stalled clients the allowance over idle is 64 MiB plus 200 times 256 KiB,
            // which is 50 MiB, so 114 MiB.
            Assert.True(stalledRss < bound, $"{stalled} stalled clients of a {largest.Bytes.Length}-byte bundle: {stalledRss >> 20} MiB (idle {idle >> 20} MiB, bound {bound >> 20} MiB)");
        }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
        // After they go: the server answers and holds no more than it did under them.
        for (int i = 0; i < 20; i++) Assert.Equal(largest.Bytes.Length, (await client.GetByteArrayAsync($"{baseUrl}/AssetBundles/Linux/{largest.Name}")).Length);
        long afterRss = Rss(server.Process);
        long afterBound = idle + 64L * 1024 * 1024 + stalled * 256L * 1024;
        Assert.True(afterRss < afterBound, $"after the stalled clients went: {afterRss >> 20} MiB (idle {idle >> 20} MiB, bound {afterBound >> 20} MiB)");
        Console.Error.WriteLine($"soak: {stalled} stalled, {connections} connections for {seconds} s: idle {idle >> 20} MiB, after {afterRss >> 20} MiB");
    }

    private static async Task<Socket> StalledClient(int port, string path)
    {
        // The small receive buffer is set before connecting, so the client's side takes in little
        // and the rest of the bundle waits at the server.
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        await s.ConnectAsync(IPAddress.Loopback, port);
        // The answer is never read and the socket is returned open; the caller owns it and must
        // dispose it.
        await s.SendAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
        return s;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose. The listener is closed on return, which frees the port
        // for the child to bind.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static ChildServer StartServer(string url)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vantor.Server.dll");
        var psi = new ProcessStartInfo("dotnet", [dll, "--urls", url]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        var p = Process.Start(psi)!;
        // Both redirected streams must be drained, even with the text thrown away; a full pipe
        // would block the child on its next write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new ChildServer(p);
    }

    private static async Task WaitUntilUp(HttpClient client, string baseUrl)
    {
        // A refused connection and an error status both lead to another try. 300 tries with 100 ms
        // between them give the server about 30 seconds.
        for (int i = 0; i < 300; i++)
        {
            try { if ((await client.GetAsync(baseUrl + "/")).IsSuccessStatusCode) return; }
            catch (HttpRequestException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException("the server did not start");
    }

    /// <summary>Resident memory of the process, from /proc.</summary>
    private static long Rss(Process p)
    {
        // The value is in kB: a line with 51200 kB gives 52428800 bytes.
        foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }

    private sealed class ChildServer(Process process) : IDisposable
    {
        public Process Process { get; } = process;

        public void Dispose()
        {
            // Waits after the kill so that the process is really gone when the test returns.
            if (!Process.HasExited) { Process.Kill(); Process.WaitForExit(); }
            Process.Dispose();
        }
    }
}
