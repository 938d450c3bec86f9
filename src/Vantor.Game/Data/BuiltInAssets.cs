using Vantor.Platform.Content;

namespace Vantor.Game.Data;

/// <summary>The content built into the program, read as bundles by name.</summary>
public sealed class BuiltInAssets : IAssetSource
{
    public static readonly BuiltInAssets Instance = new();

    private BuiltInAssets() { }

    public string? LoadText(string bundle, string asset) => BuiltInContent.LoadText(bundle, asset);

    public byte[]? LoadBytes(string bundle, string asset) => BuiltInContent.LoadBytes(bundle, asset);

    public string Describe(string bundle, string asset)
    {
        var file = BuiltInContent.Contains(bundle, asset) ? BuiltInContent.GetBundle(bundle)?.EntryName(asset) : null;
        return file != null ? $"{bundle}/{file}" : $"{bundle}/{asset}";
    }
}

/// <summary>Assets of bundles loaded at run time (the content update's bundles).</summary>
public sealed class BundleAssets(IEnumerable<Bundle> bundles) : IAssetSource
{
    private readonly Dictionary<string, Bundle> _bundles = bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);

    public string? LoadText(string bundle, string asset) => Find(bundle)?.LoadText(asset);

    public byte[]? LoadBytes(string bundle, string asset) => Find(bundle)?.LoadBytes(asset);

    public string Describe(string bundle, string asset)
    {
        var file = _bundles.TryGetValue(bundle, out var b) ? b.EntryName(asset) : null;
        return file != null ? $"{bundle}/{file}" : $"{bundle}/{asset}";
    }

    private Bundle? Find(string bundle)
    {
        if (_bundles.TryGetValue(bundle, out var b)) return b;
        Vantor.Platform.Log.Error($"[BundleAssets] Load: bundle {bundle} is not loaded.");
        return null;
    }
}
