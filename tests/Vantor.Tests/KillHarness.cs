using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Keys = Vantor.Game.Constant.PrefKeys;

namespace Vantor.Tests;

/// <summary>
/// Plays real battles in child processes on one data folder and kills each with SIGKILL at a random moment —
/// a third of them right after the result line. After every kill the store must open as a store, pass SQLite's
/// integrity check, and hold every total the player had been shown: no total goes back, and a printed result's
/// money (and, for a win, the clear and its reward) is there.
/// </summary>
public sealed class KillHarness(string dataDir, int seed)
{
    /// <summary>Won on time-up after 1.5 s, with a clear reward on top of the score.</summary>
    public const int ClearReward = 77;
    private const string WinStage = """
        {"id":"kill-win","mapId":1,"timeLimit":1.5,"winOnTimesup":true,
         "clearRewards":[{"type":0,"amount":77}],
         "waves":[{"amount":2,"duration":-1,"enemies":[{"sentryId":999}]}]}
        """;

    public sealed record Summary(int Kills, int AfterResult, int Lost, IReadOnlyList<string> Problems);

    public Summary Run(int kills)
    {
        Directory.CreateDirectory(dataDir);
        var stageFile = Path.Combine(dataDir, "..", "kill-win.json");
        File.WriteAllText(stageFile, WinStage);
        var random = new Random(seed);
        var problems = new List<string>();
        int afterResult = 0, lost = 0;
        var before = Totals.Read(StorePath);
        int landed = 0;
        for (int runs = 0; landed < kills && runs < 4 * kills; runs++)
        {
            bool file = runs % 2 == 0;
            string[] args = file
                ? ["--headless", "--stage-file", stageFile, "--data-dir", dataDir]
                : ["--headless", "--battle", "1-4", "--seed", (runs % 7).ToString(CultureInfo.InvariantCulture), "--seconds", "40", "--data-dir", dataDir];
            // A third right after the printed result (the moment that used to lose a win), the rest anywhere in
            // a run's life, from start-up to the end of the battle.
            bool onResult = random.Next(3) == 0;
            int delay = random.Next(0, 1000);
            using var child = ProgramRun.Start(args, withDisplay: false);
            if (onResult) { child.KillOnLine("{\"stage\""); child.WaitForLine("{\"stage\"", 30); }
            else Thread.Sleep(delay);
            // A run that had ended by itself is checked all the same, but is not counted as a kill.
            bool killed = onResult ? child.KilledOnLine : Kill(child);
            var (_, output) = child.WaitForExit(30);
            var shown = Shown(output);
            if (shown != null && killed) afterResult++;

            if (killed) landed++;
            var what = $"run {runs + 1}{(killed ? "" : ", ended by itself")} ({(file ? "kill-win" : "1-4")}, {(shown == null ? "no result shown" : "after the result")})";
            var said = string.Join(" | ", output.Split('\n').Where(l => l.Contains("[Preferences]", StringComparison.Ordinal)).Select(l => l.Trim()));
            if (said.Length > 0) problems.Add($"{what}: the store complained: {said}");
            if (Check(StorePath) is { } broken) { problems.Add($"{what}: {broken}"); lost++; continue; }
            var after = Totals.Read(StorePath);
            var missing = after.Missing(before, shown, file ? ClearReward : 0);
            if (missing.Count > 0) { problems.Add($"{what}: " + string.Join("; ", missing)); lost += missing.Count; }
            before = after;
        }
        return new Summary(landed, afterResult, lost, problems);
    }

    /// <summary>The menu flow: from the title into the menu, a test purchase of 60 diamonds, pages opened, quit.</summary>
    private const string MenuScript = """
        0.5 key Enter tap
        0.6 wait-scene MenuScene
        0.8 purchase com.morvane.vantor.diamond60
        0.9 wait-text Test purchase (sandbox store)
        1.0 tap-text Complete
        1.3 page MAIL
        1.6 page SHOP_DIAMOND
        2.0 quit
        """;
    private const int PackDiamonds = 60;

    /// <summary>Menu flows killed the same way on a data folder of their own. Each purchase the log said was
    /// completed must be in the store's ledgers after the kill, and once a clean start has granted what was
    /// pending, the diamonds are exactly the starting ones plus one pack per granted purchase (none lost, none
    /// granted twice).</summary>
    public Summary RunMenus(int kills)
    {
        Directory.CreateDirectory(dataDir);
        var script = Path.Combine(dataDir, "..", "kill-menu.txt");
        File.WriteAllText(script, MenuScript);
        var quit = Path.Combine(dataDir, "..", "kill-menu-quit.txt");
        File.WriteAllText(quit, "0.5 key Enter tap\n0.6 wait-scene MenuScene\n1.0 quit\n");
        string[] Args(string file) => ["--headless", "--script", file, "--data-dir", dataDir];
        var random = new Random(seed);
        var problems = new List<string>();
        int afterResult = 0, lost = 0;

        ProgramRun.Run(Args(quit), withDisplay: false);
        var before = Totals.Read(StorePath);
        int startDiamonds = before.Diamonds;
        var shownIds = new HashSet<string>();
        int landed = 0;
        for (int runs = 0; landed < kills && runs < 4 * kills; runs++)
        {
            bool onResult = random.Next(3) == 0;
            int delay = random.Next(0, 2200);
            using var child = ProgramRun.Start(Args(script), withDisplay: false);
            if (onResult) { child.KillOnLine("completed; no money moved"); child.WaitForLine("completed; no money moved", 30); }
            else Thread.Sleep(delay);
            bool killed = onResult ? child.KilledOnLine : Kill(child);
            var (_, output) = child.WaitForExit(30);
            var completed = System.Text.RegularExpressions.Regex.Matches(output, @"test transaction (\S+) completed").Select(m => m.Groups[1].Value).ToList();
            if (completed.Count > 0 && killed) afterResult++;
            shownIds.UnionWith(completed);

            if (killed) landed++;
            var what = $"menu run {runs + 1}{(killed ? "" : ", ended by itself")} ({(completed.Count == 0 ? "no purchase shown" : "after a shown purchase")})";
            if (Check(StorePath) is { } broken) { problems.Add($"{what}: {broken}"); lost++; continue; }
            var after = Totals.Read(StorePath);
            var missing = after.Missing(before, null, 0);
            missing.AddRange(completed.Where(id => !after.Ledgers.Contains($"\"{id}\"")).Select(id => $"the shown purchase {id} is in neither ledger"));
            if (missing.Count > 0) { problems.Add($"{what}: " + string.Join("; ", missing)); lost += missing.Count; }
            before = after;
        }

        // A clean start grants what is pending; then every purchase counts exactly once.
        ProgramRun.Run(Args(quit), withDisplay: false);
        var end = Totals.Read(StorePath);
        var granted = GrantedIds(end.GrantLedger);
        foreach (var id in shownIds.Where(id => !granted.Contains(id))) { problems.Add($"the shown purchase {id} was never granted"); lost++; }
        if (end.Diamonds != startDiamonds + PackDiamonds * granted.Count)
        {
            problems.Add($"diamonds {end.Diamonds}, expected {startDiamonds} + {PackDiamonds} x {granted.Count} granted purchases");
            lost++;
        }
        return new Summary(landed, afterResult, lost, problems);
    }

    private static HashSet<string> GrantedIds(string ledger)
    {
        if (ledger == "") return new HashSet<string>();
        using var doc = JsonDocument.Parse(ledger);
        return doc.RootElement.TryGetProperty("granted", out var g) ? g.EnumerateArray().Select(e => e.GetString()!).ToHashSet() : new HashSet<string>();
    }

    /// <summary>SIGKILL; false when the program had already ended by itself.</summary>
    private static bool Kill(RunningProgram child)
    {
        if (child.HasExited) return false;
        try { child.Signal(RunningProgram.SIGKILL); }
        catch (InvalidOperationException) { return false; }
        return true;
    }

    private string StorePath => Path.Combine(dataDir, Vantor.Platform.SqlitePreferenceStore.FileName);

    private static (string stage, bool won, int score)? Shown(string output)
    {
        var line = output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("{\"stage\"", StringComparison.Ordinal));
        if (line == null) return null;
        try
        {
            var r = JsonDocument.Parse(line).RootElement;
            return (r.GetProperty("stage").GetString()!, r.GetProperty("won").GetBoolean(), r.GetProperty("score").GetInt32());
        }
        catch (JsonException) { return null; } // cut by the kill mid-line: nothing was shown whole
    }

    /// <summary>Null when the store is sound: SQLite's own check, and nothing moved aside as damaged.</summary>
    private static string? Check(string path)
    {
        if (!File.Exists(path)) return null; // killed before the first commit
        if (Directory.GetFiles(Path.GetDirectoryName(path)!, "*.damaged-*").Length > 0) return "the store was moved aside as damaged";
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        var answer = cmd.ExecuteScalar() as string;
        return answer == "ok" ? null : $"integrity check: {answer}";
    }

    /// <summary>The totals a player is shown as earned.</summary>
    private sealed record Totals(int Money, int Diamonds, IReadOnlySet<string> Cleared, IReadOnlySet<string> Unlocked,
        IReadOnlyDictionary<string, int> KillCounts, string GrantLedger = "", string StoreLedger = "")
    {
        /// <summary>Both purchase ledgers: the game's grants and the store's unfinished transactions.</summary>
        public string Ledgers => GrantLedger + StoreLedger;

        public static Totals Read(string path)
        {
            if (!File.Exists(path)) return new Totals(0, 0, new HashSet<string>(), new HashSet<string>(), new Dictionary<string, int>());
            var rows = new Dictionary<string, object>(StringComparer.Ordinal);
            using (var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                // Killed before the schema was made: an empty file, nothing earned yet.
                cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE name='prefs';";
                if ((long)cmd.ExecuteScalar()! == 0) return new Totals(0, 0, new HashSet<string>(), new HashSet<string>(), new Dictionary<string, int>());
                cmd.CommandText = "SELECT key, value FROM prefs;";
                using var r = cmd.ExecuteReader();
                while (r.Read()) rows[r.GetString(0)] = r.GetValue(1);
            }
            int Int(string key) => rows.TryGetValue(key, out var v) && v is long l ? (int)l : 0;
            var cleared = rows.Where(kv => kv.Key.StartsWith("STAGE_", StringComparison.Ordinal) && kv.Key.EndsWith("_CLEARED", StringComparison.Ordinal)
                && kv.Value is string s && bool.TryParse(s, out var b) && b).Select(kv => kv.Key).ToHashSet();
            var unlocked = rows.Where(kv => kv.Key.StartsWith("UNLOCKED_", StringComparison.Ordinal) && kv.Value is string)
                .SelectMany(kv => ((string)kv.Value).Split(", ", StringSplitOptions.RemoveEmptyEntries).Select(id => $"{kv.Key}:{id}")).ToHashSet();
            var kills = rows.Where(kv => kv.Key.StartsWith("KILL_COUNT_", StringComparison.Ordinal) && kv.Value is long)
                .ToDictionary(kv => kv.Key, kv => (int)(long)kv.Value);
            string Text(string key) => rows.TryGetValue(key, out var v) && v is string t ? t : "";
            return new Totals(Int(Keys.Score), Int(Keys.Diamond), cleared, unlocked, kills, Text(Keys.PurchaseLedger), Text(Keys.SandboxStore));
        }

        public List<string> Missing(Totals before, (string stage, bool won, int score)? shown, int clearReward)
        {
            var missing = new List<string>();
            if (Money < before.Money) missing.Add($"money went back from {before.Money} to {Money}");
            if (Diamonds < before.Diamonds) missing.Add($"diamonds went back from {before.Diamonds} to {Diamonds}");
            missing.AddRange(before.Cleared.Except(Cleared).Select(k => $"{k} is no longer set"));
            missing.AddRange(before.Unlocked.Except(Unlocked).Select(k => $"{k} is no longer unlocked"));
            missing.AddRange(before.KillCounts.Where(kv => KillCounts.GetValueOrDefault(kv.Key) < kv.Value).Select(kv => $"{kv.Key} went back"));
            if (shown is { } r)
            {
                int earned = r.score + (r.won ? clearReward : 0);
                if (Money < before.Money + earned) missing.Add($"the shown result's {earned} money is not there ({before.Money} → {Money})");
                if (r.won && !Cleared.Contains(Keys.Of(Keys.StageCleared, r.stage))) missing.Add($"the shown win of {r.stage} is not stored");
            }
            return missing;
        }
    }
}
