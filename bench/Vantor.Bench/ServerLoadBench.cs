/*
 * Measures request throughput of the embedded server for two paths. Setup starts the server and a
 * shared client, and each invocation runs 64 workers that send 100 requests each, one after
 * another.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Server;

namespace Vantor.Bench;

/// <summary>The server under 64 concurrent connections: one operation is one request, so requests per second
/// is 1 / mean.</summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12)]
public class ServerLoadBench
{
    private const int Connections = 64;
    private const int PerConnection = 100;

    [Params("/version/1_0_0.json", "/getTime")]
    public string Path { get; set; } = "";

    private EmbeddedServer _server = null!;
    private HttpClient _client = null!;
    private string _url = "";

    [GlobalSetup]
    public void Setup()
    {
        _server = EmbeddedServer.Start();
        // The connection limit equals the worker count, so no worker has to queue for a
        // connection.
        _client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections, UseProxy = false });
        _url = _server.BaseUrl + Path;
        // One request before measuring; a failing status throws here and stops the run early.
        _client.GetByteArrayAsync(_url).GetAwaiter().GetResult();
    }

    /// <summary>
    /// One invocation sends 64 x 100 = 6400 requests, and the reported time is divided by that
    /// number.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Connections * PerConnection)]
    public async Task Requests()
    {
        var tasks = new Task[Connections];
        for (int c = 0; c < Connections; c++)
            tasks[c] = Task.Run(async () =>
            {
                for (int i = 0; i < PerConnection; i++)
                {
                    using var resp = await _client.GetAsync(_url, HttpCompletionOption.ResponseContentRead);
                    if (!resp.IsSuccessStatusCode) throw new InvalidOperationException(resp.StatusCode.ToString());
                }
            });
        await Task.WhenAll(tasks);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _server.Stop();
    }
}
