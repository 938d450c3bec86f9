using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Progression;

/// <summary>
/// Buys currency packs through the platform's store and grants them. A paid purchase is written to the device
/// store by its transaction id as soon as the store reports it, granted once the world time answers, and only
/// then finished in the store; whatever a closed page, a return to the title or a restart interrupted is granted
/// at the next start, and a transaction delivered twice is granted once.
/// </summary>
public sealed class CurrencyPurchases : SingleInstance<CurrencyPurchases>
{
    public static CurrencyPurchases? instance => Instance;

    /// <summary>The server's catalogue once it has arrived; until then the packs of the library's catalogue.</summary>
    public Catalog? catalog;

    /// <summary>A purchase was granted: the pack and the diamonds it gave.</summary>
    public event Action<CurrencyPack, int>? onPurchaseGranted;
    /// <summary>The store refused or the player cancelled: the product id and the reason.</summary>
    public event Action<string, string>? onPurchaseFailed;
    /// <summary>The purchase waits for approval; it is granted when the store completes it.</summary>
    public event Action<string>? onPurchaseDeferred;
    /// <summary>A paid purchase could not be granted yet (the world time failed): it stays pending until
    /// <see cref="GrantPending"/> or the next start.</summary>
    public event Action<StorePurchase, string>? onGrantFailed;

    private IPurchaseStore? _store;
    private readonly HashSet<string> _granting = new();
    private Action<Catalog>? _onCatalog;

    public static CurrencyPurchases Ensure() => instance ?? new Node(InstanceName).AddComponent<CurrencyPurchases>();

    protected override void OnCreateInstance()
    {
        _store = GameServices.Store;
        _store.PurchaseCompleted += OnPurchaseCompleted;
        _store.PurchaseFailed += OnPurchaseFailed;
        _store.PurchaseDeferred += OnPurchaseDeferred;
        EventCenter.OnCatalogUpdated.Add(_onCatalog = OnCatalogUpdated);
    }

    // Before the first update, when the library has read its catalogue: what was paid before this run, then what
    // the store still holds (it delivers that again).
    protected override void OnStart()
    {
        if (_store == null) return;
        GrantPending();
        if (!_store.IsInitialized) _store.Initialize(Products());
    }

    protected override void OnDestroyInstance()
    {
        if (_store != null)
        {
            _store.PurchaseCompleted -= OnPurchaseCompleted;
            _store.PurchaseFailed -= OnPurchaseFailed;
            _store.PurchaseDeferred -= OnPurchaseDeferred;
        }
        if (_onCatalog != null) EventCenter.OnCatalogUpdated.Remove(_onCatalog);
    }

    /// <summary>Paid purchases not granted yet.</summary>
    public IReadOnlyList<StorePurchase> Pending => PurchaseLedger.Read().pending;

    /// <summary>The packs on sale: the featured ones first.</summary>
    public IEnumerable<CurrencyPack> Packs()
    {
        if (catalog != null) return catalog.AllPacks();
        var library = ResourceLibrary.instance?.catalog;
        return (library?.featurePacks ?? []).Concat(library?.packs ?? []).Where(p => p != null).Select(p => p!);
    }

    public CurrencyPack? FindProduct(string? productId) =>
        string.IsNullOrEmpty(productId) ? null : Packs().FirstOrDefault(p => p.iapId == productId);

    /// <summary>The price to show: the store's in the player's currency, else the catalogue's text.</summary>
    public string PriceText(CurrencyPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        return _store?.GetLocalizedPrice(pack.iapId) ?? pack.displayPrice;
    }

    /// <summary>Asks the store to sell <paramref name="pack"/>; one of the events follows.</summary>
    public void Purchase(CurrencyPack? pack)
    {
        if (pack == null || string.IsNullOrEmpty(pack.iapId))
        {
            Log.Error("[CurrencyPurchases] Purchase: the pack has no product id; nothing is bought.");
            return;
        }
        if (!_store!.IsInitialized) _store.Initialize(Products());
        _store.Purchase(pack.iapId);
    }

    /// <summary>The reason given for a purchase that waits for someone's approval.</summary>
    public const string DeferredReason = "The purchase waits for approval; it is granted once approved.";

    /// <summary>
    /// Buys <paramref name="pack"/> and reports how this purchase ends: <paramref name="onGranted"/> with the
    /// diamonds it gave; <paramref name="onNotPaid"/> with the reason when nothing was paid now (refused,
    /// cancelled, or deferred for approval); <paramref name="onNotGranted"/> with the error when it was paid and
    /// cannot be granted yet: it stays pending, and a later <see cref="GrantPending"/> that succeeds still reports
    /// <paramref name="onGranted"/>.
    /// </summary>
    public void Buy(CurrencyPack pack, Action<int> onGranted, Action<string> onNotPaid, Action<string> onNotGranted)
    {
        ArgumentNullException.ThrowIfNull(pack);
        ArgumentNullException.ThrowIfNull(onGranted);
        ArgumentNullException.ThrowIfNull(onNotPaid);
        ArgumentNullException.ThrowIfNull(onNotGranted);
        if (string.IsNullOrEmpty(pack.iapId))
        {
            Log.Error("[CurrencyPurchases] Buy: the pack has no product id; nothing is bought.");
            onNotPaid("The pack cannot be bought.");
            return;
        }
        Action<CurrencyPack, int>? granted = null;
        Action<string, string>? failed = null;
        Action<string>? deferred = null;
        Action<StorePurchase, string>? waiting = null;
        void End()
        {
            onPurchaseGranted -= granted;
            onPurchaseFailed -= failed;
            onPurchaseDeferred -= deferred;
            onGrantFailed -= waiting;
        }
        granted = (p, diamonds) => { if (p.iapId != pack.iapId) return; End(); onGranted(diamonds); };
        failed = (productId, reason) => { if (productId != pack.iapId) return; End(); onNotPaid(reason); };
        deferred = productId => { if (productId != pack.iapId) return; End(); onNotPaid(DeferredReason); };
        waiting = (purchase, error) => { if (purchase.productId == pack.iapId) onNotGranted(error); };
        onPurchaseGranted += granted;
        onPurchaseFailed += failed;
        onPurchaseDeferred += deferred;
        onGrantFailed += waiting;
        Purchase(pack);
    }

    /// <summary>Grants every paid purchase not granted yet (at the start, and for a retry after a failure).</summary>
    public void GrantPending()
    {
        foreach (var purchase in PurchaseLedger.Read().pending) Grant(purchase);
    }

    private void OnCatalogUpdated(Catalog value)
    {
        catalog = value;
        _store?.Initialize(Products());
    }

    private IEnumerable<StoreProduct> Products() =>
        Packs().Where(p => !string.IsNullOrEmpty(p.iapId)).Select(p => new StoreProduct(p.iapId, p.name, p.displayPrice)).ToList();

    private void OnPurchaseCompleted(StorePurchase purchase)
    {
        if (purchase == null || string.IsNullOrEmpty(purchase.transactionId))
        {
            Log.Error("[CurrencyPurchases] OnPurchaseCompleted: a purchase without a transaction id; nothing is granted.");
            return;
        }
        var ledger = PurchaseLedger.Read();
        if (ledger.IsGranted(purchase.transactionId))
        {
            Log.Info($"[CurrencyPurchases] OnPurchaseCompleted: {purchase} was granted before; it is finished again.");
            _store!.FinishTransaction(purchase.transactionId);
            return;
        }
        if (FindProduct(purchase.productId) == null)
        {
            Log.Error($"[CurrencyPurchases] OnPurchaseCompleted: {purchase.productId} is not a product of the catalogue; nothing is granted.");
            return;
        }
        if (!ledger.IsPending(purchase.transactionId))
        {
            ledger.pending.Add(purchase);
            ledger.Write();
        }
        Grant(purchase);
    }

    private void OnPurchaseFailed(string productId, string reason)
    {
        Log.Info($"[CurrencyPurchases] OnPurchaseFailed: {productId}: {reason}");
        onPurchaseFailed?.Invoke(productId, reason);
    }

    private void OnPurchaseDeferred(string productId) => onPurchaseDeferred?.Invoke(productId);

    private void Grant(StorePurchase purchase)
    {
        var pack = FindProduct(purchase.productId);
        if (pack == null)
        {
            Log.Error($"[CurrencyPurchases] Grant: {purchase.productId} is not a product of the catalogue; {purchase} stays pending.");
            return;
        }
        // One world-time request per transaction at a time.
        if (!_granting.Add(purchase.transactionId)) return;
        GameServices.WorldTime.GetWorldTime(_ =>
        {
            _granting.Remove(purchase.transactionId);
            Credit(purchase, pack);
        }, error =>
        {
            _granting.Remove(purchase.transactionId);
            Log.Error($"[CurrencyPurchases] Grant: the world time cannot be fetched ({error}); {purchase} stays pending.");
            onGrantFailed?.Invoke(purchase, error);
        });
    }

    private void Credit(StorePurchase purchase, CurrencyPack pack)
    {
        int diamonds = 0;
        bool already;
        using (new SingleCommit())
        {
            var ledger = PurchaseLedger.Read();
            already = ledger.IsGranted(purchase.transactionId);
            foreach (var reward in already ? [] : pack.rewards ?? [])
            {
                if (reward == null) continue;
                try { reward.Redeem(); }
                catch (InvalidOperationException e)
                {
                    Log.Error($"[CurrencyPurchases] Grant: {purchase}: {e.Message}");
                    continue;
                }
                if (reward.type == RewardTypes.DIAMOND) diamonds += reward.amount;
            }
            if (!already)
            {
                ledger.pending.RemoveAll(p => p.transactionId == purchase.transactionId);
                ledger.granted.Add(purchase.transactionId);
                ledger.Write();
            }
        }
        _store!.FinishTransaction(purchase.transactionId);
        if (already) return;
        Log.Info($"[CurrencyPurchases] Grant: {purchase} granted.");
        onPurchaseGranted?.Invoke(pack, diamonds);
    }
}
