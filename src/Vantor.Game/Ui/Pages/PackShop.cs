/*
 * Sells currency packs. ShopDiamond and CurrencyShop both read ShopDiamond.CurrentCatalog when
 * they open and clone one row or shelf per pack or group of packs. A press ends in
 * PackPurchase.Buy, which hands the pack to CurrencyPurchases and turns its answer into a dialog:
 * ShopDiamond gets there directly through the onPurchase callback it sets on its shelves,
 * CurrencyShop only after a confirmation. CurrencyPackListItem just draws a pack, so whoever owns
 * the item must fill it with SetPack and then wire its button. ShopMenu stands in front of these
 * pages and opens a tab by its page id.
 */
using System.Globalization;
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// Buying a currency pack: real money, so only the platform's store completes it, and only its completed purchase
/// grants the pack's rewards. The wait dialog covers the page while the store asks; then the outcome says what was
/// granted, that nothing was paid, or that a paid purchase waits for the world time (it stays pending and a retry
/// or the next start grants it).
/// </summary>
public static class PackPurchase
{
    /// <summary>
    /// Starts one purchase and returns; the result arrives later through one of the three callbacks
    /// below. The source text only labels the log line of an unpaid purchase.
    /// </summary>
    public static void Buy(CurrencyPack pack, string source)
    {
        var purchases = CurrencyPurchases.Ensure();
        var wait = DialogController.CreateDedicateDialog<Dialog>(DialogIds.LOADING);
        wait?.Popup();
        // Runs the outcome once the wait dialog is out of the way: as the callback of its Close
        // while it is open, or at once when it was never created, is no longer alive or is already
        // closing. Without the second branch the player would see no outcome in those cases.
        void Done(Action then)
        {
            if (wait != null && Node.IsAlive(wait) && !wait.IsClosing) wait.Close(then);
            else then();
        }
        // The callbacks are, in order: granted, with the number of diamonds; not paid, with a
        // reason; paid but not granted yet, with an error text.
        purchases.Buy(pack,
            diamonds => Done(() => Show(UiText.Get("lbl_purchase_success"), UiText.Get("lbl_diamond_increase", diamonds))),
            reason => Done(() =>
            {
                // The reason goes to the log only; the player reads a general failure text.
                Log.Info($"{source}: {pack.iapId} was not paid: {reason}");
                Show(UiText.Get("lbl_error"), UiText.Get("lbl_purchase_failed"));
            }),
            error => Done(() =>
            {
                // Retry asks for the pending purchase to be granted and does not call Buy again,
                // so the player is not charged a second time. The close handler is null here,
                // unlike in the other dialogs, which leaves the two buttons to decide what
                // follows.
                var info = new DialogInfo(UiText.Get("lbl_error"), error, null,
                    new DialogButtonInfo(UiText.Get("lbl_retry"), d => d.Close(() => CurrencyPurchases.instance?.GrantPending())),
                    new DialogButtonInfo(UiText.Get("lbl_back_title"), d => d.Close(() => UIController.ChangeScene(UIController.TitleScene, null))));
                DialogController.CreateDialog(info)?.Popup();
            }));
    }

    private static void Show(string title, string text)
    {
        var info = new DialogInfo(title, text, d => d.Close(), new DialogButtonInfo(UiText.Get("lbl_OK"), d => d.Close()));
        DialogController.CreateDialog(info)?.Popup();
    }

    /// <summary>The pack's picture: its own, else the catalogue icon at its index.</summary>
    public static Picture? Icon(CurrencyPack pack)
    {
        if (!string.IsNullOrEmpty(pack.icon)) return new Picture(pack.icon);
        var icons = ResourceLibrary.instance?.catalogIcons?.icons;
        // The index is checked at both ends because it comes from catalogue data: with 5 icons, 0
        // to 4 pick one, while -1, 5 or a missing icon list give the diamond picture.
        return icons != null && pack.iconId >= 0 && pack.iconId < icons.Count ? new Picture(icons[pack.iconId]) : Pictures.Diamond;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every device: 4.99 gives "$4.99"
    /// and 5 gives "$5.00".
    /// </summary>
    public static string Price(CurrencyPack pack) => string.Format(CultureInfo.InvariantCulture, "${0:F02}", pack.price);

    /// <summary>The store's price in the player's currency, else the catalogue's text, else the dollar price.</summary>
    public static string PriceText(CurrencyPack pack)
    {
        // A missing purchase service gives null here, which falls through to the next text just as
        // an empty price does.
        var text = CurrencyPurchases.instance?.PriceText(pack);
        if (string.IsNullOrEmpty(text)) text = pack.displayPrice;
        return string.IsNullOrEmpty(text) ? Price(pack) : text;
    }
}

/// <summary>A pack in a shelf: picture, name, price; its button buys it.</summary>
public class CurrencyPackListItem : Behaviour
{
    public CurrencyPack? pack;
    public Glyph? icon;
    public Label? nameLbl, amountLbl, priceLbl;
    /// <summary>
    /// SetPack leaves this button alone; the shelf or page that owns the item attaches the click
    /// handler.
    /// </summary>
    public Button? button;

    /// <summary>
    /// Null only clears the stored pack and returns, so the picture and labels keep what they
    /// showed before.
    /// </summary>
    public void SetPack(CurrencyPack? value)
    {
        pack = value;
        if (value == null) return;
        if (icon != null) Pictures.Show(icon, PackPurchase.Icon(value)); else Log.Warning("[CommodityListItem] SetCommodity: icon image cannot be found.");
        // A pack's name and description are the catalogue's own texts, already in the catalogue's language.
        if (nameLbl != null) nameLbl.Text = value.name; else Log.Warning("[CommodityListItem] SetCommodity: name label cannot be found.");
        // The amount is hidden by default; CurrencyShop switches it on again, which works only
        // after this call.
        amountLbl?.Node.SetActive(false);
        if (priceLbl != null) priceLbl.Text = PackPurchase.PriceText(value);
        else Log.Warning("[CommodityListItem] SetCommodity: price label cannot be found.");
    }
}

/// <summary>A row of up to three packs.</summary>
public class CommodityShelf : Behaviour
{
    public Node? container;
    public CurrencyPackListItem? template;
    [CloneIgnore] public List<CurrencyPackListItem> items = new();
    /// <summary>
    /// Read when a button is pressed, not when the row is built, so it may be set before or after
    /// the packs; while it is null a press does nothing.
    /// </summary>
    public Action<CurrencyPack>? onPurchase;

    public void SetCommodities(IEnumerable<CurrencyPack?>? packs)
    {
        ResetList();
        AddCommodities(packs);
    }

    /// <summary>
    /// Adds to the rows already there. SetCommodities clears first, so a null list given to it
    /// leaves the shelf empty; a null entry is logged and skipped while the rest are still added.
    /// </summary>
    public void AddCommodities(IEnumerable<CurrencyPack?>? packs)
    {
        if (packs == null) { Log.Error("[CommodityShelf] AddCommodities: commodities cannot be found."); return; }
        foreach (var p in packs) AddCommodity(p);
    }

    public void AddCommodity(CurrencyPack? pack)
    {
        if (pack == null) { Log.Error("[CommodityShelf] AddCommodity: commodity cannot be found."); return; }
        if (container == null) { Log.Error("[CommodityShelf] AddCommodity: container cannot be found."); return; }
        if (template == null) { Log.Error("[CommodityShelf] AddCommodity: template cannot be found."); return; }
        var item = PageParts.Clone(template, container);
        item.SetPack(pack);
        if (item.button != null)
        {
            // Old handlers go first, so that one press starts one purchase whatever the clone
            // brought along.
            item.button.ClearClickHandlers();
            item.button.OnClick += () => onPurchase?.Invoke(pack);
        }
        items.Add(item);
    }

    public void ResetList()
    {
        // Emptied before the container check, so the list holds no old rows even when the
        // container is missing.
        items.Clear();
        if (container == null) { Log.Error("[CommodityShelf] ResetList: container cannot be found."); return; }
        PageParts.ClearList(container, template?.Node);
    }
}

/// <summary>A featured pack across the page: its list item with the price, and its description.</summary>
public class FeaturingShelf : Behaviour
{
    public CurrencyPackListItem? commodityItem;
    public Label? descriptionLbl;
    public Action<CurrencyPack>? onPurchase;

    public void SetCommodity(CurrencyPack? pack)
    {
        if (pack == null) { Log.Error("[FeaturingShelf] SetCommodity: commodity cannot be found."); return; }
        if (commodityItem != null)
        {
            commodityItem.SetPack(pack);
            // SetPack writes this same label, so the dollar price stays only because it is set
            // afterwards.
            if (commodityItem.priceLbl != null) commodityItem.priceLbl.Text = PackPurchase.Price(pack);
            if (commodityItem.button != null)
            {
                commodityItem.button.ClearClickHandlers();
                commodityItem.button.OnClick += OnPurchaseClick;
            }
        }
        else Log.Warning("[FeaturingShelf] SetCommodity: commodity item cannot be found.");
        if (descriptionLbl != null) descriptionLbl.Text = pack.description;
        else Log.Warning("[FeaturingShelf] SetCommodity: description label cannot be found.");
    }

    /// <summary>
    /// Takes the pack from the list item at the moment of the press, so it follows the latest
    /// SetPack; without a pack nothing happens.
    /// </summary>
    public void OnPurchaseClick()
    {
        if (commodityItem?.pack is { } p) onPurchase?.Invoke(p);
    }
}

/// <summary>The diamond shop: the featured packs, then the packs in shelves of three; each buys through the store.</summary>
public class ShopDiamond : UIPage
{
    public Node? shelfContainer;
    public FeaturingShelf? featureShelfTemplate;
    public CommodityShelf? generalShelfTemplate;
    /// <summary>
    /// Holds the general shelves only; featured shelves are cloned into the container without being
    /// listed here.
    /// </summary>
    [CloneIgnore] public List<CommodityShelf> shelves = new();
    [CloneIgnore] public CurrencyPack? selectedPack;

    public override void Init() => ShowDiamondPacks(CurrentCatalog());

    /// <summary>The server's catalogue once it has come, else the library's.</summary>
    public static Catalog? CurrentCatalog()
    {
        if (CurrencyPurchases.instance?.catalog is { } server) return server;
        var library = ResourceLibrary.instance?.catalog;
        // Wraps the library's lists in a new Catalog on each call. A null list stays null, which
        // lets ShowDiamondPacks log missing featured packs instead of treating them as none.
        return library == null ? null : new Catalog { featurePacks = library.featurePacks?.Cast<CurrencyPack?>().ToList(), packs = library.packs?.Cast<CurrencyPack?>().ToList() };
    }

    /// <summary>
    /// Rebuilds the whole page. The old shelves are removed before the catalogue is checked, so a
    /// null catalogue leaves an empty page, not outdated packs.
    /// </summary>
    public void ShowDiamondPacks(Catalog? catalog)
    {
        shelves.Clear();
        if (shelfContainer == null) { Log.Error("[ShopDiamond] ResetList: container cannot be found."); return; }
        // Two templates may live in this container and both must survive, while
        // PageParts.ClearList spares just one; hence a loop of its own, over a copy of the
        // children.
        foreach (var child in shelfContainer.Children.ToList())
        {
            if (child == featureShelfTemplate?.Node || child == generalShelfTemplate?.Node) child.SetActive(false);
            else Node.Destroy(child);
        }
        if (catalog == null) { Log.Error("[ShopDiamond] ShowDiamondPacks: packs cannot be found."); return; }
        if (catalog.featurePacks == null) Log.Error("[ShopDiamond] ShowFeaturePacks: feature packs cannot be found.");
        else if (featureShelfTemplate == null) Log.Error("[ShopDiamond] ShowFeaturePacks: feature shelf cannot be found.");
        else
            foreach (var pack in catalog.featurePacks)
            {
                var shelf = PageParts.Clone(featureShelfTemplate, shelfContainer);
                shelf.onPurchase = OnPurchase;
                shelf.SetCommodity(pack);
            }
        // A missing list counts as empty: no general shelf appears, and the featured ones above
        // stay.
        var packs = catalog.packs ?? [];
        if (generalShelfTemplate == null) { Log.Error("[ShopDiamond] ShowGeneralPacks: general shelf"); return; }
        // One shelf per started group of three: 7 packs give shelves of 3, 3 and 1, as i runs 0,
        // 1, 2 and stops at 3 because 9 is not below 7. No packs give no shelf.
        for (int i = 0; i * 3 < packs.Count; i++)
        {
            var shelf = PageParts.Clone(generalShelfTemplate, shelfContainer);
            shelf.onPurchase = OnPurchase;
            shelf.SetCommodities(packs.Skip(3 * i).Take(3));
            shelves.Add(shelf);
        }
    }

    public void OnPurchase(CurrencyPack pack)
    {
        selectedPack = pack;
        PackPurchase.Buy(pack, "[ShopDiamond] OnPurchase");
    }
}

/// <summary>The trade tab: every pack of the catalogue in a grid, each bought through the store after a
/// confirmation; its rewards come only with a completed purchase.</summary>
public class CurrencyShop : UIPage
{
    public Node? slotContainer;
    public CurrencyPackListItem? slotTemplate;
    [CloneIgnore] public List<CurrencyPackListItem> slots = new();

    public override void Init() => GetList();

    /// <summary>
    /// Rebuilds the grid from the current catalogue. Null packs are skipped, so a slot's index can
    /// differ from its pack's index in the catalogue.
    /// </summary>
    public void GetList()
    {
        slots.Clear();
        if (slotContainer == null || slotTemplate == null) { Log.Error("[CurrencyShop] GetList: slot container or template cannot be found."); return; }
        PageParts.ClearList(slotContainer, slotTemplate.Node);
        foreach (var pack in ShopDiamond.CurrentCatalog()?.packs ?? [])
        {
            if (pack == null) continue;
            var slot = PageParts.Clone(slotTemplate, slotContainer);
            slot.SetPack(pack);
            if (slot.amountLbl != null)
            {
                // Must follow SetPack, which hides the amount.
                slot.amountLbl.Node.SetActive(true);
                slot.amountLbl.Text = pack.amount.ToString(CultureInfo.InvariantCulture);
            }
            var p = pack;
            if (slot.button != null)
            {
                slot.button.ClearClickHandlers();
                slot.button.OnClick += () => OnItemClick(p);
            }
            slots.Add(slot);
        }
    }

    public void OnItemClick(CurrencyPack? pack)
    {
        if (pack == null) { Log.Error("Pack is null, aborting..."); return; }
        PurchaseDialog(pack);
    }

    /// <summary>
    /// The purchase starts from the Close callback, so the confirmation is closed before Buy puts
    /// up its wait dialog. Cancel and the dialog's own close handler buy nothing.
    /// </summary>
    public void PurchaseDialog(CurrencyPack pack)
    {
        var info = new DialogInfo(UiText.Get("lbl_confirm_purchase"),
            UiText.Get("lbl_confirm_purchase_currency", PackPurchase.PriceText(pack), pack.name), d => d.Close(),
            new DialogButtonInfo(UiText.Get("lbl_OK"), d => d.Close(() => PackPurchase.Buy(pack, "[CurrencyShop] PurchaseDialog"))),
            new DialogButtonInfo(UiText.Get("lbl_Cancel"), d => d.Close()));
        DialogController.CreateDialog(info)?.Popup();
    }
}

/// <summary>The shop section: its tabs, each opening its page over the menu.</summary>
public class ShopMenu : UIPage
{
    public Button? diamondButton, shieldButton, charButton, tradeButton, toolButton;
    public UIPageIds diamondPage = UIPageIds.SHOP_DIAMOND, shieldPage = UIPageIds.SHOP_SHIELD, charPage = UIPageIds.SHOP_CHAR,
        tradePage = UIPageIds.SHOP_TRADE, toolPage = UIPageIds.SHOP_TOOL;

    /// <summary>
    /// The tabs are wired here, at creation, so opening the menu again through Init adds no second
    /// handler.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        Bind(diamondButton, OnDiamondClick);
        Bind(shieldButton, OnShieldClick);
        Bind(charButton, OnCharClick);
        Bind(tradeButton, OnTradeClick);
        Bind(toolButton, OnToolClick);
    }

    private static void Bind(Button? b, Action a)
    {
        if (b == null) return;
        b.ClearClickHandlers();
        b.OnClick += a;
    }

    /// <summary>
    /// Rests the pressed button first, so a quick second tap does not open the page again; without
    /// a UI controller no page opens.
    /// </summary>
    private void Open(Button? pressed, UIPageIds id)
    {
        Utility.WaitToInteractive(pressed);
        var ui = UIController.instance;
        ui?.ShowPage<UIPage>(id, ui.pageContainer1);
    }

    public void OnDiamondClick() => Open(diamondButton, diamondPage);
    public void OnShieldClick() => Open(shieldButton, shieldPage);
    public void OnCharClick() => Open(charButton, charPage);
    public void OnTradeClick() => Open(tradeButton, tradePage);
    public void OnToolClick() => Open(toolButton, toolPage);
}
