/*
 * Checks that ContentBuildCache returns the same content as a plain ContentBuilder.Build, whether
 * it builds or reads a stored result. Each test works in its own temporary folder, where every
 * build takes a subfolder. The tests cover both ways of calling it, with sources at hand or with a
 * key and a function that supplies them, and then damage, removal of older builds and a folder
 * that cannot be written. AssertSame is the shared measure of equal content.
 */
using System.Text;
using Vantor.Platform.Content;

namespace Vantor.Platform.Tests.Content;

public class ContentBuildCacheTests : IDisposable
{
    /// <summary>
    /// Created per test case and removed in Dispose, so cached builds do not leak from one case
    /// into another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vantor-buildcache-").FullName;

    /// <summary>
    /// Returns a new object on each call, so a cache hit rests on equal content and not on the same
    /// instance. The parameter changes one file and with it the config bundle.
    /// </summary>
    private static ContentFiles Sources(string config = """{"versionUrl":"x"}""") => ContentKit.Source(
        ("bundles.json", ContentKit.SmallMap),
        ("config/GameConfig.json", config),
        ("unit/sentry/sentrycollection.json", """{"sentries":[{"id":1}]}"""));

    private static void AssertSame(ContentBuild expected, ContentBuild actual)
    {
        Assert.Equal(expected.Warnings, actual.Warnings);
        // Dependencies are joined into a string because lists inside a tuple would be compared by
        // reference and never match.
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
        // The reference is built without the cache, so a mistake stored by the first call and read
        // back by the second would still show.
        AssertSame(ContentBuilder.Build(Sources()), read);
        AssertSame(built, read);

        var changed = ContentBuildCache.BuildOrLoad(Sources("""{"versionUrl":"y"}"""), _dir);
        // Changed sources get a folder of their own, and the earlier build stays beside it.
        Assert.Equal(2, Directory.GetDirectories(_dir).Length);
        Assert.NotEqual(built.GetBundle("config")!.Hash, changed.GetBundle("config")!.Hash);
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("delete")]
    [InlineData("index")]
    [InlineData("cut")]
    [InlineData("older")]
    public void A_damaged_cache_is_built_again_and_gives_the_same_content(string damage)
    {
        ContentBuildCache.BuildOrLoad(Sources(), _dir);
        var file = CachedBundleFiles()[0];
        switch (damage)
        {
            case "flip":
                var bytes = File.ReadAllBytes(file);
                // Inverting one byte keeps the length, so the damage can be found by looking at
                // the content but not at the size.
                bytes[bytes.Length / 2] ^= 0xFF;
                File.WriteAllBytes(file, bytes);
                break;
            case "delete":
                File.Delete(file);
                break;
            default:
                var index = Path.Combine(Path.GetDirectoryName(file)!, "build.txt");
                var lines = File.ReadAllLines(index);
                // Three ways to spoil the index: a bundle line with an invalid hash after the
                // first line, a missing last line, and a first line that names version 1.
                File.WriteAllLines(index, damage switch
                {
                    "index" => [lines[0], "bundle\tconfig\tnot-a-hash", .. lines[1..]],
                    "cut" => lines[..^1],
                    _ => ["vantor-content-build 1", .. lines[1..]],
                });
                break;
        }
        using var log = Log.Capture();
        AssertSame(ContentBuilder.Build(Sources()), ContentBuildCache.BuildOrLoad(Sources(), _dir));
        // The rebuild is kept again.
        AssertSame(ContentBuilder.Build(Sources()), ContentBuildCache.BuildOrLoad(Sources(), _dir));
    }

    [Fact]
    public void Warnings_survive_the_cache_with_their_tabs_and_line_breaks()
    {
        // In this raw string \t and \n are JSON escapes, so the parsed folder name holds a real
        // tab and line break. The index keeps its records in lines with tab-separated fields, so a
        // warning written as it stands would break it apart.
        var sources = ContentKit.Source(
            ("bundles.json", """{ "bundles": [ { "name": "config", "folder": "config" }, { "name": "empty", "folder": "no\tfiles\nhere" } ] }"""),
            ("config/GameConfig.json", "{}"));
        var built = ContentBuildCache.BuildOrLoad(sources, _dir);
        Assert.Contains(built.Warnings, w => w.Contains("no\tfiles\nhere"));
        AssertSame(built, ContentBuildCache.BuildOrLoad(sources, _dir));
    }

    [Fact]
    public void A_key_found_in_the_cache_reads_no_source_and_a_new_key_builds_anew()
    {
        int reads = 0;
        // Counts how often sources are asked for. The key is given by the caller, so a hit can be
        // decided without calling this.
        ContentFiles Count() { reads++; return Sources(); }
        var built = ContentBuildCache.BuildOrLoad(Count, "0123456789abcdef0123456789abcdef", _dir);
        var read = ContentBuildCache.BuildOrLoad(Count, "0123456789abcdef0123456789abcdef", _dir);
        Assert.Equal(1, reads);
        AssertSame(built, read);
        ContentBuildCache.BuildOrLoad(Count, "fedcba9876543210fedcba9876543210", _dir);
        Assert.Equal(2, reads);
    }

    [Fact]
    public void Only_the_last_used_builds_are_kept_and_folders_of_others_are_left_alone()
    {
        var foreign = Directory.CreateDirectory(Path.Combine(_dir, "my-notes")).FullName;
        // Keys are numbers written as 32 hex digits. Two more than Kept are made, so the limit is
        // passed within the loop.
        var keys = Enumerable.Range(0, ContentBuildCache.Kept + 2).Select(i => $"{i:x32}").ToArray();
        // Starting ten hours back and adding a minute per build gives each folder a distinct time
        // that lies before the uses further down.
        var when = DateTime.UtcNow.AddHours(-10);
        foreach (var key in keys)
        {
            ContentBuildCache.BuildOrLoad(() => Sources(), key, _dir);
            // Folder times of one second are too coarse to order builds made in a row.
            Directory.SetLastWriteTimeUtc(Path.Combine(_dir, key), when = when.AddMinutes(1));
        }
        // Reading the first again makes it the latest used.
        ContentBuildCache.BuildOrLoad(() => Sources(), keys[0], _dir);
        // One more new build, so that removal runs again after the first key was used.
        ContentBuildCache.BuildOrLoad(() => Sources(), "f".PadLeft(32, 'f'), _dir);
        var left = Directory.GetDirectories(_dir).Select(Path.GetFileName).ToHashSet();
        Assert.Contains("my-notes", left);
        Assert.Contains(keys[0], left);
        Assert.Contains(keys[^1], left);
        // The second key has the oldest time of all and was not used again, so it has to go.
        Assert.DoesNotContain(keys[1], left);
        // Kept builds plus the foreign folder, which neither counts towards the limit nor gets
        // removed.
        Assert.Equal(ContentBuildCache.Kept + 1, left.Count);
        Assert.True(Directory.Exists(foreign));
    }

    [Fact]
    public void An_unwritable_cache_still_builds()
    {
        // A plain file stands where the cache folder should be, so no folder can be made there;
        // the build must still be returned, with one warning.
        var blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "not a folder");
        using var log = Log.Capture();
        AssertSame(ContentBuilder.Build(Sources()), ContentBuildCache.BuildOrLoad(Sources(), blocked));
        Assert.Single(log.Warnings, w => w.Contains("cannot be kept"));
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        // Deletes recursively, since the folder still holds the builds of the test.
        Directory.Delete(_dir, true);
    }
}
