using Vantor.Content;
using Vantor.Platform.Content;

namespace Vantor.Game.Data;

/// <summary>The content built into the program, read as bundles by name.</summary>
public sealed class BuiltInAssets(IContentSource source) : IAssetSource
{
    /// <summary>The game's own content (constant data, shared by every engine of the process).</summary>
    public static readonly BuiltInAssets Instance = new(GameContent.Embedded);

    private readonly BuiltInContent _content = new(source);

    public string? LoadText(string bundle, string asset) => _content.LoadText(bundle, asset);

    public byte[]? LoadBytes(string bundle, string asset) => _content.LoadBytes(bundle, asset);

    public string Describe(string bundle, string asset)
    {
        var file = _content.Contains(bundle, asset) ? _content.EntryName(bundle, asset) : null;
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
