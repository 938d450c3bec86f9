/*
 * Shows the locked characters and unlocks the selected one for money or diamonds. Init lists them
 * and selects the first; SelectCharacter fills the detail panel and sets the selected character
 * that the unlock button acts on. A press runs OnUnlockClick, which sorts out short balances and
 * store-priced characters, then Purchase, which waits for the world time, then TryUnlock, which
 * checks everything again before it takes the price. Closing the success dialog runs Init again,
 * so the unlocked character leaves the list.
 */
using System.Globalization;
using Vantor.Game.Battle.Skills;
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// The characters still locked, one selected with its values and skills and its price; unlocking pays in money or
/// diamonds on the world clock and unlocks once. A price in real money is never free: it waits for the store,
/// and until a purchase completes there nothing is unlocked.
/// </summary>
public class ShopCharacter : UIPage
{
    public Node? characterContainer;
    public CharacterIcon? characterIconTemplate;
    [CloneIgnore] public List<CharacterIcon> icons = new();
    [CloneIgnore] public PlayerData? selected;
    /// <summary>
    /// The detail panel's own icon, apart from the pressed one in the list; SelectCharacter redraws
    /// it for the chosen character.
    /// </summary>
    public CharacterIcon? selectedIcon;
    public Label? nameLbl, levelLbl, hpLbl, speedLbl, defenseLbl, agilityLbl, lifeTimeLbl, lengthLbl, offsetLbl, descriptionLbl, priceLbl, emptyLbl;
    public Glyph? priceTypeImg;
    public Node? skillContainer, detailPanel;
    public SkillListItem? skillTemplate;
    public Button? unlockButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (unlockButton == null) return;
        unlockButton.ClearClickHandlers();
        unlockButton.OnClick += OnUnlockClick;
    }

    /// <summary>
    /// With nothing left to unlock, the panel gives way to the empty label and the selection is
    /// cleared, so no character from an earlier visit can still be bought.
    /// </summary>
    public override void Init()
    {
        ResetList();
        detailPanel?.SetActive(icons.Count > 0);
        emptyLbl?.Node.SetActive(icons.Count == 0);
        if (icons.Count > 0) SelectCharacter(icons[0]);
        else selected = null;
    }

    /// <summary>
    /// The result can be ignored: ListCharacters empties the icons before its checks, so a failure
    /// leaves a count of 0 and Init shows the empty state.
    /// </summary>
    public void ResetList()
    {
        PageParts.ListCharacters("[ShopCharacter] Init", characterContainer, characterIconTemplate, icons, unlocked: false, SelectCharacter);
    }

    /// <summary>
    /// An icon without a character changes nothing, and the earlier selection stays.
    /// </summary>
    public void SelectCharacter(CharacterIcon icon)
    {
        var c = icon.character;
        if (c == null) return;
        selected = c;
        const string src = "[ShopCharacter] SelectCharacter";
        selectedIcon?.SetCharacter(c, CharacterDisplayKeys.NONE);
        PageParts.Set(src, "name label", nameLbl, UiText.Get(c.name));
        PageParts.Set(src, "level label", levelLbl, UiText.Get("lbl_level_no", c.level).ToUpperInvariant());
        PageParts.ShowValues(src, c, hpLbl, speedLbl, defenseLbl, agilityLbl, lifeTimeLbl, lengthLbl, offsetLbl);
        PageParts.Set(src, "description label", descriptionLbl, UiText.Get(c.description));
        PageParts.ShowSkills(src, c, skillContainer, skillTemplate);
        PageParts.Set(src, "price label", priceLbl, PriceText(c));
        // A real-money price has no currency picture, so null is passed for it.
        if (priceTypeImg != null) Pictures.Show(priceTypeImg, c.type == CommodityTypes.Cash ? null : CharacterUpgrade.CurrencyPicture(c.type));
        // A short balance still lets the button say why; a real-money price waits for the store.
        PageParts.SetInteractable(unlockButton, c.type is CommodityTypes.Money or CommodityTypes.Diamond);
        PageParts.HighlightSelected(icons, icon);
    }

    private static string PriceText(PlayerData c) => c.type == CommodityTypes.Cash
        ? UiText.Get("lbl_store_price", c.price.ToString(CultureInfo.InvariantCulture))
        : c.price.ToString(CultureInfo.InvariantCulture);

    public void OnUnlockClick()
    {
        var c = selected;
        if (c == null) { Log.Error("[ShopCharacter] OnUnlockClick: no character is selected."); return; }
        // The shortage cases must come before the general one, which would otherwise take them. A
        // price of 300 diamonds with 200 held opens the shortage dialog; with exactly 300 held it
        // goes on to Purchase.
        switch (c.type)
        {
            case CommodityTypes.Diamond when c.price > RuntimeData.currentDiamond:
                InsufficientDiamond();
                return;
            case CommodityTypes.Money when c.price > RuntimeData.currentGold:
                PageParts.NotEnoughMoney("lbl_not_enough_crystal_player");
                return;
            case CommodityTypes.Money or CommodityTypes.Diamond:
                Purchase();
                return;
            default:
                Log.Error($"[ShopCharacter] OnUnlockClick: character {c.id} is priced in {c.type}, which the store sells; it is not unlocked here.");
                var info = new DialogInfo(UiText.Get("lbl_error"), UiText.Get("lbl_store_unavailable"), d => d.Close(),
                    new DialogButtonInfo(UiText.Get("lbl_OK"), d => d.Close()));
                DialogController.CreateDialog(info)?.Popup();
                return;
        }
    }

    /// <summary>Unlocks the selected character on the world clock, paid in its currency, exactly once: a
    /// second press, a retry or a balance spent meanwhile takes nothing and says nothing was bought.</summary>
    public void Purchase()
    {
        // Kept in a local, so selecting another character while the time is fetched does not
        // change what this request buys. Retry calls Purchase anew and takes the selection of that
        // moment.
        var c = selected;
        if (c == null) return;
        // The time value itself is not used; only a successful answer lets the unlock go on.
        GameServices.WorldTime.GetWorldTime(_ =>
        {
            // On false TryUnlock has already logged the cause and shown any dialog it calls for.
            if (!TryUnlock(c)) return;
            var info = new DialogInfo(UiText.Get("Purchase Success"), UiText.Get("Character {0} is unlocked!", UiText.Get(c.name)), d => d.Close(Init),
                new DialogButtonInfo(UiText.Get("OK"), d => d.Close(Init)));
            DialogController.CreateDialog(info)?.Popup();
        }, error => PageParts.WorldTimeError(error, Purchase));
    }

    private static void InsufficientDiamond()
    {
        var info = new DialogInfo(UiText.Get("Error"), UiText.Get("You have insufficient diamond to unlock this character."), d => d.Close(),
            new DialogButtonInfo(UiText.Get("Close"), d => d.Close()),
            new DialogButtonInfo(UiText.Get("Buy Diamond"), d => d.Close(() =>
            {
                var ui = UIController.instance;
                ui?.ShowPage<UIPage>(UIPageIds.SHOP_DIAMOND, ui.pageContainer1);
            })));
        DialogController.CreateDialog(info)?.Popup();
    }

    /// <summary>
    /// Repeats the checks of OnUnlockClick because the balance or the unlock may have changed while
    /// the world time was fetched. Returns true only when the price was taken and the character
    /// unlocked.
    /// </summary>
    private static bool TryUnlock(PlayerData c)
    {
        if (c.unlocked || ResourceLibrary.unlockedPlayerIds.Contains(c.id))
        {
            Log.Error($"[ShopCharacter] Purchase: character {c.id} is unlocked already; nothing is paid.");
            return false;
        }
        int? balance = RecipePrice.Balance(c.type);
        // An unknown balance counts as unable to pay. A negative price is refused because adding
        // it to the used total would lower that total; a price of 0 passes even with a balance of
        // 0.
        if (balance is not { } b || b < c.price || c.price < 0)
        {
            Log.Error($"[ShopCharacter] Purchase: {c.price} {c.type} cannot be paid from {balance?.ToString(CultureInfo.InvariantCulture) ?? "no balance"}; character {c.id} stays locked.");
            if (c.type == CommodityTypes.Diamond) InsufficientDiamond();
            else PageParts.NotEnoughMoney("lbl_not_enough_crystal_player");
            return false;
        }
        // The price and the unlock are one step for the store.
        using (new SingleCommit())
        {
            // Paying raises the used total of the currency, not a stored balance. Only diamonds
            // and money should arrive here, since everything that is not diamonds is booked as
            // gold.
            if (c.type == CommodityTypes.Diamond) RuntimeData.usedDiamond += c.price;
            else RuntimeData.usedGold += c.price;
            c.Unlock(1);
        }
        return true;
    }
}
