using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Vantor.Platform.Content;

/// <summary>
/// Built content kept on disk under a key that names its sources, so a start with unchanged sources reads the
/// bundles instead of building them again. Every cached bundle is checked against its hash when read; a cache
/// that is missing, damaged or unwritable falls back to building, and never changes what is built.
/// </summary>
public static class ContentBuildCache
{
    // Changes whenever the builder's output for the same sources would change.
    private const string BuilderVersion = "2";
    private const string IndexFile = "build.txt";
    private const string IndexHeader = "vantor-content-build " + BuilderVersion;
    /// <summary>Builds kept side by side (other sources, other builds of the program); older ones are removed.</summary>
    public const int Kept = 4;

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

    /// <summary>The key of content embedded in <paramref name="assembly"/> under <paramref name="prefix"/>: its module version id with the builder's,
    /// so neither the sources nor the builder need reading to find the cache. A compiler's deterministic build
    /// derives the id from the whole image, resources included; a build without it gets a fresh id each time,
    /// which only costs a rebuild.</summary>
    public static string AssemblyKey(Assembly assembly, string prefix)
    {
        var text = $"vantor-content-{BuilderVersion}\0{assembly.ManifestModule.ModuleVersionId:N}\0{prefix}\0{typeof(ContentBuilder).Assembly.ManifestModule.ModuleVersionId:N}";
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>The content built from <paramref name="files"/>: read from <paramref name="folder"/> when it holds
    /// this version, else built and written there. A null folder just builds.</summary>
    public static ContentBuild BuildOrLoad(ContentFiles files, string? folder) =>
        folder == null ? ContentBuilder.Build(files) : BuildOrLoad(() => files, SourceHash(files), folder);

    /// <summary>The content kept in <paramref name="folder"/> under <paramref name="key"/>, else built from the
    /// sources (read only then) and kept there.</summary>
    public static ContentBuild BuildOrLoad(Func<ContentFiles> files, string key, string? folder)
    {
        if (folder == null) return ContentBuilder.Build(files());
        var dir = Path.Combine(folder, key[..Math.Min(32, key.Length)]);
        var cached = TryRead(dir);
        if (cached != null) return cached;
        var build = ContentBuilder.Build(files());
        TryWrite(dir, build);
        return build;
    }

    private static ContentBuild? TryRead(string dir)
    {
        try
        {
            var indexPath = Path.Combine(dir, IndexFile);
            if (!File.Exists(indexPath)) return null;
            var lines = File.ReadAllLines(indexPath);
            if (lines.Length == 0 || lines[0] != IndexHeader) return Damaged(dir, "its index is not one this program wrote");
            var bundles = new List<BuiltBundle>();
            var warnings = new List<string>();
            for (int i = 1; i < lines.Length; i++)
            {
                var fields = lines[i].Split('\t');
                switch (fields[0])
                {
                    case "bundle" when fields.Length >= 3 && BundleNames.IsValidName(fields[1]) && BundleNames.IsValidHash(fields[2])
                                       && fields.Skip(3).All(BundleNames.IsValidName):
                        var bytes = File.ReadAllBytes(Path.Combine(dir, fields[2]));
                        if (BundleNames.Hash(bytes) != fields[2]) return Damaged(dir, $"bundle {fields[1]} does not match its hash");
                        bundles.Add(new BuiltBundle(fields[1], bytes, fields[2], [.. fields.Skip(3)]));
                        break;
                    case "warning" when fields.Length == 2:
                        warnings.Add(Unescape(fields[1]));
                        break;
                    case "end" when fields.Length == 1 && i == lines.Length - 1:
                        Touch(dir);
                        return new ContentBuild(bundles, warnings);
                    default:
                        return Damaged(dir, $"line {i + 1} of its index cannot be read");
                }
            }
            return Damaged(dir, "its index is cut short");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Damaged(dir, e.Message);
        }
    }

    // Touched when read, so the builds in use are the ones kept; a cache that cannot be touched is still read.
    private static void Touch(string dir)
    {
        try { Directory.SetLastWriteTimeUtc(dir, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* kept by age instead */ }
    }

    private static ContentBuild? Damaged(string dir, string why)
    {
        Log.Warning($"[ContentBuildCache] The built content in {dir} cannot be read ({why}); it is built again.");
        return null;
    }

    private static void TryWrite(string dir, ContentBuild build)
    {
        // Written beside, then moved into place: a reader never sees half a cache, and two writers race harmlessly.
        var part = dir + ".part-" + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(part);
            var index = new StringBuilder(IndexHeader).Append('\n');
            foreach (var b in build.BundleList)
            {
                File.WriteAllBytes(Path.Combine(part, b.Hash), b.Bytes);
                index.Append("bundle\t").Append(b.Name).Append('\t').Append(b.Hash);
                foreach (var d in b.Dependencies) index.Append('\t').Append(d);
                index.Append('\n');
            }
            foreach (var w in build.Warnings) index.Append("warning\t").Append(Escape(w)).Append('\n');
            index.Append("end\n");
            File.WriteAllText(Path.Combine(part, IndexFile), index.ToString());
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.Move(part, dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[ContentBuildCache] The built content cannot be kept in {dir} ({e.Message}); the next start builds it again.");
            try { if (Directory.Exists(part)) Directory.Delete(part, true); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { /* left over: harmless */ }
            return;
        }
        RemoveOld(Path.GetDirectoryName(dir)!);
    }

    // Every new build of the program keys a new folder: keep the few last used, not every one ever made. Only
    // folders named like a key are ours (the cache folder is a setting and may hold other things).
    private static void RemoveOld(string folder)
    {
        try
        {
            var old = new DirectoryInfo(folder).GetDirectories()
                .Where(d => IsKeyName(d.Name))
                .OrderByDescending(d => d.LastWriteTimeUtc)
                .Skip(Kept);
            foreach (var d in old) d.Delete(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[ContentBuildCache] Old built content in {folder} cannot be removed ({e.Message}).");
        }
    }

    private static bool IsKeyName(string name) => name.Length == 32 && name.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    private static string Escape(string text) => text.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "\\r");

    private static string Unescape(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\' || i + 1 == text.Length) { sb.Append(c); continue; }
            char n = text[++i];
            sb.Append(n switch { 't' => '\t', 'n' => '\n', 'r' => '\r', _ => n });
        }
        return sb.ToString();
    }
}
