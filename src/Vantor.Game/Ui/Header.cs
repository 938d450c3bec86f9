/*
 * Shows the player's money, diamonds and stamina, and opens the dialogs and pages that offer more
 * of them. OnCreate registers the header, OnStart subscribes it to balance and stamina events, and
 * a routine waits for login before Init fills in the first values; after that the events call the
 * same Update methods. The add buttons build a dialog whose actions go to the account, while
 * diamonds and mail open pages. OnDestroy undoes the registration and the subscriptions.
 */
using System.Collections;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// The strip at the top of the menu: money, diamonds and stamina (value, bar, time to the next point), kept live
/// by the balance and stamina events, with the offers around them (adverts, a refill for one diamond, the
/// diamond shop, the mail page). The first header of a scene is the instance; a second one destroys itself.
/// </summary>
public sealed class Header : Behaviour
{
    /// <summary>
    /// Looked up in the current engine's registry instead of a static field, so it is null when no
    /// engine is current or no living header is registered.
    /// </summary>
    public static Header? instance => Engine.HasCurrent ? Engine.Current.Instances.GetAlive<Header>() : null;

    public Label? diamondLbl, moneyLbl, staminaLbl, staminaTimerLbl;
    public Slider? staminaSlider;
    public Image? overlay;

    [CloneIgnore] private IAccountController? _account;
    /// <summary>
    /// Set on a second header, so OnStart and OnDestroy skip it: it never subscribed and must not
    /// release the registered one.
    /// </summary>
    [CloneIgnore] private bool _duplicate;

    private static GameConfig? Config => ResourceLibrary.instance?.config;

    protected override void OnCreate()
    {
        if (instance != null && instance != this) { _duplicate = true; Enabled = false; Node.Destroy(Node); return; }
        Engine.Current.Instances.Set(this);
    }

    protected override void OnStart()
    {
        if (_duplicate) return;
        RuntimeData.onGoldChanged += UpdateMoney;
        RuntimeData.onDiamondChanged += UpdateDiamond;
        // Kept in a field so that OnDestroy unsubscribes from the very object subscribed to here.
        _account = GameServices.Account;
        _account.onStaminaChanged += UpdateStamina;
        _account.onStaminaRecovering += UpdateStaminaTimer;
        StartRoutine(WaitForLogin());
    }

    protected override void OnDestroy()
    {
        if (_duplicate || !Engine.HasCurrent) return;
        Engine.Current.Instances.Release(this);
        RuntimeData.onGoldChanged -= UpdateMoney;
        RuntimeData.onDiamondChanged -= UpdateDiamond;
        // Still null when the header is destroyed before OnStart has run.
        if (_account != null)
        {
            _account.onStaminaChanged -= UpdateStamina;
            _account.onStaminaRecovering -= UpdateStaminaTimer;
        }
    }

    /// <summary>
    /// Checks once per frame; a missing RuntimeData counts as not logged in, so the wait simply
    /// goes on.
    /// </summary>
    private IEnumerator WaitForLogin()
    {
        while (RuntimeData.instance?.loggedIn != true) yield return null;
        Init();
    }

    public void Init()
    {
        var a = GameServices.Account;
        UpdateMoney(a.money);
        UpdateDiamond(a.diamond);
        UpdateStamina(a.stamina);
        // remainingTime runs until stamina is full, so the remainder by the recovery time leaves
        // the wait for the next point: 700 seconds left at 300 per point shows 100. A recovery
        // time of 0 would divide by zero, so the whole time is passed on instead.
        int recover = Config?.staminaRecoverTime ?? 0;
        UpdateStaminaTimer(recover == 0 ? a.remainingTime : a.remainingTime % recover);
    }

    public void UpdateMoney(int money)
    {
        if (moneyLbl == null) { Log.Error("[Header] UpdateScore: moneyLbl cannot be found."); return; }
        moneyLbl.Text = money.ToString();
    }

    public void UpdateDiamond(int diamond)
    {
        if (diamondLbl == null) { Log.Error("[Header] UpdateDiamond: diamondLbl cannot be found."); return; }
        diamondLbl.Text = diamond.ToString();
    }

    public void UpdateStamina(int stamina)
    {
        int max = Config?.maxStamina ?? 0;
        if (staminaLbl != null) staminaLbl.Text = $"{stamina} / {max}";
        else Log.Error("[Header] UpdateStamina: staminaLbl cannot be found.");
        if (staminaSlider != null)
        {
            staminaSlider.MinValue = 0;
            staminaSlider.MaxValue = 1;
            // The bar is a fraction from 0 to 1 and is clamped, while the label shows the raw
            // value: 12 of 10 reads "12 / 10" with a full bar. The float cast avoids integer
            // division, and a maximum of 0 gives an empty bar.
            staminaSlider.Value = max <= 0 ? 0 : Math.Clamp(stamina, 0, max) / (float)max;
        }
        else Log.Error("[Header] UpdateStamina: staminaSlider cannot be found.");
    }

    public void UpdateStaminaTimer(int remaining)
    {
        if (staminaTimerLbl == null) { Log.Error("[Header] UpdateStaminaTimer: staminaTimerLbl cannot be found."); return; }
        // Minutes are not carried into hours: 125 gives "02 : 05" and 3700 gives "61 : 40". Zero
        // or less blanks the label.
        staminaTimerLbl.Text = remaining > 0 ? $"{remaining / 60:D2} : {remaining % 60:D2}" : "";
    }

    public void SetOverlay(bool enable)
    {
        if (overlay == null) { Log.Warning("[Header] SetOverlay: overlay image cannot be found."); return; }
        overlay.Node.SetActive(enable);
    }

    // ---- offers ----

    public void OnDiamondAddClick() => OpenUnlessCurrent(UIPageIds.SHOP_DIAMOND);

    public void OnMailClick() => OpenUnlessCurrent(UIPageIds.MAIL);

    /// <summary>
    /// Does nothing when the page is already current, so repeated taps do not open it again; with
    /// no current page the ids differ and it opens.
    /// </summary>
    private static void OpenUnlessCurrent(UIPageIds id)
    {
        var ui = UIController.instance;
        if (ui == null || ui.currentPage?.id == id) return;
        ui.ShowPage<UIPage>(id, ui.pageContainer1);
    }

    /// <summary>
    /// Null until an information response that carries the config is present; the dialogs then show
    /// 0 for the configured quota.
    /// </summary>
    private static GeneralConfig? General => (RuntimeData.instance?.infoResponse as IGeneralConfigSource)?.generalConfig;

    public void OnMoneyAddClick()
    {
        int quota = Prefs.GetInt(Constant.PrefKeys.MoneyAds, 0);
        var d = DialogController.CreateDedicateDialog<Dialog>(DialogIds.LIST);
        // The failed creation has already been logged by DialogController, so leaving quietly is
        // enough.
        if (d == null) return;
        // The clone arrives inactive, so it is filled before Popup. The button can be pressed only
        // while the stored quota is above 0, and the advert call is handed to Close as its
        // callback.
        d.Setup(new DialogInfo(UiText.Get("lbl_money_title"), "",
            new DialogButtonInfo(Pictures.Ads, UiText.Get("lbl_money_ads", quota, General?.moneyAdsQuota ?? 0), quota > 0,
                dialog => dialog.Close(() => GameServices.Account.PlayMoneyAds()))));
        d.Popup();
    }

    public void OnStaminaAddClick()
    {
        int quota = Prefs.GetInt(Constant.PrefKeys.StaminaRecoveryAds, 0);
        var d = DialogController.CreateDedicateDialog<Dialog>(DialogIds.LIST);
        if (d == null) return;
        d.Setup(new DialogInfo(UiText.Get("lbl_stam_recover_title"), "",
            new DialogButtonInfo(Pictures.Ads, UiText.Get("lbl_stam_recover_ads", quota, General?.staminaRecoveryAdsQuota ?? 0), quota > 0,
                dialog => dialog.Close(() => GameServices.Account.RecoverStaminaAds())),
            new DialogButtonInfo(Pictures.Diamond, UiText.Get("lbl_stam_recover_diamond"), dialog =>
            {
                // The balance is read at the press, not when the dialog is built, so diamonds
                // gained or spent meanwhile count.
                if (RuntimeData.currentDiamond < 1) InsufficientDiamond("", dialog);
                else ConfirmDiamondRecovery(dialog);
            })));
        d.Popup();
    }

    /// <summary>
    /// Offers the diamond shop when the balance is too low. An empty contentKey leaves the
    /// description blank, and dialog, the one that led here, may be null.
    /// </summary>
    public static void InsufficientDiamond(string contentKey, Dialog? dialog)
    {
        var info = new DialogInfo(UiText.Get("lbl_not_enough_diamond"), string.IsNullOrEmpty(contentKey) ? "" : UiText.Get(contentKey), d => d.Close(),
            new DialogButtonInfo(UiText.Get("lbl_close"), d => d.Close()),
            new DialogButtonInfo(UiText.Get("lbl_buy_diamond"), d =>
            {
                // Closes the calling dialog as well as this one, so neither is left over the shop,
                // which is opened from the second Close's callback.
                dialog?.Close();
                d.Close(() =>
                {
                    var ui = UIController.instance;
                    ui?.ShowPage<UIPage>(UIPageIds.SHOP_DIAMOND, ui.pageContainer1);
                });
            }));
        DialogController.CreateDialog(info)?.Popup();
    }

    /// <summary>
    /// Asks before spending a diamond on a refill. It does not look at the balance itself, so the
    /// caller checks for at least one diamond first, as OnStaminaAddClick does.
    /// </summary>
    public static void ConfirmDiamondRecovery(Dialog? dialog)
    {
        var info = new DialogInfo(UiText.Get("lbl_confirm"), "",
            new DialogButtonInfo(UiText.Get("lbl_confirm"), d => d.Close(() =>
            {
                // Runs only from the confirm button's Close callback, so cancelling spends
                // nothing. The amount passed for recovery is the full maximum, whatever stamina is
                // left.
                RuntimeData.usedDiamond += 1;
                GameServices.Account.StaminaRecover(Config?.maxStamina ?? 0);
            })),
            new DialogButtonInfo(UiText.Get("lbl_Cancel"), d => d.Close()));
        DialogController.CreateDialog(info)?.Popup();
    }
}

/// <summary>What carries the advert quotas (the information record once the server client keeps it).</summary>
public interface IGeneralConfigSource
{
    GeneralConfig? generalConfig { get; }
}
