using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor.Platform.Content;

/// <summary>One bundle of a manifest: its name, version hash and direct dependencies.</summary>
public sealed class ManifestEntry
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("hash")] public string Hash { get; set; } = "";
    [JsonPropertyName("size")] public long Size { get; set; }
    [JsonPropertyName("dependencies")] public List<string> Dependencies { get; set; } = [];
}

/// <summary>The manifest of a platform folder: every bundle with its hash and direct dependencies.</summary>
public sealed class BundleManifest
{
    [JsonPropertyName("platform")] public string Platform { get; set; } = "";
    [JsonPropertyName("bundles")] public List<ManifestEntry> Bundles { get; set; } = [];

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    public IEnumerable<string> AllBundles => Bundles.Select(b => b.Name);

    public ManifestEntry? Find(string name) => Bundles.FirstOrDefault(b => b.Name == name);

    public string? GetHash(string name) => Find(name)?.Hash;

    public IReadOnlyList<string> GetDirectDependencies(string name) =>
        (IReadOnlyList<string>?)Find(name)?.Dependencies ?? [];

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    /// <summary>Reads a manifest; null (with one log line) when the text is not one, or when it names a bundle
    /// or dependency that is not a safe name or carries a malformed hash.</summary>
    public static BundleManifest? Parse(string json)
    {
        BundleManifest? m;
        try { m = JsonSerializer.Deserialize<BundleManifest>(json); }
        catch (JsonException e)
        {
            Log.Error($"[BundleManifest] Parse: not a manifest ({e.Message}).");
            return null;
        }
        if (m == null) return null;
        foreach (var b in m.Bundles)
        {
            if (!BundleNames.IsValidName(b.Name) || !BundleNames.IsValidHash(b.Hash)
                || b.Dependencies.Any(d => !BundleNames.IsValidName(d)))
            {
                Log.Error($"[BundleManifest] Parse: bundle entry '{b.Name}' has an unsafe name, dependency or hash.");
                return null;
            }
        }
        return m;
    }

    /// <summary>
    /// Every bundle with its hash, each after the bundles it depends on: the bundles in manifest order, each
    /// appended when not yet placed, then each of its direct dependencies not yet placed inserted right before
    /// it, recursively. Dependencies the manifest does not list are left out with a warning.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, string>> OrderedHashes()
    {
        var placed = new List<string>();
        var seen = new HashSet<string>();
        foreach (var b in Bundles)
        {
            if (!seen.Add(b.Name)) continue;
            placed.Add(b.Name);
            PlaceDependencies(b.Name, placed, seen);
        }
        var result = new List<KeyValuePair<string, string>>(placed.Count);
        foreach (var name in placed) result.Add(new(name, GetHash(name)!));
        return result;
    }

    private void PlaceDependencies(string name, List<string> placed, HashSet<string> seen)
    {
        foreach (var dep in GetDirectDependencies(name))
        {
            if (seen.Contains(dep)) continue;
            if (Find(dep) == null)
            {
                Log.Warning($"[BundleManifest] OrderedHashes: {name} depends on {dep}, which the manifest does not list.");
                continue;
            }
            seen.Add(dep);
            placed.Insert(placed.IndexOf(name), dep);
            PlaceDependencies(dep, placed, seen);
        }
    }
}
