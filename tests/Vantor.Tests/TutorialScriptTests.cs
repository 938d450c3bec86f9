/*
 * Runs the program as a separate headless process on timed scripts and judges the tutorial by what
 * each run leaves behind: exit code, console output, scene dumps, the analytics file and the
 * stored tutorial step. A test picks a script with RepoFile or Inline, passes it to Run, and only
 * then reads the files under Data. Runs within one test share that folder, so progress carries
 * from one to the next, while each test gets a new folder through FolderTest.
 */
using System.Text.Json;
using Vantor.Platform;

namespace Vantor.Tests;

/// <summary>The tutorial from a fresh data folder through the real menu and battles, headless.</summary>
public class TutorialScriptTests() : FolderTest("vantor-tutorial-")
{
    /// <summary>
    /// Run hands this to each process it starts; both tests rely on the lessons playing under it.
    /// </summary>
    private static readonly Dictionary<string, string> PlayTutorial = new() { ["VANTOR_NO_TUTORIAL"] = "0" };

    /// <summary>
    /// Climbs from the test binaries' folder to the first ancestor that holds Vantor.sln, so the
    /// result does not depend on the working directory. At the file system root Parent is null, and
    /// the assertion below fails the test.
    /// </summary>
    private static string RepoFile(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vantor.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine([dir.FullName, .. parts]);
    }

    private (int code, string output, List<JsonElement> dumps) Run(string script, params string[] more)
    {
        var (code, output) = ProgramRun.Run(["--headless", "--script", script, "--data-dir", Data, .. more], withDisplay: false,
            timeoutSeconds: 120, environment: PlayTutorial);
        var dumps = ProgramRun.Dumps(output);
        return (code, output, dumps);
    }

    /// <summary>
    /// The name counts the files directly in Dir, so a first script is flow0.txt and a second
    /// flow1.txt; the data subfolder does not count.
    /// </summary>
    private string Inline(string body)
    {
        var path = Path.Combine(Dir, $"flow{Directory.GetFiles(Dir).Length}.txt");
        File.WriteAllText(path, body);
        return path;
    }

    private static List<string> Texts(JsonElement dump) => ProgramRun.Texts(dump);

    /// <summary>
    /// Reads the step from the program's own preference store, after the run has ended. A missing
    /// key also gives 0, so 0 alone does not show that a lesson ever began.
    /// </summary>
    private int StoredStep()
    {
        using var store = SqlitePreferenceStore.Open(Data);
        return store.GetInt("TUTOR_STEP", 0);
    }

    [Fact]
    public void The_shipped_script_plays_the_whole_tutorial_and_a_later_start_goes_straight_home()
    {
        var (code, output, dumps) = Run(RepoFile("tools", "scripts", "tutorial.txt"), "--autoplay", "--seed", "1");
        Assert.True(code == 0, output);
        var last = dumps[^1];
        Assert.Equal("MenuScene", last.GetProperty("scene").GetString());
        Assert.Equal("HOME", last.GetProperty("focus").GetString());
        Assert.Equal(5, StoredStep());

        // Every milestone, in the order the lessons reach them.
        var events = File.ReadAllLines(Path.Combine(Data, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!)
            .Where(e => e.StartsWith("tutorial_progress_", StringComparison.Ordinal)).ToList();
        // The file is read before the second run, so these events come from the first run alone.
        // Only the first and last positions are checked; the milestones between may come in any
        // order.
        Assert.Equal("tutorial_progress_1.00", events[0]);
        Assert.Equal("tutorial_progress_5.20", events[^1]);
        foreach (var milestone in new[] { "1.71", "1.99", "2.11", "3.21", "3.30", "4.13", "5.04" })
            Assert.Contains("tutorial_progress_" + milestone, events);

        // Same Data folder, so this start sees the stored step 5. The dump comes after HOME is
        // reached, and a greeting shown by then would be among its texts.
        var (again, againOutput, home) = Run(Inline("0.5 key Enter tap\n0.6 wait-scene MenuScene\n0.8 wait-page HOME\n1.5 dump\n1.6 quit\n"));
        Assert.True(again == 0, againOutput);
        var texts = Texts(home[^1]);
        Assert.DoesNotContain("Click to continue", texts);
        Assert.DoesNotContain("Welcome, pilot! Sentries are closing in.", texts);
        Assert.DoesNotContain("[TutorialController]", againOutput);
    }

    [Fact]
    public void A_lost_first_battle_brings_the_first_lesson_back_from_its_greeting()
    {
        // Moving and one shield, then no one at the controls: the sentries win. The game-over panel, then the
        // defeat's hints, lead back to the menu.
        var script = Inline("""
            0.5 key Enter tap
            0.6 wait-scene MenuScene
            0.7 wait-text Welcome, pilot! Sentries are closing in.
            1.0 tap-text Click to continue
            1.1 wait-text Let's learn how to survive.
            1.3 tap-text Click to continue
            1.7 tap-text Story
            1.8 wait-page CHAPTER_LIST
            2.2 tap-text Flight School
            2.3 wait-page STAGE_LIST
            2.6 tap-text Training 1
            2.7 wait-page STAGE_ENTER
            3.1 tap-text Enter stage
            3.2 wait-scene MainScene
            3.3 wait-text Move: drag with the mouse, or use W A S D / the arrow keys.
            3.6 drag 960 800 1300 800 0.6
            4.4 wait-text Hold Space or Left Shift: time slows down and you can draw.
            4.6 key Space down
            4.8 wait-text Keep holding and drag with the mouse to draw a shield.
            4.9 drag 700 400 1000 300 0.3
            5.4 key Space up
            5.5 wait-text Share
            5.6 tap-text OK
            5.7 wait-text Defeated
            5.8 tap-text OK
            5.9 wait-scene MenuScene
            6.0 wait-text Welcome, pilot! Sentries are closing in.
            6.1 dump
            6.2 quit
            """);
        var (code, output, dumps) = Run(script, "--seconds", "300");
        Assert.True(code == 0, output);
        Assert.Equal("HOME", dumps[^1].GetProperty("focus").GetString());
        // Milestone 1.71 proves the lesson got under way before the defeat, which gives the stored
        // 0 below its meaning: progress was made, yet the next start begins at the greeting.
        Assert.Contains("tutorial_progress_1.71", File.ReadAllText(Path.Combine(Data, "analytics.jsonl")));
        Assert.Equal(0, StoredStep());
    }
}
