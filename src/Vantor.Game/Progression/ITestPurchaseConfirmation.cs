using Vantor.Platform;

namespace Vantor.Game.Progression;

/// <summary>What the tester may answer to a sandbox purchase.</summary>
public enum TestPurchaseChoice
{
    Confirm,
    Cancel,
    Fail,
    Defer,
}

/// <summary>Asks the tester how a sandbox purchase ends (the sandbox store's dialog).</summary>
public interface ITestPurchaseConfirmation
{
    void Ask(StoreProduct product, Action<TestPurchaseChoice> answer);
}

/// <summary>Until the dialog is installed: no one can confirm a test purchase, so it is cancelled, and said so.</summary>
public sealed class UnansweredTestPurchase : ITestPurchaseConfirmation
{
    public void Ask(StoreProduct product, Action<TestPurchaseChoice> answer)
    {
        Log.Info($"[SandboxStore] Purchase {product.productId}: no test-purchase dialog is installed; the purchase is cancelled.");
        answer(TestPurchaseChoice.Cancel);
    }
}
