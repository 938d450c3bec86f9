using System.IO.Compression;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor.Platform.Content;

/// <summary>Content source files by path relative to the content root ("/"-separated).</summary>
public sealed class ContentFiles
{
    public ContentFiles(IReadOnlyDictionary<string, byte[]> files, string origin)
    {
        Files = files;
        Origin = origin;
    }

    public IReadOnlyDictionary<string, byte[]> Files { get; }
    /// <summary>Where the files came from, for messages.</summary>
    public string Origin { get; }

    /// <summary>Every file below a folder, hidden files left out.</summary>
    public static ContentFiles FromDirectory(string root)
    {
        var full = Path.GetFullPath(root);
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(full, path).Replace('\\', '/');
            if (rel.Split('/').Any(s => s.StartsWith('.'))) continue;
            files[rel] = File.ReadAllBytes(path);
        }
        return new ContentFiles(files, full);
    }

    /// <summary>The files embedded in an assembly under the resource prefix "content/".</summary>
    public static ContentFiles FromAssembly(Assembly assembly, string prefix = "content/")
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var res in assembly.GetManifestResourceNames())
        {
            var rel = res.Replace('\\', '/');
            if (!rel.StartsWith(prefix, StringComparison.Ordinal)) continue;
            rel = rel[prefix.Length..];
            if (rel.Split('/').Any(s => s.StartsWith('.'))) continue;
            using var s = assembly.GetManifestResourceStream(res)!;
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            files[rel] = ms.ToArray();
        }
        return new ContentFiles(files, $"resources of {assembly.GetName().Name}");
    }
}

/// <summary>The bundle map a content editor keeps in "content/bundles.json".</summary>
public sealed class BundleMap
{
    public const string FileName = "bundles.json";

    [JsonPropertyName("bundles")] public List<BundleSpec> Bundles { get; set; } = [];
}

/// <summary>One bundle of the map: every file below <see cref="Folder"/> becomes an asset named after the file
/// (without extension); <see cref="Assets"/> adds or renames assets (asset name → file path).</summary>
public sealed class BundleSpec
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("folder")] public string? Folder { get; set; }
    [JsonPropertyName("assets")] public Dictionary<string, string> Assets { get; set; } = [];
    [JsonPropertyName("dependencies")] public List<string> Dependencies { get; set; } = [];
}

public sealed class ContentBuildException(string message) : Exception(message);

/// <summary>A built bundle: its bytes, version hash and direct dependencies.</summary>
public sealed record BuiltBundle(string Name, byte[] Bytes, string Hash, IReadOnlyList<string> Dependencies);

/// <summary>The result of a content build: the bundles, shared by every platform, and a manifest per platform.</summary>
public sealed class ContentBuild
{
    private readonly Dictionary<string, BuiltBundle> _bundles;
    private readonly Dictionary<string, BuiltBundle> _manifests = new(StringComparer.Ordinal);

    internal ContentBuild(List<BuiltBundle> bundles, List<string> warnings)
    {
        BundleList = bundles;
        _bundles = bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        Warnings = warnings;
        foreach (var p in BundleNames.Platforms)
        {
            var m = new BundleManifest
            {
                Platform = p,
                Bundles = bundles.Select(b => new ManifestEntry
                    { Name = b.Name, Hash = b.Hash, Size = b.Bytes.Length, Dependencies = [.. b.Dependencies] }).ToList(),
            };
            var bytes = ContentBuilder.Zip([(BundleNames.ManifestAsset + ".json", Encoding.UTF8.GetBytes(m.ToJson()))]);
            _manifests[p] = new BuiltBundle(p, bytes, BundleNames.Hash(bytes), []);
        }
    }

    /// <summary>Bundles in map order.</summary>
    public IReadOnlyList<BuiltBundle> BundleList { get; }
    public IReadOnlyList<string> Warnings { get; }

    public BuiltBundle? GetBundle(string name) => _bundles.GetValueOrDefault(name);

    /// <summary>The manifest bundle of a platform folder (named after the folder).</summary>
    public BuiltBundle? GetManifestBundle(string platform) => _manifests.GetValueOrDefault(platform);

    /// <summary>What the content server answers for a platform folder and a name: the manifest bundle when the
    /// name is the folder, else the bundle; null for unknown platforms and names.</summary>
    public BuiltBundle? Resolve(string platform, string name)
    {
        if (!BundleNames.IsPlatform(platform)) return null;
        return name == platform ? GetManifestBundle(platform) : GetBundle(name);
    }
}

/// <summary>Builds bundles and manifests from content sources. The same sources give the same bytes: entries
/// are sorted, timestamps fixed and nothing depends on the machine or the time of the build.</summary>
public static class ContentBuilder
{
    private static readonly DateTimeOffset s_entryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly string[] s_stored = [".png", ".jpg", ".jpeg", ".ogg", ".mp3"];

    public static ContentBuild Build(ContentFiles source)
    {
        if (!source.Files.TryGetValue(BundleMap.FileName, out var mapBytes))
            throw new ContentBuildException($"{source.Origin}: the bundle map {BundleMap.FileName} is missing.");
        BundleMap map;
        try
        {
            map = JsonSerializer.Deserialize<BundleMap>(mapBytes)
                ?? throw new ContentBuildException($"{source.Origin}/{BundleMap.FileName}: empty bundle map.");
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{source.Origin}/{BundleMap.FileName}: not a bundle map ({e.Message}).");
        }

        var errors = new List<string>();
        var warnings = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var spec in map.Bundles)
        {
            if (!BundleNames.IsValidName(spec.Name)) errors.Add($"bundle name '{spec.Name}' is not a safe name");
            else if (BundleNames.IsPlatform(spec.Name)) errors.Add($"bundle name '{spec.Name}' is a platform folder");
            else if (!names.Add(spec.Name)) errors.Add($"bundle '{spec.Name}' is listed twice");
        }
        // A bundle is a file at its name's path on a static host, so no bundle name may be another's folder.
        foreach (var n in names)
            foreach (var m in names)
                if (m.StartsWith(n + "/", StringComparison.Ordinal)) errors.Add($"bundle '{n}' is a folder of bundle '{m}'");
        foreach (var spec in map.Bundles)
            foreach (var dep in spec.Dependencies)
                if (!names.Contains(dep)) errors.Add($"bundle '{spec.Name}' depends on '{dep}', which is not in the map");

        var built = new List<BuiltBundle>();
        foreach (var spec in map.Bundles)
        {
            var assets = new SortedDictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            var entryOf = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            if (spec.Folder != null)
            {
                var prefix = spec.Folder.Trim('/') + "/";
                var files = source.Files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList();
                if (files.Count == 0 && spec.Assets.Count == 0)
                    warnings.Add($"bundle '{spec.Name}': folder '{spec.Folder}' has no files; the bundle is empty");
                foreach (var f in files)
                {
                    var asset = Bundle.AssetNameOf(f);
                    if (assets.TryGetValue(asset, out var other))
                        errors.Add($"bundle '{spec.Name}': '{f}' and '{other}' both give the asset '{asset}'");
                    else assets[asset] = f;
                }
            }
            foreach (var (asset, file) in spec.Assets)
            {
                if (!source.Files.ContainsKey(file)) errors.Add($"bundle '{spec.Name}': asset '{asset}' names the missing file '{file}'");
                else if (!IsSafeAssetName(asset)) errors.Add($"bundle '{spec.Name}': asset name '{asset}' is not a safe name");
                else assets[asset] = file;
            }
            var entries = new List<(string, byte[])>();
            foreach (var (asset, file) in assets)
            {
                var ext = Path.GetExtension(file);
                entries.Add((asset + ext, source.Files.TryGetValue(file, out var b) ? b : []));
            }
            var bytes = Zip(entries);
            built.Add(new BuiltBundle(spec.Name, bytes, BundleNames.Hash(bytes), spec.Dependencies.Distinct().ToList()));
        }
        if (errors.Count > 0)
            throw new ContentBuildException($"{source.Origin}: the content cannot be built:\n  " + string.Join("\n  ", errors));
        return new ContentBuild(built, warnings);
    }

    private static bool IsSafeAssetName(string asset) =>
        asset.Length > 0 && !asset.Contains('/') && BundleNames.IsValidName(asset) && !asset.Contains('.');

    /// <summary>A zip of the entries in ordinal name order with a fixed timestamp.</summary>
    internal static byte[] Zip(IEnumerable<(string Name, byte[] Data)> entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries.OrderBy(e => e.Name, StringComparer.Ordinal))
            {
                var level = s_stored.Contains(Path.GetExtension(name).ToLowerInvariant())
                    ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = s_entryTime;
                using var s = entry.Open();
                s.Write(data);
            }
        }
        return ms.ToArray();
    }
}
