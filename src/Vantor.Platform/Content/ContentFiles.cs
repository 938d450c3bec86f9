using System.IO.Compression;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor.Platform.Content;

/// <summary>Content source files by path relative to the content root ("/"-separated).</summary>
public sealed class ContentFiles
{
    public ContentFiles(IReadOnlyDictionary<string, byte[]> files, string origin)
    {
        Files = files;
        Origin = origin;
    }

    public IReadOnlyDictionary<string, byte[]> Files { get; }

    /// <summary>Whether a "/"-separated path below the content root is hidden (a part starting with "."), which
    /// content leaves out.</summary>
    public static bool IsHidden(string relativePath) => relativePath.Split('/').Any(s => s.StartsWith('.'));
    /// <summary>Where the files came from, for messages.</summary>
    public string Origin { get; }

    /// <summary>Every file below a folder, hidden files left out.</summary>
    public static ContentFiles FromDirectory(string root)
    {
        var full = Path.GetFullPath(root);
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(full, path).Replace('\\', '/');
            if (IsHidden(rel)) continue;
            files[rel] = File.ReadAllBytes(path);
        }
        return new ContentFiles(files, full);
    }

    /// <summary>The files embedded in an assembly under the resource prefix "content/".</summary>
    public static ContentFiles FromAssembly(Assembly assembly, string prefix = "content/")
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var res in assembly.GetManifestResourceNames())
        {
            var rel = res.Replace('\\', '/');
            if (!rel.StartsWith(prefix, StringComparison.Ordinal)) continue;
            rel = rel[prefix.Length..];
            if (IsHidden(rel)) continue;
            using var s = assembly.GetManifestResourceStream(res)!;
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            files[rel] = ms.ToArray();
        }
        return new ContentFiles(files, $"resources of {assembly.GetName().Name}");
    }
}
