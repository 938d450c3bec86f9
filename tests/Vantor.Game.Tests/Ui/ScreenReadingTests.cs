/*
 * Checks what the game's screen reading reports as pressable or visible, and how an item icon
 * tells a long press from a click. Most tests open a page, put a dialog or a second page over it,
 * and compare what UiScreen or the QA dump returns. The icon tests feed raw input events to the
 * engine and count the requests for details. Settle waits for transitions to end, while Step runs
 * a chosen number of frames where the timing matters.
 */
using System.Numerics;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui;

public class ScreenReadingTests : UiTest
{
    [Fact]
    public void Only_controls_a_tap_can_reach_are_pressable()
    {
        var ui = Navigation();
        ui.ShowPage<UIPage>(UIPageIds.HOME, ui.pageContainer1);
        Settle();
        Assert.NotNull(UiScreen.FindPressable("Mail"));
        // The button repeats the label of one on the home page, so the text matches two controls
        // and the search must return the one on top.
        var d = DialogController.CreateDialog(new DialogInfo("Sure?", "", new DialogButtonInfo("Mail", x => x.Close())))!.Popup();
        Settle();
        var found = UiScreen.FindPressable("Mail");
        Assert.Same(d.buttons![0].button, found);
        // A covered label can still be read but not pressed, so "Stages" is missing from one
        // result and present in the other.
        Assert.Null(UiScreen.FindPressable("Stages"));
        Assert.Contains("Stages", UiScreen.VisibleTexts());
    }

    [Fact]
    public void The_dump_lists_pages_focus_dialogs_and_texts()
    {
        var ui = Navigation();
        ui.ShowPage<UIPage>(UIPageIds.GAME_RESULT, ui.pageContainer1);
        DialogController.CreateDialog(new DialogInfo("Sure?", "<color=red>Gone</color> for good", new DialogButtonInfo("Yes", x => { })))!.Popup();
        Settle();
        var line = QaCommands.DumpLine(1.25);
        // The colour tags are gone from the dialog text. The comparison ends where the list of
        // texts opens, so the order of the texts is left free.
        Assert.StartsWith("{\"dump\":1.25,\"scene\":\"Test\",\"pages\":[\"GAME_RESULT\"],\"focus\":\"GAME_RESULT\",\"dialogs\":[{\"title\":\"Sure?\",\"text\":\"Gone for good\",\"buttons\":[\"Yes\"]}],\"texts\":[", line);
        Assert.Contains("\"Coming soon\"", line);
    }

    private ItemIcon Icon()
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<UiRect>();
        canvas.AddComponent<Canvas>();
        var icon = IconTemplates.Item(canvas);
        UiKit.Place(icon.GetComponent<UiRect>()!, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        // One frame lays out the icon, so that ScreenRect gives a usable centre for the events.
        Step();
        return icon;
    }

    [Fact]
    public void A_right_click_or_a_long_press_asks_for_the_details()
    {
        var icon = Icon();
        int asked = 0;
        icon.onLongClick += _ => asked++;
        var centre = icon.GetComponent<UiRect>()!.ScreenRect.Center;
        Engine.Input.Enqueue(new InputEvent(InputEventKind.SecondaryClick, Position: centre));
        Step();
        Assert.Equal(1, asked);
        Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, Position: centre));
        // The long press falls between 20 and 40 frames: nothing after the first 20, one request
        // after the next 20, while the pointer is still down.
        Step(20);
        Assert.Equal(1, asked);
        Step(20);
        Assert.Equal(2, asked);
        Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, Position: centre));
        Step();
        // A short press is a plain click.
        Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, Position: centre));
        Step(5);
        Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, Position: centre));
        // Waits longer than a long press takes, so a timer still running after the release would
        // show up as a third request.
        Step(40);
        Assert.Equal(2, asked);
    }
}

public class CoveredPageTests : UiTest
{
    [Fact]
    public void Labels_under_an_opaque_page_that_has_slid_in_do_not_count()
    {
        var ui = Navigation();
        ui.ShowPage<UIPage>(UIPageIds.HOME, ui.pageContainer1);
        Settle();
        ui.ShowPage<UIPage>(UIPageIds.GAME_RESULT, ui.pageContainer1);
        // Two frames catch the new page in mid-slide, when the old one still shows beside it.
        Step(2);
        Assert.Contains("Home", UiScreen.VisibleTexts());
        Settle();
        var texts = UiScreen.VisibleTexts();
        Assert.DoesNotContain("Home", texts);
        Assert.Equal(["Result", "Coming soon"], texts);
    }
}
