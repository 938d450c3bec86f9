namespace Vantor.Platform;

/// <summary>
/// Says in plain words why a file named by the player (an option, the data folder) could not be used: the
/// runtime's own texts ("Access to the path … is denied", "Could not find a part of the path") read like an
/// internal fault and repeat the path the caller already names.
/// </summary>
public static class FileProblem
{
    /// <summary>Text files read whole (stage records, input scripts) stop here, so a device such as /dev/zero or a
    /// stray large file is refused instead of filling the memory.</summary>
    public const int MaxTextBytes = 16 << 20;

    /// <summary>The reason, as the end of a sentence that names the path ("…: it is a folder, not a file.").</summary>
    public static string Describe(Exception e, string path, FileAccess access = FileAccess.Read) => e switch
    {
        _ when access != FileAccess.Write && Directory.Exists(path) => "it is a folder, not a file",
        _ when access == FileAccess.Write && File.Exists(path) => "a file is in the way",
        UnauthorizedAccessException => access == FileAccess.Write ? "there is no permission to write there" : "there is no permission to read it",
        FileNotFoundException => "there is no such file",
        DirectoryNotFoundException => "its folder does not exist",
        PathTooLongException => "the path is too long",
        ArgumentException or NotSupportedException => "it is not a valid file name",
        // What the system said (a full disk, an input/output error) is already plain.
        _ => e.Message.TrimEnd('.', ' '),
    };

    /// <summary>Reads a whole UTF-8 text file of at most <see cref="MaxTextBytes"/>; false with the reason (as for
    /// <see cref="Describe"/>) when it cannot.</summary>
    public static bool TryReadText(string path, out string text, out string problem)
    {
        text = "";
        problem = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "no file name was given";
            return false;
        }
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a file";
            return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // Devices and pipes report no length: read up to one byte past the limit to find out.
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > MaxTextBytes)
                {
                    problem = $"it is larger than {MaxTextBytes >> 20} MB";
                    return false;
                }
            }
            text = new System.Text.UTF8Encoding(false).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = Describe(e, path);
            return false;
        }
    }
}
