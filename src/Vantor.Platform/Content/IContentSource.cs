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

    /// <summary>One source file by its path, or null (a source may read it without reading the others).</summary>
    byte[]? ReadFile(string path) => Files.Files.GetValueOrDefault(path);

    /// <summary>The bundles built from <see cref="Files"/>; the same value on every read. Throws
    /// <see cref="ContentBuildException"/> when the sources cannot be built.</summary>
    ContentBuild Build { get; }
}
