using System.Globalization;
using System.Text;

namespace Vantor.Platform;

/// <summary>
/// One run's log in the data folder, <c>logs/vantor-&lt;UTC start&gt;.log</c>: every line with its UTC time and
/// level, written through at once so that a crash keeps what came before it. Opening a new one removes the oldest
/// so that only the last <see cref="DefaultKeep"/> runs stay. Add it with <c>Log.AddSink(file.Write)</c>.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const int DefaultKeep = 10;
    public const string Prefix = "vantor-";
    public const string Extension = ".log";
    /// <summary>A run that logs without end (an error every frame) stops writing here rather than fill the disk.</summary>
    public const long DefaultMaxBytes = 64L << 20;

    private readonly object _lock = new();
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _written;

    public string FilePath { get; }

    private LogFile(string path, StreamWriter writer, long maxBytes)
    {
        FilePath = path;
        _writer = writer;
        _maxBytes = maxBytes;
    }

    /// <summary>Creates the log of a run started at <paramref name="startUtc"/> and removes the oldest logs beyond
    /// <paramref name="keep"/> (this one included).</summary>
    /// <exception cref="IOException">The logs folder cannot be written (also <see cref="UnauthorizedAccessException"/>).</exception>
    public static LogFile Open(string dataPath, DateTime startUtc, int keep = DefaultKeep, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        var folder = DataFolder.LogsFolder(dataPath);
        Directory.CreateDirectory(folder);
        var stamp = startUtc.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        for (int attempt = 0; ; attempt++)
        {
            // Two runs started in the same millisecond get their own files.
            var path = Path.Combine(folder, Prefix + stamp + (attempt == 0 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture)) + Extension);
            FileStream stream;
            try { stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete); }
            catch (IOException) when (attempt < 100 && File.Exists(path)) { continue; }
            Prune(folder, keep, path);
            return new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, maxBytes);
        }
    }

    /// <summary>The run logs in <paramref name="folder"/>, oldest first (their names sort by start time).</summary>
    public static List<string> List(string folder)
    {
        if (!Directory.Exists(folder)) return new List<string>();
        var files = Directory.GetFiles(folder, Prefix + "*" + Extension).ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private static void Prune(string folder, int keep, string current)
    {
        var files = List(folder);
        files.Remove(current);
        for (int i = 0; i < files.Count - (keep - 1); i++)
        {
            // A log another running copy still holds open may refuse on some systems; it goes next time.
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The sink: one line per log line.</summary>
    public void Write(LogLine line) => Write(line, DateTime.UtcNow);

    /// <summary>Writes a line logged at <paramref name="utc"/> (a line held until the file opened keeps its time).</summary>
    public void Write(LogLine line, DateTime utc)
    {
        var level = line.Level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        var text = string.Create(CultureInfo.InvariantCulture, $"{utc:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {level} {line.Text}");
        lock (_lock)
        {
            if (_writer == null) return;
            try
            {
                long bytes = Encoding.UTF8.GetByteCount(text) + Environment.NewLine.Length;
                if (_written + bytes > _maxBytes)
                {
                    _writer.WriteLine($"{text[..24]} WARN  [LogFile] The log has reached {_maxBytes >> 20} MB; the rest of this run goes to the console only.");
                    Close();
                    return;
                }
                _writer.WriteLine(text);
                _written += bytes;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk or a removed folder: the console still has the lines, and the game goes on.
                Close();
            }
        }
    }

    private void Close()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }

    public void Dispose()
    {
        lock (_lock) Close();
    }
}
