/*
 * Writes a stage and a timed input script to a temporary folder, runs the program headless on both
 * and reads the state dumps it prints. The script takes the continue at the first death, lets the
 * character die again and walks on to the result page. Its three dump commands are the points the
 * assertions look at, so a change to the script's order shifts what each index means.
 */
using System.Text.Json;

namespace Vantor.Tests;

/// <summary>A scripted sandbox battle through its real end screens: the continue offer, the hints and the result.</summary>
public class BattleEndScriptTests
{
    // Fragile on purpose: a character of 20 hit points among fast, hard-hitting sentries dies within seconds.
    private const string Stage = """
        {"id":"die","name":"lbl_stage_1-4","mapId":1,"maximum":8,"spawnInterval":0.2,"getRewardOnLose":true,
         "overrideInfos":[{"key":"maxHp","value":"20"},{"key":"agility","value":"0"}],
         "waves":[{"amount":-1,"duration":-1,"enemies":[{"sentryId":1,"overrideInfos":[{"key":"interval","value":"0.3"},{"key":"atk","value":"30"}]}]}]}
        """;

    [Fact]
    public void A_death_takes_the_continue_for_diamonds_and_the_second_ends_on_the_result_page()
    {
        var dir = Directory.CreateTempSubdirectory("vantor-end-");
        try
        {
            var stage = Path.Combine(dir.FullName, "die.json");
            File.WriteAllText(stage, Stage);
            var script = Path.Combine(dir.FullName, "flow.txt");
            // Each line starts with its time. The taps follow a wait for text on the screen they
            // belong to, so they do not depend on the exact moment of the death.
            File.WriteAllText(script, """
                0.1 wait-text Continue?
                0.6 dump
                0.7 tap-text 20
                0.8 wait-text Spend 20 diamonds to continue?
                1.3 tap-text Confirm
                1.4 wait-text Share
                2.0 dump
                2.1 tap-text OK
                2.2 wait-text Defeated
                2.7 tap-text OK
                2.8 wait-page GAME_RESULT
                3.3 dump
                3.4 quit
                """);
            // The data folder lies inside the temporary one, so the run starts without an earlier
            // store and leaves nothing behind.
            var (code, output) = ProgramRun.Run(["--stage-file", stage, "--headless", "--script", script,
                "--data-dir", Path.Combine(dir.FullName, "data"), "--seconds", "60"], withDisplay: false);
            Assert.True(code == 0, output);
            var dumps = ProgramRun.Dumps(output);
            // One for each dump line: the offer, the game-over panel and the result page, in that
            // order.
            Assert.Equal(3, dumps.Count);
            // Single fails on a second open dialog as well as on none. This dump comes before the
            // tap on 20, so the confirmation is not open yet.
            var offer = dumps[0].GetProperty("dialogs").EnumerateArray().Single();
            Assert.Equal("Continue?", offer.GetProperty("title").GetString());
            // The game-over panel after the second death, before the hints.
            Assert.Contains("Share", dumps[1].GetProperty("texts").EnumerateArray().Select(e => e.GetString()));
            Assert.Empty(dumps[1].GetProperty("dialogs").EnumerateArray());
            // The whole list is compared, so no other page may still be open under the result.
            Assert.Equal(["GAME_RESULT"], dumps[2].GetProperty("pages").EnumerateArray().Select(e => e.GetString()));
            // The stage file holds the key lbl_stage_1-4; the page must show the text looked up
            // for it.
            Assert.Contains("Stage 1-4", dumps[2].GetProperty("texts").EnumerateArray().Select(e => e.GetString()));
            Assert.DoesNotContain("declining", output);
        }
        finally { dir.Delete(recursive: true); }
    }
}
