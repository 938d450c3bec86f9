using System.IO.Compression;
using System.Text;

namespace Vantor.Game.Tests.Services;

/// <summary>
/// Answers no record can be read from, made from a good answer of the request's kind: cut short, wrongly typed,
/// wrongly labelled, erroring, stalled, oversized (also by compression), binary, non-record roots, garbled status
/// lines and headers, NUL bytes in the good answer's length. Each kind of fault gets its share of the given count; the mix is fixed by the seed.
/// </summary>
public sealed class BadAnswers(string goodBody, (string key, string type) field, int seed)
{
    public enum Kind
    {
        Prefix, CutOff, WrongType, NoType, Status, Root, WrongField, Binary, Utf16, Stall, Silent, Garbled,
        Closed, HugeHeader, Empty, ForeignRedirect, NullFilled, Oversized, Bomb,
    }

    private static readonly string[] s_types = ["text/html", "text/plain", "application/octet-stream", "image/png", "application/xml", "json", "application/jsonp"];
    private static readonly int[] s_statuses = [400, 401, 403, 404, 408, 418, 429, 500, 502, 503, 504, 301];
    private static readonly string[] s_roots = ["null", "[]", "\"text\"", "42", "true", "[{}]", new string('[', 100_000), "{\"a\":" + new string('[', 5000)];

    private readonly byte[] _good = Encoding.UTF8.GetBytes(goodBody);
    private int _next;

    /// <summary>The fault the <paramref name="index"/>th answer carries: oversized ones are rare (they are 17 MB
    /// each), the rest take turns.</summary>
    public static Kind KindOf(int index)
    {
        if (index % 250 == 7) return Kind.Oversized;
        if (index % 250 == 131) return Kind.Bomb;
        return (Kind)(index % (int)Kind.Oversized);
    }

    /// <summary>Answers the next request with the next bad answer.</summary>
    public async Task Answer(Stream c, CancellationToken stop)
    {
        int index = Interlocked.Increment(ref _next) - 1;
        var random = new Random(seed * 7919 + index);
        switch (KindOf(index))
        {
            case Kind.Prefix:
                // Any proper prefix of an object's text is not JSON.
                await c.WriteAsync(LoopbackServer.Answer(200, "application/json", _good[..random.Next(0, _good.Length - 1)]), stop);
                break;
            case Kind.CutOff:
            {
                var full = LoopbackServer.Answer(200, "application/json", _good);
                await c.WriteAsync(full[..random.Next(1, full.Length - 1)], stop);
                break;
            }
            case Kind.WrongType:
                await c.WriteAsync(LoopbackServer.Answer(200, s_types[random.Next(s_types.Length)], _good), stop);
                break;
            case Kind.NoType:
                await c.WriteAsync(LoopbackServer.Answer(200, null, _good), stop);
                break;
            case Kind.Status:
                await c.WriteAsync(LoopbackServer.Answer(s_statuses[random.Next(s_statuses.Length)], "application/json", _good), stop);
                break;
            case Kind.Root:
                await c.WriteAsync(LoopbackServer.Json(s_roots[random.Next(s_roots.Length)]), stop);
                break;
            case Kind.WrongField:
                await c.WriteAsync(LoopbackServer.Json($"{{\"{field.key}\":{WrongValue(field.type, random)}}}"), stop);
                break;
            case Kind.Binary:
            {
                var bytes = new byte[random.Next(1, 4096)];
                random.NextBytes(bytes);
                bytes[0] = 0xFF;
                await c.WriteAsync(LoopbackServer.Answer(200, "application/json", bytes), stop);
                break;
            }
            case Kind.Utf16:
                // Without its byte-order mark, UTF-16 read as UTF-8 has a NUL after every character.
                await c.WriteAsync(LoopbackServer.Answer(200, "application/json", Encoding.Unicode.GetBytes(goodBody)), stop);
                break;
            case Kind.Stall:
            {
                var full = LoopbackServer.Answer(200, "application/json", _good);
                await c.WriteAsync(full[..random.Next(1, full.Length - 1)], stop);
                await Task.Delay(TimeSpan.FromSeconds(30), stop);
                break;
            }
            case Kind.Silent:
                await Task.Delay(TimeSpan.FromSeconds(30), stop);
                break;
            case Kind.Garbled:
                await c.WriteAsync(Encoding.ASCII.GetBytes(random.Next(3) switch
                {
                    0 => "HTTP/1.1 abc\r\n\r\n",
                    1 => "GARBAGE\r\n\r\n{}",
                    _ => "HTTP/1.1 200 OK\r\nContent-Length: -5\r\nContent-Type: application/json\r\n\r\n{",
                }), stop);
                break;
            case Kind.Closed:
                break;
            case Kind.HugeHeader:
                await c.WriteAsync(LoopbackServer.Answer(200, "application/json", _good, $"X-Pad: {new string('a', 200_000)}\r\n"), stop);
                break;
            case Kind.Empty:
                await c.WriteAsync(LoopbackServer.Answer(200, "application/json", []), stop);
                break;
            case Kind.ForeignRedirect:
                await c.WriteAsync(LoopbackServer.Answer(302, "application/json", _good,
                    $"Location: {(random.Next(2) == 0 ? "file:///etc/passwd" : "ftp://127.0.0.1/x.json")}\r\n"), stop);
                break;
            case Kind.NullFilled:
                await c.WriteAsync(LoopbackServer.Answer(200, "application/json", new byte[_good.Length]), stop);
                break;
            case Kind.Oversized:
                await c.WriteAsync(LoopbackServer.Json("{\"pad\":\"" + new string('x', 17 * 1024 * 1024) + "\"}"), stop);
                break;
            case Kind.Bomb:
            {
                var packed = new MemoryStream();
                using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
                {
                    gzip.Write("{\"pad\":\""u8);
                    var zeros = new byte[1024 * 1024];
                    Array.Fill(zeros, (byte)'0');
                    for (int i = 0; i < 40; i++) gzip.Write(zeros);
                    gzip.Write("\"}"u8);
                }
                await c.WriteAsync(LoopbackServer.Answer(200, "application/json", packed.ToArray(), "Content-Encoding: gzip\r\n"), stop);
                break;
            }
        }
    }

    /// <summary>The good answer a byte every 100 ms, padded so that it never finishes: never idle long enough for
    /// the time-out, only the overall deadline ends it.</summary>
    public async Task Drip(Stream c, CancellationToken stop)
    {
        var full = LoopbackServer.Answer(200, "application/json", [.. _good, .. Enumerable.Repeat((byte)' ', 64 * 1024)]);
        try
        {
            foreach (var b in full)
            {
                await c.WriteAsync(new[] { b }, stop);
                await c.FlushAsync(stop);
                await Task.Delay(100, stop);
            }
        }
        catch (IOException) { /* the client gave up, as it should */ }
    }

    /// <summary>A value the field's type cannot take.</summary>
    private static string WrongValue(string type, Random random)
    {
        string[] options = type switch
        {
            "text" => ["[1,2]", "{\"a\":1}", "12", "true"],
            "bool" => ["\"yes\"", "[true]", "{}", "2"],
            "int" => ["\"12\"", "1e400", "99999999999999999999999", "[1]", "{}", "1.5"],
            _ => ["\"list\"", "{\"a\":1}", "12", "true"],
        };
        return options[random.Next(options.Length)];
    }
}
