using System.Text.Json;
using Vantor.Platform;
using Keys = Vantor.Game.Constant.PrefKeys;

namespace Vantor.Tests;

public class SandboxAccountTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantor-account-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    private void Battle(string stageFile)
    {
        var oldOut = Console.Out;
        var stdout = new StringWriter();
        Console.SetOut(stdout);
        try { Assert.Equal(0, Program.Main(["--stage-file", stageFile, "--headless", "--data-dir", Path.Combine(_dir, "data")])); }
        finally { Console.SetOut(oldOut); }
        using var doc = JsonDocument.Parse(stdout.ToString().Trim());
        Assert.True(doc.RootElement.GetProperty("won").GetBoolean());
    }

    [Fact]
    public void A_sandbox_battle_pays_its_earnings_to_the_account_it_logs_into()
    {
        // Won on time-up: 77 money on every clear, copies of item 3 on a first clear.
        var stage = Path.Combine(_dir, "win.json");
        File.WriteAllText(stage, """
            {"id":"win","mapId":1,"timeLimit":1.5,"winOnTimesup":true,
             "clearRewards":[{"type":0,"amount":77}],"firstClearRewards":[{"type":4,"targetId":3,"amount":2}],
             "waves":[{"amount":1,"duration":-1,"enemies":[{"sentryId":999}]}]}
            """);
        Battle(stage);
        Battle(stage);

        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, "data"));
        // One account with its starter money, whatever the battle or the login finished first; both clears on top.
        Assert.Equal("Pilot", store.GetString(Keys.Username));
        Assert.Equal(1000 + 2 * 77, store.GetInt(Keys.Score));
        Assert.Equal(["1", "2", "3"], store.GetString(Keys.UnlockedItemIds).Split(", ").Order());
        Assert.True(store.GetInt("ITEM_3_AMOUNT") >= 2);
    }

    [Fact]
    public void Two_wins_of_a_stage_file_pay_its_first_clear_rewards_once()
    {
        // Each run reads the stage anew: its cleared flag has to come from the store, not from the file.
        var stage = Path.Combine(_dir, "first.json");
        File.WriteAllText(stage, """
            {"id":"first","mapId":1,"timeLimit":1.5,"winOnTimesup":true,
             "firstClearRewards":[{"type":1,"amount":40}],
             "waves":[{"amount":1,"duration":-1,"enemies":[{"sentryId":999}]}]}
            """);
        Battle(stage);
        Battle(stage);
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, "data"));
        // The starter diamonds and one first clear.
        Assert.Equal(50 + 40, store.GetInt(Keys.Diamond));
    }
}
