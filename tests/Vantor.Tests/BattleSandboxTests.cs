using System.Text.Json;

namespace Vantor.Tests;

public class BattleSandboxTests() : FolderTest("vantor-sandbox-")
{
    // Every run keeps its store in the test's own folder.
    private (int code, string stdout, string stderr) Run(params string[] args) =>
        ProgramRun.InProcess([.. args, "--data-dir", Data]);

    private string File(string name, string text)
    {
        var path = Path.Combine(Dir, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    // The bot wins the first four story stages on these seeds (the balance run has them at 100 % over eight); each
    // run is reproducible, so a change that makes it lose (or makes the stages unwinnable for it) shows here.
    [Theory]
    [InlineData("1-1", 1)]
    [InlineData("1-1", 3)]
    [InlineData("1-2", 1)]
    [InlineData("1-2", 3)]
    [InlineData("1-3", 2)]
    [InlineData("1-4", 5)]
    public void The_autoplay_bot_wins_the_first_stages(string stage, int seed)
    {
        var (code, stdout, stderr) = Run("--battle", stage, "--headless", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(stdout.Trim());
        Assert.True(doc.RootElement.GetProperty("won").GetBoolean(), stdout);
        Assert.Contains("[Autoplay] The bot plays this battle.", stderr);
    }

    // An idle character on a built-in stage ends one way or the other (the content decides which); what matters is
    // that the stage is found by id or by number and exactly one finished result line comes out.
    [Theory]
    [InlineData("1-4", "1-4")]
    [InlineData("4", "1-4")]
    [InlineData("1-2", "1-2")]
    [InlineData("inf-arsenal", "inf-arsenal")]
    [InlineData("20", "inf-arsenal")]      // the endless chapter's stages are numbered after the story's
    public void BuiltInStagePrintsOneResultLine(string arg, string stage)
    {
        var (code, stdout, _) = Run("--battle", arg, "--headless", "--seed", "3");
        Assert.Equal(0, code);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        Assert.Equal(stage, r.GetProperty("stage").GetString());
        Assert.True(r.GetProperty("finished").GetBoolean());
        foreach (var key in new[] { "score", "combo", "survivedTime", "kills", "hp" }) Assert.True(r.TryGetProperty(key, out _), key);
    }

    [Fact]
    public void StageFileThatWinsOnTimeUpWins()
    {
        var path = File("win.json", """{"id":"win","mapId":1,"timeLimit":1.5,"winOnTimesup":true,"waves":[{"amount":0,"duration":-1,"enemies":[]},{"amount":0,"duration":-1,"enemies":[]},{"amount":1,"duration":-1,"enemies":[{"sentryId":999}]}]}""");
        var (code, stdout, stderr) = Run("--stage-file", path, "--headless");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout.Trim());
        Assert.True(doc.RootElement.GetProperty("won").GetBoolean());
        Assert.True(doc.RootElement.GetProperty("finished").GetBoolean());
        // A stage file needs no name: the pause menu and the result page do without one, with no error line.
        Assert.DoesNotContain("ERROR", stderr);
    }

    [Fact]
    public void StageFileIsPlayedAndATimeOutLoses()
    {
        var path = File("short.json", """{"id":"short","mapId":1,"timeLimit":1.5,"winOnTimesup":false,"waves":[{"amount":-1,"duration":-1,"enemies":[{"sentryId":1}]}]}""");
        var (code, stdout, _) = Run("--stage-file", path, "--headless");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout.Trim());
        Assert.Equal("short", doc.RootElement.GetProperty("stage").GetString());
        Assert.False(doc.RootElement.GetProperty("won").GetBoolean());
        // A time-out ends the battle without damage: the hit points stay where they were.
        Assert.Equal(100, doc.RootElement.GetProperty("hp").GetInt32());
        Assert.InRange(doc.RootElement.GetProperty("survivedTime").GetSingle(), 1.5f, 1.6f);
    }

    [Theory]
    [InlineData("unknown-stage", "Unknown stage id")]
    [InlineData("missing-file", "Cannot read the stage file")]
    [InlineData("malformed-file", "is not a stage record")]
    [InlineData("unknown-map", "which does not exist")]
    public void BadValuesGiveAClearErrorAndANonZeroExit(string kind, string message)
    {
        string[] args = kind switch
        {
            "unknown-stage" => ["--battle", "99", "--headless"],
            "missing-file" => ["--stage-file", Path.Combine(Dir, "nope.json"), "--headless"],
            "malformed-file" => ["--stage-file", File("bad.json", """{"id": """), "--headless"],
            _ => ["--stage-file", File("map.json", """{"id":"m","mapId":42}"""), "--headless"],
        };
        var (code, stdout, stderr) = Run(args);
        Assert.NotEqual(0, code);
        Assert.Contains(message, stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void BattleAndStageFileTogetherAreRefused()
    {
        var (code, stdout, _) = Run("--battle", "1", "--stage-file", "x.json", "--headless");
        Assert.NotEqual(0, code);
        Assert.DoesNotContain("\"stage\"", stdout);
    }
}
