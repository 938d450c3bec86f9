using System.Text.Json;
using Vantor.Platform;
using Keys = Vantor.Game.Constant.PrefKeys;

namespace Vantor.Tests;

public class SandboxAccountTests() : FolderTest("vantor-account-")
{
    private void Battle(string stageFile)
    {
        var oldOut = Console.Out;
        var stdout = new StringWriter();
        Console.SetOut(stdout);
        try { Assert.Equal(0, Program.Main(["--stage-file", stageFile, "--headless", "--data-dir", Data])); }
        finally { Console.SetOut(oldOut); }
        using var doc = JsonDocument.Parse(stdout.ToString().Trim());
        Assert.True(doc.RootElement.GetProperty("won").GetBoolean());
    }

    [Fact]
    public void A_sandbox_battle_pays_its_earnings_to_the_account_it_logs_into()
    {
        // Won on time-up: 77 money on every clear, copies of item 3 on a first clear.
        var stage = Path.Combine(Dir, "win.json");
        File.WriteAllText(stage, """
            {"id":"win","mapId":1,"timeLimit":1.5,"winOnTimesup":true,
             "clearRewards":[{"type":0,"amount":77}],"firstClearRewards":[{"type":4,"targetId":3,"amount":2}],
             "waves":[{"amount":1,"duration":-1,"enemies":[{"sentryId":999}]}]}
            """);
        Battle(stage);
        Battle(stage);

        using var store = SqlitePreferenceStore.Open(Data);
        // One account with its starter money, whatever the battle or the login finished first; both clears on top.
        Assert.Equal("Pilot", store.GetString(Keys.Username));
        Assert.Equal(1000 + 2 * 77, store.GetInt(Keys.Score));
        Assert.Equal(["1", "2", "3"], store.GetString(Keys.UnlockedItemIds).Split(", ").Order());
        Assert.True(store.GetInt("ITEM_3_AMOUNT") >= 2);
    }

    /// <summary>Reads the committed store the moment the result line is written.</summary>
    private sealed class StoreAtPrint(string storePath) : StringWriter
    {
        public int? ScoreAtPrint;
        public bool? ClearedAtPrint;
        public bool? AllCommittedAtPrint;

        public override void WriteLine(string? value)
        {
            if (value != null && value.StartsWith("{\"stage\"", StringComparison.Ordinal) && ScoreAtPrint == null)
            {
                using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={storePath};Mode=ReadOnly;Pooling=False");
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT value FROM prefs WHERE key=$k";
                cmd.Parameters.AddWithValue("$k", Keys.Score);
                ScoreAtPrint = cmd.ExecuteScalar() is long v ? (int)v : 0;
                cmd.Parameters["$k"].Value = Keys.Of(Keys.StageCleared, "printed");
                ClearedAtPrint = cmd.ExecuteScalar() is string b && bool.Parse(b);
                AllCommittedAtPrint = Engine.Current?.Preferences is SqlitePreferenceStore { HasUncommittedWrites: false };
            }
            base.WriteLine(value);
        }
    }

    [Fact]
    public void A_won_battle_is_on_disk_before_its_result_line_is_printed()
    {
        var stage = Path.Combine(Dir, "printed.json");
        File.WriteAllText(stage, """
            {"id":"printed","mapId":1,"timeLimit":1.5,"winOnTimesup":true,
             "clearRewards":[{"type":0,"amount":77}],
             "waves":[{"amount":1,"duration":-1,"enemies":[{"sentryId":999}]}]}
            """);
        var data = Data;
        var oldOut = Console.Out;
        var stdout = new StoreAtPrint(Path.Combine(data, SqlitePreferenceStore.FileName));
        Console.SetOut(stdout);
        try { Assert.Equal(0, Program.Main(["--stage-file", stage, "--headless", "--data-dir", data])); }
        finally { Console.SetOut(oldOut); }
        // A kill right after the line must not take the win back.
        // The starter money may land before or after, as the login finishes.
        Assert.Contains(stdout.ScoreAtPrint, new int?[] { 77, 1000 + 77 });
        Assert.True(stdout.ClearedAtPrint);
        Assert.True(stdout.AllCommittedAtPrint);
    }

    [Vantor.Platform.Tests.Services.ReadOnlyFolderFact]
    public void A_read_only_data_folder_with_a_readable_store_still_plays_with_its_settings_in_memory()
    {
        var data = Data;
        Directory.CreateDirectory(data);
        using (var store = SqlitePreferenceStore.Open(data)) store.SetString("LANG", "JP");
        var stage = Path.Combine(Dir, "ro.json");
        File.WriteAllText(stage, """
            {"id":"ro","mapId":1,"timeLimit":0.5,"winOnTimesup":true,"clearRewards":[{"type":0,"amount":77}],"waves":[]}
            """);
        var oldOut = Console.Out;
        var stdout = new StringWriter();
        Console.SetOut(stdout);
        int exit;
        using (Vantor.Platform.Tests.Services.ReadOnlyFolder.Make(data))
        using (var capture = Log.Capture())
        {
            try { exit = Program.Main(["--stage-file", stage, "--headless", "--data-dir", data]); }
            finally { Console.SetOut(oldOut); }
            Assert.Equal(0, exit);
            Assert.Contains("settings are kept in memory", Assert.Single(capture.Errors));
            // One line for each thing that cannot be written (the log, the crash report, ...), none twice.
            var warnings = capture.Warnings.ToList();
            Assert.Equal(warnings.Distinct().Count(), warnings.Count);
            Assert.Contains(warnings, w => w.StartsWith("[Vantor] The log cannot be written", StringComparison.Ordinal));
            // The money the battle paid is named at exit as lost, not dropped without a word.
            var lost = Assert.Single(warnings, w => w.StartsWith("[Preferences] At exit", StringComparison.Ordinal));
            Assert.Contains(Keys.Score, lost);
        }
        using var doc = JsonDocument.Parse(stdout.ToString().Trim());
        Assert.True(doc.RootElement.GetProperty("finished").GetBoolean());
        using var after = SqlitePreferenceStore.Open(data);
        Assert.Equal("JP", after.GetString("LANG"));
    }

    [Fact]
    public void Two_wins_of_a_stage_file_pay_its_first_clear_rewards_once()
    {
        // Each run reads the stage anew: its cleared flag has to come from the store, not from the file.
        var stage = Path.Combine(Dir, "first.json");
        File.WriteAllText(stage, """
            {"id":"first","mapId":1,"timeLimit":1.5,"winOnTimesup":true,
             "firstClearRewards":[{"type":1,"amount":40}],
             "waves":[{"amount":1,"duration":-1,"enemies":[{"sentryId":999}]}]}
            """);
        Battle(stage);
        Battle(stage);
        using var store = SqlitePreferenceStore.Open(Data);
        // The starter diamonds and one first clear.
        Assert.Equal(50 + 40, store.GetInt(Keys.Diamond));
    }
}
