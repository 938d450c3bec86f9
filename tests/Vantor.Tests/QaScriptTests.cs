/*
 * Drives the built program in a child process with timed command scripts and checks what it
 * reports back. A script's dump commands print JSON lines, which the tests parse to see the scene,
 * the open pages and dialogs, and the visible texts. The exit code tells whether the script ran
 * through (0) or a command could not act (3). Every run gets a fresh data folder, so it begins as
 * a first start, and the stage test also reads the store left in that folder once the program has
 * ended.
 */
using System.Text.Json;

namespace Vantor.Tests;

/// <summary>Headless script runs through the real menu with the testers' commands.</summary>
public class QaScriptTests
{
    /// <summary>
    /// Returns only after the child has ended, so the folder can be deleted in the finally block.
    /// On a timeout ProgramRun kills the child and throws, and the folder is still removed. Tests
    /// that need the saved data afterwards cannot use this helper.
    /// </summary>
    private static (int exitCode, string output) RunScript(string script)
    {
        var dir = Directory.CreateTempSubdirectory("vantor-qa-");
        try
        {
            var path = Path.Combine(dir.FullName, "flow.txt");
            File.WriteAllText(path, script);
            return ProgramRun.Run(["--headless", "--script", path, "--data-dir", Path.Combine(dir.FullName, "data")], withDisplay: false);
        }
        finally { dir.Delete(recursive: true); }
    }

    private static List<JsonElement> Dumps(string output) => ProgramRun.Dumps(output);

    [Fact]
    public void A_flow_reaches_the_menu_opens_a_page_and_a_dialog_by_their_texts_and_dumps_them()
    {
        // The waits hold the script until the scene, page or text is there, so the taps that
        // follow have something to hit.
        var (code, output) = RunScript("""
            0.5 key Enter tap
            0.6 wait-scene MenuScene
            0.7 tap-text Mail
            0.8 wait-page MAIL
            0.9 dump
            1.0 key Escape tap
            1.4 tap-text Sound
            1.5 wait-text Sound effects
            1.8 dump
            1.9 page SHOP_DIAMOND
            2.3 dump
            2.4 quit
            """);
        // The output serves as the failure message, so a failed run shows what the program
        // printed.
        Assert.True(code == 0, output);
        var dumps = Dumps(output);
        Assert.Equal(3, dumps.Count);
        Assert.Equal("MenuScene", dumps[0].GetProperty("scene").GetString());
        Assert.Equal(["MAIL"], dumps[0].GetProperty("pages").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("MAIL", dumps[0].GetProperty("focus").GetString());
        var texts = dumps[0].GetProperty("texts").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("30 / 30", texts);
        Assert.DoesNotContain("Chapters", texts);   // the home section lies under the mail page
        // A dump carries the time of its script line, which ties this one to the line at 0.9.
        Assert.Equal(0.9, dumps[0].GetProperty("dump").GetDouble(), 3);

        // Escape at 1.0 has closed the mail page. The sound dialog is listed under dialogs, so
        // pages stays empty while it is open.
        Assert.Empty(dumps[1].GetProperty("pages").EnumerateArray());
        var dialog = Assert.Single(dumps[1].GetProperty("dialogs").EnumerateArray());
        Assert.Equal("Sound", dialog.GetProperty("title").GetString());

        // A page opened under a dialog: the dialog stays on top, the page is on the stack.
        Assert.Equal(["SHOP_DIAMOND"], dumps[2].GetProperty("pages").EnumerateArray().Select(e => e.GetString()));
        Assert.Single(dumps[2].GetProperty("dialogs").EnumerateArray());
    }

    /// <summary>
    /// The first expected text stops at the opening bracket, which leaves the list of visible texts
    /// free to change.
    /// </summary>
    [Theory]
    [InlineData("0.7 tap-text Nowhere", "tap-text: no pressable \"Nowhere\" on screen; visible: [")]
    [InlineData("0.7 page SHOPPING", "page: there is no page named \"SHOPPING\".")]
    [InlineData("0.7 dialog POPUP", "dialog: there is no dialog named \"POPUP\".")]
    public void A_command_that_cannot_act_names_the_problem_and_exits_with_3(string line, string error)
    {
        // The dump at 0.9 comes after the failing line at 0.7, so finding no dump in the output
        // proves that the script stopped at the failure.
        var (code, output) = RunScript($"0.5 key Enter tap\n0.6 wait-scene MenuScene\n{line}\n0.9 dump\n");
        Assert.Equal(3, code);
        Assert.Contains(error, output);
        Assert.Empty(Dumps(output));
    }

    [Fact]
    public void A_first_start_enters_stage_1_1_through_the_stage_pages_and_spends_its_stamina_and_item_energy()
    {
        // The folder is made here and not through RunScript because Check reads the store and the
        // analytics file after the run.
        var dir = Directory.CreateTempSubdirectory("vantor-stages-");
        try
        {
            var path = Path.Combine(dir.FullName, "flow.txt");
            File.WriteAllText(path, """
                0.5 key Enter tap
                0.6 wait-scene MenuScene
                0.65 wait-text Story
                0.7 tap-text Story
                0.8 wait-page CHAPTER_LIST
                0.9 tap-text Chapter 1: First Light
                1.0 wait-page STAGE_LIST
                1.1 dump
                1.2 tap-text Stage 1-1
                1.3 wait-page STAGE_ENTER
                1.4 dump
                1.5 tap-text Enter stage
                1.8 wait-scene MainScene
                1.9 dump
                2.0 quit
                """);
            var data = Path.Combine(dir.FullName, "data");
            // No game-time limit: headless frames outrun the server's answers; the script's quit ends the run.
            var (code, output) = ProgramRun.Run(["--headless", "--script", path, "--data-dir", data], withDisplay: false);
            Assert.True(code == 0, output);
            // Check knows only the parsed dumps, so a failure in it is thrown again with the
            // program's whole output added.
            try { Check(output, data); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException(e.Message + "\n" + output); }
        }
        finally { dir.Delete(recursive: true); }

        static void Check(string output, string data)
        {
            var dumps = Dumps(output);
            Assert.Equal(3, dumps.Count);
            Assert.Equal(["CHAPTER_LIST", "STAGE_LIST"], dumps[0].GetProperty("pages").EnumerateArray().Select(e => e.GetString()));
            var list = dumps[0].GetProperty("texts").EnumerateArray().Select(e => e.GetString()).ToList();
            // Texts are compared in dump order from the first "Stage 1-1" on: name, stamina price,
            // badge. If the name is missing, the sequence is empty and the assertion fails.
            Assert.Equal(["Stage 1-1", "5", "NEW"], list.SkipWhile(t => t != "Stage 1-1").Take(3));
            Assert.DoesNotContain("Stage 1-2", list);   // behind the clear of 1-1
            Assert.Contains("30 / 30", list);
            // The starter formation: its character and its two items at full energy.
            var entry = dumps[1].GetProperty("texts").EnumerateArray().Select(e => e.GetString()).ToList();
            Assert.Equal(["Formation >", "Vanguard", "3 / 3", "3 / 3", "Enter stage", "5"], entry.SkipWhile(t => t != "Formation >").Take(6));
            Assert.Equal("MainScene", dumps[2].GetProperty("scene").GetString());

            using var store = Vantor.Platform.SqlitePreferenceStore.Open(data);
            // Entering cost the listed price, 30 - 5 = 25, and each of the two items went from 3
            // to 2.
            Assert.Equal(25, store.GetInt("REMAINING_STAM"));
            Assert.Equal(2, store.GetInt("ITEM_1_POWER"));
            Assert.Equal(2, store.GetInt("ITEM_2_POWER"));
            // Keys are matched letter for letter, so this spelling has to stay the same as the one
            // the program stores.
            Assert.Equal("True", store.GetString("STAGE_1-1_ENETERED"));
            Assert.Contains("\"event\":\"EnterGame_1-1\"", File.ReadAllText(Path.Combine(data, "analytics.jsonl")));
        }
    }
}
