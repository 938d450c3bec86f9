using System.Text.Json;
using Vantor.Platform;
using Keys = Vantor.Game.Constant.PrefKeys;

namespace Vantor.Tests;

/// <summary>The whole stage loop through the real menu: home, chapter, stage, entry, battle, result and back.</summary>
public class StageLoopTests() : FolderTest("vantor-loop-")
{
    private (int code, string output) Run(string script, params string[] args)
    {
        var path = Path.Combine(Dir, "flow.txt");
        File.WriteAllText(path, script);
        // A child process, so the run reads its own version and console as a player's start would.
        return ProgramRun.Run(["--headless", "--script", path, "--data-dir", Data, .. args], withDisplay: false);
    }

    private static List<JsonElement> Dumps(string output) => ProgramRun.Dumps(output);

    private static List<string> Texts(JsonElement dump) => ProgramRun.Texts(dump);

    private static List<string> Pages(JsonElement dump) => dump.GetProperty("pages").EnumerateArray().Select(e => e.GetString()!).ToList();

    // The header closes the texts: money, diamonds, stamina, then the recovery timer while stamina is not full.
    private static (string money, string diamonds, string stamina) Header(List<string> texts)
    {
        int at = texts.FindLastIndex(t => t.Contains(" / ", StringComparison.Ordinal));
        return (texts[at - 2], texts[at - 1], texts[at]);
    }

    [Fact]
    public void Stage_1_1_is_entered_through_the_pages_won_and_the_stage_list_shows_it_cleared_with_the_stamina_spent()
    {
        // A fresh folder whose tutorial is done by its stored step, so the start brings the content up to date first.
        using (var store = SqlitePreferenceStore.Open(Data))
        {
            store.SetInt(Keys.TutorStep, Vantor.Game.StoredTutorialProgress.StepCount);
            store.Save();
        }
        var (code, output) = Run("""
            0.5 key Enter tap
            0.6 wait-text Later
            1.0 tap-text Confirm
            1.1 wait-scene MenuScene
            1.2 wait-text Story
            1.3 tap-text Story
            1.4 wait-page CHAPTER_LIST
            1.5 tap-text Chapter 1: First Light
            1.6 wait-page STAGE_LIST
            1.7 dump
            1.8 tap-text Stage 1-1
            1.9 wait-page STAGE_ENTER
            2.0 tap-text Enter stage
            2.1 wait-scene MainScene
            2.2 wait-page GAME_RESULT
            2.3 dump
            2.4 tap-text OK
            2.5 wait-scene MenuScene
            2.6 wait-page STAGE_LIST
            2.7 dump
            2.8 quit
            """, "--autoplay", "--seed", "1");
        Assert.True(code == 0, output);
        // The battle took its movement scheme from the library (given when the menu loaded, not at the title).
        Assert.DoesNotContain("input collection is null", output);
        try { Check(Dumps(output)); }
        catch (Exception e) { throw new Xunit.Sdk.XunitException(e.Message + "\n" + output); }

        using var saved = SqlitePreferenceStore.Open(Data);
        Assert.Equal("True", saved.GetString("STAGE_1-1_CLEARED"));
        Assert.Equal(25, saved.GetInt(Keys.RemainingStamina));
        // The stage's own mission was done in the battle and paid with it.
        Assert.Contains("1-1_kill_10", saved.GetString(Keys.ClosedMissions).Split(", "));
        Assert.Equal(2, saved.GetInt("ITEM_1_POWER"));
    }

    private static void Check(List<JsonElement> dumps)
    {
        Assert.Equal(3, dumps.Count);
        var before = Texts(dumps[0]);
        Assert.Equal(["Stage 1-1", "5", "NEW"], before.SkipWhile(t => t != "Stage 1-1").Take(3));
        Assert.DoesNotContain("Stage 1-2", before);
        Assert.Equal(("1000", "50", "30 / 30"), Header(before));

        Assert.Equal("MainScene", dumps[1].GetProperty("scene").GetString());
        Assert.Equal(["GAME_RESULT"], Pages(dumps[1]));
        // The result's rewards: the score and the clear as money, the first clear's diamonds, the mission's material.
        var result = Texts(dumps[1]);
        int money = int.Parse(result.SkipWhile(t => !t.EndsWith("Stage 1-1", StringComparison.Ordinal)).Skip(1).First(),
            System.Globalization.CultureInfo.InvariantCulture);

        var after = Texts(dumps[2]);
        Assert.Equal("MenuScene", dumps[2].GetProperty("scene").GetString());
        Assert.Equal(["CHAPTER_LIST", "STAGE_LIST"], Pages(dumps[2]));
        Assert.Equal(["Stage 1-1", "5", "CLEAR", "Stage 1-2", "5", "NEW"], after.SkipWhile(t => t != "Stage 1-1").Take(6));
        Assert.Equal(((1000 + money).ToString(System.Globalization.CultureInfo.InvariantCulture), "70", "25 / 30"), Header(after));
    }
}
