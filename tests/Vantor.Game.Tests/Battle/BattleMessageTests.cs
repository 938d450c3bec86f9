using Vantor.Game.Battle;

namespace Vantor.Game.Tests.Battle;

public class BattleMessageTests : BattleTest
{
    [Theory]
    // seconds between two messages, duration of each, a moment after the second one was shown
    [InlineData(0.5f, 1f, 0.75f)]
    [InlineData(0.2f, 1f, 0.9f)]
    [InlineData(1f, 2f, 1.5f)]
    public void A_new_message_stays_for_its_whole_duration_whatever_the_one_before_it(float gap, float duration, float probe)
    {
        StartBattle(MakeStage());
        var label = Gc.UI!.countdownLbl!;
        Gc.ShowMessage("first", duration);
        StepSeconds(gap);
        Gc.ShowMessage("second", duration);
        StepSeconds(probe);
        Assert.Equal("second", label.text);
        Assert.Equal(1f, label.Node.LocalScale.X);
        StepSeconds(duration - probe + 0.1f);
        Assert.Equal(0f, label.Node.LocalScale.X);
    }

    [Fact]
    public void A_message_shown_before_the_revive_countdown_does_not_cut_it_short()
    {
        StartBattle(MakeStage());
        var label = Gc.UI!.countdownLbl!;
        Gc.ShowMessage("wave", 3.5f);
        Gc.Continue();
        // 3-2-1 take 3.06 s, then the start text shows for 1 s: the message's hide falls inside it.
        StepSeconds(3.06f + 0.7f);
        Assert.Equal(1f, label.Node.LocalScale.X);
    }
}
