namespace Vantor.Platform.Content;

/// <summary>
/// The content built into the program: the sources under "content/" are embedded in this assembly and built
/// into bundles on first use (once per run). The game reads from it without any network until the first
/// content update, and the embedded server serves the same bundles.
/// </summary>
public static class BuiltInContent
{
    private static readonly Lazy<ContentBuild> s_build = new(
        () => ContentBuilder.Build(ContentSource.FromAssembly(typeof(BuiltInContent).Assembly)));
    private static readonly Lazy<Dictionary<string, Bundle>> s_bundles = new(() =>
        s_build.Value.BundleList.ToDictionary(b => b.Name, b => Bundle.Open(b.Name, b.Bytes, b.Hash), StringComparer.Ordinal));

    /// <summary>The built bundles and manifests (throws <see cref="ContentBuildException"/> when the embedded
    /// sources cannot be built, which a test catches before shipping).</summary>
    public static ContentBuild Build => s_build.Value;

    public static IEnumerable<string> BundleNames => s_bundles.Value.Keys;

    /// <summary>A built-in bundle by name, or null with one logged line.</summary>
    public static Bundle? GetBundle(string bundleName)
    {
        if (s_bundles.Value.TryGetValue(bundleName, out var b)) return b;
        Log.Error($"[BuiltInContent] GetBundle: there is no built-in bundle {bundleName}.");
        return null;
    }

    public static bool Contains(string bundleName, string assetName) =>
        s_bundles.Value.TryGetValue(bundleName, out var b) && b.Contains(assetName);

    public static string? LoadText(string bundleName, string assetName) => GetBundle(bundleName)?.LoadText(assetName);

    public static byte[]? LoadBytes(string bundleName, string assetName) => GetBundle(bundleName)?.LoadBytes(assetName);

    public static PictureAsset? LoadPicture(string bundleName, string assetName) =>
        GetBundle(bundleName)?.LoadPicture(assetName);

    public static T? LoadRecord<T>(string bundleName, string assetName, Func<string, T?> deserialise) where T : class =>
        GetBundle(bundleName)?.LoadRecord(assetName, deserialise);
}
