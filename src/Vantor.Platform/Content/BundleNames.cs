using System.Security.Cryptography;

namespace Vantor.Platform.Content;

/// <summary>Rules for bundle names, platform folders and version hashes. Names arrive from remote manifests and
/// become cache paths and addresses, so anything that could climb out of a folder is refused.</summary>
public static class BundleNames
{
    /// <summary>The platform folders content is built for.</summary>
    public static readonly IReadOnlyList<string> Platforms = ["Window", "Mac", "Android", "iOS", "Linux"];

    /// <summary>The asset of a manifest bundle that holds the manifest.</summary>
    public const string ManifestAsset = "AssetBundleManifest";

    /// <summary>Folder of the bundles below the content base address.</summary>
    public const string BundleDirectory = "/AssetBundles";

    /// <summary>True for names made of segments of letters, digits, '_', '-' and '.', joined by '/', where no
    /// segment is empty, "." or "..".</summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 200) return false;
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
            foreach (char c in segment)
                if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' || c == '.')) return false;
        }
        return true;
    }

    public static bool IsPlatform(string? platform) => platform != null && Platforms.Contains(platform);

    /// <summary>A version hash: 64 lowercase hexadecimal digits.</summary>
    public static bool IsValidHash(string? hash)
    {
        if (hash == null || hash.Length != 64) return false;
        foreach (char c in hash)
            if (!(char.IsAsciiDigit(c) || (c >= 'a' && c <= 'f'))) return false;
        return true;
    }

    /// <summary>The version hash of bundle bytes: SHA-256 as lowercase hex.</summary>
    public static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>The address of a bundle: base, "/AssetBundles", platform folder, name.</summary>
    public static string Address(string baseAddress, string platform, string name) =>
        $"{baseAddress.TrimEnd('/')}{BundleDirectory}/{platform}/{name}";
}
