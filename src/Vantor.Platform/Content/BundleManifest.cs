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
    /// <summary>The longest dependency chain a manifest may hold; the build's own chains are a few links long.</summary>
    public const int MaxDependencyDepth = 100;

    [JsonPropertyName("platform")] public string Platform { get; set; } = "";
    [JsonPropertyName("bundles")] public List<ManifestEntry> Bundles { get; set; } = [];

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };
    private Dictionary<string, ManifestEntry>? _byName;

    public IEnumerable<string> AllBundles => Bundles.Select(b => b.Name);

    public ManifestEntry? Find(string name)
    {
        // Built on first use: a manifest of thousands of bundles is looked up once per dependency.
        if (_byName == null || _byName.Count > Bundles.Count)
        {
            _byName = new Dictionary<string, ManifestEntry>(StringComparer.Ordinal);
            foreach (var b in Bundles) _byName.TryAdd(b.Name, b);
        }
        return _byName.GetValueOrDefault(name);
    }

    public string? GetHash(string name) => Find(name)?.Hash;

    public IReadOnlyList<string> GetDirectDependencies(string name) =>
        (IReadOnlyList<string>?)Find(name)?.Dependencies ?? [];

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    /// <summary>Reads a manifest; null (with one log line) when the text is not one, when a part of it is
    /// missing, when it names a bundle or dependency that is not a safe name or carries a malformed hash, or when
    /// its dependencies run deeper than <see cref="MaxDependencyDepth"/>.</summary>
    public static BundleManifest? Parse(string json)
    {
        BundleManifest? m;
        try { m = JsonSerializer.Deserialize<BundleManifest>(json); }
        catch (JsonException e)
        {
            Log.Error($"[BundleManifest] Parse: not a manifest ({e.Message}).");
            return null;
        }
        if (m?.Bundles == null)
        {
            Log.Error("[BundleManifest] Parse: not a manifest (no bundle list).");
            return null;
        }
        foreach (var b in m.Bundles)
        {
            if (b == null || b.Dependencies == null)
            {
                Log.Error($"[BundleManifest] Parse: {(b == null ? "an empty bundle entry" : $"bundle entry '{b.Name}' without a dependency list")}.");
                return null;
            }
            if (!BundleNames.IsValidName(b.Name) || !BundleNames.IsValidHash(b.Hash)
                || b.Dependencies.Any(d => !BundleNames.IsValidName(d)))
            {
                Log.Error($"[BundleManifest] Parse: bundle entry '{b.Name}' has an unsafe name, dependency or hash.");
                return null;
            }
        }
        if (m.Order(out var tooDeep, warn: false) == null)
        {
            Log.Error($"[BundleManifest] Parse: the dependencies of '{tooDeep}' run deeper than {MaxDependencyDepth} bundles.");
            return null;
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
        // A manifest built in code skipped Parse; its depth is not capped, the walk needs no stack.
        var placed = Order(out _, warn: true, cap: int.MaxValue)!;
        var result = new List<KeyValuePair<string, string>>(placed.Count);
        foreach (var name in placed) result.Add(new(name, GetHash(name)!));
        return result;
    }

    // Inserting each dependency right before its dependant, recursively, is the same as emitting every bundle
    // after its not-yet-placed dependencies in their listed order: a depth-first walk that emits on the way
    // out. It keeps its own stack, so a hostile chain costs memory, not the thread's stack. Null when a chain
    // is deeper than the cap (tooDeep names its top).
    private List<string>? Order(out string? tooDeep, bool warn, int cap = MaxDependencyDepth)
    {
        tooDeep = null;
        var placed = new List<string>(Bundles.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var stack = new Stack<(string Name, int Next)>();
        foreach (var b in Bundles)
        {
            if (!seen.Add(b.Name)) continue;
            stack.Push((b.Name, 0));
            while (stack.Count > 0)
            {
                var (name, next) = stack.Pop();
                var deps = GetDirectDependencies(name);
                if (next >= deps.Count)
                {
                    placed.Add(name);
                    continue;
                }
                stack.Push((name, next + 1));
                var dep = deps[next];
                if (seen.Contains(dep)) continue;
                if (Find(dep) == null)
                {
                    if (warn) Log.Warning($"[BundleManifest] OrderedHashes: {name} depends on {dep}, which the manifest does not list.");
                    continue;
                }
                seen.Add(dep);
                if (stack.Count >= cap)
                {
                    tooDeep = b.Name;
                    return null;
                }
                stack.Push((dep, 0));
            }
        }
        return placed;
    }
}
