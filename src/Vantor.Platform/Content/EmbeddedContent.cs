using System.Reflection;

namespace Vantor.Platform.Content;

/// <summary>Content embedded in an assembly as resources named after their path below the content folder
/// behind a prefix ("content/unit/sentry/sentrycollection.json"), read and built on first use. Both are
/// constant afterwards, so one instance may be shared by every engine of the process.</summary>
public sealed class EmbeddedContent : IContentSource
{
    private readonly Lazy<ContentFiles> _files;
    private readonly Lazy<ContentBuild> _build;

    /// <param name="buildCache">A folder where the build is kept by the assembly's identity (see
    /// <see cref="ContentBuildCache.AssemblyKey"/>): a start that finds it reads no source. Null builds on every
    /// start.</param>
    public EmbeddedContent(Assembly assembly, string prefix = "content/", string? buildCache = null)
    {
        _files = new Lazy<ContentFiles>(() => ContentFiles.FromAssembly(assembly, prefix));
        _build = new Lazy<ContentBuild>(() => ContentBuildCache.BuildOrLoad(() => _files.Value, ContentBuildCache.AssemblyKey(assembly, prefix), buildCache));
    }

    public ContentFiles Files => _files.Value;
    /// <summary>Whether the sources have been read (a start that finds its build in the cache reads none).</summary>
    public bool FilesRead => _files.IsValueCreated;
    public ContentBuild Build => _build.Value;
}
