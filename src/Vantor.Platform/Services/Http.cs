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
}
