using System.IO.Compression;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor.Platform.Content;

/// <summary>The result of a content build: the bundles, shared by every platform, and a manifest per platform.</summary>
public sealed class ContentBuild
{
    private readonly Dictionary<string, BuiltBundle> _bundles;
    // Made on first use: only a content server needs them, and the game reads its built-in content at start-up.
    private readonly Lazy<Dictionary<string, BuiltBundle>> _manifests;

    internal ContentBuild(List<BuiltBundle> bundles, List<string> warnings)
    {
        BundleList = bundles;
        _bundles = bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        Warnings = warnings;
        _manifests = new(() => MakeManifests(bundles));
    }

    private static Dictionary<string, BuiltBundle> MakeManifests(List<BuiltBundle> bundles)
    {
        var manifests = new Dictionary<string, BuiltBundle>(StringComparer.Ordinal);
        foreach (var p in BundleNames.Platforms)
        {
            var m = new BundleManifest
            {
                Platform = p,
                Bundles = bundles.Select(b => new ManifestEntry
                    { Name = b.Name, Hash = b.Hash, Size = b.Bytes.Length, Dependencies = [.. b.Dependencies] }).ToList(),
            };
            var bytes = ContentBuilder.Zip([(BundleNames.ManifestAsset + ".json", Encoding.UTF8.GetBytes(m.ToJson()))]);
            manifests[p] = new BuiltBundle(p, bytes, BundleNames.Hash(bytes), []);
        }
        return manifests;
    }

    /// <summary>Bundles in map order.</summary>
    public IReadOnlyList<BuiltBundle> BundleList { get; }
    public IReadOnlyList<string> Warnings { get; }

    public BuiltBundle? GetBundle(string name) => _bundles.GetValueOrDefault(name);

    /// <summary>The manifest bundle of a platform folder (named after the folder).</summary>
    public BuiltBundle? GetManifestBundle(string platform) => _manifests.Value.GetValueOrDefault(platform);

    /// <summary>What the content server answers for a platform folder and a name: the manifest bundle when the
    /// name is the folder, else the bundle; null for unknown platforms and names.</summary>
    public BuiltBundle? Resolve(string platform, string name)
    {
        if (!BundleNames.IsPlatform(platform)) return null;
        return name == platform ? GetManifestBundle(platform) : GetBundle(name);
    }
}
