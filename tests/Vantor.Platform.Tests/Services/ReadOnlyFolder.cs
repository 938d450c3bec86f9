using System.Diagnostics;

namespace Vantor.Platform.Tests.Services;

/// <summary>Makes a folder read-only for everyone, root included (the immutable attribute): no file can be created,
/// renamed or removed in it, while the files already there stay readable.</summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _path;

    private ReadOnlyFolder(string path) => _path = path;

    public static ReadOnlyFolder Make(string path)
    {
        if (!Chattr("+i", path)) throw new InvalidOperationException($"chattr +i {path} failed");
        return new ReadOnlyFolder(path);
    }

    public void Dispose() => Chattr("-i", _path);

    /// <summary>Null when this machine can make a folder read-only, else why not (the test is skipped).</summary>
    public static string? Unavailable => s_unavailable.Value;

    private static readonly Lazy<string?> s_unavailable = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("vantor-ro-probe-").FullName;
        try
        {
            if (!Chattr("+i", dir)) return "chattr +i does not work here";
            try { File.WriteAllText(Path.Combine(dir, "x"), ""); return "an immutable folder still takes new files"; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            finally { Chattr("-i", dir); }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    });

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}

/// <summary>A fact that needs <see cref="ReadOnlyFolder"/>.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (ReadOnlyFolder.Unavailable is { } why) Skip = why;
    }
}
