using System.Diagnostics;
using Vantor.Platform;

namespace Vantor.Game.Tests.Services;

/// <summary>
/// A thousand bad answers to each request kind: none crashes, none is left hanging past the time-out, and each
/// one ends on the error dialog with retry and quit (the world time, which has no dialog, through the login).
/// </summary>
[Collection(nameof(BadAnswerSuiteTests))]
public class BadAnswerSuiteTests : NetworkTest
{
    private const int Count = 1000;

    public static TheoryData<string> RequestKinds => new() { "version", "info", "mail", "announcement", "catalog", "login" };

    private static (string body, (string, string) field) Good(string kind) => kind switch
    {
        "version" => ("""{"version":"1.2.3","isMaintaining":false,"infoLink":"http://127.0.0.1/info.json"}""", ("version", "text")),
        "info" => ("""{"saveDataUpdates":[],"mailLink":"http://127.0.0.1/mail/{0}.json"}""", ("saveDataUpdates", "list")),
        "mail" => ("""{"mailList":[{"id":"m1","title":"Hello","redeemTime":1798776000}]}""", ("mailList", "list")),
        "announcement" => ("""{"announcementList":[{"id":1,"title":"News"}]}""", ("announcementList", "list")),
        "catalog" => ("""{"featurePacks":[],"packs":[]}""", ("packs", "list")),
        _ => ("""{"unixtime":1798776000,"timezone":"Etc/UTC"}""", ("unixtime", "int")),
    };

    [Theory]
    [MemberData(nameof(RequestKinds))]
    public async Task A_thousand_bad_answers_each_end_on_the_error_dialog_in_time(string kind)
    {
        var (body, field) = Good(kind);
        var answers = new BadAnswers(body, field, seed: kind.GetHashCode(StringComparison.Ordinal) & 0xFFFF);
        await using var server = new LoopbackServer((_, c, stop) => answers.Answer(c, stop));
        Engine.Services.Set(new ServerAddress(server.BaseUrl));
        Runtime.infoResponse = new InfoResponse
        {
            mailLink = server.BaseUrl + "/mail/{0}.json",
            announcementLink = server.BaseUrl + "/announcement/{0}.json",
            catalogLink = server.BaseUrl + "/catalog/{0}.json",
        };

        int successes = 0, failures = 0;
        var clock = Stopwatch.StartNew();
        var started = new double[Count];
        var ended = new double[Count];
        for (int i = 0; i < Count; i++)
        {
            int at = i;
            started[at] = clock.Elapsed.TotalSeconds;
            Action<object> ok = _ => successes++;
            Action<string> failed = _ => { failures++; ended[at] = clock.Elapsed.TotalSeconds; };
            switch (kind)
            {
                case "version": Client.CheckVersion(ok, failed, runInBackground: true); break;
                case "info": Client.GetInfo(server.BaseUrl + "/info.json", ok, null, runInBackground: true); break;
                case "mail": Client.GetMails(ok, null, runInBackground: true); break;
                case "announcement": Client.GetAnnouncement(ok, null, runInBackground: true); break;
                case "catalog": Client.GetCatalog(ok, null, runInBackground: true); break;
                default: Client.Login(ok, failed, runInBackground: true); break;
            }
        }

        Assert.True(await RunUntil(() => ErrorDialogCount() + successes >= Count, seconds: 60),
            $"{Count - ErrorDialogCount() - successes} requests still open after 60 s");
        Assert.Equal(0, successes);
        Assert.Equal(Count, ErrorDialogCount());
        Assert.All(ErrorDialogs(), d => Assert.Equal(["lbl_retry", "lbl_quit"], Buttons(d)));
        Assert.DoesNotContain(Logs.Errors, l => l.StartsWith("[Exception]", StringComparison.Ordinal));
        if (kind is "version" or "login")
        {
            Assert.Equal(Count, failures);
            // Each answer ends within the time-out (plus the load of a thousand at once), never later.
            double longest = Enumerable.Range(0, Count).Max(i => ended[i] - started[i]);
            Assert.True(longest < Timeout.TotalSeconds + 15, $"an answer took {longest:0.0} s");
        }
    }
}

/// <summary>Answers dripped a byte at a time, in a class of its own: it shortens the overall deadline.</summary>
[Collection(nameof(BadAnswerSuiteTests))]
public class DripFedAnswerTests : NetworkTest
{
    public DripFedAnswerTests() => Http.DeadlineBase = TimeSpan.FromSeconds(1);

    [Fact]
    public async Task A_good_answer_dripped_too_slowly_is_cut_off_at_the_deadline_and_ends_on_the_error_dialog()
    {
        var answers = new BadAnswers("""{"version":"1.2.3","isMaintaining":false,"infoLink":"http://127.0.0.1/info.json"}""", ("version", "text"), seed: 1);
        await using var server = new LoopbackServer((_, c, stop) => answers.Drip(c, stop));
        Engine.Services.Set(new ServerAddress(server.BaseUrl));
        const int count = 20;
        int successes = 0, failures = 0;
        for (int i = 0; i < count; i++) Client.CheckVersion(_ => successes++, _ => failures++, runInBackground: true);
        Assert.True(await RunUntil(() => failures + successes >= count, seconds: 30), $"{count - failures - successes} requests still open");
        Assert.Equal(0, successes);
        Assert.Equal(count, ErrorDialogCount());
        Assert.All(ErrorDialogs(), d => Assert.Equal(["lbl_retry", "lbl_quit"], Buttons(d)));
    }
}

/// <summary>Six thousand answers at once load the process enough that other network tests, with their short
/// time-out, fail now and then beside them; the suite (and the dripped answers) run on their own.</summary>
[CollectionDefinition(nameof(BadAnswerSuiteTests), DisableParallelization = true)]
public sealed class BadAnswerSuiteCollection;
