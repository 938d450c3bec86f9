/*
 * Checks the static export from two sides. StaticExportTests calls StaticExport.Write directly and
 * compares each file with what a running server answers for the same path. CommandLineTests goes
 * through Program.Main in the test process and checks exit codes, the written tree and what
 * becomes of a target that already holds something. The tests that write use temporary folders of
 * their own and delete them in a finally block.
 */
namespace Vantor.Server.Tests;

public class StaticExportTests
{
    [Fact]
    public async Task The_exported_files_are_the_live_answers_for_the_same_base()
    {
        // Given to both the server and the export, because the address is written into the
        // records; with two different bases the bytes could not match. The requests themselves go
        // to server.BaseUrl.
        const string cdn = "https://cdn.example.com/vantor";
        var dir = Path.Combine(Path.GetTempPath(), "vantor-export-" + Guid.NewGuid().ToString("N"));
        await using var server = await EmbeddedServer.StartAsync(new ServerOptions { PublicBaseUrl = cdn });
        try
        {
            int n = StaticExport.Write(dir, cdn, server.Data, server.Content);
            Assert.True(n > 0);
            using var client = new HttpClient();
            // Forward slashes on each platform, so a relative file path can be used as a URL path
            // below.
            var files = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/')).ToList();
            // The returned count must match the disk, which shows up a file written twice or one
            // that was not counted.
            Assert.Equal(n, files.Count);
            Assert.Contains("version/1_0_0.json", files);
            Assert.Contains("AssetBundles/Linux/Linux", files);
            Assert.Contains("AssetBundles/Mac/unit/sentry/collection", files);
            foreach (var lang in ServerData.GameLanguages) Assert.Contains($"catalog/{lang}.json", files);
            foreach (var rel in files)
            {
                // The default record has no live path of the same name, so the server is asked for
                // a version without a record, 9_9_9, which gets the default.
                var live = rel == "version/default.json" ? "version/9_9_9.json" : rel;
                Assert.Equal(await client.GetByteArrayAsync($"{server.BaseUrl}/{live}"), File.ReadAllBytes(Path.Combine(dir, rel)));
            }
        }
        finally
        {
            // If the export failed before it made the folder, an unguarded delete would throw and
            // hide the real error.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}

public class CommandLineTests
{
    [Fact]
    public void Export_from_the_command_line_writes_the_tree_for_the_given_base()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantor-cli-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The base ends in a slash on purpose: the link below must come out with a single
            // slash before mail.
            Assert.Equal(0, Program.Main(["export", dir, "--base", "https://cdn.example.com/"]));
            var info = File.ReadAllText(Path.Combine(dir, "info.json"));
            Assert.Contains("\"mailLink\":\"https://cdn.example.com/mail/{0}.json\"", info);
            Assert.True(File.Exists(Path.Combine(dir, "AssetBundles", "iOS", "iOS")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// In the last column, "" means that the target itself is the file to keep, a name means a file
    /// inside it, and null goes with exit code 0, where that column is not read.
    /// </summary>
    public static TheoryData<string, Action<string>, string[], int, string?> ExportTargets => new()
    {
        // name, what is at the target, extra arguments, exit code, a file that must then hold "old"
        { "a file", t => File.WriteAllText(t, "old"), [], 2, "" },
        { "a folder with files", t => { Directory.CreateDirectory(t); File.WriteAllText(Path.Combine(t, "stale.bin"), "old"); }, [], 2, "stale.bin" },
        { "a folder with files, forced", t => { Directory.CreateDirectory(t); File.WriteAllText(Path.Combine(t, "stale.bin"), "old"); }, ["--force"], 0, null },
        { "an empty folder", t => Directory.CreateDirectory(t), [], 0, null },
        { "nothing", _ => { }, [], 0, null },
    };

    [Theory]
    [MemberData(nameof(ExportTargets))]
    public void Export_writes_a_whole_fresh_tree_or_refuses_and_leaves_the_target_as_it_was(string name, Action<string> setUp, string[] extra, int exit, string? keeps)
    {
        // The name only labels the row in the test report.
        _ = name;
        // The target gets a parent folder of its own, so that the last check can list it and find
        // anything left beside the target.
        var root = Directory.CreateTempSubdirectory("vantor-export-target-").FullName;
        var target = Path.Combine(root, "site");
        try
        {
            setUp(target);
            var err = new StringWriter();
            var oldErr = Console.Error;
            // Console.Error belongs to the whole process, so it is put back in a finally even when
            // the exit code is wrong.
            Console.SetError(err);
            try { Assert.Equal(exit, Program.Main(["export", target, .. extra])); }
            finally { Console.SetError(oldErr); }
            if (exit != 0)
            {
                // A refusal is exactly one line on the error output, with no stack trace.
                Assert.Single(err.ToString().Trim().Split('\n'));
                Assert.Equal("old", File.ReadAllText(keeps == "" ? target : Path.Combine(target, keeps!)));
            }
            else
            {
                Assert.True(File.Exists(Path.Combine(target, "info.json")));
                // With --force the old folder is replaced and not merged: stale.bin must be gone.
                Assert.False(File.Exists(Path.Combine(target, "stale.bin")));
            }
            // Nothing half-written is left beside the target.
            Assert.Equal(["site"], Directory.EnumerateFileSystemEntries(root).Select(Path.GetFileName));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// Covers an unknown option, an option or command without its value, a base that is not a web
    /// address, an unreadable offset, a data folder that does not exist and a stray word. Main has
    /// to return 2 for them; an exception that escapes would fail the test.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "1")]
    [InlineData("--urls")]
    [InlineData("export")]
    [InlineData("export", "x", "--base", "ftp://host")]
    [InlineData("--time-offset", "soon")]
    [InlineData("--data", "/nonexistent/vantor")]
    [InlineData("stray")]
    public void Bad_arguments_end_with_a_message_and_status_2(params string[] args) =>
        Assert.Equal(2, Program.Main(args));
}
