/*
 * Draws a single item and runs its recharge and its upgrade. SetItem is the hub: it stores the
 * item, redraws every part of the page and restarts the countdown, so Recharge, Charged and
 * OnUpgradeClick change the item first and then call it again. While a recharge runs, Countdown
 * rewrites the time once a second and ends in Charged. The click handlers do the checks and the
 * payment, through a dialog for the recharge and directly for the upgrade. The countdown and the
 * recharge dialog share the item, paused and pendingDialog.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// One item: picture, level, rarity, description and detail rows; its energy with the recharge (timed, for money,
/// or at once, for diamonds while one runs); its upgrade with the price of the next level. Every price is checked
/// in its own currency and taken in the same saved step as the change it buys; a short balance opens the dialog
/// that says so, with the way to the shop.
/// </summary>
public class ItemDetail : UIPage
{
    public ItemData? item;
    /// <summary>
    /// Holds back only the end of a recharge: Countdown keeps ticking while this is set, but waits
    /// with Charged until it is cleared. Recharge and Charged both reset it.
    /// </summary>
    public bool paused;
    [CloneIgnore] public Routine? rechargeCountdownThread;
    /// <summary>
    /// The open recharge dialog, kept so that Countdown can close it when the time runs out. The
    /// dialog's own buttons set it to null before closing, so it isn't closed a second time from
    /// there.
    /// </summary>
    [CloneIgnore] public Dialog? pendingDialog;
    public Node? container;
    public Glyph? iconBorder, itemIcon, upgradeIcon;
    public Label? itemLevel, upgradeProgress, itemName, itemRarity, itemDescription, progressValue, upgradeLabel, upgradeValue;
    public Slider? upgradeProgressBar, progressBar;
    public Node? detailList, upgradeInfo;
    public Button? rechargeBtn, upgradeBtn;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Handlers are cleared before one is added, so a press runs the action once.
        if (rechargeBtn != null) { rechargeBtn.ClearClickHandlers(); rechargeBtn.OnClick += OnRechargeClick; }
        if (upgradeBtn != null) { upgradeBtn.ClearClickHandlers(); upgradeBtn.OnClick += OnUpgradeClick; }
    }

    /// <summary>
    /// The recipe list is indexed by the current level, so recipe[3] holds the price of going from
    /// level 3 to 4. Null means there is no next level to buy.
    /// </summary>
    private UpgradeRecipe? NextRecipe => item is { CanUpgrade: true } i ? i.recipe![i.level] : null;

    /// <summary>Everything but the currency is there: the balance is checked when pressed, so a short one can
    /// say so and lead to the shop.</summary>
    private static bool MaterialsHeld(UpgradeRecipe r) => (r.items ?? []).All(l => l == null || RecipePrice.Held(l) >= l.amount);

    // A page shortcut opens the page without an item; the list that has one sets it right after.
    public override void Init()
    {
        base.Init();
        // Picks the first unlocked item only while none is set, so an item chosen earlier survives
        // another Init.
        if (item == null && ResourceLibrary.instance?.items?.All().FirstOrDefault(i => i is { unlocked: true }) is { } first) SetItem(first);
    }

    public void SetItem(int itemId) => SetItem(ResourceLibrary.instance?.items?.Get(itemId));

    /// <summary>
    /// Redraws from scratch and can be called again for the same item after a change. On null it
    /// logs and returns before drawing; item is then null, which makes both click handlers return
    /// and ends Countdown at its next pass.
    /// </summary>
    public void SetItem(ItemData? value)
    {
        const string src = "[ItemDetail] SetItem";
        item = value;
        if (value == null) { Log.Error($"{src}: item cannot be found."); return; }
        if (iconBorder != null) Pictures.Show(iconBorder, Pictures.Frame(value.rarity)); else Log.Error($"{src}: icon border cannot be found.");
        if (itemIcon != null) Pictures.Show(itemIcon, new Picture(value.icon)); else Log.Error($"{src}: item icon cannot be found.");
        PageParts.Set(src, "item name", itemName, UiText.Get(value.name));
        PageParts.Set(src, "item rarity", itemRarity, string.Format(Inv, "★ {0}", value.rarity));

        bool upgradable = value.CanUpgrade;
        PageParts.Set(src, "item level", itemLevel, upgradable ? UiText.Get("lbl_lvl_no", value.level) : "MAX");
        upgradeInfo?.SetActive(upgradable);
        PageParts.Set(src, "upgrade label", upgradeLabel, UiText.Get(upgradable ? "lbl_upgrade" : "MAX"));
        var r = NextRecipe;
        if (r != null)
        {
            // An upgrade may ask for copies of the item itself. The bar follows that line alone;
            // other materials only decide whether the button can be pressed.
            var copies = (r.items ?? []).FirstOrDefault(l => l is { type: UpgradeRecipeItemTypes.ITEM } && l.materialId == value.id);
            if (copies != null)
            {
                PageParts.Set(src, "upgrade progress", upgradeProgress, string.Format(Inv, "{0} / {1}", value.amount, copies.amount));
                // With 3 copies held and 10 needed the bar stands at 0.3, and with 12 held it is
                // capped at 1. A need of zero counts as met, which also avoids dividing by it.
                if (upgradeProgressBar != null) upgradeProgressBar.Value = copies.amount <= 0 ? 1f : MathF.Min((float)value.amount / copies.amount, 1f);
            }
            else
            {
                PageParts.Set(src, "upgrade progress", upgradeProgress, "");
                if (upgradeProgressBar != null) upgradeProgressBar.Value = 1f;
            }
            PageParts.Set(src, "upgrade value", upgradeValue, r.cost.ToString(Inv));
            Pictures.Show(upgradeIcon, CharacterUpgrade.CurrencyPicture(r.type));
            // A null balance means the recipe's currency has no balance to pay from, so the button
            // is disabled; a balance that is merely too low leaves it enabled.
            PageParts.SetInteractable(upgradeBtn, MaterialsHeld(r) && RecipePrice.Balance(r.type) != null);
        }
        else
        {
            PageParts.Set(src, "upgrade progress", upgradeProgress, "MAX");
            if (upgradeProgressBar != null) upgradeProgressBar.Value = 1f;
            PageParts.SetInteractable(upgradeBtn, false);
        }
        PageParts.Set(src, "item description", itemDescription, value.Description());
        ShowDetails(value);

        // The old countdown is stopped before a new one starts; otherwise repeated redraws would
        // leave several routines writing to the same label and bar.
        StopRoutine(rechargeCountdownThread);
        rechargeCountdownThread = null;
        if (value.isRecharging) rechargeCountdownThread = StartRoutine(Countdown());
        else
        {
            PageParts.Set(src, "progress value", progressValue, string.Format(Inv, "{0} / {1}", value.power, value.maxPower));
            if (progressBar != null) progressBar.Value = value.maxPower <= 0 ? 0f : (float)value.power / value.maxPower;
        }
        // The button serves two cases: finishing a running recharge early, or starting one when
        // energy is below its maximum.
        if (rechargeBtn == null) Log.Error($"{src}: recharge button cannot be found.");
        else PageParts.SetInteractable(rechargeBtn, value.isRecharging || value.power < value.maxPower);
    }

    /// <summary>
    /// Fills the rows already in the list by position instead of creating any. With five rows and
    /// three details, rows four and five are blanked and hidden; details beyond the last row are
    /// not shown. SetActive runs both ways because the next item may need a hidden row again.
    /// </summary>
    private void ShowDetails(ItemData value)
    {
        if (detailList == null) { Log.Error("[ItemDetail] SetItem: detail list cannot be found."); return; }
        var details = value.GetDetails();
        int i = 0;
        foreach (var row in detailList.Children)
        {
            var labels = row.GetComponentsInChildren<Label>(true).ToList();
            var entry = i < details.Count ? details[i] : null;
            if (labels.Count > 0) labels[0].Text = entry?.key ?? "";
            if (labels.Count > 1) labels[1].Text = entry?.value ?? "";
            row.SetActive(entry != null);
            i++;
        }
    }

    /// <summary>"hh:mm:ss" from an hour left, else "mm:ss".</summary>
    public static string TimeLeft(long left) => left >= 3600
        ? string.Format(Inv, "{0:D2}:{1:D2}:{2:D2}", left / 3600, left / 60 % 60, left % 60)
        : string.Format(Inv, "{0:D2}:{1:D2}", left / 60, left % 60);

    private IEnumerator Countdown()
    {
        while (item != null)
        {
            // The time left is read from the clock on each pass, not counted down, so a late
            // wake-up adds no drift. Zero still shows as "00:00"; the recharge ends once the value
            // is negative.
            long left = item.fullPowerTime - RuntimeData.GameClock;
            if (left < 0)
            {
                while (paused) yield return null;
                // The dialog may still be offering to finish this very recharge for diamonds, so
                // it goes before Charged makes the offer pointless.
                pendingDialog?.Close();
                pendingDialog = null;
                Charged();
                yield break;
            }
            if (progressValue != null) progressValue.Text = TimeLeft(left);
            // The bar fills as time passes: with a rechargeTime of 600 and 150 seconds left it
            // stands at 0.75.
            if (progressBar != null) progressBar.Value = item.rechargeTime <= 0 ? 1f : 1f - (float)left / item.rechargeTime;
            yield return Wait.RealSeconds(1f);
        }
    }

    public void OnRechargeClick()
    {
        var it = item;
        if (it == null) return;
        DialogInfo info;
        if (it.isRecharging)
        {
            // The price is fixed when the dialog opens, so the player pays the amount shown even
            // if time has passed since.
            int price = it.QuickRecoveryConsumption();
            info = new DialogInfo(UiText.Get("lbl_confirm"), UiText.Get("lbl_recharge_now", price), d => { pendingDialog = null; d.Close(); },
                new DialogButtonInfo(UiText.Get("lbl_confirm"), d =>
                {
                    pendingDialog = null;
                    if (RuntimeData.currentDiamond < price) { d.Close(() => Header.InsufficientDiamond("lbl_not_enough_diamond_recharge", null)); return; }
                    using (new SingleCommit())
                    {
                        // Spending is booked by raising usedDiamond; the balance checked above is
                        // not written here. Charged runs inside the same commit, so payment and
                        // full energy are stored together.
                        RuntimeData.usedDiamond += price;
                        Charged();
                    }
                    Utility.LogAnalyticsEvent("QuickRecharge");
                    d.Close();
                }),
                new DialogButtonInfo(UiText.Get("lbl_Cancel"), d => { pendingDialog = null; d.Close(); }));
        }
        else
        {
            if (it.power >= it.maxPower) { Log.Error("[ItemDetail] OnRechargeClick: energy is already full."); return; }
            // rechargeTime is in seconds and split for the text: 90 becomes 1 and 30.
            info = new DialogInfo(UiText.Get("lbl_confirm"), UiText.Get("lbl_recharge_content", it.rechargeCost, it.rechargeTime / 60, it.rechargeTime % 60),
                d => { pendingDialog = null; d.Close(); },
                new DialogButtonInfo(UiText.Get("lbl_confirm"), d =>
                {
                    pendingDialog = null;
                    d.Close(() =>
                    {
                        // Balance and state are tested in the close callback, just before paying,
                        // because either may have changed while the dialog was open. Both returns
                        // come before any gold is taken.
                        if (RuntimeData.currentGold < it.rechargeCost) { PageParts.NotEnoughMoney("lbl_not_enough_money_recharge"); return; }
                        if (it.isRecharging || it.power >= it.maxPower) return;
                        using (new SingleCommit())
                        {
                            RuntimeData.usedGold += it.rechargeCost;
                            Recharge();
                        }
                    });
                }),
                new DialogButtonInfo(UiText.Get("lbl_Cancel"), d => { pendingDialog = null; d.Close(); }));
        }
        pendingDialog = DialogController.CreateDialog(info);
        pendingDialog?.Popup();
    }

    /// <summary>
    /// Starts the timed recharge but takes no payment: the gold is booked by the dialog's confirm
    /// button, within the same commit. SetItem then starts the countdown if the item reports that
    /// it is recharging.
    /// </summary>
    public void Recharge()
    {
        if (item == null) return;
        Utility.LogAnalyticsEvent("ItemRecharge");
        item.RechargeEnergy(RuntimeData.GameClock);
        StopRoutine(rechargeCountdownThread);
        paused = false;
        SetItem(item);
    }

    /// <summary>
    /// Shared by both ends of a recharge, the time running out and the purchase with diamonds. In
    /// the first case it is called from inside Countdown and stops that same routine, which has
    /// nothing left to do but break.
    /// </summary>
    public void Charged()
    {
        if (item == null) return;
        item.Recovery(RuntimeData.GameClock);
        StopRoutine(rechargeCountdownThread);
        paused = false;
        SetItem(item);
    }

    public void OnUpgradeClick()
    {
        var it = item;
        if (it == null) return;
        // Keeps the index into recipe below in range. With maxLevel 5 and four recipe entries,
        // level 3 passes and reads recipe[3], while level 4 is refused. A missing recipe counts as
        // zero entries.
        if (!(it.level > 0 && it.level < it.maxLevel && it.level < (it.recipe?.Count ?? 0)))
        {
            Log.Error(string.Format(Inv, "[ItemDetail] OnUpgradeClick: item max level {0}, but level {1} got.", it.maxLevel, it.level));
            return;
        }
        if (!ResourceLibrary.unlockedItemIds.Contains(it.id))
        {
            Log.Error($"[ItemDetail] OnUpgradeClick: item {it.id} is not unlocked.");
            return;
        }
        var r = it.recipe![it.level];
        if (RecipePrice.Balance(r.type) is not { } balance)
        {
            Log.Error($"[ItemDetail] OnUpgradeClick: type {r.type} is not implemented yet.");
            return;
        }
        if (balance < r.cost)
        {
            if (r.type == CommodityTypes.Diamond) Header.InsufficientDiamond("lbl_not_enough_diamond_upgrade", null);
            else PageParts.NotEnoughMoney("lbl_not_enough_money_upgrade");
            return;
        }
        // Read before UpgradeItem changes the level, so the analytics event names the level the
        // upgrade started from.
        int before = it.level;
        // The price and the level are one step for the store.
        using (new SingleCommit())
        {
            // A refused payment leaves before UpgradeItem, so the level rises only after TryPay
            // returned true. The return still disposes the commit.
            if (!RecipePrice.TryPay(r, "[ItemDetail] OnUpgradeClick")) return;
            ItemData.UpgradeItem(it);
        }
        Utility.LogAnalyticsEvent(string.Format(Inv, "ItemUpgrade_Lv{0}", before));
        SetItem(it);
    }

    // The item page grows out of its icon instead of sliding in.
    public override void BeforeShow()
    {
        base.BeforeShow();
        Rect.SetAnchors(Vector2.Zero, Vector2.One);
        // Scale takes the part missing from full size, so 1 shrinks the page to nothing before the
        // first frame of the opening.
        Scale(1f);
    }

    public override void OnUpdate_Show(float value) => Scale(value);

    public override void OnUpdate_Close(float value) => Scale(value);

    /// <summary>
    /// Runs inverted: 0 is full size, 0.25 gives a scale of 0.75, and 1 gives zero. Opening and
    /// closing share it, and the direction comes from the values passed in.
    /// </summary>
    private void Scale(float value)
    {
        var target = container ?? Node;
        target.LocalScale = new Vector3(1 - value, 1 - value, 1);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Without this the countdown could go on writing to the labels of a destroyed page.
        StopRoutine(rechargeCountdownThread);
    }
}
