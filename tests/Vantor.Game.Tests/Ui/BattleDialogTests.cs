using Vantor.Game.Battle;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui;

public class BattleDialogTests : UiTest
{
    private readonly List<string> _ran = new();

    private BattleDialog Quit() => new("Quit?", "Progress is lost.",
        [new BattleDialogButton("lbl_Cancel", () => _ran.Add("cancel")), new BattleDialogButton("lbl_quit", () => _ran.Add("quit"))], fallbackButton: 0);

    [Fact]
    public void A_battle_dialog_waits_for_a_choice_and_runs_it_after_the_close_even_when_paused()
    {
        Time.Scale = 0f;
        new LoggingBattleFlow().ShowDialog(Quit());
        var d = Assert.Single(Dialogs.openDialogs);
        Assert.Equal("Quit?", d.title!.Text);
        Assert.Equal(["lbl_Cancel", "lbl_quit"], d.buttons!.Select(b => b.label!.Text));
        Assert.Empty(_ran);
        d.buttons![1].Press();
        Assert.Empty(_ran);
        Settle();
        Assert.Equal(["quit"], _ran);
        Assert.Empty(Dialogs.openDialogs);
    }

    [Fact]
    public void A_tap_outside_takes_the_fallback()
    {
        new LoggingBattleFlow().ShowDialog(Quit());
        Dialogs.topDialog!.screenOverlay!.Click();
        Settle();
        Assert.Equal(["cancel"], _ran);
    }

    [Fact]
    public void An_unattended_run_takes_the_fallback_at_once()
    {
        new LoggingBattleFlow { answerDialogs = true }.ShowDialog(Quit());
        Assert.Equal(["cancel"], _ran);
        Assert.Empty(Dialogs.openDialogs);
    }
}
