/*
 * Checks what a battle's end shows: the merged reward list and the continue dialog. The merge test
 * calls GameResult.MergeCurrencies directly, while the dialog tests take a fresh ContinueDialog
 * from Dialog(), set it up through its own methods and step the engine by hand to move its timers.
 * Callbacks only raise a local counter, so a test can tell once from never or twice.
 */
using Vantor.Game.Battle;
using Vantor.Game.Scenes.Templates;
using Vantor.Platform;

namespace Vantor.Game.Tests.Battle;

public class BattleEndScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts an engine of its own and
    /// Dispose shuts it down.
    /// </summary>
    private readonly Engine _engine = new();

    public void Dispose()
    {
        _engine.Shutdown();
        GC.SuppressFinalize(this);
    }

    private static RewardPackage R(RewardTypes type, int amount, int targetId = 0) => new() { type = type, amount = amount, targetId = targetId };

    /// <summary>
    /// In the first row the two MONEY entries become 50 + 20 = 70, DIAMOND moves ahead of ITEM and
    /// NONE vanishes; in the second, MONEY with amount 0 leaves no entry.
    /// </summary>
    public static TheoryData<RewardPackage[], (RewardTypes, int)[]> Merges => new()
    {
        { [R(RewardTypes.MONEY, 50), R(RewardTypes.ITEM, 3, 7), R(RewardTypes.MONEY, 20), R(RewardTypes.DIAMOND, 5), R(RewardTypes.NONE, 1)],
          [(RewardTypes.MONEY, 70), (RewardTypes.DIAMOND, 5), (RewardTypes.ITEM, 3)] },
        { [R(RewardTypes.MATERIAL, 2), R(RewardTypes.MONEY, 0)], [(RewardTypes.MATERIAL, 2)] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void The_result_lists_money_then_diamonds_summed_then_the_rest_in_order(RewardPackage[] rewards, (RewardTypes, int)[] expected) =>
        Assert.Equal(expected, GameResult.MergeCurrencies(rewards).Select(r => (r.type, r.amount)));

    private ContinueDialog Dialog()
    {
        var d = Node.Clone(ContinueTemplates.Build().Node).GetComponent<ContinueDialog>()!;
        d.Node.SetActive(true);
        return d;
    }

    [Fact]
    public void The_continue_countdown_shows_five_to_one_and_runs_out_once()
    {
        var d = Dialog();
        int ran = 0;
        d.SetCountdown(5f, _ => ran++);
        d.AfterPopup();
        var shown = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            _engine.Frame(Time.FixedStep);
            // Only a change of text is added, so a number that stays for many frames is listed
            // once.
            if (shown.Count == 0 || shown[^1] != d.countdownLbl!.Text) shown.Add(d.countdownLbl!.Text);
        }
        Assert.Equal(["5", "4", "3", "2", "1", "0"], shown);
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// A diamond price of 0 keeps its button and -1 hides it, whereas an ads count of 0 hides the
    /// ads button.
    /// </summary>
    [Theory]
    [InlineData(20, 1, true, true, "×1")]
    [InlineData(0, 0, true, false, "×0")]
    [InlineData(-1, 1, false, true, "×1")]
    public void Prices_show_their_buttons(int diamonds, int ads, bool diamondShown, bool adsShown, string adsText)
    {
        var d = Dialog();
        d.SetPrice(diamonds, null, ads, null);
        Assert.Equal(diamondShown, d.diamondBtn!.Node.ActiveSelf);
        Assert.Equal(adsShown, d.adsBtn!.Node.ActiveSelf);
        Assert.Equal(diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture), d.diamondPriceLbl!.Text);
        Assert.Equal(adsText, d.adsPriceLbl!.Text);
    }

    [Fact]
    public void The_skip_button_shows_after_its_time()
    {
        var d = Dialog();
        int skipped = 0;
        d.ShowSkipButton(2f, _ => skipped++);
        _engine.Frame(1f / 60f);
        Assert.False(d.skipButton!.Node.ActiveSelf);
        // With the frame above this makes 126 frames, or 2.1 s, just past the 2 s delay.
        for (int i = 0; i < 125; i++) _engine.Frame(1f / 60f);
        Assert.True(d.skipButton.Node.ActiveSelf);
        d.skipButton.Click();
        Assert.Equal(1, skipped);
    }
}
