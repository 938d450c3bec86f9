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
