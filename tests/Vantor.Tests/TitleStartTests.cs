/*
 * Runs the program as a child process on a data folder that does not exist yet, presses START by
 * script and checks from the dump and the log that it ends on the home page. Both cases run the
 * same script: one leaves the game to its own server, the other starts a server in the test
 * process and passes its address.
 */
using System.Text.Json;

namespace Vantor.Tests;

public class TitleStartTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_from_a_fresh_data_folder_runs_the_start_up_and_ends_on_home(bool standaloneServer)
    {
        var dir = Directory.CreateTempSubdirectory("vantor-title-");
        // A using declaration accepts null and then disposes nothing.
        using var server = standaloneServer ? Vantor.Server.EmbeddedServer.Start() : null;
        try
        {
            var script = Path.Combine(dir.FullName, "start.txt");
            File.WriteAllText(script, "0.5 tap-text START\n0.6 wait-page HOME\n0.7 dump\n0.8 quit\n");
            string[] args = ["--headless", "--script", script, "--data-dir", Path.Combine(dir.FullName, "data")];
            var (code, output) = ProgramRun.Run(server == null ? args : [.. args, "--server", server.BaseUrl], withDisplay: false);
            Assert.True(code == 0, output);
            // Single also holds the output to one dump, as the script asks for just one.
            var dump = ProgramRun.Dumps(output).Single();
            Assert.Equal(("MenuScene", "HOME"), (dump.GetProperty("scene").GetString(), dump.GetProperty("focus").GetString()));
            Assert.Empty(dump.GetProperty("dialogs").EnumerateArray());
            // The login built the new account: the starter balances are in the header.
            Assert.Contains("30 / 30", dump.GetProperty("texts").EnumerateArray().Select(e => e.GetString()));
            Assert.Contains("[Util] LogAnalyticsEvent: login", output);
            Assert.DoesNotContain("[Exception]", output);
            Assert.DoesNotContain("ERROR", output);
        }
        finally { dir.Delete(recursive: true); }
    }
}
