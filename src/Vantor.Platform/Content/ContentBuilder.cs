/*
 * Turns a set of content source files into zipped bundles with version hashes. Build reads the
 * bundle map from the source set, checks names and dependencies across the whole map, then gathers
 * the assets of each bundle and passes them to Zip. Problems in map entries are collected and
 * thrown together at the end, while warnings travel with the result. ContentBuildCache calls Build
 * when it has no usable copy, so a change to the bytes made here also needs a new BuilderVersion
 * there, or unchanged sources keep finding the old build.
 */
using System.IO.Compression;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor.Platform.Content;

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
    /// <summary>
    /// Null skips the folder scan, so the bundle holds only what Assets lists.
    /// </summary>
    [JsonPropertyName("folder")] public string? Folder { get; set; }
    /// <summary>
    /// Applied after the folder scan: a name the folder already gave is pointed at the new file,
    /// and a new name is added beside the folder's own assets.
    /// </summary>
    [JsonPropertyName("assets")] public Dictionary<string, string> Assets { get; set; } = [];
    [JsonPropertyName("dependencies")] public List<string> Dependencies { get; set; } = [];
}

public sealed class ContentBuildException(string message) : Exception(message);

/// <summary>A built bundle: its bytes, version hash and direct dependencies.</summary>
public sealed record BuiltBundle(string Name, byte[] Bytes, string Hash, IReadOnlyList<string> Dependencies);

/// <summary>Builds bundles and manifests from content sources. The same sources give the same bytes: entries
/// are sorted, timestamps fixed and nothing depends on the machine or the time of the build.</summary>
public static class ContentBuilder
{
    /// <summary>
    /// A new zip entry otherwise carries the current time, which would give the same sources a
    /// different hash on each build.
    /// </summary>
    private static readonly DateTimeOffset s_entryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Formats that are already compressed, so deflating them again costs time for little gain.
    /// Entries are lowercase with the dot because Zip lowercases the extension before the lookup.
    /// </summary>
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
            // Only a name that passes all three tests enters the set, so a dependency on a
            // rejected bundle is reported as well.
            if (!BundleNames.IsValidName(spec.Name)) errors.Add($"bundle name '{spec.Name}' is not a safe name");
            else if (BundleNames.IsPlatform(spec.Name)) errors.Add($"bundle name '{spec.Name}' is a platform folder");
            else if (!names.Add(spec.Name)) errors.Add($"bundle '{spec.Name}' is listed twice");
        }
        // A bundle is a file at its name's path on a static host, so no bundle name may be another's folder.
        foreach (var n in names)
            foreach (var m in names)
                if (m.StartsWith(n + "/", StringComparison.Ordinal)) errors.Add($"bundle '{n}' is a folder of bundle '{m}'");
        // Runs once all names are known, so a bundle may depend on one listed after it.
        foreach (var spec in map.Bundles)
            foreach (var dep in spec.Dependencies)
                if (!names.Contains(dep)) errors.Add($"bundle '{spec.Name}' depends on '{dep}', which is not in the map");

        var built = new List<BuiltBundle>();
        foreach (var spec in map.Bundles)
        {
            // Ignoring case makes "Icon" and "icon" the same asset.
            var assets = new SortedDictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            var entryOf = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            if (spec.Folder != null)
            {
                // The closing slash keeps folder "unit" from also taking "units/a.json"; "/unit/"
                // gives the same prefix "unit/".
                var prefix = spec.Folder.Trim('/') + "/";
                var files = source.Files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList();
                if (files.Count == 0 && spec.Assets.Count == 0)
                    warnings.Add($"bundle '{spec.Name}': folder '{spec.Folder}' has no files; the bundle is empty");
                foreach (var f in files)
                {
                    var asset = Bundle.AssetNameOf(f);
                    // The first file keeps the name; a second one is an error, not a replacement.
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
                // The entry takes its extension from the source file: asset "hero" from
                // "unit/h1.png" is stored as "hero.png".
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

    /// <summary>
    /// Stricter than a bundle name, which may contain "/". Without dots, the only dot in an entry
    /// name comes from the appended extension.
    /// </summary>
    private static bool IsSafeAssetName(string asset) =>
        asset.Length > 0 && !asset.Contains('/') && BundleNames.IsValidName(asset) && !asset.Contains('.');

    /// <summary>A zip of the entries in ordinal name order with a fixed timestamp.</summary>
    internal static byte[] Zip(IEnumerable<(string Name, byte[] Data)> entries)
    {
        using var ms = new MemoryStream();
        // Disposing the archive writes its central directory, so this block must close before the
        // bytes are taken; leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries.OrderBy(e => e.Name, StringComparer.Ordinal))
            {
                var level = s_stored.Contains(Path.GetExtension(name).ToLowerInvariant())
                    ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(name, level);
                // Must be set before the entry is opened, since its header goes out with the first
                // write.
                entry.LastWriteTime = s_entryTime;
                using var s = entry.Open();
                s.Write(data);
            }
        }
        return ms.ToArray();
    }
}
