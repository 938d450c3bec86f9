using System.Reflection;

namespace Vantor.Platform.Content;

/// <summary>
/// A program's own content: its source files and the bundles built from them. The platform layer knows how
/// bundles are built and read; which files make up the content is the program's business, so the program hands
/// its source in (the game's is the Vantor.Content assembly).
/// </summary>
public interface IContentSource
{
    /// <summary>The source files, bundle map included.</summary>
    ContentFiles Files { get; }

    /// <summary>The bundles built from <see cref="Files"/>; the same value on every read. Throws
    /// <see cref="ContentBuildException"/> when the sources cannot be built.</summary>
    ContentBuild Build { get; }
}

/// <summary>Content embedded in an assembly as resources named "content/&lt;path&gt;", read and built on first
/// use. Both are constant afterwards, so one instance may be shared by every engine of the process.</summary>
public sealed class EmbeddedContent : IContentSource
{
    private readonly Lazy<ContentFiles> _files;
    private readonly Lazy<ContentBuild> _build;

    public EmbeddedContent(Assembly assembly, string prefix = "content/")
    {
        _files = new Lazy<ContentFiles>(() => ContentFiles.FromAssembly(assembly, prefix));
        _build = new Lazy<ContentBuild>(() => ContentBuilder.Build(_files.Value));
    }

    public ContentFiles Files => _files.Value;
    public ContentBuild Build => _build.Value;
}
