using System.IO.Compression;
using System.Text;

namespace Vantor.Platform.Content;

/// <summary>A picture asset: the encoded file bytes and, for PNG, its size read from the header.</summary>
public sealed record PictureAsset(string Name, byte[] Bytes, int Width, int Height);

/// <summary>
/// A loaded bundle: one zip file of named assets. An asset is found by its name without the file extension
/// (case-insensitive), so "sentrycollection" finds the entry "sentrycollection.json".
/// </summary>
public sealed class Bundle
{
    private readonly Dictionary<string, (string Entry, byte[] Data)> _assets;

    private Bundle(string name, string hash, long size, Dictionary<string, (string, byte[])> assets)
    {
        Name = name;
        Hash = hash;
        Size = size;
        _assets = assets;
    }

    public string Name { get; }
    /// <summary>SHA-256 of the bundle's bytes (lowercase hex).</summary>
    public string Hash { get; }
    public long Size { get; }
    public bool IsUnloaded { get; private set; }

    /// <summary>Asset names in entry order.</summary>
    public IEnumerable<string> AssetNames => _assets.Keys;

    /// <summary>Reads a bundle from its bytes; null (with one log line) when the bytes are not a bundle.</summary>
    public static Bundle? FromBytes(string name, byte[] bytes)
    {
        var bundle = TryOpen(name, bytes, null, out var reason);
        if (bundle == null) Log.Error($"[Bundle] FromBytes: {name} is not a readable bundle ({reason}).");
        return bundle;
    }

    /// <summary>Reads a bundle without logging (for background work); null with the reason when unreadable.</summary>
    internal static Bundle? TryOpen(string name, byte[] bytes, string? knownHash, out string? reason)
    {
        reason = null;
        try { return Open(name, bytes, knownHash); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            reason = e.Message;
            return null;
        }
    }

    internal static Bundle Open(string name, byte[] bytes, string? knownHash = null)
    {
        var assets = new Dictionary<string, (string, byte[])>(StringComparer.OrdinalIgnoreCase);
        using (var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read))
        {
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/')) continue;
                using var s = entry.Open();
                var data = new byte[entry.Length];
                s.ReadExactly(data);
                assets[AssetNameOf(entry.FullName)] = (entry.FullName, data);
            }
        }
        return new Bundle(name, knownHash ?? BundleNames.Hash(bytes), bytes.Length, assets);
    }

    /// <summary>The asset name of a file: its name without the last extension.</summary>
    public static string AssetNameOf(string fileName)
    {
        var leaf = fileName[(fileName.LastIndexOf('/') + 1)..];
        int dot = leaf.LastIndexOf('.');
        return dot > 0 ? leaf[..dot] : leaf;
    }

    public bool Contains(string asset) => !IsUnloaded && _assets.ContainsKey(asset);

    /// <summary>The file name the asset was built from (with its extension), or null.</summary>
    public string? EntryName(string asset) => _assets.TryGetValue(asset, out var a) ? a.Entry : null;

    /// <summary>The asset's raw bytes, or null with one logged line.</summary>
    public byte[]? LoadBytes(string asset)
    {
        if (IsUnloaded)
        {
            Log.Error($"[Bundle] Load: bundle {Name} is unloaded.");
            return null;
        }
        if (!_assets.TryGetValue(asset, out var a))
        {
            Log.Error($"Asset {asset} is not exist in bundle {Name}.");
            return null;
        }
        return a.Data;
    }

    /// <summary>The asset as UTF-8 text (a leading byte-order mark dropped).</summary>
    public string? LoadText(string asset)
    {
        var bytes = LoadBytes(asset);
        if (bytes == null) return null;
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The asset's text turned into a record by the caller's reader; null when the reader fails.</summary>
    public T? LoadRecord<T>(string asset, Func<string, T?> deserialise) where T : class
    {
        var text = LoadText(asset);
        if (text == null) return null;
        try { return deserialise(text); }
        catch (Exception e)
        {
            Log.Error($"[Bundle] LoadRecord: asset {asset} of bundle {Name} is not a {typeof(T).Name} ({e.Message}).");
            return null;
        }
    }

    /// <summary>A picture asset; the size is read from a PNG header and is 0 x 0 for other formats.</summary>
    public PictureAsset? LoadPicture(string asset)
    {
        var bytes = LoadBytes(asset);
        if (bytes == null) return null;
        var (w, h) = PngSize(bytes);
        return new PictureAsset(asset, bytes, w, h);
    }

    internal static (int, int) PngSize(byte[] b)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length < 24 || !b.AsSpan(0, 8).SequenceEqual(sig)) return (0, 0);
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16));
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20));
        return (w, h);
    }

    /// <summary>Drops the assets; objects already taken from the bundle stay valid.</summary>
    public void Unload()
    {
        IsUnloaded = true;
        _assets.Clear();
    }
}
