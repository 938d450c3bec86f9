/*
 * Buys a one-pack catalogue's product through the purchase service and answers the dialog that
 * opens. The constructor installs the catalogue and a fixed world time, creates the service and
 * turns its granted, failed and deferred events into strings. OpenDialog starts a purchase, and
 * the tests then press a button or the back key and let the dialogs settle. The recorded strings
 * show how the purchase ended and how many times it was answered.
 */
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Game.Tests.Ui;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Progression;

/// <summary>The sandbox store's test-purchase dialog over the real dialog framework.</summary>
public class TestPurchaseDialogTests : UiTest
{
    private readonly List<string> _events = new();
    private readonly CurrencyPurchases _purchases;

    public TestPurchaseDialogTests()
    {
        Library.catalog = new CurrencyCatalog
        {
            packs =
            [
                new CurrencyPack
                {
                    iapId = "p60", name = "60 Diamonds", displayPrice = "US$0.99",
                    rewards = [new RewardPackage { type = RewardTypes.DIAMOND, amount = 60 }],
                },
            ],
        };
        GameServices.Set<IWorldTime>(new FixedWorldTime { Now = 1798776000 });
        _purchases = CurrencyPurchases.Ensure();
        // The number is the diamonds reported by the event, so the tests can compare it with the
        // balance.
        _purchases.onPurchaseGranted += (pack, diamonds) => _events.Add($"granted {diamonds}");
        _purchases.onPurchaseFailed += (product, reason) => _events.Add($"failed: {reason}");
        _purchases.onPurchaseDeferred += product => _events.Add("deferred");
        Step();
    }

    private Dialog OpenDialog()
    {
        _purchases.Purchase(_purchases.FindProduct("p60"));
        Settle();
        // Fails unless exactly one dialog is open, so a leftover from an earlier purchase would
        // show here.
        return Assert.Single(Dialogs.openDialogs);
    }

    [Fact]
    public void The_dialog_says_what_is_bought_at_what_price_and_that_no_money_moves()
    {
        var d = OpenDialog();
        Assert.Equal("Test purchase (sandbox store)", d.title!.Text);
        Assert.Equal("60 Diamonds - US$0.99\nNo money moves. Choose how this purchase ends.", d.description!.Text);
        Assert.Equal(["Complete", "Fail", "Cancel"], d.buttons!.Select(b => b.label!.Text));
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData("Complete", "granted 60", 60)]
    [InlineData("Fail", "failed: The test purchase was set to fail.", 0)]
    [InlineData("Cancel", "failed: The test purchase was cancelled.", 0)]
    public void Each_button_closes_the_dialog_and_ends_the_purchase_its_way(string button, string raised, int diamonds)
    {
        var d = OpenDialog();
        d.buttons!.Single(b => b.label!.Text == button).Press();
        // The press alone ends nothing: the outcome is raised only while the dialog settles.
        Assert.Empty(_events);
        Settle();
        Assert.Equal([raised], _events);
        Assert.Equal(diamonds, RuntimeData.diamond);
        Assert.Empty(Dialogs.openDialogs);
    }

    [Fact]
    public void The_back_key_cancels_and_two_presses_answer_once()
    {
        OpenDialog();
        PressBack();
        Settle();
        Assert.Equal(["failed: The test purchase was cancelled."], _events);

        // Dropping the cancelled purchase's event leaves the list to the second purchase, which
        // also shows that a cancelled product can be bought again.
        _events.Clear();
        var d = OpenDialog();
        d.buttons![0].Press();
        // Fail is pressed before the dialog has settled, so it is still reachable; the first
        // press, Complete, must win and no failure may follow.
        d.buttons[1].Press();
        Settle();
        Assert.Equal(["granted 60"], _events);
    }
}
