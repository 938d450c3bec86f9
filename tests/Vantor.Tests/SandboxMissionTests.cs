using System.Text.Json;
using Vantor.Platform;
using Keys = Vantor.Game.Constant.PrefKeys;

namespace Vantor.Tests;

public class SandboxMissionTests() : FolderTest("vantor-missions-")
{
    /// <summary>One run of the program, a process of its own, that plays the stage and must win it.</summary>
    private void Battle(string stageFile)
    {
        var (exitCode, output) = ProgramRun.Run(["--stage-file", stageFile, "--headless", "--data-dir", Data], withDisplay: false);
        Assert.True(exitCode == 0, output);
        var result = output.Split('\n').Single(l => l.StartsWith("{\"stage\""));
        using var doc = JsonDocument.Parse(result);
        Assert.True(doc.RootElement.GetProperty("won").GetBoolean());
    }

    /// <summary>The earned diamonds less the starter grant of an account the run may have logged into.</summary>
    private static int EarnedInBattles(IPreferenceStore store) =>
        store.GetInt(Keys.Diamond) - (store.HasKey(Keys.Username) ? 50 : 0);

    [Fact]
    public void A_won_stage_closes_its_achieved_mission_and_its_reward_stays_after_a_restart()
    {
        // Won on time-up: the clear mission is achieved, the kill mission (50 sentries) is not.
        var stage = Path.Combine(Dir, "win.json");
        File.WriteAllText(stage, """
            {"id":"win","mapId":1,"timeLimit":1.5,"winOnTimesup":true,
             "submissions":[
               {"id":"win_clear","typeID":101,"additionalInfo":[{"key":"stageId","value":"win"}],"rewards":[{"type":1,"amount":9}]},
               {"id":"win_kills","typeID":103,"additionalInfo":[{"key":"count","value":"50"}],"rewards":[{"type":1,"amount":500}]}],
             "waves":[{"amount":1,"duration":-1,"enemies":[{"sentryId":999}]}]}
            """);
        Battle(stage);
        using (var store = SqlitePreferenceStore.Open(Data))
        {
            // The regular missions of the built-in content run beside the stage's own.
            Assert.Equal("win_clear", store.GetString(Keys.ClosedMissions));
            Assert.DoesNotContain("win_clear", store.GetString(Keys.DoneMissions).Split(", "));
            Assert.Contains("win_kills", store.GetString(Keys.PendingMissions).Split(", "));
            Assert.Equal(9, EarnedInBattles(store));
        }

        // The program starts again and wins again: the closed mission is not paid twice.
        Battle(stage);
        using (var store = SqlitePreferenceStore.Open(Data))
        {
            Assert.Equal("win_clear", store.GetString(Keys.ClosedMissions));
            Assert.Equal(9, EarnedInBattles(store));
        }
    }
}
