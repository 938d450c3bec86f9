/*
 * Checks EmbeddedContent against fixture files embedded in this test assembly under the prefix
 * "fixture-content/". The tests go from listing and reading single files to building bundles and
 * reusing a build from a cache directory. FilesRead tells whether the full set was loaded, so the
 * order of calls matters: touching Files, or building without a cached result, sets it.
 */
using System.Text;
using Vantor.Platform.Content;

namespace Vantor.Platform.Tests.Content;

public class EmbeddedContentTests
{
    /// <summary>
    /// Gives a new instance per call, so no test inherits loaded files or a finished build; no
    /// cache directory is passed.
    /// </summary>
    private static EmbeddedContent Fixture() => new(typeof(EmbeddedContentTests).Assembly, "fixture-content/");

    [Fact]
    public void The_files_under_the_prefix_are_the_sources_by_their_path_in_the_folder()
    {
        var content = Fixture();
        // The comparison is ordered, so the keys must come in this sequence with the prefix
        // removed.
        Assert.Equal(["bundles.json", "config/GameConfig.json", "unit/sentry/sentrycollection.json"], content.Files.Files.Keys);
        Assert.Equal("{\"versionUrl\":\"x\"}\n", Encoding.UTF8.GetString(content.Files.Files["config/GameConfig.json"]));
    }

    /// <summary>
    /// The last path would reach an existing file if ".." were resolved; null shows that names are
    /// matched as given.
    /// </summary>
    [Theory]
    [InlineData("config/GameConfig.json", "{\"versionUrl\":\"x\"}\n")]
    [InlineData("config/nothing.json", null)]
    [InlineData("../fixture-content/bundles.json", null)]
    public void One_file_is_read_alone_without_the_others(string path, string? text)
    {
        var content = Fixture();
        var bytes = content.ReadFile(path);
        Assert.Equal(text, bytes == null ? null : Encoding.UTF8.GetString(bytes));
        if (text != null) Assert.False(content.FilesRead);
        // Once every file is read, the same answers come from them.
        _ = content.Files;
        Assert.Equal(text, content.ReadFile(path) is { } again ? Encoding.UTF8.GetString(again) : null);
    }

    [Fact]
    public void The_build_is_made_once_and_matches_a_build_of_the_same_files()
    {
        var content = Fixture();
        var build = content.Build;
        Assert.Same(build, content.Build);
        Assert.Equal(["config", "unit/sentry/collection"], build.BundleList.Select(b => b.Name));
        // Builds the same files a second time, so equal hashes also require the build to be
        // repeatable.
        Assert.Equal(ContentBuilder.Build(content.Files).GetManifestBundle("Linux")!.Hash, build.GetManifestBundle("Linux")!.Hash);
    }

    [Fact]
    public void A_cached_build_is_found_by_the_assembly_and_reads_no_source()
    {
        var dir = Directory.CreateTempSubdirectory("vantor-embedded-cache-").FullName;
        try
        {
            var first = new EmbeddedContent(typeof(EmbeddedContentTests).Assembly, "fixture-content/", dir);
            var built = first.Build;
            Assert.True(first.FilesRead);
            // A separate instance shares only the directory with the first, so an unread source
            // means the build came from disk.
            var second = new EmbeddedContent(typeof(EmbeddedContentTests).Assembly, "fixture-content/", dir);
            Assert.Equal(built.GetManifestBundle("Linux")!.Hash, second.Build.GetManifestBundle("Linux")!.Hash);
            Assert.False(second.FilesRead);
            // Another prefix of the same assembly is other content.
            var other = new EmbeddedContent(typeof(EmbeddedContentTests).Assembly, "no-such-prefix/", dir);
            // The directory already holds a build for the first prefix. A cache key without the
            // prefix would return that one instead of throwing.
            Assert.Throws<ContentBuildException>(() => other.Build);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_assembly_without_content_names_itself_and_the_missing_map()
    {
        var content = new EmbeddedContent(typeof(EmbeddedContentTests).Assembly, "no-such-prefix/");
        // Missing content is an empty set here and becomes an error only when a build is asked
        // for.
        Assert.Empty(content.Files.Files);
        var e = Assert.Throws<ContentBuildException>(() => content.Build);
        Assert.Contains("resources of Vantor.Platform.Tests", e.Message);
        Assert.Contains(BundleMap.FileName, e.Message);
    }
}
