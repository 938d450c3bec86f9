/*
 * Gives the program a table of odd option values and compares the exit code, the error text and
 * the output. Cases holds the arguments as functions, because the files they name can be made only
 * once a test instance has its folder. The test calls one such function, adds the arguments the
 * case left out and runs the program in the test process.
 */
namespace Vantor.Tests;

/// <summary>Odd values for every option: each is refused with a message in plain words that names the option
/// or the file, never with a runtime type name or the system's "access denied", and nothing runs.</summary>
public class OptionErrorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so a file made for one case is not there for the
    /// next.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        _dir.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Pieces of exception text and stack traces. They are looked for in the whole of standard
    /// error with case-sensitive matching, so a new message that contains "denied" would fail even
    /// if it is otherwise plain.
    /// </summary>
    private static readonly string[] Leaks = ["System.", "Nullable", "Exception", "denied", "Could not find", "   at "];

    // The arguments are made in the test's folder; "{dir}" in a message stands for it.
    /// <summary>One odd value: the arguments made in the test's folder, the exit code and a part of the message.</summary>
    public sealed record Odd(string Name, Func<string, string[]> Args, int Code, string Message)
    {
        /// <summary>
        /// Replaces the text a record generates, which would list the properties, the delegate
        /// among them.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// MemberData needs a static source, so no test folder exists yet when this runs; nothing is
    /// written until a case's function is called.
    /// </summary>
    public static TheoryData<Odd> Cases()
    {
        // Writes the file and returns its path, so that it can stand inside an argument list. Its
        // name hides System.IO.File within this method, which is why the full name is used below.
        string File(string dir, string name, string text)
        {
            var path = Path.Combine(dir, name);
            System.IO.File.WriteAllText(path, text);
            return path;
        }
        // Refused values expect exit code 1, except for the data folder whose path is taken by a
        // file, which expects 2. The large numbers are out of range by type: 99999999999 is above
        // the int limit of 2147483647, and 1e39 is above the float limit of about 3.4e38.
        var list = new List<Odd>
        {
            new("seed: a word", _ => ["--seed", "notanumber"], 1, "--seed takes a whole number from -2147483648 to 2147483647, not 'notanumber'."),
            new("seed: too large", _ => ["--seed", "99999999999"], 1, "--seed takes a whole number"),
            new("seed: a fraction", _ => ["--seed", "1.5"], 1, "--seed takes a whole number"),
            new("seed: empty", _ => ["--seed", ""], 1, "--seed takes a whole number"),
            new("frames: negative", _ => ["--frames", "-3"], 1, "--frames takes a whole number of 0 or more"),
            new("frames: too large", _ => ["--frames", "99999999999"], 1, "--frames takes a whole number of 0 or more"),
            new("seconds: NaN", _ => ["--seconds", "NaN"], 1, "--seconds takes a number of 0 or more, not 'NaN'."),
            new("seconds: beyond a float", _ => ["--seconds", "1e39"], 1, "--seconds takes a number of 0 or more"),
            new("seconds: negative", _ => ["--seconds", "-1"], 1, "--seconds takes a number of 0 or more"),
            new("window: huge", _ => ["--window", "100000x100000"], 1, "--window takes a size like 1280x720"),
            new("window: empty", _ => ["--window", ""], 1, "--window takes a size like 1280x720"),
            new("language: empty", _ => ["--language", ""], 1, "--language takes one of EN, JP, KR, ZH, ZH_S"),
            new("data-dir: empty", _ => ["--data-dir", ""], 1, "--data-dir takes a folder, not an empty value."),
            new("data-dir: a file", d => ["--data-dir", File(d, "taken", "x")], 2, "cannot be used: a file is there."),
            new("stage-file: a folder", d => ["--stage-file", d], 1, "Cannot read the stage file '{dir}': it is a folder, not a file."),
            new("stage-file: missing", d => ["--stage-file", Path.Combine(d, "nope.json")], 1, "nope.json': there is no such file."),
            new("stage-file: missing folder", d => ["--stage-file", Path.Combine(d, "none", "x.json")], 1, "x.json': its folder does not exist."),
            new("stage-file: empty name", _ => ["--stage-file", ""], 1, "--stage-file takes a file name, not an empty value."),
            new("stage-file: empty file", d => ["--stage-file", File(d, "empty.json", "")], 1, "is not a stage record"),
            new("stage-file: JSON null", d => ["--stage-file", File(d, "null.json", "null")], 1, "is not a stage record"),
            new("stage-file: a list", d => ["--stage-file", File(d, "list.json", "[1, 2]")], 1, "is not a stage record"),
            new("stage-file: a wrong type", d => ["--stage-file", File(d, "type.json", """{"id":"x","mapId":"one"}""")], 1, "is not a stage record"),
            new("script: a folder", d => ["--script", d], 1, "--script {dir}: input script '{dir}' cannot be read: it is a folder, not a file."),
            new("script: missing", d => ["--script", Path.Combine(d, "nope.txt")], 1, "cannot be read: there is no such file."),
            new("script: empty name", _ => ["--script", ""], 1, "--script takes a file name, not an empty value."),
            new("script: a bad line", d => ["--script", File(d, "bad.txt", "0.5 jump\n")], 1, "input script line 1"),
            new("server: empty", _ => ["--server", ""], 1, "--server takes an http:// or https:// address, not an empty value."),
            new("server: not http", _ => ["--server", "ftp://example.org"], 1, "--server: 'ftp://example.org' is not an http:// or https:// address."),
            new("battle: unknown", _ => ["--battle", "nope"], 1, "Unknown stage id 'nope'."),
            new("battle: negative number", _ => ["--battle", "-1"], 1, "Unknown stage id '-1'."),
            new("battle: beyond the story", _ => ["--battle", "99999999999"], 1, "Unknown stage id '99999999999'."),
            new("watch: not a content folder", d => ["--watch", d], 1, "--watch: '{dir}' is not a content folder: it has no bundles.json."),
            new("screenshot: empty", _ => ["--screenshot", ""], 1, "--screenshot takes a file name for the picture, not an empty value."),
            new("screenshot: a folder", d => ["--screenshot", d], 1, "--screenshot {dir}: it is a folder; give the picture's file name."),
        };
        // A device reads without end: the stage reader stops at its limit instead of filling the memory.
        if (System.IO.File.Exists("/dev/zero"))
            list.Add(new("stage-file: a device", _ => ["--stage-file", "/dev/zero"], 1, "'/dev/zero': it is larger than 16 MB."));
        // The system lets root read anything, so the permission case runs for other users only.
        if (!Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows())
        {
            list.Add(new("stage-file: unreadable", d =>
            {
                // The text has to be written before the permissions are removed, since this user
                // could not open the file afterwards. Deleting it later still works, because that
                // depends on the folder's permissions.
                var path = File(d, "locked.json", "{}");
                if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(path, UnixFileMode.None);
                return ["--stage-file", path];
            }, 1, "locked.json': there is no permission to read it."));
        }
        var cases = new TheoryData<Odd>();
        foreach (var odd in list) cases.Add(odd);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_odd_value_is_refused_in_plain_words(Odd odd)
    {
        // This call creates the files the case needs, so it must come before the run.
        var given = odd.Args(_dir.Path);
        // --screenshot cannot be used with --headless, so adding --headless to these cases would
        // bring in an error of its own. They rely on being refused before a window is needed.
        var window = given.Contains("--screenshot");
        // Each condition picks the array to spread. For --seed 1.5 the result is --seed 1.5
        // --headless --data-dir followed by the data folder, while a case with its own --data-dir
        // keeps just that one.
        string[] all = [.. given, .. window ? Array.Empty<string>() : ["--headless"], .. given.Contains("--data-dir") ? Array.Empty<string>() : ["--data-dir", Path.Combine(_dir.Path, "data")]];
        var (exit, stdout, stderr) = Run(all);
        Assert.True(exit == odd.Code, $"exit code {exit}:\n{stderr}");
        // A part of the text is enough, so a case can give only the words that matter to it.
        Assert.Contains(odd.Message.Replace("{dir}", _dir.Path), stderr);
        foreach (var leak in Leaks) Assert.DoesNotContain(leak, stderr);
        // A battle's printed result begins with this key, so its absence shows that no result was
        // printed.
        Assert.DoesNotContain("\"stage\"", stdout);
    }

    /// <summary>
    /// The two streams come back separately, so a message printed to standard output instead of
    /// standard error fails the test.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(string[] args) => ProgramRun.InProcess(args);
}
