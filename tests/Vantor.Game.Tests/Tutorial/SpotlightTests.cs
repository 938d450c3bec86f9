using System.Collections;
using System.Numerics;
using Vantor.Game.Tests.Ui;
using Vantor.Game.Tutorial;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Tutorial;

/// <summary>The spotlight: a copy of a control above the dimming takes the press while the original is hidden.</summary>
public class SpotlightTests : UiTest
{
    private readonly TutorialController _tutorial;
    private readonly Node _original;
    private int _originalClicks;

    /// <summary>A lesson that only spotlights <see cref="target"/>.</summary>
    private sealed class Probe : TutorialStep
    {
        public Node? target;
        public bool overriding;
        [CloneIgnore] public int overrides;
        [CloneIgnore] public bool done, lost;

        protected override IEnumerator _StartTutorial()
        {
            yield return _WaitForClick(target!, overriding ? _ => overrides++ : null);
            lost = spotlightLost;
            done = true;
        }
    }

    public SpotlightTests()
    {
        Prefs.SetInt(Constant.PrefKeys.TutorStep, 5);
        _tutorial = new Node(TutorialController.InstanceName).AddComponent<TutorialController>();
        _tutorial.tutorialChapter = "{}";
        _tutorial.tutorialGachaMachine = "{}";

        var page = new Node("Page");
        page.AddComponent<UiRect>().Stretch();
        page.AddComponent<Canvas>().SortingOrder = 100;
        _original = page.CreateChild("Go");
        var rect = _original.AddComponent<UiRect>();
        rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rect.SizeDelta = new Vector2(300, 100);
        rect.AnchoredPosition = new Vector2(400, -200);
        _original.AddComponent<Image>();
        var labelNode = _original.CreateChild("Label");
        labelNode.AddComponent<UiRect>().Stretch();
        labelNode.AddComponent<Label>().Text = "Go";
        Step();
    }

    private Probe Spotlight(bool withButton, bool overriding)
    {
        if (withButton) _original.AddComponent<Button>().OnClick += () => _originalClicks++;
        var template = Node.CreateTemplate("Probe");
        template.AddComponent<UiRect>().Stretch();
        var probe = template.AddComponent<Probe>();
        probe.target = _original;
        probe.overriding = overriding;
        _tutorial.StartStep(probe);
        Step(2);
        return (Probe)_tutorial.running!;
    }

    private void Press(Vector2 at)
    {
        Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerMove, Position: at));
        Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, Position: at));
        Step();
        Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, Position: at));
        Step(2);
    }

    private Vector2 Centre => _original.GetComponent<UiRect>()!.ScreenRect.Center;

    public static TheoryData<bool, bool, int, int> Presses => new()
    {
        // with a button, overriding: the override runs, the original does not
        { true, true, 1, 0 },
        // with a button, no override: the press is the original's
        { true, false, 0, 1 },
        // no button: one is added and the press still ends the wait
        { false, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_copy_takes_the_press_over_the_dimming_while_the_original_stays_hidden(bool withButton, bool overriding, int overrides, int originalClicks)
    {
        var probe = Spotlight(withButton, overriding);

        Assert.True(_tutorial.overlay!.ActiveInHierarchy, string.Join("\n", Logs.Texts));
        Assert.Equal(0f, _original.GetComponent<CanvasGroup>()!.Alpha);
        // Only the copy reads "Go" on the screen, exactly where the original is.
        Assert.Single(UiScreen.VisibleTexts(), "Go");
        var copy = UiScreen.FindPressable("Go")!;
        Assert.False(copy.Node.IsAncestorOf(_original) || copy.Node == _original);
        Assert.Equal(Centre, copy.GetComponent<UiRect>()!.ScreenRect.Center);
        Assert.Equal(!withButton, Logs.Texts.Contains("[Tutorial Step] WaitForClick: Button component cannot be found. Add to it."));

        Press(Centre);

        Assert.True(probe.done);
        Assert.False(probe.lost);
        Assert.Equal(overrides, probe.overrides);
        Assert.Equal(originalClicks, _originalClicks);
        Assert.False(_tutorial.overlay.ActiveInHierarchy);
        Assert.True(_original.GetComponent<CanvasGroup>() is null or { Alpha: 1f });
        Assert.Single(UiScreen.VisibleTexts(), "Go");
        Assert.Same(_original.GetComponent<Button>(), UiScreen.FindPressable("Go"));
    }

    [Fact]
    public void A_control_that_goes_away_ends_the_spotlight_as_lost_and_lifts_the_dimming()
    {
        var probe = Spotlight(withButton: true, overriding: true);
        Node.Destroy(_original.Parent);
        Step(2);
        Assert.True(probe.done);
        Assert.True(probe.lost);
        Assert.False(_tutorial.overlay!.ActiveInHierarchy);
        Assert.Empty(UiScreen.VisibleTexts());
    }
}
