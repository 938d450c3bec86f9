using Vantor.Platform;

namespace Vantor.Game.Progression;

/// <summary>
/// The game's record of store purchases in the device store: those paid but not yet granted, and every
/// transaction granted so far, so a purchase delivered twice is granted once. A damaged record is kept aside
/// under its own entry instead of being overwritten.
/// </summary>
internal sealed class PurchaseLedger
{
    public const string DamagedKey = Constant.PrefKeys.PurchaseLedger + "_DAMAGED";

    public List<StorePurchase> pending = new();
    public List<string> granted = new();

    public bool IsGranted(string transactionId) => granted.Contains(transactionId);
    public bool IsPending(string transactionId) => pending.Any(p => p.transactionId == transactionId);

    public static PurchaseLedger Read()
    {
        var text = Prefs.GetString(Constant.PrefKeys.PurchaseLedger, "");
        if (text == "") return new PurchaseLedger();
        var ledger = JsonRecords.TryFromJson<PurchaseLedger>(text, Constant.PrefKeys.PurchaseLedger);
        if (ledger != null)
        {
            ledger.pending.RemoveAll(p => p == null);
            return ledger;
        }
        Log.Error($"[CurrencyPurchases] {Constant.PrefKeys.PurchaseLedger} cannot be read; it is kept under {DamagedKey} and a new record is started.");
        Prefs.SetString(DamagedKey, text);
        Prefs.DeleteKey(Constant.PrefKeys.PurchaseLedger);
        Prefs.Save();
        return new PurchaseLedger();
    }

    public void Write()
    {
        Prefs.SetString(Constant.PrefKeys.PurchaseLedger, JsonRecords.ToJson(this));
        Prefs.Save();
    }
}
