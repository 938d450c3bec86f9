/*
 * Tests the HTTP client against a real server on the loopback interface, so statuses, headers,
 * sizes, timeouts and refusals travel over real sockets. Transfers run in the background, but a
 * request's visible state changes in Poll; the usual test therefore starts a request, waits for
 * the transfers to end, polls once and then looks. LoopbackServer is shared by the tests of a
 * class as a fixture, and its two semaphores hold answers back until a test releases them. The
 * last test class runs the client inside the engine's loop, where a routine yields a request and
 * goes on when it is done.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Services;

/// <summary>
/// A loopback server on a free port: "/hello" (200, text), "/missing" (404 with a body), "/file?size=N" (N bytes,
/// for GET and HEAD), "/chunks?size=N&amp;parts=K" (N bytes in K parts, each sent when the test releases it),
/// "/stall" (answers only when released).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Cancelled in Dispose; it ends the accept loop and the gate waits and delays of answers still
    /// in progress.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    /// <summary>Releases one part of a "/chunks" answer.</summary>
    public SemaphoreSlim Gate { get; } = new(0);
    /// <summary>Lets one "/stall" answer go (a separate gate, so a late stalled request cannot take a part's release).</summary>
    public SemaphoreSlim StallGate { get; } = new(0);
    /// <summary>
    /// Has no trailing slash, so callers append a path that begins with one.
    /// </summary>
    public string Base { get; }

    public LoopbackServer()
    {
        // HttpListener needs a definite port in its prefix, so a free one is looked up first.
        int port = FreePort();
        Base = $"http://127.0.0.1:{port}";
        // HttpListener accepts a prefix only if it ends in a slash.
        _listener.Prefixes.Add(Base + "/");
        // Started before the constructor returns, so the first test can send its request at once,
        // even if Loop has not run yet.
        _listener.Start();
        _ = Task.Run(Loop);
    }

    /// <summary>
    /// Binding to port 0 makes the system assign an unused port, which is read back and released.
    /// The refused-connection test uses it as well, to get a port where nobody listens.
    /// </summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Byte i is i % 251, so offset 250 holds 250, offset 251 holds 0 and offset 256 holds 5. As
    /// 251 is a prime, the pattern does not line up with power-of-two buffers, and a block that is
    /// repeated, lost or swapped shows up in a comparison.
    /// </summary>
    public static byte[] Pattern(int size) => Enumerable.Range(0, size).Select(i => (byte)(i % 251)).ToArray();

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending call throw, which is how the loop ends on
            // Dispose.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so an answer held at a gate does not keep other requests from being
            // accepted.
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        var res = ctx.Response;
        try
        {
            var q = ctx.Request.QueryString;
            // AbsolutePath leaves out the query, so the parameters do not affect which case is
            // chosen.
            switch (ctx.Request.Url!.AbsolutePath)
            {
                case "/hello":
                    await Write(res, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("hello, wörld"));
                    break;
                case "/missing":
                    await Write(res, 404, "text/plain", Encoding.UTF8.GetBytes("no such thing"));
                    break;
                case "/file":
                {
                    var body = Pattern(int.Parse(q["size"]!));
                    if (ctx.Request.HttpMethod == "HEAD")
                    {
                        // A HEAD answer announces the length the body would have and sends none of
                        // it.
                        res.ContentLength64 = body.Length;
                        res.ContentType = "application/octet-stream";
                        res.Close();
                    }
                    else await Write(res, 200, "application/octet-stream", body);
                    break;
                }
                case "/chunks":
                {
                    var body = Pattern(int.Parse(q["size"]!));
                    int parts = int.Parse(q["parts"]!);
                    res.ContentLength64 = body.Length;
                    // Integer division; the last part takes the rest. For size=10 and parts=3 the
                    // parts are 3, 3 and 4 bytes.
                    int per = body.Length / parts;
                    for (int i = 0; i < parts; i++)
                    {
                        // Each part uses up one release. The wait is bounded, so a test that
                        // failed before releasing every part does not hold this handler for good.
                        if (!await Gate.WaitAsync(TimeSpan.FromSeconds(30), _stop.Token)) break;
                        int len = i == parts - 1 ? body.Length - per * i : per;
                        await res.OutputStream.WriteAsync(body.AsMemory(per * i, len));
                        // Pushes the part out now; the client must be able to count it before the
                        // test releases the next one.
                        await res.OutputStream.FlushAsync();
                    }
                    res.Close();
                    break;
                }
                case "/gzip":
                {
                    // A small compressed answer that inflates to size bytes.
                    long size = long.Parse(q["size"]!);
                    var packed = new MemoryStream();
                    // The stream must be disposed before ToArray, since that writes the end of the
                    // compressed data; leaveOpen keeps packed usable afterwards.
                    using (var gz = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
                    {
                        var zeros = new byte[1 << 20];
                        // Writes blocks of 1 MiB and cuts the last one to fit: 1.5 MiB is one full
                        // block and then half of one.
                        for (long done = 0; done < size; done += zeros.Length) gz.Write(zeros, 0, (int)Math.Min(zeros.Length, size - done));
                    }
                    // Tells the client to inflate the body. The Content-Length set by Write is the
                    // packed size, so the client cannot learn the inflated size from the headers.
                    res.AddHeader("Content-Encoding", "gzip");
                    await Write(res, 200, "application/octet-stream", packed.ToArray());
                    break;
                }
                case "/announce":
                {
                    // Announces a length and sends at most limit bytes of it, then hangs up.
                    res.StatusCode = 200;
                    // Parsed as long because the test announces 3000000000 bytes, more than an int
                    // holds.
                    res.ContentLength64 = long.Parse(q["length"]!);
                    var chunk = new byte[1 << 16];
                    long limit = long.Parse(q["limit"]!);
                    // Goes out in 64 KiB chunks, so limit=1048576 makes 16 of them.
                    for (long sent = 0; sent < limit; sent += chunk.Length) await res.OutputStream.WriteAsync(chunk, _stop.Token);
                    // Drops the connection, as the announced length has not been sent.
                    res.Abort();
                    break;
                }
                case "/endless":
                {
                    // No length, 64 KiB pieces until the client goes away (bounded: 1 GiB at most).
                    res.StatusCode = 200;
                    // Chunked transfer carries no Content-Length, so a client can notice the size
                    // only while it reads.
                    res.SendChunked = true;
                    var chunk = new byte[1 << 16];
                    for (int i = 0; i < 16384; i++) await res.OutputStream.WriteAsync(chunk, _stop.Token);
                    res.Close();
                    break;
                }
                case "/drip":
                {
                    // One byte every ms milliseconds, never idle long enough for the idle timeout.
                    int size = int.Parse(q["size"]!), ms = int.Parse(q["ms"]!);
                    res.StatusCode = 200;
                    res.ContentLength64 = size;
                    for (int i = 0; i < size; i++)
                    {
                        // The delay comes before each byte, so the answer takes at least size
                        // times ms: 100 bytes at 50 ms are 5 seconds.
                        await Task.Delay(ms, _stop.Token);
                        await res.OutputStream.WriteAsync(new byte[] { 1 }, _stop.Token);
                        // Without the flush, bytes could collect in a buffer and the client would
                        // see a silent connection instead of a slow one.
                        await res.OutputStream.FlushAsync(_stop.Token);
                    }
                    res.Close();
                    break;
                }
                case "/stall":
                    // The result of the wait is ignored, so the answer also goes out after 30
                    // seconds without a release.
                    await StallGate.WaitAsync(TimeSpan.FromSeconds(30), _stop.Token);
                    await Write(res, 200, "text/plain", Encoding.UTF8.GetBytes("late"));
                    break;
                default:
                    // A path with no case gives 500, so a mistyped address in a test does not pass
                    // for a 404.
                    await Write(res, 500, "text/plain", []);
                    break;
            }
        }
        catch (Exception)
        {
            // The client went away (aborts, timeouts); nothing to answer.
            try { res.Abort(); } catch (Exception) { }
        }
    }

    private static async Task Write(HttpListenerResponse res, int status, string type, byte[] body)
    {
        // Status, type and length have to be set before the body, because the headers leave with
        // its first bytes.
        res.StatusCode = status;
        res.ContentType = type;
        res.ContentLength64 = body.Length;
        await res.OutputStream.WriteAsync(body);
        res.Close();
    }

    public void Dispose()
    {
        // Cancelling first releases handlers that wait on the token; closing then ends the accept
        // loop.
        _stop.Cancel();
        _listener.Close();
    }
}

/// <summary>
/// The server is shared by the tests, but the client is new for each one, so changed limits and
/// timeouts do not carry over.
/// </summary>
public class HttpFacilityTests : IClassFixture<LoopbackServer>, IDisposable
{
    /// <summary>
    /// Shorter than the server's 30-second gate waits, so a stuck test fails before a held answer
    /// gives up and goes on by itself.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);
    private readonly LoopbackServer _server;
    private readonly HttpFacility _http = new();

    public HttpFacilityTests(LoopbackServer server)
    {
        _server = server;
        // Leftover releases from an earlier test must not open the next one's gate.
        while (_server.Gate.CurrentCount > 0) _server.Gate.Wait(0);
        while (_server.StallGate.CurrentCount > 0) _server.StallGate.Wait(0);
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _http.Dispose();
    }

    /// <summary>Waits until the transfers have ended in the background, without polling.</summary>
    private void WaitUntilEnded() =>
        Assert.True(_http.WhenTransfersEnded().Wait(Limit), "the transfers did not end in time");

    /// <summary>Waits until the transfers have ended in the background, then polls once.</summary>
    private void Settle()
    {
        // The order matters: a poll made before the transfers end could publish a request that is
        // still half done.
        WaitUntilEnded();
        _http.Poll();
    }

    [Fact]
    public void Get_200_gives_the_body_and_no_error()
    {
        var r = _http.Get(_server.Base + "/hello");
        Settle();
        Assert.True(r.IsDone);
        Assert.Equal(200, r.StatusCode);
        Assert.Null(r.Error);
        Assert.Equal("hello, wörld", r.Text);
        // The text has 12 characters but 13 bytes, as "ö" takes two in UTF-8; this tells decoded
        // text from raw bytes.
        Assert.Equal(Encoding.UTF8.GetBytes("hello, wörld"), r.Bytes);
        Assert.Equal(1f, r.Progress);
        // Looked up in lower case although the server sends "Content-Type", so header names must
        // match regardless of case.
        Assert.StartsWith("text/plain", r.Headers["content-type"]);
    }

    [Fact]
    public void Get_404_is_done_with_the_status_and_a_short_error()
    {
        var r = _http.Get(_server.Base + "/missing");
        Settle();
        Assert.True(r.IsDone);
        Assert.Equal(404, r.StatusCode);
        Assert.Equal("HTTP 404 Not Found", r.Error);
        // The server's explanation is still there to read.
        Assert.Equal("no such thing", r.Text);
    }

    [Fact]
    public void Head_gives_the_headers_with_content_length_and_no_body()
    {
        var r = _http.Head(_server.Base + "/file?size=123456");
        Settle();
        Assert.Equal(200, r.StatusCode);
        Assert.Null(r.Error);
        Assert.Equal("123456", r.Headers["Content-Length"]);
        // The total comes from the header alone, since no body arrives.
        Assert.Equal(123456, r.TotalBytes);
        Assert.Empty(r.Bytes);
    }

    [Fact]
    public void A_download_reports_rising_progress_over_several_polls()
    {
        const int size = 100_000, parts = 4;
        var r = _http.Download($"{_server.Base}/chunks?size={size}&parts={parts}");
        var seen = new List<(long received, float progress)>();
        for (int part = 1; part <= parts; part++)
        {
            // One release lets one part go, so the byte count stops at a known value until the
            // next round.
            _server.Gate.Release();
            // After part 1 of 4 this is 25000; the last round expects the full size, which would
            // include a remainder.
            long expected = part == parts ? size : (long)size / parts * part;
            var deadline = DateTime.UtcNow + Limit;
            // Poll as the loop would, until this part shows.
            while (r.BytesReceived < expected && !r.IsDone && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(5);
                _http.Poll();
            }
            // If the deadline passed, the sample is too low and the assertions below fail, instead
            // of the test hanging.
            seen.Add((r.BytesReceived, r.Progress));
        }
        Settle();

        Assert.Equal(size, r.TotalBytes);
        // The fourth sample is left out, because the poll that shows the last bytes may or may not
        // also be the one that completes the request. The three fractions are exact in a float, so
        // comparing for equality works.
        Assert.Equal([25_000L, 50_000L, 75_000L], seen.Take(3).Select(s => s.received));
        Assert.Equal([0.25f, 0.5f, 0.75f], seen.Take(3).Select(s => s.progress));
        Assert.True(r.IsDone);
        Assert.Null(r.Error);
        Assert.Equal(1f, r.Progress);
        Assert.Equal(LoopbackServer.Pattern(size), r.Bytes);
    }

    [Fact]
    public void A_refused_connection_has_status_0_and_the_reason()
    {
        var r = _http.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/x");
        Settle();
        Assert.True(r.IsDone);
        Assert.Equal(0, r.StatusCode);
        // The reason is the system's own wording, so one word is matched, in either case.
        Assert.Contains("refused", r.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(r.Bytes);
    }

    [Fact]
    public void Nothing_changes_before_a_poll()
    {
        var download = _http.Download(_server.Base + "/file?size=5000");
        var get = _http.Get(_server.Base + "/hello");
        int completions = 0;
        // The handlers can be added after the start without missing anything, because completion
        // is raised by a poll.
        get.Completed += _ => completions++;
        download.Completed += _ => completions++;

        WaitUntilEnded();
        // Both transfers are over in the background, yet game code sees nothing until the loop polls.
        Assert.False(get.IsDone);
        Assert.Equal(0, get.StatusCode);
        Assert.Equal("", get.Text);
        Assert.Equal(0, download.BytesReceived);
        Assert.Equal(0, completions);

        _http.Poll();
        Assert.True(get.IsDone && download.IsDone);
        Assert.Equal(2, completions);
        Assert.Equal(5000, download.BytesReceived);
        // A further poll must not raise Completed again for requests that are already done.
        _http.Poll();
        Assert.Equal(2, completions);
    }

    [Fact]
    public void A_stalled_answer_times_out()
    {
        // Has to be set before the request starts; 200 ms appears as "0.2 s" in the message.
        _http.Timeout = TimeSpan.FromMilliseconds(200);
        var r = _http.Get(_server.Base + "/stall");
        Settle();
        Assert.Equal(0, r.StatusCode);
        Assert.Equal("Timed out after 0.2 s", r.Error);
        // The server is still holding the abandoned answer; the release lets that handler finish
        // now.
        _server.StallGate.Release();
    }

    /// <summary>
    /// Three ways to pass the cap: a small packed body that inflates, a length announced up front,
    /// and a stream with no length at all.
    /// </summary>
    public static TheoryData<string, string> Oversized => new()
    {
        { "/gzip?size=67108864", "Too large: more than" },                     // 64 MiB of zeros in about 64 KiB
        { "/announce?length=3000000000&limit=1048576", "Too large: 3000000000 bytes announced" },
        { "/endless", "Too large: more than" },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public void A_body_past_the_cap_fails_without_being_held(string path, string error)
    {
        // 4 MiB, which the 64 MiB gzip body exceeds sixteen times over.
        _http.MaxBodyBytes = 4 << 20;
        var r = _http.Get(_server.Base + path);
        Settle();
        Assert.StartsWith(error, r.Error);
        Assert.Empty(r.Bytes);
    }

    [Fact]
    public void A_download_longer_than_expected_is_cut_off_at_the_expected_length()
    {
        var r = _http.Download(_server.Base + "/file?size=100000", new DownloadOptions { ExpectedBytes = 5000 });
        Settle();
        // The expected size acts as the cap, and the error quotes the announced length, so the
        // excess is recognised from the headers.
        Assert.StartsWith("Too large: 100000 bytes announced, at most 5000", r.Error);
    }

    [Fact]
    public void A_download_into_a_file_streams_there_with_its_hash_and_a_failed_one_leaves_no_file()
    {
        var dir = Directory.CreateTempSubdirectory("vantor-http-").FullName;
        try
        {
            var path = Path.Combine(dir, "body");
            var r = _http.Download(_server.Base + "/file?size=300000", new DownloadOptions { FilePath = path });
            Settle();
            Assert.Null(r.Error);
            // With a FilePath the body goes to the file and is not kept in memory as well.
            Assert.Empty(r.Bytes);
            Assert.Equal(300000, r.BytesReceived);
            var expected = LoopbackServer.Pattern(300000);
            Assert.Equal(expected, File.ReadAllBytes(path));
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(expected)), r.Sha256);

            // Uses the path that still holds the first download, so the check below also shows
            // that a failed download does not leave the older file behind.
            var bad = _http.Download(_server.Base + "/endless", new DownloadOptions { FilePath = path, MaxBytes = 1 << 20 });
            Settle();
            Assert.StartsWith("Too large", bad.Error);
            Assert.Null(bad.Sha256);
            Assert.False(File.Exists(path));

            // The text of a 404 answer must not end up in the target file.
            var missing = _http.Download(_server.Base + "/missing", new DownloadOptions { FilePath = path });
            Settle();
            Assert.Equal(404, missing.StatusCode);
            Assert.False(File.Exists(path));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_server_that_drips_bytes_is_cut_off_by_the_deadline_that_grows_with_the_size()
    {
        // The idle timeout is set well above the 50 ms between bytes, so the overall deadline is
        // what has to end this transfer.
        _http.Timeout = TimeSpan.FromSeconds(5);
        _http.DeadlineBase = TimeSpan.FromMilliseconds(300);
        _http.MinimumRate = 1000;
        // 100 bytes expected at 1000 B/s: 0.3 s + 0.1 s, while the drip needs 5 s and is never idle for 5 s.
        var r = _http.Download(_server.Base + "/drip?size=100&ms=50", new DownloadOptions { ExpectedBytes = 100 });
        Settle();
        Assert.StartsWith("Too slow: not complete after 0.", r.Error);
        // The same drip with room for it gets through.
        _http.DeadlineBase = TimeSpan.FromSeconds(10);
        // Needs about 0.2 seconds, far inside the new base of 10 seconds.
        var slow = _http.Download(_server.Base + "/drip?size=10&ms=20", new DownloadOptions { ExpectedBytes = 10 });
        Settle();
        Assert.Null(slow.Error);
    }

    [Fact]
    public void Abort_ends_the_request_at_the_next_poll()
    {
        var r = _http.Get(_server.Base + "/stall");
        var completed = new List<IHttpRequest>();
        r.Completed += completed.Add;
        // Aborting does not complete the request by itself; status, error and the Completed call
        // follow in Settle's poll.
        r.Abort();
        Settle();
        Assert.True(r.IsDone);
        Assert.Equal(0, r.StatusCode);
        Assert.Equal("Aborted", r.Error);
        Assert.Same(r, Assert.Single(completed));
        _server.StallGate.Release();
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    [InlineData("")]
    public void An_address_that_is_not_http_fails_at_the_next_poll(string url)
    {
        using var capture = Log.Capture();
        var r = _http.Get(url);
        // Even an address that is refused outright completes in a poll, so the caller has time to
        // attach a handler.
        Assert.False(r.IsDone);
        _http.Poll();
        Assert.True(r.IsDone);
        Assert.Equal(0, r.StatusCode);
        Assert.StartsWith("Invalid address", r.Error);
        Assert.Single(capture.Warnings, w => w.StartsWith("[Http]"));
    }

    [Fact]
    public void A_throwing_completion_handler_does_not_stop_the_others()
    {
        var r = _http.Get(_server.Base + "/hello");
        bool second = false;
        // The throwing handler is added first on purpose: a plain event call would stop there and
        // leave out the second, so the handlers have to be invoked one by one.
        r.Completed += _ => throw new InvalidOperationException("boom");
        r.Completed += _ => second = true;
        using var capture = Log.Capture();
        Settle();
        Assert.True(second);
        Assert.Single(capture.Errors, e => e.Contains("boom"));
    }
}

/// <summary>The facility in the real loop: a routine that yields a request goes on once a poll finished it.</summary>
public class HttpRoutineTests : EngineTest, IClassFixture<LoopbackServer>
{
    private readonly LoopbackServer _server;

    public HttpRoutineTests(LoopbackServer server) { _server = server; }

    private sealed class Fetcher : Behaviour
    {
        public IHttp Http = null!;
        public string Url = "";
        public IHttpRequest? Request;
        /// <summary>
        /// -1 means not resumed yet; the test's loop steps frames until this changes.
        /// </summary>
        public int ResumedFrame = -1;
        public bool DoneWhenResumed;
        public string Body = "";

        public IEnumerator Fetch()
        {
            Request = Http.Get(Url);
            // Hands the request to the routine scheduler, which continues here once the request is
            // done.
            yield return Request;
            ResumedFrame = Time.FrameCount;
            DoneWhenResumed = Request.IsDone;
            Body = Request.Text;
        }
    }

    [Fact]
    public void A_routine_waiting_on_a_request_resumes_after_completion()
    {
        using var http = new HttpFacility();
        // Ties the client to the engine's frame; the test does not call Poll itself, so the steps
        // below have to do it.
        HttpFacility.RegisterWith(Engine, http);
        var node = new Node("fetcher");
        var f = node.AddComponent<Fetcher>();
        f.Http = http;
        f.Url = _server.Base + "/hello";
        Step();
        // Runs Fetch up to its first yield at once, which is why Request can be used right below.
        // The handler added there cannot be late, as completion waits for a poll in a later Step.
        f.StartRoutine(f.Fetch());

        int completedFrame = -1;
        f.Request!.Completed += _ => completedFrame = Time.FrameCount;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (f.ResumedFrame < 0 && DateTime.UtcNow < deadline)
        {
            // Gives the background transfer some time between frames.
            Thread.Sleep(2);
            Step();
        }
        Assert.True(f.DoneWhenResumed);
        Assert.Equal("hello, wörld", f.Body);
        // Completed in a frame's poll, resumed by the same frame's routine pass.
        Assert.Equal(completedFrame, f.ResumedFrame);
    }
}
