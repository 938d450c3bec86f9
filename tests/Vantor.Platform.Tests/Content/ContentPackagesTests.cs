/*
 * Checks how ContentPackages downloads bundles, keeps them on disk and hands them out. MemoryHttp
 * serves a small build at the addresses the system asks for and records the requests, so a test
 * can tell a transfer from a cache hit. A test calls Load, pumps the engine with Finish until the
 * request is done, and then inspects the request, the log and the files below _data. Creating a
 * second system over the same folder stands for a later run. Requests that need no transfer are
 * complete when Load returns, and those tests leave Finish out.
 */
using Vantor.Platform.Content;

namespace Vantor.Platform.Tests.Content;

public class ContentPackagesTests : EngineTest
{
    private const string Base = "http://content.test";
    /// <summary>
    /// A unique path per test case. It is not created here, so the system has to make the folders
    /// it needs.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vantor-packages-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Files maps an address to its answer, and Requests and Options record what was asked and how.
    /// Tests change Files or TruncateTo to make the server misbehave.
    /// </summary>
    private readonly MemoryHttp _http = new();
    private readonly ContentBuild _build = ContentKit.SmallBuild();

    public ContentPackagesTests()
    {
        // Each bundle is served at its own address, and the manifest bundle under the platform's
        // name.
        foreach (var b in _build.BundleList) _http.Files[Url(b.Name)] = b.Bytes;
        _http.Files[Url("Linux")] = _build.GetManifestBundle("Linux")!.Bytes;
    }

    private static string Url(string name) => BundleNames.Address(Base, "Linux", name);

    /// <summary>
    /// Every system made in one test shares _data and _http, so a second one finds the cache that
    /// the first left.
    /// </summary>
    private ContentPackages NewSystem() => new(_http, _data, "Linux", Engine);

    private BuiltBundle Config => _build.GetBundle("config")!;

    /// <summary>
    /// Steps the engine until the request ends, since completion is delivered by engine steps and
    /// not by blocking. The short sleep leaves time for work on other threads, and the ten-second
    /// limit in real time turns a hang into a failed test.
    /// </summary>
    private BundleRequest Finish(BundleRequest req)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!req.IsDone && DateTime.UtcNow < until)
        {
            Step();
            Thread.Sleep(1);
        }
        Assert.True(req.IsDone, "the request did not finish");
        return req;
    }

    [Fact]
    public void A_download_is_cached_under_name_and_hash_and_a_later_run_reuses_it_without_a_transfer()
    {
        using (var first = NewSystem())
        {
            var req = Finish(first.Load(Url("config"), "config", Config.Hash));
            Assert.True(req.Succeeded);
            Assert.False(req.FromCache);
            Assert.Equal(Config.Bytes.Length, req.BytesReceived);
            Assert.Equal(Config.Bytes.Length, first.TotalBytesReceived);
            // The cache path is bundles, platform, bundle name, and then the hash as file name, so
            // another version never shares a file.
            Assert.Equal(Config.Bytes, File.ReadAllBytes(Path.Combine(_data, "bundles", "Linux", "config", Config.Hash)));
        }
        // Cleared so that the list shows what the second run asks for, which should be nothing.
        _http.Requests.Clear();
        using var second = NewSystem();
        var again = Finish(second.Load(Url("config"), "config", Config.Hash));
        Assert.True(again.Succeeded);
        Assert.True(again.FromCache);
        Assert.Empty(_http.Requests);
        Assert.Equal(0, second.TotalBytesReceived);
        Assert.Equal("""{"versionUrl":"x"}""", again.Bundle!.LoadText("GameConfig"));
        Assert.Same(again.Bundle, second.GetLoaded("config"));
    }

    public static TheoryData<string, bool> Damages => new()
    {
        // damage, whether the manifest's size is given to the load
        { "flip", true },     // one byte changed: same length, found by the hash at first use
        { "flip", false },
        { "cut", true },      // half the file: a length the manifest does not give, found at once
        { "cut", false },
        { "empty", false },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_file_is_never_used_and_is_fetched_again(string damage, bool sized)
    {
        // The damaged file is planted before any system exists, as if left by an earlier run.
        var path = Path.Combine(_data, "bundles", "Linux", "config", Config.Hash);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = (byte[])Config.Bytes.Clone();
        // "flip" keeps the length and changes the content, "cut" keeps half of the bytes, and the
        // remaining case leaves an empty file.
        bytes = damage switch
        {
            "flip" => bytes.Select((b, i) => i == bytes.Length / 2 ? (byte)(b ^ 0xFF) : b).ToArray(),
            "cut" => bytes[..(bytes.Length / 2)],
            _ => [],
        };
        File.WriteAllBytes(path, bytes);
        // -1 tells Load that the size is unknown, which leaves it no length to compare the file
        // with.
        long size = sized ? Config.Bytes.Length : -1;

        using var system = NewSystem();
        using var log = Log.Capture();
        var req = Finish(system.Load(Url("config"), "config", Config.Hash, size));
        if (req.FromCache)
        {
            // Same length: the copy is taken without reading it, and its first use finds the damage.
            Assert.Empty(_http.Requests);
            Assert.Null(req.Bundle!.LoadText("GameConfig"));
            Assert.False(File.Exists(path));
            // Without this the next Load would return the bundle already in memory and never look
            // at the disk.
            system.Unload(req.Bundle);
            req = Finish(system.Load(Url("config"), "config", Config.Hash, size));
        }
        Assert.True(req.Succeeded);
        Assert.False(req.FromCache);
        // Exactly one transfer in total, whether the damage was found by Load or at first use.
        Assert.Equal([Url("config")], _http.Requests);
        Assert.Equal(Config.Bytes, File.ReadAllBytes(path));
        Assert.Equal("""{"versionUrl":"x"}""", req.Bundle!.LoadText("GameConfig"));
        Assert.Single(log.Warnings, w => w.Contains("discarded"));
    }

    [Fact]
    public void A_folder_where_the_cache_file_belongs_is_replaced_and_no_part_file_is_left_behind()
    {
        var path = Path.Combine(_data, "bundles", "Linux", "config", Config.Hash);
        // A folder, with a file in it, occupies the path where the bundle belongs, so neither a
        // plain write nor the removal of an empty folder is enough.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "junk"), "x");
        // What a run killed in the middle of a download leaves.
        var stale = Path.Combine(Path.GetDirectoryName(path)!, Config.Hash + ".part-0123456789abcdef0123456789abcdef");
        File.WriteAllText(stale, "half");
        // Dated a day back, so it cannot look like a download that is under way.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddDays(-1));
        // The first run has to replace the folder and download; the second has to be served from
        // the cache, which is why one request is expected in the end.
        for (int run = 0; run < 2; run++)
        {
            using var system = NewSystem();
            var req = Finish(system.Load(Url("config"), "config", Config.Hash, Config.Bytes.Length));
            Assert.True(req.Succeeded);
            Assert.Equal("""{"versionUrl":"x"}""", req.Bundle!.LoadText("GameConfig"));
        }
        Assert.Equal(Config.Bytes, File.ReadAllBytes(path));
        // The cached file must be the sole entry left, so both the old part file and that of the
        // new download are gone.
        Assert.Equal([path], Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(path)!));
        Assert.Single(_http.Requests);
    }

    [Fact]
    public void A_cached_bundle_is_not_read_until_an_asset_is_asked_for()
    {
        using (var first = NewSystem()) Finish(first.Load(Url("config"), "config", Config.Hash, Config.Bytes.Length));
        using var second = NewSystem();
        // Finish is not called: with a cached file of the right length the request is complete
        // when Load returns.
        var req = second.Load(Url("config"), "config", Config.Hash, Config.Bytes.Length);
        Assert.True(req.IsDone && req.FromCache);
        Assert.False(req.Bundle!.IsOpened);
        // Asking for the asset names is what opens the file, as the checks of IsOpened before and
        // after show.
        Assert.Equal(["GameConfig"], req.Bundle.AssetNames);
        Assert.True(req.Bundle.IsOpened);
    }

    [Fact]
    public void A_download_streams_into_the_cache_and_is_bounded_by_the_manifest_size()
    {
        using var system = NewSystem();
        var req = Finish(system.Load(Url("config"), "config", Config.Hash, Config.Bytes.Length));
        Assert.True(req.Succeeded);
        // The size from the manifest is passed on as the expected length of the transfer.
        Assert.Equal(Config.Bytes.Length, _http.Options[0]!.ExpectedBytes);
        // The download is written inside the bundle's own cache folder and not in a general
        // temporary one.
        Assert.Equal(Path.Combine(_data, "bundles", "Linux", "config"), Path.GetDirectoryName(_http.Options[0]!.FilePath));
        Assert.Equal(req.Bundle!.FilePath, system.CachePath("config", Config.Hash));

        // A server answering more than the manifest says is cut off, and nothing is left behind.
        using var log = Log.Capture();
        var other = _build.GetBundle("unit/sentry/collection")!;
        // The other hash makes this a version that is neither loaded nor cached, which forces a
        // transfer. The size is one byte less than the server sends, so the limit is passed by the
        // smallest possible amount.
        var bigger = Finish(system.Load(Url("config"), "config", other.Hash, Config.Bytes.Length - 1));
        Assert.StartsWith("Too large", bigger.Error);
        // The version cached earlier survives the failed download of another.
        Assert.Equal([Config.Hash], Directory.GetFiles(Path.Combine(_data, "bundles", "Linux", "config")).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]   // a manifest that gives no length reads as 0, and no bundle is empty
    public void A_download_of_unknown_length_is_bounded_by_the_cap_for_files(long size)
    {
        using var system = NewSystem();
        var req = Finish(system.Load(Url("config"), "config", Config.Hash, size));
        Assert.True(req.Succeeded, req.Error);
        // A size of 0 is treated like -1; passed on as it is, it would make any answer too large.
        Assert.Equal(-1, _http.Options[0]!.ExpectedBytes);
        Assert.Equal(Config.Bytes, File.ReadAllBytes(system.CachePath("config", Config.Hash)));
    }

    /// <summary>A zip of one small entry whose headers claim <paramref name="claimed"/> bytes unpacked.</summary>
    private static byte[] ZipClaiming(long claimed)
    {
        // Starts from a valid zip and changes just the stated sizes, so the archive is otherwise
        // readable.
        var zip = ContentBuilder.Zip([("GameConfig.json", "{}"u8.ToArray())]);
        // Headers lie at offsets that depend on the entries before them, so each position is tried
        // for a signature.
        for (int i = 0; i + 4 <= zip.Length; i++)
        {
            uint sig = BitConverter.ToUInt32(zip, i);
            // Local header: uncompressed size at 22; central directory header: at 24.
            if (sig == 0x04034b50) BitConverter.GetBytes((uint)claimed).CopyTo(zip, i + 22);
            if (sig == 0x02014b50) BitConverter.GetBytes((uint)claimed).CopyTo(zip, i + 24);
        }
        return zip;
    }

    [Fact]
    public void A_bundle_whose_entry_claims_a_gibibyte_is_refused_before_anything_is_unpacked()
    {
        var bomb = ZipClaiming(1L << 30);
        // The hash is that of the altered bytes, so the hash check passes and the refusal has to
        // come from the claimed size.
        var hash = BundleNames.Hash(bomb);
        _http.Files[Url("config")] = bomb;
        using var system = NewSystem();
        using var log = Log.Capture();
        // Counts allocations of this thread, which is the one that runs Load and the steps.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var req = Finish(system.Load(Url("config"), "config", hash, bomb.Length));
        Assert.False(req.Succeeded);
        Assert.Contains("claims 1073741824 bytes", req.Error);
        Assert.False(system.IsCached("config", hash));
        // 64 MiB is far below the claimed 1 GiB, so unpacking into memory here would break the
        // limit.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L << 20);

        // The same refusal has to hold for bytes opened directly, without a download.
        Assert.Null(Bundle.FromBytes("config", bomb));
    }

    [Fact]
    public void A_truncated_download_is_a_failed_transfer_and_nothing_is_cached_or_loaded()
    {
        // The answer ends ten bytes early. Load gets no size here, so the shortfall has to be
        // noticed by the transfer itself.
        _http.TruncateTo = Config.Bytes.Length - 10;
        using var system = NewSystem();
        using var log = Log.Capture();
        var req = Finish(system.Load(Url("config"), "config", Config.Hash));
        Assert.False(req.Succeeded);
        Assert.Null(req.Bundle);
        Assert.Contains("incomplete", req.Error);
        Assert.Null(system.GetLoaded("config"));
        Assert.False(system.IsCached("config", Config.Hash));
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData("other bytes")]   // the server has another version than the manifest says
    [InlineData("missing")]       // the server does not have the bundle
    public void An_answer_that_is_not_the_asked_version_fails(string kind)
    {
        // Without an entry the server answers 404. The other case sends a valid bundle of the
        // wrong version, which can be told apart by its hash alone.
        if (kind == "missing") _http.Files.Remove(Url("config"));
        else _http.Files[Url("config")] = _build.GetBundle("unit/sentry/collection")!.Bytes;
        using var system = NewSystem();
        using var log = Log.Capture();
        var req = Finish(system.Load(Url("config"), "config", Config.Hash));
        Assert.False(req.Succeeded);
        Assert.Contains(kind == "missing" ? "404" : "hash mismatch", req.Error);
        Assert.False(system.IsCached("config", Config.Hash));
    }

    [Theory]
    [InlineData("../../outside", "0000000000000000000000000000000000000000000000000000000000000000")]
    [InlineData("/etc/passwd", "0000000000000000000000000000000000000000000000000000000000000000")]
    [InlineData("config", "../../x")]
    [InlineData("config", "ABCDEF")]
    public void Unsafe_names_and_hashes_are_refused_before_any_transfer(string name, string hash)
    {
        using var system = NewSystem();
        using var log = Log.Capture();
        var req = system.Load(Url("config"), name, hash);
        // The request is already done without a step, so the check of name and hash happens inside
        // Load, before a path or a transfer is made from them.
        Assert.True(req.IsDone);
        Assert.NotNull(req.Error);
        Assert.Empty(_http.Requests);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void An_unversioned_download_bypasses_the_cache()
    {
        using var system = NewSystem();
        var a = Finish(system.LoadUnversioned(Url("Linux"), "Linux"));
        var b = Finish(system.LoadUnversioned(Url("Linux"), "Linux"));
        Assert.True(a.Succeeded && b.Succeeded);
        Assert.Equal(2, _http.Requests.Count);
        // There is no hash to file the bundle under, so not even a folder for it may appear in the
        // cache.
        Assert.False(Directory.Exists(Path.Combine(_data, "bundles", "Linux", "Linux")));
        var manifest = ContentPackages.ReadManifest(b.Bundle!)!;
        Assert.Equal(Config.Hash, manifest.GetHash("config"));
        Assert.True(a.Bundle!.IsUnloaded);   // the second copy replaced the first
    }

    [Fact]
    public void An_unversioned_answer_that_is_not_a_bundle_fails_and_nothing_is_loaded()
    {
        // An answer that arrives complete but holds a web page. With no hash to compare, the
        // format of the content is what must give it away.
        _http.Files[Url("Linux")] = "<html>captive portal</html>"u8.ToArray();
        using var system = NewSystem();
        using var log = Log.Capture();
        var req = Finish(system.LoadUnversioned(Url("Linux"), "Linux"));
        Assert.False(req.Succeeded);
        Assert.Contains("not a bundle", req.Error);
        Assert.Null(system.GetLoaded("Linux"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_loaded_version_is_reused_and_a_new_version_replaces_it()
    {
        using var system = NewSystem();
        var first = Finish(system.Load(Url("config"), "config", Config.Hash));
        _http.Requests.Clear();
        // The version is in memory, so the request is complete at once and carries the same Bundle
        // object.
        var same = system.Load(Url("config"), "config", Config.Hash);
        Assert.True(same.IsDone && same.FromCache);
        Assert.Same(first.Bundle, same.Bundle);
        Assert.Empty(_http.Requests);

        var other = _build.GetBundle("unit/sentry/collection")!;
        // Another bundle's bytes at the config address play the part of a new version, with a hash
        // to match.
        _http.Files[Url("config")] = other.Bytes;
        var newer = Finish(system.Load(Url("config"), "config", other.Hash));
        Assert.True(newer.Succeeded);
        // Replacing a version unloads the old bundle, so code still holding it can no longer read
        // assets from it.
        Assert.True(first.Bundle!.IsUnloaded);
        Assert.Same(newer.Bundle, system.GetLoaded("config"));
        // One version per bundle stays on disk.
        Assert.Equal([other.Hash], Directory.GetFiles(Path.Combine(_data, "bundles", "Linux", "config")).Select(Path.GetFileName));
    }

    [Fact]
    public void Unloading_forgets_the_bundle_and_its_assets()
    {
        using var system = NewSystem();
        var req = Finish(system.Load(Url("config"), "config", Config.Hash));
        // Read before the unload: text already handed out stays usable, while a read afterwards
        // gives null and one error.
        var text = req.Bundle!.LoadText("GameConfig");
        system.Unload(req.Bundle);
        using var log = Log.Capture();
        Assert.Null(system.GetLoaded("config"));
        Assert.Null(req.Bundle.LoadText("GameConfig"));
        Assert.NotNull(text);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_routine_can_wait_for_a_request()
    {
        using var system = NewSystem();
        BundleRequest? req = null;
        bool after = false;
        // The routine waits by yielding the request. Were it resumed too early, IsDone would be
        // false, after would stay false and the loop would run into its time limit.
        IEnumerator<object?> Body()
        {
            req = system.Load(Url("config"), "config", Config.Hash);
            yield return req;
            after = req.IsDone;
        }
        Engine.Routines.Start(Body());
        var until = DateTime.UtcNow.AddSeconds(10);
        // Finish cannot be used, because the request is created inside the routine and what is
        // awaited is the routine's own progress.
        while (!after && DateTime.UtcNow < until) { Step(); Thread.Sleep(1); }
        Assert.True(after);
        Assert.True(req!.Succeeded);
    }

    public override void Dispose()
    {
        base.Dispose();
        // The base class is disposed first, then the folder goes. Tests that never write to disk
        // leave no folder, so its absence is accepted; other errors still surface.
        try { Directory.Delete(_data, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
