using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui;

public class DialogTests : UiTest
{
    [Theory]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("Error", true)]
    public void A_title_shows_only_when_it_has_text(string? title, bool shown)
    {
        var d = DialogController.CreateDialog(new DialogInfo(title!, "text"))!.Popup();
        Assert.Equal(shown, d.title!.Node.ActiveSelf);
        Assert.True(d.description!.Node.ActiveSelf);
    }

    [Fact]
    public void An_empty_button_list_keeps_the_buttons_and_one_entry_replaces_them_all()
    {
        var d = DialogController.CreateDialog(new DialogInfo("t", "d", new DialogButtonInfo("A", x => { }), new DialogButtonInfo("B", x => { })))!;
        var first = d.buttons!.ToList();
        d.SetButtons([]);
        Assert.Equal(first, d.buttons);
        d.SetButtons([new DialogButtonInfo("C", x => { })]);
        Step();
        Assert.Equal("C", Assert.Single(d.buttons!).label!.Text);
        Assert.All(first, b => Assert.False(Node.IsAlive(b)));
    }

    [Fact]
    public void A_button_without_an_action_logs_and_the_dialog_stays_open()
    {
        var d = DialogController.CreateDialog(new DialogInfo("t", "d", new DialogButtonInfo("OK", isEnabled: true)))!.Popup();
        Settle();
        d.buttons![0].button!.Click();
        Settle();
        Assert.Contains("[Error] On Click Callback is not set.", Logs.Errors);
        Assert.True(Node.IsAlive(d));
        Assert.Same(d, Dialogs.topDialog);
    }

    [Fact]
    public void A_button_without_a_dialog_logs()
    {
        var d = DialogController.CreateDialog(new DialogInfo(new DialogButtonInfo("OK", x => { })))!;
        d.buttons![0].dialog = null;
        d.buttons[0].Press();
        Assert.Contains("[Dialog Button Error] No dialog can be found.", Logs.Errors);
    }

    private sealed class RecordingDialog : Dialog
    {
        public readonly List<string> calls = new();
        public override void BeforePopup() => calls.Add("before");
        public override void AfterPopup() => calls.Add("after");
    }

    [Fact]
    public void Closing_runs_onClose_first_then_the_animation_then_the_completion_then_destroys_even_when_paused()
    {
        var template = Node.CreateTemplate("Recording");
        template.AddComponent<UiRect>();
        template.AddComponent<RecordingDialog>();
        var d = DialogController.CreateDedicateDialog(template.GetComponent<RecordingDialog>())!;
        Time.Scale = 0f;   // a paused battle: the animations count real time
        d.Popup();
        Settle();
        d.onClose = x => d.calls.Add("onClose");
        d.Close(() => d.calls.Add("complete"));
        Assert.True(d.block!.Node.ActiveSelf);
        Settle();
        Assert.Equal(["before", "after", "onClose", "before", "after", "complete"], d.calls);
        Assert.False(Node.IsAlive(d));
        Assert.Empty(Dialogs.openDialogs);
    }

    [Fact]
    public void A_dedicated_dialog_missing_from_the_collection_logs_and_is_not_made()
    {
        Assert.Null(DialogController.CreateDedicateDialog<Dialog>(DialogIds.STAGE_ENTER));
        Assert.Contains("[Dialog Error] No template can be found to instantiate.", Logs.Errors);
        Assert.Null(DialogController.CreateDedicateDialog<ProgressDialog>(DialogIds.SETTING));
    }

    [Fact]
    public void Without_a_controller_nothing_is_made()
    {
        Node.Destroy(Dialogs.Node);
        Step();
        Assert.Null(DialogController.CreateDialog(new DialogInfo("t", "d")));
        Assert.Contains("[Dialog Controller Error] No dialog controller can be found.", Logs.Errors);
    }

    [Fact]
    public void Each_dialog_has_its_own_layer_above_everything()
    {
        var a = DialogController.CreateDialog(new DialogInfo("a", ""))!.Popup();
        var b = DialogController.CreateDialog(new DialogInfo("b", ""))!.Popup();
        Assert.NotSame(a.GetComponent<Canvas>(), b.GetComponent<Canvas>());
        Assert.Equal(int.MaxValue, b.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal([a, b], Dialogs.openDialogs);
    }

    [Fact]
    public void The_back_key_goes_to_the_topmost_dialog_and_pages_under_it_stay()
    {
        var ui = Navigation();
        var shop = ui.ShowPage<UIPage>(UIPageIds.SHOP_DIAMOND, ui.pageContainer1)!;
        Settle();
        var lower = DialogController.CreateDialog(new DialogInfo("lower", "", x => x.Close()))!.Popup();
        var upper = DialogController.CreateDialog(new DialogInfo("upper", "", x => x.Close()))!.Popup();
        Settle();
        PressBack();
        Settle();
        Assert.False(Node.IsAlive(upper));
        Assert.True(Node.IsAlive(lower));
        Assert.Equal([shop], ui.openedPages);
        PressBack();
        Settle();
        Assert.False(Node.IsAlive(lower));
        Assert.Equal([shop], ui.openedPages);
        PressBack();
        Settle();
        Assert.Empty(ui.openedPages);
    }

    [Fact]
    public void The_reward_dialog_makes_one_icon_per_reward()
    {
        var d = DialogController.CreateDedicateDialog<RewardDialog>(DialogIds.REWARD)!;
        d.SetRewards([new RewardPackage { type = RewardTypes.MONEY, amount = 50 }, new RewardPackage { type = RewardTypes.DIAMOND, amount = 3 }]);
        d.SetRewards([new RewardPackage { type = RewardTypes.DIAMOND, amount = 7 }]);
        Step();
        Assert.Equal("7", Assert.Single(d.icons!).tagLbl!.Text);
        Assert.Single(d.container!.Children, c => c.ActiveSelf);
    }
}
