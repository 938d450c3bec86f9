/*
 * Checks that a paid currency pack is granted exactly once, whatever the store, the clock or a
 * restart does in between. A purchase goes from the controller to the store, comes back as a
 * completion, waits in a stored ledger until the world time is known, and is then granted and
 * finished at the store. Tests either drive the sandbox store through scripted tester answers or
 * use a store whose deliveries they raise themselves. Start attaches recorders to the controller's
 * events, and Restart rebuilds controller and store over the same preferences. A second class
 * checks that a pack's fields cannot be changed through the commodity interface.
 */
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Platform;
using Keys = Vantor.Game.Constant.PrefKeys;

namespace Vantor.Game.Tests.Progression;

/// <summary>The tester's answers to the sandbox store's dialog, in order.</summary>
public sealed class ScriptedConfirmation : ITestPurchaseConfirmation
{
    /// <summary>
    /// One answer is taken per question. An empty queue throws, so an unexpected question fails the
    /// test.
    /// </summary>
    public readonly Queue<TestPurchaseChoice> answers = new();
    public readonly List<StoreProduct> asked = new();

    public void Ask(StoreProduct product, Action<TestPurchaseChoice> answer)
    {
        asked.Add(product);
        // Answers before Ask returns, so a sandbox purchase has run its course by the time the
        // call that started it returns.
        answer(answers.Dequeue());
    }
}

/// <summary>A store whose deliveries the test makes.</summary>
public sealed class ScriptedStore : IPurchaseStore
{
    /// <summary>
    /// Transaction ids in the order they were finished, repeats included, so finishing t1 twice
    /// shows as two entries.
    /// </summary>
    public readonly List<string> finished = new();
    /// <summary>
    /// Null stands for a store that has no price for the product.
    /// </summary>
    public string? price;
    public bool IsInitialized { get; private set; }
    public event Action<StorePurchase>? PurchaseCompleted;
    public event Action<string, string>? PurchaseFailed;
    public event Action<string>? PurchaseDeferred;
    public void Initialize(IEnumerable<StoreProduct> products) => IsInitialized = true;
    /// <summary>
    /// Does nothing: a delivery comes from the test calling Complete, Fail or Defer, with or
    /// without a purchase before it.
    /// </summary>
    public void Purchase(string productId) { }
    public string? GetLocalizedPrice(string productId) => price;
    public void FinishTransaction(string transactionId) => finished.Add(transactionId);
    public void Complete(string transaction, string product) => PurchaseCompleted?.Invoke(new StorePurchase(transaction, product));
    public void Fail(string product, string reason) => PurchaseFailed?.Invoke(product, reason);
    public void Defer(string product) => PurchaseDeferred?.Invoke(product);
}

public class CurrencyPurchaseTests : ProgressionTest
{
    /// <summary>
    /// Two kinds of reward, so a grant must pay out the whole list: 60 diamonds and 100 money.
    /// </summary>
    private static readonly CurrencyPack Pack = new()
    {
        id = 1, iapId = "p60", name = "60 Diamonds", displayPrice = "US$0.99", price = 0.99f, amount = 60,
        rewards = [new RewardPackage { type = RewardTypes.DIAMOND, amount = 60 }, new RewardPackage { type = RewardTypes.MONEY, amount = 100 }],
    };

    private readonly ScriptedConfirmation _tester = new();
    private readonly List<string> _events = new();

    public CurrencyPurchaseTests()
    {
        Library.catalog = new CurrencyCatalog { packs = [Pack] };
        GameServices.Set<ITestPurchaseConfirmation>(_tester);
        World.Now = T;
    }

    /// <summary>
    /// The store and clock a test wants must be set before this call.
    /// </summary>
    private CurrencyPurchases Start()
    {
        var purchases = CurrencyPurchases.Ensure();
        // The recorders are attached before the frame step, because purchases left from an earlier
        // run can be granted while the controller starts.
        purchases.onPurchaseGranted += (pack, diamonds) => _events.Add($"granted {pack.iapId} {diamonds}");
        purchases.onPurchaseFailed += (product, reason) => _events.Add($"failed {product}: {reason}");
        purchases.onPurchaseDeferred += product => _events.Add($"deferred {product}");
        purchases.onGrantFailed += (purchase, error) => _events.Add($"not granted {purchase.transactionId}: {error}");
        Step();
        return purchases;
    }

    /// <summary>The game and the store start again on the same device store.</summary>
    private CurrencyPurchases Restart(IPurchaseStore? store = null)
    {
        // The old controller has to be gone before Ensure is called again; the frame step gives
        // its destruction time to happen.
        Node.Destroy(CurrencyPurchases.instance!.Node);
        Step();
        // The expression has the interface type, so a new sandbox store is registered as
        // IPurchaseStore and replaces the one before.
        GameServices.Set(store ?? new SandboxStore());
        return Start();
    }

    private int Diamonds => RuntimeData.diamond;
    /// <summary>
    /// Parsed afresh from the stored text at each use, so the assertions see what a restart would
    /// find, not what the controller holds in memory.
    /// </summary>
    private List<string> Granted => JsonRecords.FromJson<LedgerView>(Text(Keys.PurchaseLedger)).granted;
    private List<StorePurchase> Pending => JsonRecords.FromJson<LedgerView>(Text(Keys.PurchaseLedger)).pending;

    /// <summary>
    /// Mirrors the stored ledger; the field names must match those in its JSON.
    /// </summary>
    private sealed class LedgerView
    {
        public List<StorePurchase> pending = new();
        public List<string> granted = new();
    }

    [Fact]
    public void A_confirmed_test_purchase_grants_the_pack_once_and_finishes_it()
    {
        var purchases = Start();
        _tester.answers.Enqueue(TestPurchaseChoice.Confirm);

        purchases.Purchase(Pack);

        Assert.Equal([new StoreProduct("p60", "60 Diamonds", "US$0.99")], _tester.asked);
        Assert.Equal(["granted p60 60"], _events);
        Assert.Equal((60, 100), (Diamonds, RuntimeData.gold));
        Assert.Equal(["sandbox-1"], Granted);
        Assert.Empty(Pending);
        // Finishing removes the transaction from the sandbox store's own record, which is what
        // keeps it from being delivered again.
        Assert.DoesNotContain("sandbox-1", Text(Keys.SandboxStore));
        Assert.Empty(Saved.Uncommitted);

        // The store has nothing left to deliver.
        Restart();
        Assert.Equal(60, Diamonds);
    }

    [Theory]
    [InlineData(TestPurchaseChoice.Cancel, "failed p60: The test purchase was cancelled.")]
    [InlineData(TestPurchaseChoice.Fail, "failed p60: The test purchase was set to fail.")]
    [InlineData(TestPurchaseChoice.Defer, "deferred p60")]
    public void A_test_purchase_that_does_not_complete_grants_nothing(TestPurchaseChoice choice, string raised)
    {
        var purchases = Start();
        _tester.answers.Enqueue(choice);
        purchases.Purchase(Pack);
        Assert.Equal([raised], _events);
        Assert.Equal(0, Diamonds);
    }

    [Fact]
    public void A_deferred_purchase_is_granted_once_approved_at_a_later_start()
    {
        var purchases = Start();
        _tester.answers.Enqueue(TestPurchaseChoice.Defer);
        purchases.Purchase(Pack);

        // Two restarts, yet one grant in the events: the approved purchase is not delivered a
        // second time.
        Restart();
        Restart();

        Assert.Equal(["deferred p60", "granted p60 60"], _events);
        Assert.Equal(60, Diamonds);
    }

    [Fact]
    public void A_paid_purchase_not_yet_granted_survives_a_restart_and_is_granted_once()
    {
        var purchases = Start();
        // The clock is stopped after the start, so the purchase is paid but its grant fails as
        // unreachable. It must then be in the ledger as pending, and already committed.
        World.Now = null;
        _tester.answers.Enqueue(TestPurchaseChoice.Confirm);
        purchases.Purchase(Pack);
        Assert.Equal(["not granted sandbox-1: unreachable"], _events);
        Assert.Equal(["sandbox-1"], Pending.Select(p => p.transactionId));
        Assert.Empty(Saved.Uncommitted);

        // The page is gone and the game restarts: the ledger and the store's redelivery both know the purchase.
        World.Now = T;
        // Clears the earlier failure so that the list holds just what the restart raises.
        _events.Clear();
        Restart();

        Assert.Equal(["granted p60 60"], _events);
        Assert.Equal(60, Diamonds);
        Assert.Empty(Pending);
        // A further start finds nothing pending and nothing to deliver; a second grant would make
        // 120.
        Restart();
        Assert.Equal(60, Diamonds);
    }

    [Fact]
    public void A_retry_grants_a_purchase_left_pending()
    {
        var purchases = Start();
        World.Now = null;
        _tester.answers.Enqueue(TestPurchaseChoice.Confirm);
        purchases.Purchase(Pack);
        World.Now = T;
        purchases.GrantPending();
        // The second call finds the ledger without pending entries and adds nothing.
        purchases.GrantPending();
        Assert.Equal(60, Diamonds);
    }

    /// <summary>
    /// Columns are the deliveries, the diamonds credited, the transactions finished and the
    /// expected log line. A delivery reads "transaction product", so " p60" splits into an empty
    /// transaction id and p60. A repeated t1 is credited once but finished twice, while t1 and t2
    /// are separate purchases and give 120. An unknown product or a missing id is neither granted
    /// nor finished.
    /// </summary>
    public static TheoryData<string[], int, string[], string?> Deliveries => new()
    {
        { ["t1 p60"], 60, ["t1"], null },
        { ["t1 p60", "t1 p60"], 60, ["t1", "t1"], "[CurrencyPurchases] OnPurchaseCompleted: t1 (p60) was granted before; it is finished again." },
        { ["t1 p60", "t2 p60"], 120, ["t1", "t2"], null },
        { ["t1 nope"], 0, [], "[CurrencyPurchases] OnPurchaseCompleted: nope is not a product of the catalogue; nothing is granted." },
        { [" p60"], 0, [], "[CurrencyPurchases] OnPurchaseCompleted: a purchase without a transaction id; nothing is granted." },
    };

    [Theory]
    [MemberData(nameof(Deliveries))]
    public void Each_transaction_is_granted_exactly_once(string[] deliveries, int diamonds, string[] finished, string? logged)
    {
        var store = new ScriptedStore();
        GameServices.Set<IPurchaseStore>(store);
        Start();
        foreach (var d in deliveries)
        {
            var parts = d.Split(' ');
            store.Complete(parts[0], parts[1]);
        }
        Assert.Equal(diamonds, Diamonds);
        Assert.Equal(finished, store.finished);
        if (logged != null) Assert.Contains(logged, Logs.Lines.Select(l => l.Text));
        // A refused delivery must not even create a ledger.
        if (diamonds == 0) Assert.False(Store.HasKey(Keys.PurchaseLedger));
    }

    [Fact]
    public void A_completion_delivered_while_its_grant_waits_for_the_clock_is_granted_once()
    {
        var store = new ScriptedStore();
        GameServices.Set<IPurchaseStore>(store);
        var clock = new HeldWorldTime();
        GameServices.Set<IWorldTime>(clock);
        Start();
        // Both completions arrive before the clock has answered, so t1 is not yet in the granted
        // list when its repeat comes in. Answering what waits must still give 60, not 120.
        store.Complete("t1", "p60");
        store.Complete("t1", "p60");
        clock.AnswerAll(T);
        Assert.Equal(60, Diamonds);
        Assert.Single(Granted);
    }

    [Fact]
    public void A_damaged_ledger_is_kept_aside_and_new_purchases_still_work()
    {
        // Put in place before the start, so the controller meets the unreadable text when it reads
        // its ledger.
        Store.SetString(Keys.PurchaseLedger, "{not json");
        var store = new ScriptedStore();
        GameServices.Set<IPurchaseStore>(store);
        Start();
        store.Complete("t1", "p60");
        // The text is kept unchanged under a second key, while the ledger itself starts anew with
        // t1.
        Assert.Equal("{not json", Text(Keys.PurchaseLedger + "_DAMAGED"));
        Assert.Equal(["t1"], Granted);
    }

    [Theory]
    [InlineData("¥160", "US$0.99", "¥160")]
    [InlineData(null, "US$0.99", "US$0.99")]
    public void The_price_shown_is_the_store_s_else_the_catalogue_s(string? storePrice, string displayPrice, string shown)
    {
        var store = new ScriptedStore { price = storePrice };
        GameServices.Set<IPurchaseStore>(store);
        var purchases = Start();
        Assert.Equal(shown, purchases.PriceText(new CurrencyPack { iapId = "p60", displayPrice = displayPrice }));
    }

    [Fact]
    public void The_sandbox_store_gives_the_catalogue_price_and_refuses_what_it_does_not_sell()
    {
        var purchases = Start();
        Assert.Equal("US$0.99", purchases.PriceText(Pack));
        purchases.Purchase(new CurrencyPack { iapId = "other" });
        // A null pack is stopped by the controller with a logged error and raises no event. The
        // unknown product gets as far as the store, which answers with a failure. Neither reaches
        // the tester.
        purchases.Purchase(null);
        Assert.Equal(["failed other: The store does not sell other."], _events);
        Assert.Contains("[CurrencyPurchases] Purchase: the pack has no product id; nothing is bought.", Logs.Errors);
        Assert.Empty(_tester.asked);
    }

    [Fact]
    public void The_server_catalogue_replaces_the_library_s_when_it_arrives()
    {
        var store = new ScriptedStore();
        GameServices.Set<IPurchaseStore>(store);
        var purchases = Start();
        var served = new CurrencyPack { iapId = "s1", rewards = [new RewardPackage { type = RewardTypes.DIAMOND, amount = 5 }] };
        // The served catalogue holds s1 among its feature packs and no ordinary packs. So s1 must
        // be found there, and p60 from the library must no longer be granted: the total is 5, not
        // 65.
        EventCenter.OnCatalogUpdated.Raise(new Catalog { featurePacks = [served], packs = [] });
        store.Complete("t1", "s1");
        store.Complete("t2", "p60");
        Assert.Equal(5, Diamonds);
        Assert.Same(served, purchases.FindProduct("s1"));
    }

    [Fact]
    public void Without_a_dialog_controller_a_test_purchase_is_cancelled_and_says_so()
    {
        // Uses the game's own confirmation in place of the scripted one. With no dialog to show,
        // it has to answer with a cancel, or the purchase would stay open.
        GameServices.Set<ITestPurchaseConfirmation>(new TestPurchaseDialog());
        Start().Purchase(Pack);
        Assert.Equal(["failed p60: The test purchase was cancelled."], _events);
        Assert.Contains("[SandboxStore] Purchase p60: no dialog can be shown; the test purchase is cancelled.", Logs.Texts);
    }

    /// <summary>
    /// Collects requests for the time and answers them when the test says so, which holds a grant
    /// in its waiting state.
    /// </summary>
    private sealed class HeldWorldTime : IWorldTime
    {
        private readonly List<Action<WorldTimeResponse>> _waiting = new();
        public void GetWorldTime(Action<WorldTimeResponse> onSuccess, Action<string> onFailure) => _waiting.Add(onSuccess);
        public void AnswerAll(long now)
        {
            // Loops over a copy, because an answer may ask for the time again and add to the list
            // during the loop.
            foreach (var answer in _waiting.ToList()) answer(new WorldTimeResponse { unixtime = now });
            _waiting.Clear();
        }
    }
}

/// <summary>
/// A pack shows itself to the shop as a commodity whose values are fixed: a write through that
/// interface leaves the pack as it was.
/// </summary>
public class CurrencyPackCommodityTests : Vantor.Game.Tests.Core.CoreTest
{
    /// <summary>
    /// Each row writes one field through the interface and names the error it must log.
    /// </summary>
    public static TheoryData<Action<ICommodity>, string> Writes => new()
    {
        { c => c.id = 5, "ICommodity id cannot override Pack ID." },
        { c => c.name = "x", "ICommodity name cannot override IAP ID" },
        { c => c.description = "x", "ICommodity description cannot override Pack description" },
        { c => c.icon = "x", "ICommodity icon cannot override Pack icon" },
        { c => c.amount = 5, "ICommodity amount cannot override Pack amount" },
        { c => c.price = 5f, "ICommodity price cannot override Pack price" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_pack_s_fields_cannot_be_written_through_the_commodity(Action<ICommodity> write, string logged)
    {
        var pack = new CurrencyPack { id = 1, name = "n", description = "d", icon = "i", amount = 60, price = 0.99f };
        ICommodity commodity = pack;
        write(commodity);
        // Writes to unlocked and type are dropped as well, but silently: the values below stay
        // false and Cash, and the error list holds just the row's own message.
        commodity.unlocked = true;
        commodity.type = CommodityTypes.Money;
        Assert.Equal((1, "n", "d", "i", (object)60, false, CommodityTypes.Cash, 0.99f),
            (commodity.id, commodity.name, commodity.description, commodity.icon, commodity.amount, commodity.unlocked, commodity.type, commodity.price));
        Assert.Equal([logged], Logs.Errors);
    }
}
