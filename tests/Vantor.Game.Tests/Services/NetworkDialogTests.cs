/*
 * Follows failing and slow requests through the dialogs a player sees. Server fails a set number
 * of requests and then answers, so a test can fail, tap a button and watch the retry succeed.
 * ErrorDialogShown steps frames until the dialog has finished opening, and Tap or TapOutside then
 * clicks it. The results are read from the callbacks, the server's request count and the device's
 * quit count. Requests differ in whether they run in the background, whether they are awaited, and
 * whether their caller hears of a failure, and the tests pin down each of these.
 */
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Services;

/// <summary>The wait dialog of a foreground request and the error dialog with retry and quit.</summary>
public class NetworkDialogTests : NetworkTest
{
    /// <summary>
    /// Requests are served on pool threads, so the count is raised with Interlocked. xUnit makes a
    /// new instance per test, so it starts at zero each time.
    /// </summary>
    private int _answers;

    /// <summary>Fails the first <paramref name="failures"/> requests with a 503, then answers <paramref name="body"/>.</summary>
    private LoopbackServer Server(int failures, string body) => new((_, c, stop) =>
    {
        // With failures at 2, requests 1 and 2 get the 503 and request 3 gets the body.
        bool fail = Interlocked.Increment(ref _answers) <= failures;
        return c.WriteAsync(fail ? LoopbackServer.Json("{}", 503) : LoopbackServer.Json(body), stop).AsTask();
    });

    /// <summary>
    /// Finds the button by its shown text, which in these tests is the key itself, such as
    /// lbl_retry; First throws if there is none.
    /// </summary>
    private static void Tap(Dialog dialog, string button) =>
        dialog.buttons!.First(b => b.label!.Text == button).button!.Click();

    private static void TapOutside(Dialog dialog) => dialog.screenOverlay!.Click();

    private async Task<Dialog> ErrorDialogShown()
    {
        // A dialog that is still animating does not count, so taps land on one that is fully open.
        // Single then also fails the test if two error dialogs are up.
        Assert.True(await RunUntil(() => ErrorDialogs().Any(d => !d.IsAnimating)), "no error dialog");
        return ErrorDialogs().Single();
    }

    [Fact]
    public async Task A_foreground_request_that_fails_at_once_keeps_the_wait_dialog_up_for_its_opening_and_a_pause()
    {
        string? error = null;
        double start = Engine.Time.RealSinceStartupPrecise, loadingGone = 0;
        // The ftp scheme is refused without any network, so the time measured in the callback
        // comes from the wait dialog alone.
        Client.GET<VersionResponse>("ftp://refused.test/x", null, e => { error = e; loadingGone = Engine.Time.RealSinceStartupPrecise - start; }, runInBackground: false);
        Step();
        var loading = DialogController.instance!.openDialogs.Single();
        Assert.Equal(DialogIds.LOADING, loading.id);

        Assert.True(await RunUntil(() => error != null));
        // The opening (0.2 s) and 0.2 s more, in the engine's real time, before the failure is handled.
        Assert.True(loadingGone >= 2 * Constant.animTime, $"handled after {loadingGone:0.000} s");
        // The failure is handled while the dialog is still on its way out, not after it is gone.
        Assert.True(loading.IsClosing);
    }

    [Fact]
    public async Task A_foreground_request_ends_in_a_paused_battle()
    {
        // The pause stops the game clock; the wait dialog's pause runs on real time, so the answer still comes.
        await using var server = Server(failures: 0, """{"unixtime":1798776000}""");
        Engine.Services.Set(new ServerAddress(server.BaseUrl));
        Engine.Time.Scale = 0;
        WorldTimeResponse? got = null;
        Client.GetWorldTime(r => got = r, null, runInBackground: false);
        Assert.True(await RunUntil(() => got != null));
    }

    [Fact]
    public async Task Retrying_a_failed_version_check_asks_again_and_tells_the_caller_of_every_failure()
    {
        await using var server = Server(failures: 2, """{"version":"1.2.3"}""");
        Engine.Services.Set(new ServerAddress(server.BaseUrl));
        int failures = 0;
        VersionResponse? got = null;
        Client.CheckVersion(r => got = r, _ => failures++, runInBackground: true);

        // Each round sees one more failure reported, then retries. The third request succeeds,
        // which gives two failures and three requests.
        for (int attempt = 1; attempt <= 2; attempt++)
        {
            var dialog = await ErrorDialogShown();
            Assert.Equal(["lbl_retry", "lbl_quit"], Buttons(dialog));
            Assert.Contains("HTTP 503", dialog.description!.Text);
            Assert.Equal(attempt, failures);
            Tap(dialog, "lbl_retry");
            // The old dialog must be gone before the next round, or ErrorDialogShown could pick it
            // up again.
            Assert.True(await RunUntil(() => !Node.IsAlive(dialog)));
        }

        Assert.True(await RunUntil(() => got != null));
        Assert.Equal((2, 3), (failures, server.Requests));
    }

    [Fact]
    public async Task A_failed_mail_list_never_tells_the_caller_and_its_retry_keeps_the_callback()
    {
        await using var server = Server(failures: 1, """{"mailList":[{"id":"a"}]}""");
        // GetMails takes its address from the info record, so this must be set before the call.
        Runtime.infoResponse = new InfoResponse { mailLink = server.BaseUrl + "/mail/{0}.json" };
        List<Mail?>? mails = null;
        Client.GetMails(m => mails = m, _ => Assert.Fail("the caller's failure is not called"), runInBackground: true);

        Tap(await ErrorDialogShown(), "lbl_retry");

        Assert.True(await RunUntil(() => mails != null));
        Assert.Equal("a", Assert.Single(mails!)!.id);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_tap_outside_the_error_dialog_retries_an_awaited_request_and_only_closes_another(bool awaited)
    {
        await using var server = Server(failures: 1, """{"saveDataUpdates":[]}""");
        InfoResponse? got = null;
        // Both cases fail once and get the same tap; only the awaited flag decides whether a
        // second request follows.
        Client.GetInfo(server.BaseUrl + "/info.json", r => got = r, null, runInBackground: true, awaited: awaited);

        var dialog = await ErrorDialogShown();
        TapOutside(dialog);
        Assert.True(await RunUntil(() => !Node.IsAlive(dialog)));

        if (awaited)
        {
            // The waiter gets its answer instead of waiting for good.
            Assert.True(await RunUntil(() => got != null));
            Assert.Equal(2, server.Requests);
        }
        else
        {
            // The condition never holds, so this simply runs frames for half a second, time in
            // which an unwanted retry would show.
            await RunUntil(() => false, 0.5);
            Assert.Null(got);
            Assert.Equal(1, server.Requests);
        }
    }

    [Fact]
    public async Task Quit_on_the_error_dialog_quits_at_once()
    {
        Client.GetInfo("http://127.0.0.1:9/info.json", null, null, runInBackground: true, awaited: true);
        Tap(await ErrorDialogShown(), "lbl_quit");
        // Checked without another frame, so the click itself must have asked the device to quit.
        Assert.Equal(1, Device.Quits);
    }

    [Fact]
    public async Task A_login_in_the_background_shows_no_wait_dialog()
    {
        Engine.Services.Set(new ServerAddress("http://127.0.0.1:9"));
        bool waitShown = false;
        Client.Login(null, null, runInBackground: true);
        Assert.True(await RunUntil(() =>
        {
            // Sampled on every frame and accumulated, since a wait dialog that opened and closed
            // again would be missed by one check at the end.
            waitShown |= DialogController.instance!.openDialogs.Any(d => d.id == DialogIds.LOADING);
            return ErrorDialogCount() > 0;
        }));
        Assert.False(waitShown);
    }

    [Fact]
    public async Task A_world_time_failure_shows_no_dialog()
    {
        Engine.Services.Set(new ServerAddress("http://127.0.0.1:9"));
        string? error = null;
        Client.GetWorldTime(null, e => error = e, runInBackground: true);
        Assert.True(await RunUntil(() => error != null));
        // Runs 30 more frames after the callback, so a dialog that opens late would still be
        // counted.
        Step(30);
        Assert.Equal(0, ErrorDialogCount());
    }
}
