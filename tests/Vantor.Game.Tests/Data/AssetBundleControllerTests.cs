using System.Collections;
using System.Diagnostics;
using System.Text;
using Vantor.Content;
using Vantor.Game.Data;
using Vantor.Platform;
using Vantor.Platform.Content;
using Vantor.Server;

namespace Vantor.Game.Tests.Data;

/// <summary>Serves a content build by address like a content server, can damage answers, and counts requests.</summary>
internal sealed class ContentServerHttp : IHttp
{
    /// <summary>
    /// Keyed by full address. An address that is not in here answers 404, so removing an entry
    /// makes a file missing.
    /// </summary>
    public readonly Dictionary<string, byte[]> Files = new();
    /// <summary>
    /// Filled in the order of the calls, including requests that fail.
    /// </summary>
    public readonly List<(HttpMethodKind Method, string Url)> Requests = new();
    /// <summary>Addresses whose next GET answers these bytes instead (once).</summary>
    public readonly Dictionary<string, byte[]> Once = new();
    /// <summary>When set, HEAD answers carry this Content-Length text (empty: the header without a value).</summary>
    public string? HeadLength;
    /// <summary>Addresses whose next HEAD fails (once).</summary>
    public readonly HashSet<string> HeadFailsOnce = new();

    public ContentServerHttp(string baseUrl, ContentBuild build)
    {
        var platform = AssetBundleController.platformName;
        // The manifest bundle carries the platform's name, which is why the platform is passed
        // twice.
        Files[BundleNames.Address(baseUrl, platform, platform)] = build.GetManifestBundle(platform)!.Bytes;
        foreach (var b in build.BundleList) Files[BundleNames.Address(baseUrl, platform, b.Name)] = b.Bytes;
    }

    public int Count(HttpMethodKind method) => Requests.Count(r => r.Method == method);

    /// <summary>Serves the manifest as one that gives no bundle lengths (as a hand-made one may), so the update
    /// asks the server for them.</summary>
    public void ManifestWithoutLengths(string baseUrl)
    {
        var platform = AssetBundleController.platformName;
        var url = BundleNames.Address(baseUrl, platform, platform);
        var manifest = ContentPackages.ReadManifest(Bundle.FromBytes(platform, Files[url])!)!;
        // A size of 0 counts as not given, and the update then has to send a HEAD request for the
        // bundle.
        foreach (var b in manifest.Bundles) b.Size = 0;
        Files[url] = AssetBundleControllerTests.ManifestZip(manifest.ToJson());
    }

    public IHttpRequest Get(string url) => Answer(url, HttpMethodKind.Get, null);
    public IHttpRequest Head(string url) => Answer(url, HttpMethodKind.Head, null);
    public IHttpRequest Download(string url) => Answer(url, HttpMethodKind.Download, null);
    public IHttpRequest Download(string url, DownloadOptions options) => Answer(url, HttpMethodKind.Download, options);

    /// <summary>
    /// The order of the checks matters: a request is recorded first, then an unknown address fails,
    /// then HEAD is answered. A HEAD therefore never uses up an entry in Once, which stays for the
    /// real fetch.
    /// </summary>
    private Reply Answer(string url, HttpMethodKind method, DownloadOptions? options)
    {
        Requests.Add((method, url));
        if (!Files.TryGetValue(url, out var body)) return new Reply(url, method, 404, "HTTP 404 Not Found", [], new Dictionary<string, string>(), null);
        // Remove is true only while the address is in the set, so the same query succeeds the next
        // time.
        if (method == HttpMethodKind.Head && HeadFailsOnce.Remove(url))
            return new Reply(url, method, 503, "HTTP 503 Service Unavailable", [], new Dictionary<string, string>(), null);
        // Only null falls back to the true length; an empty HeadLength is sent as it is.
        if (method == HttpMethodKind.Head)
            return new Reply(url, method, 200, null, [], new Dictionary<string, string> { ["Content-Length"] = HeadLength ?? body.Length.ToString() }, null);
        if (Once.Remove(url, out var other)) body = other;
        // The hash is that of the bytes really sent. A damaged bundle thus arrives with a hash
        // that matches itself, and only a comparison with the manifest reveals the damage.
        var sha = BundleNames.Hash(body);
        // With a file path the body goes to disk and the reply carries no bytes, so the length is
        // handed over separately.
        if (options?.FilePath is { } path)
        {
            File.WriteAllBytes(path, body);
            return new Reply(url, method, 200, null, [], new Dictionary<string, string>(), sha, body.Length);
        }
        return new Reply(url, method, 200, null, body, new Dictionary<string, string>(), sha);
    }

    /// <summary>
    /// A reply that is finished from the start: IsDone is true and KeepWaiting false, so a routine
    /// waiting on it goes on without delay.
    /// </summary>
    private sealed class Reply(string url, HttpMethodKind method, int status, string? error, byte[] bytes,
        IReadOnlyDictionary<string, string> headers, string? sha256, long received = -1) : IHttpRequest
    {
        public string Url => url;
        public HttpMethodKind Method => method;
        public bool IsDone => true;
        public int StatusCode => status;
        public string? Error => error;
        public string Text => Encoding.UTF8.GetString(bytes);
        public byte[] Bytes => bytes;
        public IReadOnlyDictionary<string, string> Headers => headers;
        /// <summary>
        /// The default of -1 means that no length was given, and the byte array decides. For a file
        /// download the array is empty and would report 0.
        /// </summary>
        public long BytesReceived => received >= 0 ? received : bytes.Length;
        public long TotalBytes => BytesReceived;
        public float Progress => 1;
        public string? Sha256 => sha256;
        public bool KeepWaiting => false;
        public void Abort() { }
        public event Action<IHttpRequest>? Completed { add { } remove { } }
    }
}

/// <summary>Records every dialog; the test picks the buttons. Texts read "key|arg|arg".</summary>
internal sealed class RecordingDialogs : IContentDialogs
{
    public sealed record Shown(string Title, string Description, ContentDialogButton[] Buttons);
    public sealed class Progress : IContentProgress
    {
        public readonly List<float> Values = new();
        public readonly List<string> Texts = new();
        public bool Closed;
        public void SetProgress(float value) => Values.Add(value);
        public void SetProgressText(string text) => Texts.Add(text);
        public void Close() => Closed = true;
    }

    public readonly List<Shown> Dialogs = new();
    public readonly List<Progress> Progresses = new();
    /// <summary>Which button each dialog gets at once, by title key; none: the dialog stays open.</summary>
    public readonly Dictionary<string, Queue<string>> Answers = new();

    /// <summary>
    /// Doubles get two decimals and a point in any culture: a key "k" with 4.768 and "M" reads
    /// "k|4.77|M". Without arguments the key stands alone.
    /// </summary>
    public string Text(string key, params object?[] args) =>
        args.Length == 0 ? key : key + "|" + string.Join("|", args.Select(a => a is double d ? d.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) : a?.ToString()));

    public void Popup(string title, string description, params ContentDialogButton[] buttons)
    {
        // Recorded before a button is pressed, because the press may open another dialog at once
        // and the list must keep the order of opening.
        Dialogs.Add(new Shown(title, description, buttons));
        if (Answers.TryGetValue(title, out var q) && q.Count > 0)
        {
            var choice = q.Dequeue();
            // Single throws when the dialog has no button of that text, so a wrongly labelled
            // dialog fails the test.
            buttons.Single(b => b.text == choice).onChosen();
        }
    }

    public IContentProgress OpenProgress(string title, string description)
    {
        Assert.Equal(("lbl_loading", "lbl_wait_download_bundle"), (title, description));
        var p = new Progress();
        Progresses.Add(p);
        return p;
    }

    public void Press(string title, string button) => Dialogs.Last(d => d.Title == title).Buttons.Single(b => b.text == button).onChosen();

    /// <summary>
    /// Replaces any answers still queued for the title. Each button serves one dialog; once they
    /// are used up, the next dialog with that title stays open.
    /// </summary>
    public void Answer(string title, params string[] buttons) => Answers[title] = new Queue<string>(buttons);
}

public class AssetBundleControllerTests : DataTest
{
    private const string Base = "http://content.test";
    private static readonly ContentBuild Build = GameContent.Embedded.Build;
    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with an empty folder, which
    /// Dispose deletes.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("vantor-abc-").FullName;
    private readonly ContentServerHttp _http = new(Base, Build);
    private readonly RecordingDialogs _dialogs = new();
    private int _quits;

    public AssetBundleControllerTests() => GameServices.Set<IContentDialogs>(_dialogs);

    private AssetBundleController NewController(string? link = Base, IHttp? http = null)
    {
        var c = AssetBundleController.Create();
        c.http = http ?? _http;
        c.dataPath = _data;
        c.assetLink = link;
        // Quitting is only counted, so the test process goes on.
        c.quit = () => _quits++;
        return c;
    }

    private static string Url(string name) => BundleNames.Address(Base, AssetBundleController.platformName, name);

    /// <summary>Runs the update until it ends, until <paramref name="until"/> holds, or 20 s have passed (the
    /// packages' background work needs real time); true when it ended.</summary>
    private bool Update(AssetBundleController c, IWaitDialog? wait = null, Func<bool>? until = null)
    {
        // False means stopped by the condition or by the time limit alike. Tests that expect false
        // therefore go on to check the dialog or the quit count.
        var routine = c.StartRoutine(c._CheckBundleUpdate(wait));
        RunWhile(() => routine.IsRunning && !(until?.Invoke() ?? false));
        return !routine.IsRunning;
    }

    /// <summary>A first start that takes every bundle and then ends, leaving the cache and the stored versions.</summary>
    private void FirstStartStoresEveryVersion()
    {
        // The answer is queued first, since a first start asks before downloading and would
        // otherwise wait until the time limit.
        _dialogs.Answer("lbl_confirm", "lbl_confirm");
        Assert.True(Update(NewController()));
        // Takes the first controller away, as closing the game would. The next one starts with no
        // bundle loaded and has only the data folder and Prefs to go by.
        Node.Destroy(AssetBundleController.instance!.Node);
        Step();
    }

    private void RunWhile(Func<bool> condition)
    {
        // The limit is real time and not a number of steps, because background work does not
        // advance with Step. The short sleep gives it room to run.
        var clock = Stopwatch.StartNew();
        while (condition() && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Returns a check that is evaluated anew at each step. It looks at the whole list, so a dialog
    /// of that title shown earlier also counts.
    /// </summary>
    private Func<bool> DialogShown(string title) => () => _dialogs.Dialogs.Any(d => d.Title == title);

    private sealed class Wait : IWaitDialog
    {
        public string description { get; set; } = "lbl_logging_in";
    }

    /// <summary>
    /// The manifest is left out, since it is fetched at each update even when no bundle is needed.
    /// </summary>
    private int BundleDownloads => _http.Requests.Count(r => r.Method == HttpMethodKind.Download && r.Url != Url(AssetBundleController.platformName));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_update_asks_with_the_total_downloads_every_bundle_dependencies_first_and_runs_the_routines_in_order(bool manifestHasLengths)
    {
        if (!manifestHasLengths) _http.ManifestWithoutLengths(Base);
        var c = NewController();
        var ran = new List<string>();
        // The name is added when the routine first runs and not when it is created, so the list
        // shows the order of running.
        IEnumerator Routine(string name) { ran.Add(name); yield return null; }
        c.AddAfterLoadRoutine(() => Routine("library"));
        c.AddAfterLoadRoutine(() => Routine("stages"));
        _dialogs.Answer("lbl_confirm", "lbl_confirm");
        var wait = new Wait();

        Assert.True(Update(c, wait));

        long total = Build.BundleList.Sum(b => (long)b.Bytes.Length);
        // The expected text uses the controller's own DisplaySize, whose numbers are checked
        // separately in the Sizes test below.
        var (shown, unit) = AssetBundleController.DisplaySize(total);
        var confirm = Assert.Single(_dialogs.Dialogs);
        Assert.Equal($"lbl_download_bundle|{shown:F2}|{AssetBundleController.SizeUnits[unit]}", confirm.Description);
        Assert.Equal(["lbl_confirm", "lbl_later"], confirm.Buttons.Select(b => b.text));
        // The server is asked for the lengths only when the manifest does not give them.
        Assert.Equal(manifestHasLengths ? 0 : Build.BundleList.Count, _http.Count(HttpMethodKind.Head));
        Assert.Equal(Build.BundleList.Count, BundleDownloads);
        Assert.Equal("lbl_logging_in", wait.description);   // given back after the confirmation

        var progress = Assert.Single(_dialogs.Progresses);
        Assert.True(progress.Closed);
        Assert.Equal(1f, progress.Values[^1], 3);
        Assert.EndsWith($" / {shown:F2}{AssetBundleController.SizeUnits[unit]}B", progress.Texts[^1]);

        Assert.True(c.allBundleLoaded);
        Assert.Empty(c.requiredBundleNames);
        Assert.Equal(["library", "stages"], ran);
        // The loaded list is in loading order, so a dependency needs a smaller index than the
        // bundle that uses it.
        var order = c.loadedBundles.Select(b => b.Name).ToList();
        foreach (var b in Build.BundleList)
        {
            // The stored hash is what a later start compares with the manifest to decide whether
            // the bundle must be fetched again.
            Assert.Equal(b.Hash, Prefs.GetString(string.Format(Constant.PrefKeys.AssetBundleHash, b.Name), ""));
            foreach (var dep in b.Dependencies) Assert.True(order.IndexOf(dep) < order.IndexOf(b.Name), $"{dep} after {b.Name}");
        }
        Assert.NotNull(c.Source.LoadText(ResourceLibrary.ConfigBundle, ResourceLibrary.ConfigAsset));
    }

    [Fact]
    public void A_later_start_with_every_version_stored_asks_nothing_reads_the_cache_and_runs_each_routine_once()
    {
        FirstStartStoresEveryVersion();
        // Forgets the first start, so that the counts below cover only the later ones.
        _http.Requests.Clear();
        _dialogs.Dialogs.Clear();
        _dialogs.Progresses.Clear();

        var c = NewController();
        int runs = 0;
        IEnumerator Routine() { runs++; yield return null; }
        c.AddAfterLoadRoutine(Routine);
        var wait = new Wait();
        Assert.True(Update(c, wait));
        Assert.True(Update(c, wait));   // a return to the title: the manifest again, the routine not again

        Assert.Empty(_dialogs.Dialogs);
        Assert.Empty(_dialogs.Progresses);
        Assert.Equal(0, _http.Count(HttpMethodKind.Head));
        Assert.Equal(0, BundleDownloads);
        // With no confirmation to return from, the checking text stays in place; the first update
        // above gives the earlier text back.
        Assert.Equal("lbl_checking_bundle", wait.description);
        Assert.Equal(1, runs);
        // The extra one is the manifest bundle, which is kept in the same list.
        Assert.Equal(Build.BundleList.Count + 1, c.loadedBundles.Count);
        // Nothing is read from the cache before someone asks for it.
        Assert.All(c.loadedBundles.Where(b => b.Name != AssetBundleController.platformName), b => Assert.False(b.IsOpened));
        Assert.NotNull(c.Source.LoadText(ResourceLibrary.ConfigBundle, ResourceLibrary.ConfigAsset));
    }

    [Fact]
    public void A_warm_start_opens_only_the_bundles_the_library_reads()
    {
        FirstStartStoresEveryVersion();

        var c = NewController();
        CreateLibrary();   // registers its loading routine with the controller
        Assert.True(Update(c));

        // IsOpened tells which bundles were really read; being in the loaded list does not mean
        // that yet.
        var opened = c.loadedBundles.Where(b => b.IsOpened).Select(b => b.Name).ToHashSet();
        Assert.Contains(ResourceLibrary.ConfigBundle, opened);
        Assert.Contains(ResourceLibrary.DictionaryBundle, opened);
        // Pictures and the faces are read when something shows them, not at the start.
        foreach (var unread in new[] { "fonts", "home/banner/collection", "home/stage/collection", "gachapon/banner/collection" })
            Assert.DoesNotContain(unread, opened);
    }

    [Fact]
    public void A_bundle_whose_stored_version_is_missing_is_required_even_when_cached_and_a_loaded_one_is_not_counted()
    {
        _dialogs.Answer("lbl_confirm", "lbl_confirm");
        var c = NewController();
        Assert.True(Update(c));
        var config = Build.GetBundle("config")!;
        // Only the stored hash goes. The bundle stays loaded and its cached file stays in place,
        // so the missing hash alone must make it required.
        Prefs.DeleteKey(string.Format(Constant.PrefKeys.AssetBundleHash, "config"));
        _http.Requests.Clear();
        _dialogs.Dialogs.Clear();
        _dialogs.Answer("lbl_confirm", "lbl_confirm");

        Assert.True(Update(c));

        // Still loaded from the first update: no size query, a total of 0, yet it is required and taken again.
        Assert.Equal(0, _http.Count(HttpMethodKind.Head));
        // A total of 0 has an empty unit prefix, so nothing follows the last bar.
        Assert.Equal("lbl_download_bundle|0.00|", Assert.Single(_dialogs.Dialogs).Description);
        Assert.Equal(config.Hash, Prefs.GetString(string.Format(Constant.PrefKeys.AssetBundleHash, "config"), ""));
    }

    [Fact]
    public void Declining_the_download_quits_and_downloads_nothing()
    {
        var c = NewController();
        _dialogs.Answer("lbl_confirm", "lbl_later");
        // Declining does not end the routine, so the quit count has to stop the wait.
        Assert.False(Update(c, until: () => _quits > 0));
        Assert.Equal(1, _quits);
        Assert.Equal(0, BundleDownloads);
        Assert.False(c.allBundleLoaded);
    }

    public static TheoryData<string> Failures => new() { "tampered bundle", "unreadable manifest", "empty length", "missing manifest" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_opens_the_error_dialog_loads_nothing_bad_and_retry_fetches_again(string failure)
    {
        var c = NewController();
        var manifestUrl = Url(AssetBundleController.platformName);
        var config = Build.GetBundle("config")!;
        byte[]? manifestBytes = null;
        // Each case breaks one stage: the bundle's bytes, the manifest's content, the size query,
        // or the manifest's presence.
        switch (failure)
        {
            case "tampered bundle":
                // Works on a copy, because the build is shared with the other tests.
                var bad = (byte[])config.Bytes.Clone();
                // Flipping every bit of one byte surely changes it while the length stays the
                // same, so only the hash can give it away.
                bad[bad.Length / 2] ^= 0xFF;
                _http.Once[Url("config")] = bad;
                break;
            case "unreadable manifest":
                // A proper zip with proper JSON, so the update gets as far as the missing bundle
                // list before it fails.
                _http.Once[manifestUrl] = ManifestZip("""{"bundles":null}""");
                break;
            case "empty length":
                // The sizes have to go first; with them in the manifest no HEAD request would be
                // sent and the empty header never seen.
                _http.ManifestWithoutLengths(Base);
                _http.HeadLength = "";
                break;
            case "missing manifest":
                manifestBytes = _http.Files[manifestUrl];
                _http.Files.Remove(manifestUrl);
                break;
        }
        var ran = 0;
        IEnumerator Routine() { ran++; yield return null; }
        c.AddAfterLoadRoutine(Routine);
        _dialogs.Answer("lbl_confirm", "lbl_confirm");

        Assert.False(Update(c, until: DialogShown("lbl_network_error")));

        var error = _dialogs.Dialogs.Last();
        Assert.Equal(("lbl_network_error", "lbl_download_error"), (error.Title, error.Description));
        Assert.Equal(["lbl_retry", "lbl_quit"], error.Buttons.Select(b => b.text));
        Assert.Equal(0, ran);
        Assert.False(c.allBundleLoaded);
        if (failure == "tampered bundle")
        {
            // The rejected bundle must be neither loaded nor recorded as stored, or the retry
            // would pass over it.
            Assert.Null(c.FindLoaded("config"));
            Assert.NotEqual(config.Hash, Prefs.GetString(string.Format(Constant.PrefKeys.AssetBundleHash, "config"), ""));
        }
        // Until the update completes the game keeps reading the content it had.
        Assert.Same(BuiltInAssets.Instance, c.Source);

        // Undoes the two lasting faults. Damaged answers in Once were used up by the first attempt
        // and need no repair.
        _http.HeadLength = null;
        if (manifestBytes != null) _http.Files[manifestUrl] = manifestBytes;
        // Holds the controller, which is compared at the end: a retry has to go on with the same
        // one.
        var routine = AssetBundleController.instance!;
        error.Buttons.Single(b => b.text == "lbl_retry").onChosen();
        // Waits for the after-load routine, which runs only when an update completes, so it needs
        // no handle on the routine that the retry runs.
        RunWhile(() => ran == 0);

        Assert.True(c.allBundleLoaded);
        Assert.Equal(1, ran);
        Assert.Equal(config.Hash, c.FindLoaded("config")!.Hash);
        Assert.Equal(0, _quits);
        Assert.Same(routine, c);
    }

    [Fact]
    public void A_failed_size_query_asks_again_only_for_the_bundles_that_failed_and_counts_each_once()
    {
        _http.ManifestWithoutLengths(Base);
        var c = NewController();
        _http.HeadFailsOnce.Add(Url("config"));
        _http.HeadFailsOnce.Add(Url("translation/collection"));
        // One answer for two failed queries: the failures must be gathered in one dialog. A second
        // dialog would stay open and the update would not end.
        _dialogs.Answer("lbl_network_error", "lbl_retry");
        _dialogs.Answer("lbl_confirm", "lbl_confirm");

        Assert.True(Update(c));

        var heads = _http.Requests.Where(r => r.Method == HttpMethodKind.Head).Select(r => r.Url).ToList();
        // One query for each bundle in the first round, then two repeats.
        Assert.Equal(Build.BundleList.Count + 2, heads.Count);
        // Sorted, because the order of the repeated queries does not matter.
        Assert.Equal([Url("config"), Url("translation/collection")], heads.Skip(Build.BundleList.Count).Order());
        // The announced total equals the plain sum, so the bundles asked about twice are not added
        // twice.
        var (shown, unit) = AssetBundleController.DisplaySize(Build.BundleList.Sum(b => (long)b.Bytes.Length));
        Assert.Equal($"lbl_download_bundle|{shown:F2}|{AssetBundleController.SizeUnits[unit]}", _dialogs.Dialogs.Last().Description);
        Assert.True(c.allBundleLoaded);
    }

    [Fact]
    public void Quit_on_the_error_dialog_ends_the_application()
    {
        var c = NewController();
        _http.Files.Remove(Url(AssetBundleController.platformName));
        _dialogs.Answer("lbl_network_error", "lbl_quit");
        Update(c, until: () => _quits > 0);
        Assert.Equal(1, _quits);
    }

    /// <summary>
    /// The rows have another scheme, no scheme, a script scheme and no address at all.
    /// </summary>
    [Theory]
    [InlineData("file:///etc")]
    [InlineData("content.test/cdn")]
    [InlineData("javascript:alert(1)")]
    [InlineData(null)]
    public void A_content_address_that_is_not_absolute_http_is_refused_without_a_request(string? link)
    {
        var c = NewController(link);
        Assert.False(Update(c, until: DialogShown("lbl_network_error")));
        // The address is judged before anything is sent, so even the manifest is not requested.
        Assert.Empty(_http.Requests);
        Assert.Equal("lbl_network_error", _dialogs.Dialogs.Last().Title);
        Assert.Contains(Logs.Errors, e => e.Contains("not an absolute http or https address"));
    }

    [Fact]
    public void LoadAsset_hands_over_the_asset_or_logs_why_not_and_never_calls_back()
    {
        _dialogs.Answer("lbl_confirm", "lbl_confirm");
        var c = NewController();
        Assert.True(Update(c));
        var got = new List<string>();
        RunToEnd(c.LoadAsset<string>(ResourceLibrary.ConfigAsset, ResourceLibrary.ConfigBundle, got.Add));
        // A missing asset and a missing bundle both let the routine run to its end, and the list
        // keeps just the one text from the first call.
        RunToEnd(c.LoadAsset<string>("nothing", ResourceLibrary.ConfigBundle, got.Add));
        RunToEnd(c.LoadAsset<string>(ResourceLibrary.ConfigAsset, "no/such/bundle", got.Add));
        Assert.Single(got);
        Assert.Contains(Logs.Errors, e => e == $"Asset nothing is not exist in bundle {ResourceLibrary.ConfigBundle}.");
        Assert.Contains(Logs.Errors, e => e == "[AssetBundleController] _LoadAsset: Bundle no/such/bundle is not loaded.");
    }

    /// <summary>
    /// The size is divided by 1024 as long as it is above 1024. 5,000,000 becomes 4882.8 and then
    /// about 4.77, two divisions, which selects "M".
    /// </summary>
    public static TheoryData<double, double, string> Sizes => new()
    {
        { 0, 0, "" },
        { 1024, 1024, "" },          // exactly 1024 bytes: shown with an empty prefix
        { 1025, 1025 / 1024.0, "k" },
        { 5_000_000, 5_000_000 / 1024.0 / 1024.0, "M" },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_total_is_announced_in_the_largest_unit_it_fills_past_one(double bytes, double shown, string prefix)
    {
        var (value, divided) = AssetBundleController.DisplaySize(bytes);
        Assert.Equal(shown, value, 6);
        Assert.Equal(prefix, AssetBundleController.SizeUnits[divided]);
    }

    /// <summary>
    /// The amount done comes in bytes and picks its own unit, while the total comes already divided
    /// with its unit index 2. 1572864 / 1024 / 1024 is 1.5, hence "1.50MB".
    /// </summary>
    [Theory]
    [InlineData(0, "0.00B / 4.77MB")]
    [InlineData(1023, "1023.00B / 4.77MB")]
    [InlineData(1024, "1.00kB / 4.77MB")]    // the amount done switches unit at 1024
    [InlineData(1572864, "1.50MB / 4.77MB")]
    public void The_progress_text_shows_the_amount_done_against_the_total(double done, string text) =>
        Assert.Equal(text, AssetBundleController.ProgressText(done, 5_000_000 / 1024.0 / 1024.0, 2));

    [Fact]
    public void Against_the_real_server_a_first_update_downloads_everything_and_a_second_start_nothing()
    {
        // Goes over a real connection, so addresses, headers and file downloads are tested
        // together with the server's own answers.
        using var server = EmbeddedServer.Start();
        var http = new HttpFacility();
        HttpFacility.RegisterWith(Engine, http);
        _dialogs.Answer("lbl_confirm", "lbl_confirm");
        var c = NewController(server.BaseUrl, http);
        Assert.True(Update(c));
        Assert.True(c.allBundleLoaded);
        Assert.Single(_dialogs.Progresses);

        // Same restart as in FirstStartStoresEveryVersion: the folder and the stored hashes
        // remain, and the second start must find them enough.
        Node.Destroy(c.Node);
        Step();
        _dialogs.Dialogs.Clear();
        var again = NewController(server.BaseUrl, http);
        Assert.True(Update(again));
        Assert.Empty(_dialogs.Dialogs);
        Assert.Equal(Build.BundleList.Count + 1, again.loadedBundles.Count);
        http.Dispose();
    }

    internal static byte[] ManifestZip(string manifestJson)
    {
        using var ms = new MemoryStream();
        // The archive writes its directory only when it is disposed, so this block must close
        // before ToArray. leaveOpen keeps the stream usable afterwards.
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            using var s = zip.CreateEntry(BundleNames.ManifestAsset + ".json").Open();
            s.Write(Encoding.UTF8.GetBytes(manifestJson));
        }
        return ms.ToArray();
    }

    public override void Dispose()
    {
        base.Dispose();
        // A file that is still in use must not turn a passed test into a failure, so the folder
        // may be left behind.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
