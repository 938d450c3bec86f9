using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// A text file in the data folder that the game adds to as it runs (analytics, crash reports). Writing it must
/// never stop the game: a file that cannot be written (read-only folder, full disk) is reported once and the
/// text is dropped; later writes keep trying quietly.
/// </summary>
public sealed class ReportFile(string path, string source)
{
    private bool _reported;

    public string Path { get; } = path;

    /// <summary>True once something was written to the file.</summary>
    public bool Written { get; private set; }

    /// <summary>Adds the text to the end of the file (creating its folder); false when it could not.</summary>
    public bool Append(string text)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.AppendAllText(Path, text);
            Written = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_reported)
            {
                _reported = true;
                Log.Warning($"[{source}] cannot write {Path}: {e.Message}; the game goes on without it.");
            }
            return false;
        }
    }
}
