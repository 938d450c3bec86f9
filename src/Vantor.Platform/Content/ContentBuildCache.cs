using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vantor.Platform.Content;

/// <summary>
/// Built content kept on disk under the hash of its sources, so a start with unchanged sources reads the
/// bundles instead of building them again. Every cached bundle is checked against its hash when read; a cache
/// that is missing, damaged or unwritable falls back to building, and never changes what is built.
/// </summary>
public static class ContentBuildCache
{
    // Changes whenever the builder's output for the same sources would change.
    private const string BuilderVersion = "1";
    private const string IndexFile = "build.json";

    /// <summary>SHA-256 over every source path and its bytes (lowercase hex), with the builder's version.</summary>
    public static string SourceHash(ContentFiles files)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        h.AppendData(Encoding.UTF8.GetBytes("vantor-content-" + BuilderVersion + "\0"));
        Span<byte> len = stackalloc byte[8];
        foreach (var (path, bytes) in files.Files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            h.AppendData(Encoding.UTF8.GetBytes(path));
            BitConverter.TryWriteBytes(len, (long)bytes.Length);
            h.AppendData(len);
            h.AppendData(bytes);
        }
        return Convert.ToHexStringLower(h.GetHashAndReset());
    }

    /// <summary>The content built from <paramref name="files"/>: read from <paramref name="folder"/> when it holds
    /// this version, else built and written there. A null folder just builds.</summary>
    public static ContentBuild BuildOrLoad(ContentFiles files, string? folder)
    {
        if (folder == null) return ContentBuilder.Build(files);
        var dir = Path.Combine(folder, SourceHash(files)[..32]);
        var cached = TryRead(dir);
        if (cached != null) return cached;
        var build = ContentBuilder.Build(files);
        TryWrite(dir, build);
        return build;
    }

    private sealed record Entry(string name, string hash, List<string> dependencies);
    private sealed record Index(List<Entry> bundles, List<string> warnings);

    private static ContentBuild? TryRead(string dir)
    {
        try
        {
            var indexPath = Path.Combine(dir, IndexFile);
            if (!File.Exists(indexPath)) return null;
            var index = JsonSerializer.Deserialize<Index>(File.ReadAllBytes(indexPath));
            if (index?.bundles == null || index.warnings == null) return null;
            var bundles = new List<BuiltBundle>(index.bundles.Count);
            foreach (var e in index.bundles)
            {
                if (e == null || !BundleNames.IsValidName(e.name) || !BundleNames.IsValidHash(e.hash) || e.dependencies == null) return null;
                var bytes = File.ReadAllBytes(Path.Combine(dir, e.hash));
                if (BundleNames.Hash(bytes) != e.hash) return null;
                bundles.Add(new BuiltBundle(e.name, bytes, e.hash, e.dependencies));
            }
            return new ContentBuild(bundles, index.warnings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"[ContentBuildCache] The built content in {dir} cannot be read ({e.Message}); it is built again.");
            return null;
        }
    }

    private static void TryWrite(string dir, ContentBuild build)
    {
        // Written beside, then moved into place: a reader never sees half a cache, and two writers race harmlessly.
        var part = dir + ".part-" + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(part);
            foreach (var b in build.BundleList) File.WriteAllBytes(Path.Combine(part, b.Hash), b.Bytes);
            var index = new Index(build.BundleList.Select(b => new Entry(b.Name, b.Hash, [.. b.Dependencies])).ToList(), [.. build.Warnings]);
            File.WriteAllBytes(Path.Combine(part, IndexFile), JsonSerializer.SerializeToUtf8Bytes(index));
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.Move(part, dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[ContentBuildCache] The built content cannot be kept in {dir} ({e.Message}); the next start builds it again.");
            try { if (Directory.Exists(part)) Directory.Delete(part, true); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { /* left over: harmless */ }
        }
    }
}
