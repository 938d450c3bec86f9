using Vantor.Platform.Content;

namespace Vantor.Server;

/// <summary>
/// Writes everything the server answers, except the world time, as files that a static host serves:
/// "version/{v}.json" for every per-version record and release plus "version/default.json" for any other
/// version, "info.json", the three lists for every language, and "AssetBundles/{platform}/{name}".
/// </summary>
public static class StaticExport
{
    /// <summary>Writes the tree into a fresh folder beside <paramref name="dir"/> and swaps it in once whole, so a
    /// failure leaves the target as it was. A target that is a file is refused, and so is a folder with anything
    /// in it unless <paramref name="force"/> says it may be replaced.</summary>
    /// <exception cref="ArgumentException">The target cannot be used; the message is one line.</exception>
    /// <exception cref="IOException">The tree could not be written; the target is as it was.</exception>
    public static int Export(string dir, bool force, string baseUrl, ServerData data, ContentBuild content)
    {
        dir = CheckTarget(dir, force);
        var parent = Path.GetDirectoryName(dir)!;
        var fresh = Path.Combine(parent, $".{Path.GetFileName(dir)}.export-{Guid.NewGuid():N}");
        int files;
        try
        {
            Directory.CreateDirectory(parent);
            files = Write(fresh, baseUrl, data, content);
            if (Directory.Exists(dir))
            {
                var old = Path.Combine(parent, $".{Path.GetFileName(dir)}.old-{Guid.NewGuid():N}");
                Directory.Move(dir, old);
                Directory.Move(fresh, dir);
                Directory.Delete(old, recursive: true);
            }
            else Directory.Move(fresh, dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (Directory.Exists(fresh)) Directory.Delete(fresh, recursive: true); }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException) { /* the message below names the real problem */ }
            throw new IOException($"export: the files could not be written to {dir}: {e.Message}", e);
        }
        return files;
    }

    /// <summary>The full path of the target, or the one-line refusal (before anything is built or written).</summary>
    /// <exception cref="ArgumentException">The target is a file, or a non-empty folder without <paramref name="force"/>.</exception>
    public static string CheckTarget(string dir, bool force)
    {
        dir = Path.GetFullPath(dir.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) is { Length: > 0 } d ? d : dir);
        if (File.Exists(dir)) throw new ArgumentException($"export: {dir} is a file; give a folder.");
        if (!force && Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir).Any())
            throw new ArgumentException($"export: {dir} is not empty; add --force to replace what is in it.");
        return dir;
    }

    public static int Write(string dir, string baseUrl, ServerData data, ContentBuild content)
    {
        baseUrl = baseUrl.TrimEnd('/');
        int files = 0;
        void Put(string rel, byte[] bytes)
        {
            var path = Path.Combine(dir, Path.Combine(rel.Split('/')));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            files++;
        }
        Put("version/default.json", data.DefaultVersion(baseUrl));
        foreach (var v in data.VersionOverrides.Concat(data.Releases).Distinct())
            Put($"version/{v}.json", data.Version(v, baseUrl)!);
        Put("info.json", data.Info(baseUrl));
        foreach (var kind in ServerData.ListKinds)
            foreach (var lang in data.Languages)
                Put($"{kind}/{lang}.json", data.List(kind, lang, baseUrl)!);
        foreach (var platform in BundleNames.Platforms)
        {
            Put($"AssetBundles/{platform}/{platform}", content.GetManifestBundle(platform)!.Bytes);
            foreach (var b in content.BundleList) Put($"AssetBundles/{platform}/{b.Name}", b.Bytes);
        }
        return files;
    }
}
