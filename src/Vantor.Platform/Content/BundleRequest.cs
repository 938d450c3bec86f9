namespace Vantor.Platform.Content;

/// <summary>
/// One bundle request. Its state changes only in <see cref="ContentPackages.Poll"/> (once per frame, on the main
/// thread); yield it from a routine to wait for it.
/// </summary>
public sealed class BundleRequest : IWait
{
    internal BundleRequest(string name, string url, string? hash)
    {
        Name = name;
        Url = url;
        Hash = hash;
    }

    public string Name { get; }
    public string Url { get; }
    /// <summary>The version asked for; null for an unversioned request.</summary>
    public string? Hash { get; }
    public bool IsDone { get; private set; }
    /// <summary>Null on success; otherwise a short reason (transport error, hash mismatch, unreadable bundle).</summary>
    public string? Error { get; private set; }
    public Bundle? Bundle { get; private set; }
    /// <summary>Bytes transferred so far (0 when served from the cache or from memory).</summary>
    public long BytesReceived { get; internal set; }
    /// <summary>Expected length when the server told it, else -1.</summary>
    public long TotalBytes { get; internal set; } = -1;
    /// <summary>True when the bundle came from the on-disk cache or was already loaded: no transfer happened.</summary>
    public bool FromCache { get; internal set; }
    public bool Succeeded => IsDone && Error == null;

    bool IWait.KeepWaiting => !IsDone;

    /// <summary>Raised once, on the main thread, when the request ends.</summary>
    public event Action<BundleRequest>? Completed;

    internal void Finish(Bundle? bundle, string? error)
    {
        if (IsDone) return;
        Bundle = error == null ? bundle : null;
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
