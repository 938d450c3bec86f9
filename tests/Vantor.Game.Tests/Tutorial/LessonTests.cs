using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Game.Tests.Ui;
using Vantor.Game.Tutorial;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Tutorial;

/// <summary>The first lesson through the real menu: its hints and spotlights, and a missing piece on the way.</summary>
public class LessonTests : UiTest
{
    private const string Machine = """{ "id": 0, "infos": [ { "id": 1, "type": 0, "price": 0, "amount": 1, "quota": -1 } ] }""";

    public LessonTests()
    {
        new Node(RuntimeData.InstanceName).AddComponent<RuntimeData>();
        MenuScene.Register(Engine);
        Engine.Scenes.Load(MenuScene.Name);
        Step(2);
    }

    private TutorialController Start(string chapter)
    {
        var c = new Node(TutorialController.InstanceName).AddComponent<TutorialController>();
        c.tutorialChapter = chapter;
        c.tutorialGachaMachine = Machine;
        Settle();
        return c;
    }

    /// <summary>What a player would click next: the hint (anywhere), else the spotlighted copy.</summary>
    private void Advance(TutorialController c)
    {
        if (c.fullscreen!.Node.ActiveInHierarchy) c.fullscreen.Click();
        else
        {
            var copy = c.running!.Node.FindChild("Spotlight")?.Children.FirstOrDefault()?.GetComponent<Button>();
            Assert.NotNull(copy);
            copy.Click();
        }
        Settle();
    }

    private static IEnumerable<Node> Tree(Node n) => n.Children.SelectMany(Tree).Prepend(n);

    private static int Stored => Prefs.GetInt(Constant.PrefKeys.TutorStep, 0);

    [Fact]
    public void The_greeting_is_two_hints_clicked_away_then_the_story_card_is_spotlighted()
    {
        var c = Start("""{ "id": "tutorial", "stages": [ { "id": "t-1", "mapId": 1 } ] }""");
        Assert.True(c.overlay!.ActiveInHierarchy);
        // Without a translation table the texts show their keys.
        Assert.Contains("tutorial_greeting_1", UiScreen.VisibleTexts());
        Assert.NotNull(UiScreen.FindPressable("tutorial_continue"));
        Advance(c);
        Assert.Contains("tutorial_greeting_2", UiScreen.VisibleTexts());
        Advance(c);
        // The story card: its copy is the only one on the screen and the only thing to press.
        Assert.True(c.overlay.ActiveInHierarchy);
        Assert.DoesNotContain("tutorial_greeting_2", UiScreen.VisibleTexts());
        Assert.Single(UiScreen.VisibleTexts(), "lbl_mode_story");
        Assert.NotNull(UiScreen.FindPressable("lbl_mode_story"));
        Assert.Null(UiScreen.FindPressable("lbl_mode_events"));
        Advance(c);
        Assert.Equal(UIPageIds.CHAPTER_LIST, UIController.instance!.currentPage?.id);
    }

    [Fact]
    public void The_back_key_leaves_the_spotlighted_page_open_and_a_page_that_goes_anyway_restarts_the_lesson()
    {
        var c = Start("""{ "id": "tutorial", "stages": [ { "id": "t-1", "mapId": 1 } ] }""");
        for (int i = 0; i < 3; i++) Advance(c);
        var first = c.running;
        var list = UIController.instance!.currentPage!;
        Assert.Equal(UIPageIds.CHAPTER_LIST, list.id);
        // The dimming holds the keys too: the chapter list stays under its spotlight.
        PressBack();
        Settle();
        Assert.Same(first, c.running);
        Assert.Same(list, UIController.instance.currentPage);
        Assert.True(c.overlay!.ActiveInHierarchy);

        list.Close();
        Settle();
        Assert.Contains(Logs.Texts, t => t.Contains("the spotlighted control went away", StringComparison.Ordinal));
        Assert.NotSame(first, c.running);
        Assert.IsType<TutorialStep1>(c.running);
        Assert.Equal(0, Stored);
        Assert.Contains("tutorial_greeting_1", UiScreen.VisibleTexts());
        Assert.DoesNotContain(Node.FindAll<CanvasGroup>(), g => g.Alpha == 0f && g.Node.ActiveInHierarchy);
    }

    public static TheoryData<string, int, string> Missing => new()
    {
        // A chapter whose prerequisite does not hold is not listed.
        { """{ "id": "tutorial", "prerequisites": [ { "type": 1, "value": "never" } ], "stages": [ { "id": "t-1", "mapId": 1 } ] }""", 3,
            "[TutorialStep1] EnterStageList: Tutorial chapter cannot be found." },
        { """{ "id": "tutorial", "stages": [] }""", 4, "[TutorialStep1] EnterStage1: Tutorial stage 1 cannot be found." },
        // A chapter that did not parse: nothing to enter.
        { "{ nope", 2, "[TutorialStep1] EnterStageList: Tutorial chapter cannot be found." },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_missing_piece_logs_its_line_lifts_the_dimming_and_the_next_lesson_starts(string chapter, int clicks, string error)
    {
        var c = Start(chapter);
        for (int i = 0; i < clicks; i++) Advance(c);
        Assert.Contains(error, Logs.Errors);
        Assert.Equal(1, Stored);
        Assert.IsType<TutorialStep2>(c.running);
        // Nothing of the first lesson is left: the only spotlight is the next lesson's, on the characters tab,
        // and the only control kept hidden is that tab.
        Assert.False(c.hint!.isShown);
        Assert.False(c.fullscreen!.Node.ActiveInHierarchy);
        var spot = Assert.Single(Tree(c.container!), n => n.Name == "Spotlight");
        Assert.Same(c.running!.Node, spot.Parent);
        Assert.NotNull(UiScreen.FindPressable("Characters"));
        var hidden = Assert.Single(Node.FindAll<CanvasGroup>(), g => g.Alpha == 0f && g.Node.ActiveInHierarchy);
        Assert.IsType<MenuFooterTab>(hidden.GetComponent<FolderTab>());
    }
}
