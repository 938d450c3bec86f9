using Vantor.Platform.Content;

namespace Vantor.Content;

/// <summary>The game's content: the files under "content/", embedded in this assembly.</summary>
public static class GameContent
{
    /// <summary>The embedded sources and the bundles built from them (on first use; read from the build cache
    /// when these sources were built before).</summary>
    public static IContentSource Embedded { get; } = new EmbeddedContent(typeof(GameContent).Assembly, buildCache: BuildCacheFolder());

    /// <summary>VANTOR_BUILD_CACHE when set ("" turns the cache off), else "Vantor/content-build" in the user's
    /// local data folder, else none.</summary>
    public static string? BuildCacheFolder()
    {
        var set = Environment.GetEnvironmentVariable("VANTOR_BUILD_CACHE");
        if (set != null) return set.Length == 0 ? null : set;
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "Vantor", "content-build");
    }
}
