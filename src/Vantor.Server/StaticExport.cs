using Vantor.Platform.Content;

namespace Vantor.Server;

/// <summary>
/// Writes everything the server answers, except the world time, as files that a static host serves:
/// "version/{v}.json" for every per-version record and release plus "version/default.json" for any other
/// version, "info.json", the three lists for every language, and "AssetBundles/{platform}/{name}".
/// </summary>
public static class StaticExport
{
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
