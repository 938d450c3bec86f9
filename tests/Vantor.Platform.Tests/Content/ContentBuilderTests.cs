/*
 * Checks ContentBuilder, which turns source files and their bundles.json map into bundles and a
 * manifest bundle per platform. The tests build from small in-memory sources and read the result
 * back through Bundle or ContentPackages.ReadManifest, so that building and reading are held to
 * the same format. They cover stable bytes and hashes, the ways of reading an asset, and maps that
 * are broken or match no files.
 */
using System.Text;
using System.Text.Json;
using Vantor.Platform.Content;

namespace Vantor.Platform.Tests.Content;

public class ContentBuilderTests
{
    [Fact]
    public void The_same_sources_give_the_same_bytes_and_hashes()
    {
        var a = ContentKit.SmallBuild();
        // A second build of the same sources, used for the bundle count; the manifest bundle is
        // not part of BundleList, hence 2.
        var files = ContentKit.SmallBuild().BundleList.Count;
        // The same files handed over in another order.
        var reversed = ContentKit.Source(
            ("unit/sentry/sentrycollection.json", """{"sentries":[{"id":1}]}"""),
            ("config/GameConfig.json", """{"versionUrl":"x"}"""),
            ("bundles.json", ContentKit.SmallMap));
        // Equal bytes here mean that the order in which files are handed over does not reach the
        // output. Caches depend on this, because a bundle is known by its hash.
        var b = ContentBuilder.Build(reversed);
        Assert.Equal(2, files);
        foreach (var bundle in a.BundleList)
        {
            Assert.Equal(bundle.Bytes, b.GetBundle(bundle.Name)!.Bytes);
            // The hash is taken over the finished bundle bytes, so anyone holding the bytes can
            // check them.
            Assert.Equal(BundleNames.Hash(bundle.Bytes), bundle.Hash);
        }
        Assert.Equal(a.GetManifestBundle("Linux")!.Bytes, b.GetManifestBundle("Linux")!.Bytes);
    }

    [Fact]
    public void A_changed_source_changes_only_its_bundle_hash()
    {
        var a = ContentKit.SmallBuild();
        var b = ContentBuilder.Build(ContentKit.Source(
            ("bundles.json", ContentKit.SmallMap),
            ("config/GameConfig.json", """{"versionUrl":"y"}"""),
            ("unit/sentry/sentrycollection.json", """{"sentries":[{"id":1}]}""")));
        Assert.NotEqual(a.GetBundle("config")!.Hash, b.GetBundle("config")!.Hash);
        // The sentry bundle depends on config but keeps its hash: a hash covers a bundle's own
        // content, so a change does not force its dependants to be fetched again.
        Assert.Equal(a.GetBundle("unit/sentry/collection")!.Hash, b.GetBundle("unit/sentry/collection")!.Hash);
    }

    [Theory]
    [InlineData("Linux")]
    [InlineData("Window")]
    [InlineData("Android")]
    public void The_manifest_bundle_is_named_after_the_platform_and_lists_hashes_and_dependencies(string platform)
    {
        var build = ContentKit.SmallBuild();
        // The first argument picks the platform and the second the bundle. Asking for the
        // platform's own name gives the manifest bundle.
        var mb = build.Resolve(platform, platform)!;
        var manifest = ContentPackages.ReadManifest(Bundle.FromBytes(platform, mb.Bytes)!)!;
        Assert.Equal(["config", "unit/sentry/collection"], manifest.AllBundles);
        Assert.Equal(build.GetBundle("config")!.Hash, manifest.GetHash("config"));
        Assert.Equal(["config"], manifest.GetDirectDependencies("unit/sentry/collection"));
    }

    [Fact]
    public void Assets_are_read_by_name_as_text_record_bytes_and_picture()
    {
        // The PNG signature followed by an IHDR chunk up to its last field, with width 0x01E0 =
        // 480 and height 0xA0 = 160. There is no pixel data, so the picture size has to come from
        // the header.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 1, 0xE0, 0, 0, 0, 0xA0, 8, 2, 0, 0, 0];
        var source = new ContentFiles(new Dictionary<string, byte[]>
        {
            ["bundles.json"] = Encoding.UTF8.GetBytes("""{"bundles":[{"name":"home/banner/collection","folder":"home/banner","assets":{"Extra":"misc/x.txt"}}]}"""),
            ["home/banner/banner_launch.png"] = png,
            ["home/banner/notes.json"] = Encoding.UTF8.GetBytes("\uFEFF{\"id\":7}"),
            ["misc/x.txt"] = Encoding.UTF8.GetBytes("hello"),
        }, "test");
        var b = Bundle.FromBytes("home/banner/collection", ContentBuilder.Build(source).GetBundle("home/banner/collection")!.Bytes)!;

        var pic = b.LoadPicture("banner_launch")!;
        Assert.Equal((480, 160), (pic.Width, pic.Height));
        // The upper-case name finds the same asset, and the bytes come back unchanged.
        Assert.Equal(png, b.LoadBytes("BANNER_LAUNCH"));
        // notes.json begins with a byte order mark, which JsonDocument.Parse does not accept in a
        // string, so it must be removed before the reader is called.
        Assert.Equal(7, b.LoadRecord("notes", t => JsonDocument.Parse(t))!.RootElement.GetProperty("id").GetInt32());
        // Extra is named in the map's assets and lies outside the bundle's folder, so explicit
        // entries add to what the folder gives.
        Assert.Equal("hello", b.LoadText("Extra"));
    }

    [Fact]
    public void A_missing_asset_or_a_failing_reader_logs_one_line_and_gives_null()
    {
        var build = ContentKit.SmallBuild();
        var b = Bundle.FromBytes("config", build.GetBundle("config")!.Bytes)!;
        using var log = Log.Capture();
        Assert.Null(b.LoadText("Nope"));
        // The exception from the reader must not reach the caller; it becomes null and the second
        // logged line.
        Assert.Null(b.LoadRecord<object>("GameConfig", _ => throw new JsonException("bad")));
        Assert.Equal(["Asset Nope is not exist in bundle config."], log.Errors.Take(1));
        Assert.Equal(2, log.Errors.Count());
    }

    [Theory]
    [InlineData("""{"bundles":[{"name":"a","folder":"a"},{"name":"a","folder":"b"}]}""", "listed twice")]
    [InlineData("""{"bundles":[{"name":"a","folder":"a","dependencies":["zzz"]}]}""", "not in the map")]
    [InlineData("""{"bundles":[{"name":"../a","folder":"a"}]}""", "not a safe name")]
    [InlineData("""{"bundles":[{"name":"Linux","folder":"a"}]}""", "platform folder")]
    [InlineData("""{"bundles":[{"name":"home","folder":"a"},{"name":"home/x","folder":"b"}]}""", "is a folder of bundle")]
    [InlineData("""{"bundles":[{"name":"a","folder":"dup"}]}""", "both give the asset")]
    [InlineData("""{"bundles":[{"name":"a","assets":{"x":"missing.txt"}}]}""", "missing file")]
    [InlineData("""{"bundles":[ }""", "not a bundle map")]
    public void A_broken_map_is_a_clear_error(string map, string message)
    {
        // One set of sources serves all rows. dup/x.json and dup/sub/x.txt both yield the asset x,
        // because subfolders are included and the extension is dropped; missing.txt is absent on
        // purpose.
        var source = ContentKit.Source(("bundles.json", map), ("dup/x.json", "{}"), ("dup/sub/x.txt", "t"), ("a/y.txt", "y"));
        var e = Assert.Throws<ContentBuildException>(() => ContentBuilder.Build(source));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_map_without_sources_for_a_bundle_builds_it_empty_with_a_warning()
    {
        var build = ContentBuilder.Build(ContentKit.Source(("bundles.json", """{"bundles":[{"name":"stage/s","folder":"stage/story"}]}""")));
        // The empty bundle must still be readable, so a missing folder costs a warning and not a
        // failed build.
        Assert.Empty(Bundle.FromBytes("stage/s", build.GetBundle("stage/s")!.Bytes)!.AssetNames);
        Assert.Single(build.Warnings);
    }
}
