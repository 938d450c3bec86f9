/*
 * Simulates a purchase store on top of a ledger kept in Prefs. Purchase checks the request and
 * asks the tester, and Answer turns the choice into one of the three events, writing confirmed and
 * deferred purchases to the ledger first. Each step that needs the ledger reads it afresh, so a
 * change counts only once it is written. Handlers must be attached before Initialize, which raises
 * PurchaseCompleted during the call.
 */
using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game.Progression;

/// <summary>
/// The desktop's store: no money moves. Each purchase asks the tester, through a clearly labelled test-purchase
/// dialog, whether it completes, is cancelled, fails or is deferred, and then raises the event a real store would.
/// Like a real store it keeps completed purchases until the game finishes them and delivers them again at the
/// next initialisation; a deferred purchase is approved by then.
/// </summary>
public sealed class SandboxStore : IPurchaseStore
{
    public const string CancelledReason = "The test purchase was cancelled.";
    public const string FailedReason = "The test purchase was set to fail.";

    private readonly Dictionary<string, StoreProduct> _products = new();
    /// <summary>
    /// True from the question until its answer, so a second purchase is refused meanwhile.
    /// </summary>
    private bool _asking;

    public bool IsInitialized { get; private set; }

    public event Action<StorePurchase>? PurchaseCompleted;
    public event Action<string, string>? PurchaseFailed;
    public event Action<string>? PurchaseDeferred;

    public void Initialize(IEnumerable<StoreProduct> products)
    {
        ArgumentNullException.ThrowIfNull(products);
        foreach (var product in products) _products[product.productId] = product;
        IsInitialized = true;
        var ledger = Ledger.Read();
        // Each deferred purchase gets its own transaction: with nextId 5, two of them become
        // sandbox-5 and sandbox-6, and nextId ends at 7.
        foreach (var productId in ledger.deferred) ledger.unfinished.Add(ledger.NewTransaction(productId));
        if (ledger.deferred.Count > 0)
        {
            ledger.deferred.Clear();
            // Written before the events below, because FinishTransaction reads the stored ledger
            // and would not find the new transactions otherwise.
            ledger.Write();
        }
        foreach (var purchase in ledger.unfinished.ToList()) PurchaseCompleted?.Invoke(purchase);
    }

    public void Purchase(string productId)
    {
        if (!IsInitialized)
        {
            PurchaseFailed?.Invoke(productId, "The store is not initialised.");
            return;
        }
        if (!_products.TryGetValue(productId, out var product))
        {
            PurchaseFailed?.Invoke(productId, $"The store does not sell {productId}.");
            return;
        }
        if (_asking)
        {
            PurchaseFailed?.Invoke(productId, "Another purchase is in progress.");
            return;
        }
        // Set before Ask, which may answer at once when no dialog can be shown; set afterwards, it
        // would stay true and block later purchases.
        _asking = true;
        GameServices.TestPurchaseConfirmation.Ask(product, choice =>
        {
            // Cleared before the events, so a handler can start another purchase from within one.
            _asking = false;
            Answer(productId, choice);
        });
    }

    private void Answer(string productId, TestPurchaseChoice choice)
    {
        switch (choice)
        {
            case TestPurchaseChoice.Confirm:
            {
                var ledger = Ledger.Read();
                var purchase = ledger.NewTransaction(productId);
                ledger.unfinished.Add(purchase);
                // Saved before the event, so a handler can finish the transaction at once, and one
                // left unfinished is raised again by the next Initialize.
                ledger.Write();
                Log.Info($"[SandboxStore] Purchase {productId}: test transaction {purchase.transactionId} completed; no money moved.");
                PurchaseCompleted?.Invoke(purchase);
                break;
            }
            case TestPurchaseChoice.Defer:
            {
                var ledger = Ledger.Read();
                ledger.deferred.Add(productId);
                ledger.Write();
                PurchaseDeferred?.Invoke(productId);
                break;
            }
            case TestPurchaseChoice.Fail:
                PurchaseFailed?.Invoke(productId, FailedReason);
                break;
            // Covers Cancel and any value without a case of its own.
            default:
                PurchaseFailed?.Invoke(productId, CancelledReason);
                break;
        }
    }

    /// <summary>
    /// Null for an unknown product and for one whose price text is empty.
    /// </summary>
    public string? GetLocalizedPrice(string productId) =>
        _products.TryGetValue(productId, out var product) && product.priceText != "" ? product.priceText : null;

    public void FinishTransaction(string transactionId)
    {
        var ledger = Ledger.Read();
        // An unknown or already finished id removes nothing, so the store is not written.
        if (ledger.unfinished.RemoveAll(p => p.transactionId == transactionId) > 0) ledger.Write();
    }

    /// <summary>The sandbox's side of the purchases, kept apart from the game's progress.</summary>
    private sealed class Ledger
    {
        public long nextId = 1;
        public List<StorePurchase> unfinished = new();
        public List<string> deferred = new();

        /// <summary>
        /// Advances nextId in memory only; the caller must Write, or the next Read hands out the
        /// same number again.
        /// </summary>
        public StorePurchase NewTransaction(string productId) =>
            new("sandbox-" + (nextId++).ToString(CultureInfo.InvariantCulture), productId);

        public static Ledger Read()
        {
            var text = Prefs.GetString(Constant.PrefKeys.SandboxStore, "");
            if (text == "") return new Ledger();
            return JsonRecords.TryFromJson<Ledger>(text, Constant.PrefKeys.SandboxStore) ?? new Ledger();
        }

        public void Write()
        {
            Prefs.SetString(Constant.PrefKeys.SandboxStore, JsonRecords.ToJson(this));
            Prefs.Save();
        }
    }
}
