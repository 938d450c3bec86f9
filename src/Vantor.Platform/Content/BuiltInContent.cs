using System.Collections.Frozen;

namespace Vantor.Platform.Content;

/// <summary>
/// The content built into the program, read by bundle and asset name: the bundles of a content source, opened
/// on first use. The game reads from it without any network until the first content update, and the embedded
/// server serves the same bundles. Nothing here changes after the bundles are opened (they are never handed
/// out, so nobody can unload them), which lets one instance serve the whole process.
/// </summary>
public sealed class BuiltInContent
{
    private readonly Lazy<FrozenDictionary<string, Bundle>> _bundles;

    public BuiltInContent(IContentSource source)
    {
        Source = source;
        _bundles = new(() => source.Build.BundleList
            .ToFrozenDictionary(b => b.Name, b => Bundle.Open(b.Name, b.Bytes, b.Hash), StringComparer.Ordinal));
    }

    public IContentSource Source { get; }

    /// <summary>The built bundles and manifests (throws <see cref="ContentBuildException"/> when the sources
    /// cannot be built, which a test catches before shipping).</summary>
    public ContentBuild Build => Source.Build;

    /// <summary>The bundle names in map order.</summary>
    public IEnumerable<string> BundleNames => Build.BundleList.Select(b => b.Name);

    public bool Contains(string bundleName, string assetName) =>
        _bundles.Value.TryGetValue(bundleName, out var b) && b.Contains(assetName);

    /// <summary>The file an asset was built from (its name with the extension), or null.</summary>
    public string? EntryName(string bundleName, string assetName) =>
        _bundles.Value.TryGetValue(bundleName, out var b) ? b.EntryName(assetName) : null;

    public string? LoadText(string bundleName, string assetName) => Find(bundleName)?.LoadText(assetName);

    public byte[]? LoadBytes(string bundleName, string assetName) => Find(bundleName)?.LoadBytes(assetName);

    public PictureAsset? LoadPicture(string bundleName, string assetName) => Find(bundleName)?.LoadPicture(assetName);

    public T? LoadRecord<T>(string bundleName, string assetName, Func<string, T?> deserialise) where T : class =>
        Find(bundleName)?.LoadRecord(assetName, deserialise);

    private Bundle? Find(string bundleName)
    {
        if (_bundles.Value.TryGetValue(bundleName, out var b)) return b;
        Log.Error($"[BuiltInContent] Load: there is no built-in bundle {bundleName}.");
        return null;
    }
}
