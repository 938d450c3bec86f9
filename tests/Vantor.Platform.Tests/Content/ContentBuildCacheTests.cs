using System.Text;
using Vantor.Platform.Content;

namespace Vantor.Platform.Tests.Content;

public class ContentBuildCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantor-buildcache-").FullName;

    private static ContentFiles Sources(string config = """{"versionUrl":"x"}""") => ContentKit.Source(
        ("bundles.json", ContentKit.SmallMap),
        ("config/GameConfig.json", config),
        ("unit/sentry/sentrycollection.json", """{"sentries":[{"id":1}]}"""));

    private static void AssertSame(ContentBuild expected, ContentBuild actual)
    {
        Assert.Equal(expected.BundleList.Select(b => (b.Name, b.Hash, string.Join(",", b.Dependencies))),
            actual.BundleList.Select(b => (b.Name, b.Hash, string.Join(",", b.Dependencies))));
        Assert.All(expected.BundleList, b => Assert.Equal(b.Bytes, actual.GetBundle(b.Name)!.Bytes));
        Assert.Equal(expected.GetManifestBundle("Linux")!.Hash, actual.GetManifestBundle("Linux")!.Hash);
    }

    private string[] CachedBundleFiles() =>
        Directory.GetDirectories(_dir).SelectMany(d => Directory.GetFiles(d)).Where(f => !f.EndsWith(".json")).ToArray();

    [Fact]
    public void A_second_start_reads_what_the_first_built_and_changed_sources_build_anew()
    {
        var built = ContentBuildCache.BuildOrLoad(Sources(), _dir);
        Assert.Single(Directory.GetDirectories(_dir));
        var read = ContentBuildCache.BuildOrLoad(Sources(), _dir);
        AssertSame(ContentBuilder.Build(Sources()), read);
        AssertSame(built, read);

        var changed = ContentBuildCache.BuildOrLoad(Sources("""{"versionUrl":"y"}"""), _dir);
        Assert.Equal(2, Directory.GetDirectories(_dir).Length);
        Assert.NotEqual(built.GetBundle("config")!.Hash, changed.GetBundle("config")!.Hash);
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("delete")]
    [InlineData("index")]
    public void A_damaged_cache_is_built_again_and_gives_the_same_content(string damage)
    {
        ContentBuildCache.BuildOrLoad(Sources(), _dir);
        var file = CachedBundleFiles()[0];
        switch (damage)
        {
            case "flip":
                var bytes = File.ReadAllBytes(file);
                bytes[bytes.Length / 2] ^= 0xFF;
                File.WriteAllBytes(file, bytes);
                break;
            case "delete":
                File.Delete(file);
                break;
            default:
                File.WriteAllText(Path.Combine(Path.GetDirectoryName(file)!, "build.json"), """{"bundles":null}""");
                break;
        }
        using var log = Log.Capture();
        AssertSame(ContentBuilder.Build(Sources()), ContentBuildCache.BuildOrLoad(Sources(), _dir));
        // The rebuild is kept again.
        AssertSame(ContentBuilder.Build(Sources()), ContentBuildCache.BuildOrLoad(Sources(), _dir));
    }

    [Fact]
    public void An_unwritable_cache_still_builds()
    {
        var blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "not a folder");
        using var log = Log.Capture();
        AssertSame(ContentBuilder.Build(Sources()), ContentBuildCache.BuildOrLoad(Sources(), blocked));
        Assert.Single(log.Warnings, w => w.Contains("cannot be kept"));
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        Directory.Delete(_dir, true);
    }
}
