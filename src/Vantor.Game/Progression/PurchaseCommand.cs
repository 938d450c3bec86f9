using Vantor.Platform;

namespace Vantor.Game.Progression;

/// <summary>The script command <c>purchase PRODUCT_ID</c>: buys the catalogue's pack of that store product id
/// through the store, as a shop page would, so the test-purchase flow is reachable before the shop pages are in.
/// An unknown product ends the run as failed.</summary>
public sealed class PurchaseCommand(string productId) : IScriptCommand
{
    public bool Run(ScriptContext context)
    {
        var purchases = CurrencyPurchases.Ensure();
        var pack = purchases.FindProduct(productId);
        if (pack == null)
        {
            var known = string.Join(", ", purchases.Packs().Select(p => p.iapId));
            context.Fail($"[Script] purchase: no pack is sold as \"{productId}\"; the catalogue has {known}.");
            return true;
        }
        purchases.Purchase(pack);
        return true;
    }
}
