namespace Vantor.Game.Progression;

/// <summary>A product as the game offers it to the platform's store.</summary>
public sealed record StoreProduct(string productId, string title, string priceText);

/// <summary>A paid purchase as the store reports it: its transaction, unique for ever, and the product.</summary>
public sealed class StorePurchase
{
    public string transactionId = "";
    public string productId = "";

    public StorePurchase() { }

    public StorePurchase(string transactionId, string productId)
    {
        this.transactionId = transactionId;
        this.productId = productId;
    }

    public override string ToString() => $"{transactionId} ({productId})";
}

/// <summary>
/// The platform's in-app store. A completed purchase stays unfinished in the store until the game calls
/// <see cref="FinishTransaction"/>, and the store delivers it again at each initialisation until then, so a
/// purchase the game had no time to grant is not lost.
/// </summary>
public interface IPurchaseStore
{
    bool IsInitialized { get; }

    /// <summary>Makes the products purchasable; unfinished purchases are delivered again.</summary>
    void Initialize(IEnumerable<StoreProduct> products);

    /// <summary>Asks the player to buy the product; one of the three events follows.</summary>
    void Purchase(string productId);

    /// <summary>The product's price in the player's currency, or null when the store has none.</summary>
    string? GetLocalizedPrice(string productId);

    /// <summary>The game has granted the purchase: the store stops delivering it.</summary>
    void FinishTransaction(string transactionId);

    event Action<StorePurchase>? PurchaseCompleted;
    /// <summary>The product id and the reason.</summary>
    event Action<string, string>? PurchaseFailed;
    /// <summary>The purchase waits for someone's approval; it completes later, possibly in another run.</summary>
    event Action<string>? PurchaseDeferred;
}
