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
