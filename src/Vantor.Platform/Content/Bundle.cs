using System.IO.Compression;
using System.Text;

namespace Vantor.Platform.Content;

/// <summary>A picture asset: the encoded file bytes and, for PNG, its size read from the header.</summary>
public sealed record PictureAsset(string Name, byte[] Bytes, int Width, int Height);

/// <summary>
/// A loaded bundle: one zip file of named assets, in memory or in the on-disk cache. An asset is found by its
/// name without the file extension (case-insensitive), so "sentrycollection" finds the entry
/// "sentrycollection.json". A bundle in the cache is not read until an asset is asked for; then its entry list
/// is read (and, for a file that was not checked on arrival, its hash), and each asset is unpacked on its
/// first load.
/// </summary>
public sealed class Bundle
{
    /// <summary>The largest asset a bundle may hold, unpacked: 64 MiB.</summary>
    public const long MaxAssetBytes = 64L << 20;
    /// <summary>The most all assets of a bundle may add up to, unpacked: 1 GiB.</summary>
    public const long MaxUnpackedBytes = 1L << 30;

    private readonly byte[]? _bytes;
    private readonly string? _path;
    private bool _verify;
    private Dictionary<string, (string Entry, long Length)>? _index;
    private readonly Dictionary<string, byte[]> _unpacked = new(StringComparer.OrdinalIgnoreCase);

    private Bundle(string name, string hash, long size, byte[]? bytes, string? path, bool verify)
    {
        Name = name;
        Hash = hash;
        Size = size;
        _bytes = bytes;
        _path = path;
        _verify = verify;
    }

    public string Name { get; }
    /// <summary>SHA-256 of the bundle's bytes (lowercase hex).</summary>
    public string Hash { get; }
    public long Size { get; }
    public bool IsUnloaded { get; private set; }
    /// <summary>The cache file behind the bundle, or null for a bundle in memory.</summary>
    public string? FilePath => _path;
    /// <summary>True once the entry list has been read (a cached bundle nobody asked anything of is not).</summary>
    public bool IsOpened => _index != null;

    /// <summary>Asset names in entry order.</summary>
    public IEnumerable<string> AssetNames => Index().Keys;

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
        var bundle = new Bundle(name, knownHash ?? BundleNames.Hash(bytes), bytes.Length, bytes, null, verify: false);
        reason = bundle.ReadIndex();
        return reason == null ? bundle : null;
    }

    /// <summary>A bundle in a file whose bytes are known to have the hash (checked as they arrived); its entry
    /// list is read now, so a file that is no bundle is refused at once. Null with the reason otherwise.</summary>
    internal static Bundle? TryOpenFile(string name, string path, string hash, out string? reason)
    {
        var bundle = new Bundle(name, hash, new FileInfo(path).Length, null, path, verify: false);
        reason = bundle.ReadIndex();
        return reason == null ? bundle : null;
    }

    /// <summary>A cached bundle, not read until it is used; its hash is checked then, and a damaged file is
    /// deleted (so the next load fetches it again) and the bundle reads as empty.</summary>
    internal static Bundle FromCache(string name, string path, string hash, long size) =>
        new(name, hash, size, null, path, verify: true);

    internal static Bundle Open(string name, byte[] bytes, string? knownHash = null) =>
        TryOpen(name, bytes, knownHash, out var reason) ?? throw new InvalidDataException($"{name}: {reason}");

    // The built-in bundles are shared by every engine of the process (tests run in parallel), so opening and
    // unpacking lock.
    private readonly object _gate = new();

    private Dictionary<string, (string Entry, long Length)> Index()
    {
        if (_index != null) return _index;
        lock (_gate) return _index ?? IndexLocked();
    }

    private Dictionary<string, (string Entry, long Length)> IndexLocked()
    {
        var problem = ReadIndex();
        if (problem != null)
        {
            _index = new(StringComparer.OrdinalIgnoreCase);
            Log.Warning($"[ContentPackages] Cached {Name} ({Hash[..12]}) is damaged ({problem}); it is discarded and fetched again at the next load.");
            try { if (_path != null) File.Delete(_path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* gone already or locked: the hash check catches it next time */ }
        }
        return _index!;
    }

    // Null when the entry list was read; the reason otherwise.
    private string? ReadIndex()
    {
        try
        {
            if (_verify)
            {
                using var f = File.OpenRead(_path!);
                if (Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(f)) != Hash) return "its hash does not match";
                _verify = false;
            }
            var index = new Dictionary<string, (string, long)>(StringComparer.OrdinalIgnoreCase);
            long total = 0;
            using var zip = OpenZip();
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/')) continue;
                // The sizes are the archive's own claims: a claim past the caps is refused before anything is
                // unpacked, and unpacking never reads more than the claim.
                if (entry.Length > MaxAssetBytes) return $"entry {entry.FullName} claims {entry.Length} bytes, more than {MaxAssetBytes}";
                total += entry.Length;
                if (total > MaxUnpackedBytes) return $"its entries claim more than {MaxUnpackedBytes} bytes";
                index[AssetNameOf(entry.FullName)] = (entry.FullName, entry.Length);
            }
            _index = index;
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private ZipArchive OpenZip() => new(
        _bytes != null ? new MemoryStream(_bytes, writable: false) : new FileStream(_path!, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16),
        ZipArchiveMode.Read);

    /// <summary>The asset name of a file: its name without the last extension.</summary>
    public static string AssetNameOf(string fileName)
    {
        var leaf = fileName[(fileName.LastIndexOf('/') + 1)..];
        int dot = leaf.LastIndexOf('.');
        return dot > 0 ? leaf[..dot] : leaf;
    }

    public bool Contains(string asset) => !IsUnloaded && Index().ContainsKey(asset);

    /// <summary>The file name the asset was built from (with its extension), or null.</summary>
    public string? EntryName(string asset) => !IsUnloaded && Index().TryGetValue(asset, out var a) ? a.Entry : null;

    /// <summary>The asset's raw bytes, or null with one logged line.</summary>
    public byte[]? LoadBytes(string asset)
    {
        if (IsUnloaded)
        {
            Log.Error($"[Bundle] Load: bundle {Name} is unloaded.");
            return null;
        }
        if (!Index().TryGetValue(asset, out var a))
        {
            Log.Error($"Asset {asset} is not exist in bundle {Name}.");
            return null;
        }
        lock (_gate) return Unpack(asset, a.Entry, a.Length);
    }

    private byte[]? Unpack(string asset, string entryName, long length)
    {
        if (_unpacked.TryGetValue(asset, out var done)) return done;
        try
        {
            using var zip = OpenZip();
            var entry = zip.GetEntry(entryName) ?? throw new InvalidDataException("the entry is gone");
            using var s = entry.Open();
            var data = new byte[length];
            s.ReadExactly(data);
            _unpacked[asset] = data;
            return data;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Bundle] Load: asset {asset} of bundle {Name} cannot be unpacked ({e.Message}).");
            return null;
        }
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
        lock (_gate)
        {
            IsUnloaded = true;
            _unpacked.Clear();
            _index = new(StringComparer.OrdinalIgnoreCase);
        }
    }
}
