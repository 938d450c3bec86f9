using System.Collections;
using Vantor.Game.Data;
using Vantor.Game.Tests.Ui;
using Vantor.Game.Tutorial;
using Vantor.Platform;

namespace Vantor.Game.Tests.Tutorial;

/// <summary>Which lesson runs from the stored index, how the index moves, and what bad content does.</summary>
public class TutorialControllerTests : UiTest
{
    private const string Chapter = """{ "id": "tutorial", "name": "x", "stages": [ { "id": "t-1", "mapId": 1 }, { "id": "t-2", "mapId": 1 } ] }""";
    private const string Machine = """{ "id": 0, "infos": [ { "id": 1, "type": 0, "price": 0, "amount": 1, "quota": -1 } ] }""";

    private TutorialController Start(string? chapter = Chapter, string? machine = Machine)
    {
        var c = new Node(TutorialController.InstanceName).AddComponent<TutorialController>();
        c.tutorialChapter = chapter;
        c.tutorialGachaMachine = machine;
        Step();
        return c;
    }

    private static int Stored => Prefs.GetInt(Constant.PrefKeys.TutorStep, 0);

    public static TheoryData<int, Type?, string?> StoredSteps => new()
    {
        { 0, typeof(TutorialStep1), null },
        { 2, typeof(TutorialStep3), null },
        { 4, typeof(TutorialStep5), null },
        // Finished: nothing starts and nothing is wrong.
        { 5, null, null },
        // An index that names no lesson ends the tutorial rather than leave it half started.
        { 7, null, "[TutorialController] Init: Tutorial step 7 cannot be found." },
        { -1, null, "[TutorialController] Init: Tutorial step -1 cannot be found." },
    };

    [Theory]
    [MemberData(nameof(StoredSteps))]
    public void The_stored_index_picks_the_lesson_that_starts(int stored, Type? runs, string? error)
    {
        Prefs.SetInt(Constant.PrefKeys.TutorStep, stored);
        var c = Start();
        Assert.Equal(runs, c.running?.GetType());
        Assert.Equal(runs == null, c.isFinish);
        Assert.Equal(runs == null, GameServices.Tutorial.isFinish);
        if (error == null) Assert.DoesNotContain(Logs.Errors, e => e.StartsWith("[Tutorial", StringComparison.Ordinal));
        else
        {
            Assert.Contains(error, Logs.Errors);
            Assert.Equal(5, Stored);
        }
        Assert.False(c.overlay!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_battle_end_asks_the_server_only_once_the_tutorial_is_finished(int stored, bool asks)
    {
        Prefs.SetInt(Constant.PrefKeys.TutorStep, stored);
        Start();
        Assert.Equal(asks, new Vantor.Game.Scenes.LibraryBattleFlow().TutorialFinished);
    }

    [Fact]
    public void A_run_without_lessons_starts_none_and_leaves_the_tutorial_unfinished()
    {
        TutorialController.SwitchOff(Engine);
        var c = Start();
        Assert.Null(c.running);
        Assert.False(GameServices.Tutorial.isFinish);
        Assert.Equal(0, Stored);
    }

    [Fact]
    public void A_restart_in_the_middle_resumes_at_the_stored_lesson()
    {
        var c = Start();
        c.FinishStep(c.running!);
        c.FinishStep(c.running!);
        Assert.Equal(2, Stored);
        Node.Destroy(c.Node);
        Step();

        var again = Start();
        Assert.Equal(typeof(TutorialStep3), again.running?.GetType());
        Assert.Equal(2, again.step);
        // Runs without the controller read the same store with the same count of lessons.
        Assert.Equal(StoredTutorialProgress.StepCount, again.steps.Count);
    }

    public static TheoryData<string, Type, int> Transitions => new()
    {
        { "finish", typeof(TutorialStep2), 1 },
        // A lost battle: the same lesson again, fresh, and the index stays.
        { "fail", typeof(TutorialStep1), 0 },
        { "back to 1", typeof(TutorialStep2), 1 },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void The_first_lesson_moves_on_repeats_or_goes_back(string how, Type next, int stored)
    {
        var c = Start();
        var first = c.running!;
        switch (how)
        {
            case "finish": first.Finish(true); break;
            case "fail": first.Fail(); break;
            default: first.Fail(1); break;
        }
        Step();
        Assert.Equal(next, c.running?.GetType());
        Assert.NotSame(first, c.running);
        Assert.False(Node.IsAlive(first));
        Assert.Equal(stored, Stored);
        Assert.Single(c.container!.Children, n => Node.IsAlive(n));
    }

    [Fact]
    public void The_last_lesson_finished_without_going_leaves_the_tutorial_finished()
    {
        Prefs.SetInt(Constant.PrefKeys.TutorStep, 4);
        var c = Start();
        var last = c.running!;
        last.Finish(false);
        Assert.True(c.isFinish);
        Assert.Equal(5, Stored);
        Assert.True(Node.IsAlive(last));
        Assert.Null(c.running);
    }

    public static TheoryData<string?, string?, string> BadContent => new()
    {
        { null, Machine, "[TutorialController] Init: JSON file cannot be found. (Chapter)" },
        { " ", Machine, "[TutorialController] Init: JSON cannot be found. (Chapter)" },
        { "{ \"id\": ", Machine, "[TutorialController] Init: JSON cannot be parsed." },
        { Chapter, "[1, 2]", "[TutorialController] Init: JSON cannot be parsed." },
        { Chapter, "", "[TutorialController] Init: JSON cannot be found. (Gachapon)" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void A_chapter_or_machine_that_cannot_be_read_is_logged_and_the_lesson_still_starts(string? chapter, string? machine, string error)
    {
        var c = new Node(TutorialController.InstanceName).AddComponent<TutorialController>();
        // Null would mean "read it from the content": an empty source stands for a missing file.
        c.tutorialChapter = chapter;
        c.tutorialGachaMachine = machine;
        if (chapter == null) GameServices.Set<IContentBundles>(new EmptyBundles());
        Step();
        Assert.Contains(Logs.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
        Assert.Equal(chapter == Chapter, c.chapter != null);
        Assert.Equal(machine == Machine, c.gachapon != null);
        Assert.IsType<TutorialStep1>(c.running);
    }

    [Fact]
    public void The_shipped_chapter_has_the_two_battles_and_the_machine_gives_an_item_for_nothing()
    {
        var c = new Node(TutorialController.InstanceName).AddComponent<TutorialController>();
        Step();
        Assert.DoesNotContain(Logs.Errors, e => e.StartsWith("[TutorialController]", StringComparison.Ordinal));
        Assert.Equal(2, c.chapter!.stages!.Count);
        Assert.All(c.chapter.stages, s => Assert.Equal(0, s.stamina));
        var option = Assert.Single(c.gachapon!.infos!)!;
        Assert.Equal(0f, option.price);
        Assert.All(c.gachapon.pool!.poolItems!, p => Assert.Equal(RewardTypes.ITEM, p.package!.type));
    }

    private sealed class EmptyBundles : IContentBundles
    {
        public IAssetSource Source { get; } = new NoAssets();
        public void AddAfterLoadRoutine(Func<IEnumerator> routine) { }
    }

    private sealed class NoAssets : IAssetSource
    {
        public string? LoadText(string bundle, string asset) => null;
        public byte[]? LoadBytes(string bundle, string asset) => null;
    }
}
