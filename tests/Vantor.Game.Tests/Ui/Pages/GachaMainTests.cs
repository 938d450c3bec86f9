/*
 * Checks the page that plays out a draw: where capsules stand in the review, how they reach the
 * result page, and what a skip or an empty prize list does. ReviewSlot is tested as a plain
 * calculation. The other tests get a page from Machine, which hands it the prizes, then call
 * OnStartClick and advance the engine by a fixed number of steps before reading the capsule lists
 * and opened pages.
 */
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui.Pages;

/// <summary>The machine page: review slots, the capsules' way to the result, the skip.</summary>
public class GachaMainTests : UiTest
{
    /// <summary>
    /// A row is centred on 180 and steps down by 20 per capsule. Three in a row stand at 200, 180
    /// and 160; the two left over from five stand at 190 and 170. A column value of 0 means one
    /// unbroken row: six start at 230, so index 4 is at 150.
    /// </summary>
    public static TheoryData<int, int, int, int, float> Slots => new()
    {
        // n, count, column, row, final turn (angleX 20)
        { 0, 5, 3, 0, 200f },
        { 2, 5, 3, 0, 160f },
        { 3, 5, 3, 1, 190f },
        { 4, 5, 3, 1, 170f },
        { 4, 6, 0, 0, 150f },
        { 0, 1, 3, 0, 180f },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Rows_fill_from_the_left_and_a_short_last_row_is_centred(int n, int count, int column, int row, float turnY)
    {
        var (r, turnX, y, _) = GachaMain.ReviewSlot(n, count, column, 20f, 15f);
        Assert.Equal(row, r);
        Assert.Equal(15f * row, turnX);
        Assert.Equal(turnY, y, 3);
    }

    /// <summary>
    /// The prizes have amounts 1 to the given count, and 0 gives an empty list rather than null.
    /// They must be set before OnStartClick, which releases capsules from them.
    /// </summary>
    private (UIController ui, GachaMain page) Machine(int prizes)
    {
        var ui = Navigation();
        ui.pageContainer2 = ui.pageContainer3 = ui.pageContainer1;
        var page = ui.ShowPage<GachaMain>(UIPageIds.GACHA_MAIN, ui.pageContainer1)!;
        page.SetGotItems(Enumerable.Range(1, prizes).Select(i => (RewardPackage?)new RewardPackage { type = RewardTypes.MONEY, amount = i }).ToList());
        Settle();
        return (ui, page);
    }

    /// <summary>
    /// Seven prizes fill result rows of five and two. The machine page must also have left the
    /// opened pages by then.
    /// </summary>
    [Fact]
    public void Every_capsule_lands_opens_and_the_result_shows_every_prize_once()
    {
        var (ui, page) = Machine(7);
        page.OnStartClick();
        Step(60 * 12);

        Assert.Equal(7, page.collectedBalls.Count);
        Assert.Equal(7, page.reviewedBalls.Count);
        var result = Assert.Single(ui.openedPages.OfType<GachaResult>());
        Assert.Equal([5, 2], result.rowContainer!.Children.Where(c => c.ActiveSelf).Select(row => row.ChildCount));
        Assert.DoesNotContain(page, ui.openedPages);
    }

    /// <summary>
    /// The range check guards the setup: after 70 steps some but not all six capsules must be out,
    /// otherwise the skip would not interrupt anything. If the release timing changes, adjust the
    /// 70.
    /// </summary>
    [Fact]
    public void Skipping_while_capsules_still_roll_places_all_of_them_and_goes_to_the_result_once()
    {
        var (ui, page) = Machine(6);
        page.OnStartClick();
        Step(70);
        Assert.InRange(page.releasedBalls.Count, 1, 5);

        page.OnSkipClick();
        Step(60 * 3);

        Assert.Equal(6, page.releasedBalls.Count);
        Assert.All(page.releasedBalls, b => Assert.True(b.opened));
        Assert.Single(ui.openedPages.OfType<GachaResult>());
    }

    [Fact]
    public void A_machine_without_prizes_logs_and_releases_nothing()
    {
        var (_, page) = Machine(0);
        page.OnStartClick();
        Step(120);

        Assert.Empty(page.releasedBalls);
        Assert.Contains("[GachaMain] _ReleaseBalls: got items cannot be found.", Logs.Errors);
    }
}
