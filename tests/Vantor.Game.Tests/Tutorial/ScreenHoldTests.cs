using System.Collections;
using System.Numerics;
using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Game.Tests.Core;
using Vantor.Game.Tests.Ui;
using Vantor.Game.Tutorial;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Tutorial;

/// <summary>While a hint or a spotlight holds the screen, the keys do not reach what lies under the dimming; the
/// hint on screen follows a language switch.</summary>
public class ScreenHoldTests : UiTest
{
    private readonly TutorialController _tutorial;

    /// <summary>A lesson that shows one hint to click away, or spotlights <see cref="target"/>.</summary>
    private sealed class Probe : TutorialStep
    {
        public Node? target;
        public bool byBackKey;
        [CloneIgnore] public bool done;

        protected override IEnumerator _StartTutorial()
        {
            if (target != null) yield return _WaitForClick(target, backKey: byBackKey);
            else yield return _WaitForDialogDismiss("hint_key");
            done = true;
        }
    }

    public ScreenHoldTests()
    {
        _tutorial = TutorialKit.Idle();
        Step();
    }

    private Probe Run(Node? target = null, bool byBackKey = false)
    {
        _tutorial.StartProbe<Probe>(probe =>
        {
            probe.target = target;
            probe.byBackKey = byBackKey;
        });
        Step(2);
        return (Probe)_tutorial.running!;
    }

    private void Key(Key key)
    {
        Engine.Input.Enqueue(new InputEvent(InputEventKind.KeyDown, key));
        Step();
        Engine.Input.Enqueue(new InputEvent(InputEventKind.KeyUp, key));
        Step();
    }

    private void DismissHint()
    {
        _tutorial.fullscreen!.Click();
        Settle();
    }

    [Fact]
    public void The_back_key_does_not_close_the_page_under_a_hint_and_does_once_it_is_gone()
    {
        var ui = Navigation();
        var page = ui.ShowPage<UIPage>(UIPageIds.MAIL, ui.pageContainer1)!;
        Settle();
        var probe = Run();

        PressBack();
        Settle();
        Assert.Equal([page], ui.openedPages);
        Assert.False(probe.done);
        Assert.True(_tutorial.hint!.isShown);

        DismissHint();
        PressBack();
        Settle();
        Assert.Empty(ui.openedPages);
    }

    [Fact]
    public void The_back_key_does_not_close_the_dialog_under_a_hint()
    {
        var dialog = DialogController.CreateDialog(new DialogInfo("Title", "Body", d => d.Close(),
            new DialogButtonInfo("OK", d => d.Close())))!.Popup()!;
        Settle();
        Run();

        PressBack();
        Settle();
        Assert.True(Node.IsAlive(dialog) && !dialog.IsClosing);

        DismissHint();
        PressBack();
        Settle();
        Assert.False(Node.IsAlive(dialog));
    }

    [Theory]
    [InlineData(Platform.Key.Enter)]
    [InlineData(Platform.Key.Space)]
    public void Start_keys_on_the_title_wait_for_the_farewell_hint(Key key)
    {
        TitleScene.Create();
        Step();
        Run();

        Key(key);
        Assert.DoesNotContain("[Title] Start pressed.", Logs.Texts);
    }

    /// <summary>A page whose back button is spotlighted: the back key is the press the lesson waits for, once.</summary>
    [Fact]
    public void The_back_key_presses_a_spotlighted_back_button_once()
    {
        var ui = Navigation();
        var page = ui.ShowPage<UIPage>(UIPageIds.MAIL, ui.pageContainer1)!;
        Settle();
        var back = page.Node.CreateChild("Back");
        var rect = back.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(120, 120);
        back.AddComponent<Image>();
        int presses = 0;
        back.AddComponent<Button>().OnClick += () => { presses++; page.Close(); };
        var probe = Run(back, byBackKey: true);

        PressBack();
        Settle();
        Assert.True(probe.done);
        Assert.Equal(1, presses);
        Assert.Empty(ui.openedPages);
        Assert.False(_tutorial.overlay!.ActiveInHierarchy);
    }

    [Fact]
    public void A_hint_on_screen_and_its_prompt_follow_a_language_switch()
    {
        var locale = TestTexts.Use(
            "key,EN,JP\nhint_key,Welcome,ようこそ\ntutorial_continue,Click to continue,クリックして続ける\n");
        Run();
        Assert.Equal(("Welcome", "Click to continue"), (_tutorial.hint!.message!.Text, _tutorial.hint.prompt!.Text));

        locale.language = "JP";
        Step();
        Assert.Equal(("ようこそ", "クリックして続ける"), (_tutorial.hint.message.Text, _tutorial.hint.prompt.Text));
    }
}
