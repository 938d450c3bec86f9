namespace Vantor.Server.Tests;

public class StaticExportTests
{
    [Fact]
    public async Task The_exported_files_are_the_live_answers_for_the_same_base()
    {
        const string cdn = "https://cdn.example.com/vantor";
        var dir = Path.Combine(Path.GetTempPath(), "vantor-export-" + Guid.NewGuid().ToString("N"));
        await using var server = await EmbeddedServer.StartAsync(new ServerOptions { PublicBaseUrl = cdn });
        try
        {
            int n = StaticExport.Write(dir, cdn, server.Data, server.Content);
            Assert.True(n > 0);
            using var client = new HttpClient();
            var files = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/')).ToList();
            Assert.Equal(n, files.Count);
            Assert.Contains("version/1_0_0.json", files);
            Assert.Contains("AssetBundles/Linux/Linux", files);
            Assert.Contains("AssetBundles/Mac/unit/sentry/collection", files);
            foreach (var lang in ServerData.GameLanguages) Assert.Contains($"catalog/{lang}.json", files);
            foreach (var rel in files)
            {
                var live = rel == "version/default.json" ? "version/9_9_9.json" : rel;
                Assert.Equal(await client.GetByteArrayAsync($"{server.BaseUrl}/{live}"), File.ReadAllBytes(Path.Combine(dir, rel)));
            }
        }
        finally
        {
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
