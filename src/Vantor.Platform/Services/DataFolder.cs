namespace Vantor.Platform;

/// <summary>The data folder cannot be used (a file is in the way, no permission, no per-user folder).</summary>
public sealed class DataFolderException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Where the preference store, content cache, screenshots and logs live: the <c>--data-dir</c> value, else the
/// environment variable <c>VANTOR_DATA</c>, else the per-user application data folder + "Vantor".
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "VANTOR_DATA";
    public const string AppFolderName = "Vantor";
    /// <summary>The folder inside the data folder that holds one log file per run (<see cref="LogFile"/>).</summary>
    public const string LogsFolderName = "logs";

    public static string LogsFolder(string dataPath) => Path.Combine(dataPath, LogsFolderName);

    /// <summary>Chooses the folder and creates it when missing; one that exists but cannot be written is accepted
    /// (the game keeps its settings in memory).</summary>
    /// <exception cref="DataFolderException">The folder cannot be used; the message says why.</exception>
    public static string Resolve(string? commandLineValue) =>
        Resolve(commandLineValue, Environment.GetEnvironmentVariable(EnvironmentVariable),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>The same with the environment passed in (tests).</summary>
    public static string Resolve(string? commandLineValue, string? environmentValue, string? userDataRoot)
    {
        var (path, source) = Choose(commandLineValue, environmentValue, userDataRoot);
        Prepare(path, source);
        return path;
    }

    /// <summary>The folder and where it came from, without touching the disk.</summary>
    public static (string Path, string Source) Choose(string? commandLineValue, string? environmentValue, string? userDataRoot)
    {
        if (commandLineValue != null)
        {
            if (string.IsNullOrWhiteSpace(commandLineValue))
                throw new DataFolderException("The data folder given with --data-dir is empty.");
            return (Full(commandLineValue), "--data-dir");
        }
        // An empty variable counts as unset, as shells commonly leave it.
        if (!string.IsNullOrWhiteSpace(environmentValue)) return (Full(environmentValue), EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(userDataRoot))
            throw new DataFolderException($"There is no per-user application data folder on this system; give one with --data-dir or {EnvironmentVariable}.");
        return (Path.Combine(Full(userDataRoot), AppFolderName), "the per-user application data folder");
    }

    private static string Full(string value)
    {
        value = value.Trim();
        if (value == "~" || value.StartsWith("~/", StringComparison.Ordinal))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(home)) value = home + value[1..];
        }
        try { return Path.GetFullPath(value); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"The data folder '{value}' is not a valid path: {e.Message}", e);
        }
    }

    private static void Prepare(string path, string source)
    {
        if (File.Exists(path))
            throw new DataFolderException($"The data folder '{path}' (from {source}) cannot be used: a file is there.");
        bool existed = Directory.Exists(path);
        try
        {
            Directory.CreateDirectory(path);
            // Creating the folder can succeed on a read-only one that already exists; writing proves it usable.
            var probe = Path.Combine(path, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (existed && e is IOException or UnauthorizedAccessException)
        {
            // A folder that is there but cannot be written still starts the game: the preference store keeps
            // its settings in memory and says so in one line.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFolderException($"The data folder '{path}' (from {source}) cannot be used: {FileProblem.Describe(e, path, FileAccess.Write)}.", e);
        }
    }
}
