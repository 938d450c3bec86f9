using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Progression;

/// <summary>
/// The sandbox store's dialog: it names the product and its price, says plainly that this is a test purchase in
/// which no money moves, and lets the tester complete, fail or cancel it (a deferred purchase is the store's
/// answer only to a confirmation that asks for one; the dialog's row holds three buttons). A tap outside the
/// panel or the back key cancels. Without a dialog controller (a run with no screens) the purchase is cancelled and the log
/// says why.
/// </summary>
public sealed class TestPurchaseDialog : ITestPurchaseConfirmation
{
    public const string Title = "Test purchase (sandbox store)";
    public const string Notice = "No money moves. Choose how this purchase ends.";
    public const string ConfirmLabel = "Complete";
    public const string FailLabel = "Fail";
    public const string CancelLabel = "Cancel";

    public void Ask(StoreProduct product, Action<TestPurchaseChoice> answer)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(answer);
        if (DialogController.instance == null)
        {
            Log.Info($"[SandboxStore] Purchase {product.productId}: no dialog can be shown; the test purchase is cancelled.");
            answer(TestPurchaseChoice.Cancel);
            return;
        }
        // Each button answers once its dialog has closed; the first answer counts.
        bool answered = false;
        Action<Dialog> Choose(TestPurchaseChoice choice) => d => d.Close(() =>
        {
            if (answered) return;
            answered = true;
            answer(choice);
        });
        string price = product.priceText == "" ? "" : $" - {product.priceText}";
        var dialog = DialogController.CreateDialog(new DialogInfo(Title, $"{product.title}{price}\n{Notice}", Choose(TestPurchaseChoice.Cancel),
            new DialogButtonInfo(ConfirmLabel, Choose(TestPurchaseChoice.Confirm)),
            new DialogButtonInfo(FailLabel, Choose(TestPurchaseChoice.Fail)),
            new DialogButtonInfo(CancelLabel, Choose(TestPurchaseChoice.Cancel))));
        if (dialog == null)
        {
            Log.Error($"[SandboxStore] Purchase {product.productId}: the test-purchase dialog cannot be made; the purchase is cancelled.");
            answer(TestPurchaseChoice.Cancel);
            return;
        }
        dialog.Popup();
    }
}
