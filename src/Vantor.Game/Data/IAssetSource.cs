namespace Vantor.Game.Data;

/// <summary>A source of content assets by bundle name and asset name.</summary>
public interface IAssetSource
{
    /// <summary>The asset as text, or null (with one logged line) when the bundle or asset is missing.</summary>
    string? LoadText(string bundle, string asset);

    /// <summary>The asset's bytes, or null (with one logged line).</summary>
    byte[]? LoadBytes(string bundle, string asset);

    /// <summary>Names the asset for messages (the bundle and the file it came from).</summary>
    string Describe(string bundle, string asset) => $"{bundle}/{asset}";
}
