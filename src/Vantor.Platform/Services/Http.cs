namespace Vantor.Platform;

public enum HttpMethodKind { Get, Head, Download }

/// <summary>
/// One transfer. It proceeds in the background; its state changes only when the loop polls (once per frame,
/// on the main thread), so game code sees it finish between frames. Yield it from a routine to wait for it.
/// </summary>
public interface IHttpRequest : IWait
{
    string Url { get; }
    HttpMethodKind Method { get; }
    bool IsDone { get; }
    /// <summary>HTTP status code, or 0 when no answer arrived.</summary>
    int StatusCode { get; }
    /// <summary>Null on success (2xx); otherwise a short human-readable reason.</summary>
    string? Error { get; }
    string Text { get; }
    byte[] Bytes { get; }
    IReadOnlyDictionary<string, string> Headers { get; }
    long BytesReceived { get; }
    /// <summary>Expected length when the server told it, else -1.</summary>
    long TotalBytes { get; }
    /// <summary>0..1 while the length is known, else 0 until done.</summary>
    float Progress { get; }
    /// <summary>SHA-256 of the body as it arrived (lowercase hex), for downloads; null otherwise or on failure.</summary>
    string? Sha256 { get; }
    void Abort();
    event Action<IHttpRequest>? Completed;
}

/// <summary>The game's HTTP facility.</summary>
public interface IHttp
{
    IHttpRequest Get(string url);
    IHttpRequest Head(string url);
    /// <summary>Downloads the body with a running byte count (the bytes end up in <see cref="IHttpRequest.Bytes"/>).</summary>
    IHttpRequest Download(string url);
    /// <summary>Downloads within the options' bounds, to memory or into <see cref="DownloadOptions.FilePath"/>.</summary>
    IHttpRequest Download(string url, DownloadOptions options);
}

/// <summary>What one download may take and where its body goes.</summary>
public sealed record DownloadOptions
{
    /// <summary>The length the caller expects (a manifest's size), or -1. A body longer than it is cut off as
    /// soon as it passes it, and the request's deadline grows with it.</summary>
    public long ExpectedBytes { get; init; } = -1;
    /// <summary>The largest body accepted when the length is not expected, or -1 for the facility's cap.</summary>
    public long MaxBytes { get; init; } = -1;
    /// <summary>When set, the body is written to this file (created or replaced) instead of memory, and
    /// <see cref="IHttpRequest.Bytes"/> stays empty; a failed transfer deletes it.</summary>
    public string? FilePath { get; init; }
}
