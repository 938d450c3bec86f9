using System.Reflection;

namespace Vantor.Platform.Content;

/// <summary>Content embedded in an assembly as resources named after their path below the content folder
/// behind a prefix ("content/unit/sentry/sentrycollection.json"), read and built on first use. Both are
/// constant afterwards, so one instance may be shared by every engine of the process.</summary>
public sealed class EmbeddedContent : IContentSource
{
    private readonly Assembly _assembly;
    private readonly string _prefix;
    private readonly Lazy<ContentFiles> _files;
    private readonly Lazy<ContentBuild> _build;

    /// <param name="buildCache">A folder where the build is kept by the assembly's identity (see
    /// <see cref="ContentBuildCache.AssemblyKey"/>): a start that finds it reads no source. Null builds on every
    /// start.</param>
    public EmbeddedContent(Assembly assembly, string prefix = "content/", string? buildCache = null)
    {
        _assembly = assembly;
        _prefix = prefix;
        _files = new Lazy<ContentFiles>(() => ContentFiles.FromAssembly(assembly, prefix));
        _build = new Lazy<ContentBuild>(() => ContentBuildCache.BuildOrLoad(() => _files.Value, ContentBuildCache.AssemblyKey(assembly, prefix), buildCache));
    }

    public ContentFiles Files => _files.Value;
    /// <summary>Whether the sources have been read (a start that finds its build in the cache reads none).</summary>
    public bool FilesRead => _files.IsValueCreated;
    public ContentBuild Build => _build.Value;

    /// <summary>One source file, read from its own resource while the others are not needed.</summary>
    public byte[]? ReadFile(string path)
    {
        if (!_files.IsValueCreated && !ContentFiles.IsHidden(path))
        {
            using var stream = _assembly.GetManifestResourceStream(_prefix + path);
            if (stream != null)
            {
                var bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
                return bytes;
            }
        }
        // Resource names written another way (or none at all): the whole set answers.
        return _files.Value.Files.GetValueOrDefault(path);
    }
}
