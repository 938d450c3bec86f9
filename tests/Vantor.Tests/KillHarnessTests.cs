/*
 * Runs KillHarness over battles in one test and over menu purchases in the other, and fails when
 * it reports a problem. Environment variables can set the number of kills and the seed. The
 * figures go to both the test output and standard error.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Vantor.Tests;

public class KillHarnessTests(ITestOutputHelper output) : FolderTest("vantor-kill-")
{
    /// <summary>The short form runs in every test run; tools/kill-harness.sh sets VANTOR_KILLS for the long one.</summary>
    [Fact]
    public void Battles_killed_at_random_moments_keep_a_sound_store_and_everything_shown_as_earned()
    {
        // A missing, unreadable, zero or negative count falls back to 10, so VANTOR_KILLS=0 still
        // gives 10 kills.
        int kills = int.TryParse(Environment.GetEnvironmentVariable("VANTOR_KILLS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 10;
        // Zero and negative seeds are accepted. The seed repeats the drawn delays, not the exact
        // point a child has reached when it is killed.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("VANTOR_KILL_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 25;
        var summary = new KillHarness(Data, seed).Run(kills);
        var figure = $"kill harness: {summary.Kills} kills, {summary.AfterResult} right after a shown result, {summary.Lost} values lost";
        output.WriteLine(figure);
        Console.Error.WriteLine(figure);
        foreach (var p in summary.Problems) Console.Error.WriteLine("  " + p);
        // The problem list decides, not Lost: a complaint logged by the store adds a problem
        // without counting a lost value.
        Assert.True(summary.Problems.Count == 0, string.Join("\n", summary.Problems));
    }

    [Fact]
    public void Menu_flows_killed_at_random_moments_keep_every_shown_purchase_and_grant_each_once()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("VANTOR_MENU_KILLS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("VANTOR_KILL_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 25;
        // The harness writes its scripts into the parent of this folder, which is the test's own
        // Dir.
        var summary = new KillHarness(Path.Combine(Dir, "menu"), seed).RunMenus(kills);
        var figure = $"kill harness (menus): {summary.Kills} kills, {summary.AfterResult} right after a shown purchase, {summary.Lost} values lost";
        output.WriteLine(figure);
        Console.Error.WriteLine(figure);
        foreach (var p in summary.Problems) Console.Error.WriteLine("  " + p);
        Assert.True(summary.Problems.Count == 0, string.Join("\n", summary.Problems));
    }
}
