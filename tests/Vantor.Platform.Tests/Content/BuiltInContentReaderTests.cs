/*
 * Checks that BuiltInContent serves assets straight from content sources by bundle and asset name.
 * MemoryContent holds the sources in memory and counts how often they are built, which lets the
 * tests pin down that building waits for the first read and happens once. Failed lookups and
 * unbuildable sources are covered too.
 */
using System.Text;
using Vantor.Platform.Content;

namespace Vantor.Platform.Tests.Content;

public class BuiltInContentReaderTests
{
    private static MemoryContent Source() => new(ContentKit.Source(
        ("bundles.json", ContentKit.SmallMap),
        ("config/GameConfig.json", """{"versionUrl":"x"}"""),
        ("unit/sentry/sentrycollection.json", """{"sentries":[{"id":1}]}""")));

    [Fact]
    public void Assets_are_read_by_bundle_and_asset_name()
    {
        var content = new BuiltInContent(Source());
        Assert.Equal(["config", "unit/sentry/collection"], content.BundleNames);
        // The asset is asked for in lower case though its file is GameConfig.json, so lookup has
        // to ignore case.
        Assert.Equal("""{"versionUrl":"x"}""", content.LoadText("config", "gameconfig"));
        Assert.Equal(Encoding.UTF8.GetBytes("""{"sentries":[{"id":1}]}"""), content.LoadBytes("unit/sentry/collection", "sentrycollection"));
        Assert.Equal("GameConfig.json", content.EntryName("config", "GameConfig"));
        Assert.True(content.Contains("config", "GameConfig"));
    }

    [Theory]
    [InlineData("config", "Nope", "Asset Nope is not exist in bundle config.")]
    [InlineData("nope", "GameConfig", "[BuiltInContent] Load: there is no built-in bundle nope.")]
    public void A_missing_bundle_or_asset_is_null_with_one_logged_line(string bundle, string asset, string line)
    {
        var content = new BuiltInContent(Source());
        using var log = Log.Capture();
        Assert.False(content.Contains(bundle, asset));
        Assert.Null(content.EntryName(bundle, asset));
        Assert.Null(content.LoadText(bundle, asset));
        // Three lookups miss but a single line is expected, so probing with Contains and EntryName
        // must not add one per call.
        Assert.Equal([line], log.Errors);
    }

    [Fact]
    public void The_sources_are_built_on_the_first_read_not_before()
    {
        var source = Source();
        var content = new BuiltInContent(source);
        Assert.Equal(0, source.Builds);
        Assert.NotNull(content.LoadText("config", "GameConfig"));
        Assert.NotNull(content.LoadText("unit/sentry/collection", "sentrycollection"));
        // The two reads touch different bundles and still share one build.
        Assert.Equal(1, source.Builds);
    }

    [Fact]
    public void Sources_that_cannot_be_built_fail_on_the_first_read_with_the_build_error()
    {
        // The constructor stands outside Assert.Throws, so a broken map must not throw until
        // LoadText is called.
        var content = new BuiltInContent(new MemoryContent(ContentKit.Source(("bundles.json", """{"bundles":[ }"""))));
        var e = Assert.Throws<ContentBuildException>(() => content.LoadText("config", "GameConfig"));
        Assert.Contains("not a bundle map", e.Message);
    }
}
