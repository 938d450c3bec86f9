using System.Security.Cryptography;

namespace Vantor.Bench;

/// <summary>The baseline the content benchmarks are measured against: plain HTTP GETs checked with SHA-256.</summary>
internal static class RawDownload
{
    /// <summary>Downloads each bundle in turn, throws on a hash that does not match and returns the bytes read.</summary>
    public static long Bundles(HttpClient http, IEnumerable<KeyValuePair<string, string>> order, Func<string, string> url)
    {
        long total = 0;
        foreach (var (name, hash) in order)
        {
            var bytes = http.GetByteArrayAsync(url(name)).GetAwaiter().GetResult();
            if (Convert.ToHexStringLower(SHA256.HashData(bytes)) != hash) throw new InvalidOperationException(name);
            total += bytes.Length;
        }
        return total;
    }
}
