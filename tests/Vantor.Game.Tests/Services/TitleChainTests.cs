/*
 * Runs the title's start against an embedded server, up to the menu or to the dialog where it must
 * stop. The constructor gives each test its own copy of the server's records; a test edits them,
 * calls Serve to start the server and point the game at it, and only then presses start with
 * OnStart. It then waits with RunUntil, taps dialog buttons by their text, and reads the outcome
 * from Runtime, Store, Device and Logs. For failing answers, Behind puts a loopback host between
 * game and server, and a flag decides how long a path stays broken.
 */
using System.Text.Json.Nodes;
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Game.Scenes;
using Vantor.Game.Ui;
using Vantor.Platform;
using Vantor.Server;

namespace Vantor.Game.Tests.Services;

/// <summary>The title's start-up chain against the real embedded server, on a copy of the server's records that
/// each test edits as an operator would. The installed version is 1.2.3.</summary>
public class TitleChainTests : NetworkTest
{
    /// <summary>
    /// Lies under the test's data folder, so Edit never touches the records that Locate found.
    /// </summary>
    private readonly string _records;
    private readonly TitleScene _title;

    public TitleChainTests() : base(BuiltInAssets.Instance)
    {
        // A hanging request gives up well within the limit of 30 that the long RunUntil waits use,
        // so its failure can still show up inside the wait.
        Http.Timeout = TimeSpan.FromSeconds(15);
        _records = Path.Combine(DataFolder, "server-data");
        Copy(ServerData.Locate(null), _records);
        new Node(AccountController.InstanceName).AddComponent<AccountController>();
        // The chain ends by loading the menu, so that scene has to be registered before any test
        // presses start.
        MenuScene.Register(Engine);
        _title = TitleScene.Create();
        Step();
    }

    /// <summary>
    /// Copies the whole tree by relative path, so "from/a/x.json" becomes "to/a/x.json". Folders
    /// come first because File.Copy does not create them, and it throws on a file that already
    /// exists, so the target must be fresh.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // The enumeration above lists only subfolders; for a flat source nothing would have
        // created the target itself.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// Parses the record, lets the callback change it in place and writes it back; keys it does not
    /// set keep their values. The file must hold a JSON object. Call it before Serve, so the server
    /// starts on the edited record.
    /// </summary>
    private void Edit(string file, Action<JsonObject> edit)
    {
        var path = Path.Combine(_records, file);
        var node = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    /// <summary>
    /// Must be awaited before OnStart, since the game learns the server's address here. The caller
    /// owns the server and disposes it.
    /// </summary>
    private async Task<EmbeddedServer> Serve()
    {
        var server = await EmbeddedServer.StartAsync(new ServerOptions { DataDirectory = _records });
        Engine.Services.Set(new ServerAddress(server.BaseUrl));
        return server;
    }

    /// <summary>
    /// Gives false when the time runs out instead of throwing, so callers have to assert the
    /// result.
    /// </summary>
    private Task<bool> InMenu() => RunUntil(() => Engine.Scenes.ActiveName == MenuScene.Name, 30);

    /// <summary>
    /// An empty list when there is no controller yet. ToList takes a snapshot, so dialogs opening
    /// or closing later do not disturb the caller.
    /// </summary>
    private IReadOnlyList<Dialog> Open() => (DialogController.instance?.openDialogs ?? []).Where(Node.IsAlive).ToList();

    /// <summary>
    /// Waits for a settled dialog that matches; when several do, the last in the open list is
    /// returned.
    /// </summary>
    private async Task<Dialog> Shown(Func<Dialog, bool> which)
    {
        // A dialog still animating or already closing does not count, so a following Tap hits one
        // that is ready.
        bool Up(Dialog d) => which(d) && !d.IsAnimating && !d.IsClosing;
        Assert.True(await RunUntil(() => Open().Any(Up), 30), "the dialog did not show");
        return Open().Last(Up);
    }

    /// <summary>
    /// Finds the button by its exact label, so callers pass the text from UiText. A missing button
    /// throws and fails the test.
    /// </summary>
    private static void Tap(Dialog d, string button) => d.buttons!.First(b => b.label!.Text == button).button!.Click();

    /// <summary>
    /// The first number that differs decides. From 1.2.3 to 1.2.4 only the last one grows, which is
    /// optional; to 1.3.0 or 2.0.0 an earlier one grows, which is forced. From 1.9.9 to 2.0.0 is
    /// forced although both later numbers fall.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.4", UpdateKinds.OPTIONAL)]
    [InlineData("1.2.3", "1.3.0", UpdateKinds.FORCED)]
    [InlineData("1.2.3", "2.0.0", UpdateKinds.FORCED)]
    [InlineData("1.3.0", "1.3.0", UpdateKinds.NONE)]
    [InlineData("1.3.0", "1.2.0", UpdateKinds.NONE)]
    // Compared number by number these two would ask for an update; as ordered triples the app is newer.
    [InlineData("1.3.0", "1.2.9", UpdateKinds.NONE)]
    [InlineData("2.0.0", "1.5.0", UpdateKinds.NONE)]
    [InlineData("1.9.9", "2.0.0", UpdateKinds.FORCED)]
    public void Versions_compare_as_ordered_triples(string installed, string newest, UpdateKinds kind) =>
        Assert.Equal(kind, TitleScene.Compare(Version.FromString(installed), Version.FromString(newest)));

    [Fact]
    public async Task A_first_start_logs_in_from_nothing_without_asking_for_a_bundle_and_ends_in_the_menu()
    {
        await using var server = await Serve();
        _title.OnStart(null);
        // A second press while the first is under way must change nothing: the log line below may
        // occur only once.
        _title.OnStart(null);

        Assert.True(await InMenu(), "the menu did not load");
        Assert.Single(Logs.Texts, "[Title] Start pressed.");
        Assert.NotNull(AccountController.instance!.account);
        Assert.True(Runtime.loggedIn);
        Assert.IsType<VersionResponse>(Runtime.versionResponse);
        Assert.NotEmpty(((InfoResponse)Runtime.infoResponse!).mails);
        Assert.Equal("1.2.3", Store.GetString(Constant.PrefKeys.Version));
        Assert.Contains("[Util] LogAnalyticsEvent: login", Logs.Texts);
        // The tutorial is not done: the content update is skipped and the built-in content plays.
        Assert.Null(AssetBundleController.instance?.manifest);
        Assert.False(Directory.Exists(Path.Combine(DataFolder, "bundles")));
    }

    [Fact]
    public async Task Once_the_tutorial_is_done_the_start_brings_the_content_up_to_date_before_the_information()
    {
        // A stored step equal to the step count marks the tutorial as done. Without it the start
        // would skip the content update and the download dialog would never show.
        Store.SetInt(Constant.PrefKeys.TutorStep, StoredTutorialProgress.StepCount);
        await using var server = await Serve();
        _title.OnStart(null);

        // The download asks first, with its size; confirming it goes on to the progress and the information.
        var confirm = await Shown(d => d.buttons?.Any(b => b.label?.Text == UiText.Get("lbl_later")) == true);
        Tap(confirm, UiText.Get("lbl_confirm"));
        Assert.True(await InMenu(), "the menu did not load");
        Assert.NotNull(AssetBundleController.instance!.manifest);
        Assert.True(AssetBundleController.instance.allBundleLoaded);
    }

    [Fact]
    public async Task A_forced_update_stops_the_chain_and_opens_the_desktop_download()
    {
        // The second number grows over the installed 1.2.3, which makes the update forced.
        Edit("version.json", v => v["version"] = "1.3.0");
        await using var server = await Serve();
        _title.OnStart(null);

        var dialog = await Shown(d => d.description?.Text == UiText.Get("lbl_please_update"));
        // The update button is the only one, so the player has no way to go on with the old
        // version.
        Assert.Equal([UiText.Get("lbl_update")], Buttons(dialog));
        Tap(dialog, UiText.Get("lbl_update"));
        Assert.True(await RunUntil(() => Device.Opened.Count > 0));
        Assert.Equal(server.BaseUrl + "/download", Device.Opened.Single());
        // The condition is never true, so this just lets half a second pass. A chain that wrongly
        // went on would get the time to fetch the information, which the next check would catch.
        await RunUntil(() => false, 0.5);
        Assert.Null(Runtime.infoResponse);
        Assert.NotEqual(MenuScene.Name, Engine.Scenes.ActiveName);
    }

    /// <summary>
    /// Three ways to miss: a file scheme, a script scheme, and a path without scheme or host.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/download")]
    public async Task An_update_address_that_is_not_absolute_http_is_not_opened(string link)
    {
        Edit("version.json", v => { v["version"] = "1.3.0"; v["downloadLink"] = link; });
        await using var server = await Serve();
        _title.OnStart(null);

        Tap(await Shown(d => d.description?.Text == UiText.Get("lbl_please_update")), UiText.Get("lbl_update"));

        // Waiting for the refusal in the log shows that the tap was handled; only then does an
        // empty list of opened addresses mean something.
        Assert.True(await RunUntil(() => Logs.Errors.Any(l => l.StartsWith("[TitleScene] OpenLink: refused", StringComparison.Ordinal))));
        Assert.Empty(Device.Opened);
    }

    [Theory]
    [InlineData("lbl_later", true)]
    [InlineData("lbl_update_now", false)]
    public async Task An_optional_update_goes_on_later_or_opens_the_download(string choice, bool goesOn)
    {
        // Only the last number grows over 1.2.3, so the player may choose.
        Edit("version.json", v => v["version"] = "1.2.4");
        await using var server = await Serve();
        _title.OnStart(null);

        var dialog = await Shown(d => d.description?.Text == UiText.Get("lbl_new_version"));
        Assert.Equal([UiText.Get("lbl_update_now"), UiText.Get("lbl_later")], Buttons(dialog));
        Tap(dialog, UiText.Get(choice));
        // Later must reach the menu without opening anything; updating now must open the download
        // and leave the information unfetched.
        if (goesOn)
        {
            Assert.True(await InMenu());
            Assert.Empty(Device.Opened);
            return;
        }
        Assert.True(await RunUntil(() => Device.Opened.Count > 0));
        await RunUntil(() => false, 0.5);
        Assert.Null(Runtime.infoResponse);
    }

    [Fact]
    public async Task Maintenance_leaves_the_player_on_the_wait_with_the_servers_message_and_a_way_out()
    {
        Edit("version.json", v => { v["isMaintaining"] = true; v["systemMessage"] = "Back at 12:00."; });
        await using var server = await Serve();
        _title.OnStart(null);

        // The wait is the ordinary loading dialog, told apart by the operator's message as its
        // description.
        var wait = await Shown(d => d.id == DialogIds.LOADING && d.description?.Text == "Back at 12:00.");
        Assert.Equal([UiText.Get("lbl_quit")], Buttons(wait));
        await RunUntil(() => false, 0.5);
        Assert.Null(Runtime.infoResponse);
        Tap(wait, UiText.Get("lbl_quit"));
        Assert.Equal(1, Device.Quits);
    }

    /// <summary>
    /// Frequency 0 applies once: ONCE_NEW sets its key to 1, ONCE_DONE is skipped. Frequency 2
    /// applies at this start although the key exists, turning 1 into 7. Frequency 1 fills the
    /// missing key with 5 but leaves the existing 2 alone.
    /// </summary>
    [Fact]
    public async Task The_save_data_updates_apply_by_their_frequency()
    {
        Edit("info.json", info => info["saveDataUpdates"] = JsonNode.Parse("""
            [
              {"id":"ONCE_NEW","updateType":1,"type":2,"frequency":0,"fromVersion":"0.0.0","comparison":4,"key":"K_ONCE_NEW","value":"1"},
              {"id":"ONCE_DONE","updateType":1,"type":2,"frequency":0,"fromVersion":"0.0.0","comparison":4,"key":"K_ONCE_DONE","value":"1"},
              {"id":"ALWAYS","updateType":1,"type":2,"frequency":2,"fromVersion":"0.0.0","comparison":4,"key":"K_ALWAYS","value":"7"},
              {"id":"DAILY_MISSING","updateType":1,"type":2,"frequency":1,"fromVersion":"0.0.0","comparison":4,"key":"K_DAILY_MISSING","value":"5"},
              {"id":"DAILY_THERE","updateType":1,"type":2,"frequency":1,"fromVersion":"0.0.0","comparison":4,"key":"K_DAILY_THERE","value":"5"}
            ]
            """));
        // An applied one-time update is remembered under its own id, not under the key it writes.
        Store.SetString("ONCE_DONE", "applied");
        Store.SetInt("K_ALWAYS", 1);
        Store.SetInt("K_DAILY_THERE", 2);
        // Not the first login of the day, whose own pass applies every daily edit.
        Store.SetString(Constant.PrefKeys.LastLoginTime, DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture));
        await using var server = await Serve();
        _title.OnStart(null);

        Assert.True(await InMenu());
        // HasKey is asked for the skipped update, because a number read from a missing key could
        // not be told from a stored one.
        Assert.Equal((1, false, 7, 5, 2), (Store.GetInt("K_ONCE_NEW"), Store.HasKey("K_ONCE_DONE"), Store.GetInt("K_ALWAYS"),
            Store.GetInt("K_DAILY_MISSING"), Store.GetInt("K_DAILY_THERE")));
    }

    [Fact]
    public async Task An_answer_that_is_not_json_waits_on_the_error_dialog_and_retry_goes_on()
    {
        await using var server = await Serve();
        // The host's handler reads this flag while the test changes it, hence the Volatile access
        // on both sides.
        bool broken = true;
        // The information record is broken until the operator fixes it.
        await using var host = Behind(server, path =>
            path == "/info.json" && Volatile.Read(ref broken) ? LoopbackServer.Answer(502, "text/html", "<html>Bad gateway</html>"u8.ToArray()) : null);
        _title.OnStart(null);

        var error = await ErrorDialogShown();
        Assert.Contains("HTTP 502", error.description!.Text);
        // Behind the error, the start-up's wait stays up.
        Assert.Contains(Open(), d => d.id == DialogIds.LOADING);
        // Cleared before the tap, or the retry would run into the same 502.
        Volatile.Write(ref broken, false);
        Tap(error, UiText.Get("lbl_retry"));

        Assert.True(await InMenu());
        Assert.NotNull(Runtime.infoResponse);
    }

    [Fact]
    public async Task Lists_that_fail_together_each_wait_on_their_own_retry_and_the_login_waits_for_all()
    {
        await using var server = await Serve();
        bool broken = true;
        // The three lists are asked together: all three answer 503 until the operator fixes them.
        await using var host = Behind(server, path =>
            ServerData.ListKinds.Any(k => path.StartsWith($"/{k}/", StringComparison.Ordinal)) && Volatile.Read(ref broken)
                ? LoopbackServer.Answer(503, "text/plain", "busy"u8.ToArray()) : null);
        _title.OnStart(null);

        Assert.True(await RunUntil(() => ErrorDialogs().Count(d => !d.IsAnimating) == 3, 30), "not one error dialog per list");
        Assert.All(ErrorDialogs(), d => Assert.Contains("HTTP 503", d.description!.Text));
        Volatile.Write(ref broken, false);
        // Taken as a list before the first tap, so that errors[1] and errors[2] still mean the
        // same dialogs once others close.
        var errors = ErrorDialogs().ToList();
        Tap(errors[0], UiText.Get("lbl_retry"));
        Tap(errors[1], UiText.Get("lbl_retry"));
        // Two of three answered: the login has not started.
        Assert.False(await RunUntil(() => Runtime.loggedIn, 1));
        Tap(errors[2], UiText.Get("lbl_retry"));

        Assert.True(await InMenu());
        Assert.True(Runtime.loggedIn);
        Assert.NotEmpty(((InfoResponse)Runtime.infoResponse!).mails);
    }

    /// <summary>The real server behind a loopback host, which the game is pointed at: a path that
    /// <paramref name="broken"/> gives an answer for gets that answer instead.</summary>
    private LoopbackServer Behind(EmbeddedServer server, Func<string, byte[]?> broken)
    {
        // The handler needs the host's address, which exists only after the host is built. It is
        // filled in before the game is told the address, so no request of the game sees it empty.
        string hostBase = "";
        var host = new LoopbackServer(async (path, c, stop) =>
        {
            // Null means the path is not broken and goes on to the real server.
            if (broken(path) is { } bad)
            {
                await c.WriteAsync(bad, stop);
                return;
            }
            using var proxy = new HttpClient();
            // GetAsync does not throw on an error status, so the server's own status reaches the
            // game unchanged.
            var answer = await proxy.GetAsync(server.BaseUrl + path, stop);
            // Addresses of the real server inside the answer are turned into the host's; otherwise
            // requests built from them would go round the host and could not be broken. The body
            // is handled as text, so binary content would not survive.
            var body = (await answer.Content.ReadAsStringAsync(stop)).Replace(server.BaseUrl, hostBase, StringComparison.Ordinal);
            // Of the server's headers only Date is passed on, when there is one; the content type
            // is always JSON.
            await c.WriteAsync(LoopbackServer.Answer((int)answer.StatusCode, "application/json", System.Text.Encoding.UTF8.GetBytes(body),
                answer.Headers.Date is { } date ? $"Date: {date:r}\r\n" : null), stop);
        });
        hostBase = host.BaseUrl;
        // Replaces the address that Serve set, so Behind has to come after Serve and before
        // OnStart.
        Engine.Services.Set(new ServerAddress(host.BaseUrl));
        return host;
    }

    private async Task<Dialog> ErrorDialogShown()
    {
        Assert.True(await RunUntil(() => ErrorDialogs().Any(d => !d.IsAnimating), 30), "no error dialog");
        // Single also fails the test when a second error dialog is open, even one still animating.
        return ErrorDialogs().Single();
    }
}
