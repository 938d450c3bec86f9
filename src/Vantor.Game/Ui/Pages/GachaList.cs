using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// The gacha machines, one row each with its drawing options. A press takes the payment decision (not enough
/// diamonds, advert first), asks the server clock, draws, redeems the prizes and opens the machine page. A
/// purchase that drew nothing (an advert toward an advert-paid draw, a refused payment) only refreshes the rows.
/// </summary>
public class GachaList : UIPage
{
    public const string AdvertId = "gacha";

    public GachaponListItem? selectedMachine;
    public GachaponListItemButton? selectedInfo;
    public Node? machineContainer;
    public GachaponListItem? machineTemplate;
    public List<GachaponListItem> machines = new();

    [CloneIgnore] private IRewardedAdverts? _adverts;
    [CloneIgnore] private Data.ILocalization? _localization;
    [CloneIgnore] private Action<string>? _onLanguage;

    // A section of the footer is shown without the navigation's init.
    protected override void OnStart()
    {
        if (_adverts == null) Init();
    }

    public override void Init()
    {
        base.Init();
        if (_adverts == null)
        {
            _adverts = GameServices.Adverts;
            _adverts.onRewardedAdsComplete += OnRewardAdCompleted;
            _adverts.onRewardedAdsSkipped += OnRewardAdSkipped;
            // The machines' names and labels are looked up when a row is built: a new language rebuilds them.
            _localization = GameServices.Localization;
            _onLanguage = _ => ShowMachines(Machines);
            _localization.onLanguageChanged += _onLanguage;
        }
        ShowMachines(Machines);
    }

    // A section page is never closed, only destroyed with its scene: it lets go of the adverts then too.
    public override void AfterClose()
    {
        Unsubscribe();
        base.AfterClose();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        if (_adverts == null) return;
        _adverts.onRewardedAdsComplete -= OnRewardAdCompleted;
        _adverts.onRewardedAdsSkipped -= OnRewardAdSkipped;
        _adverts = null;
        if (_localization != null) _localization.onLanguageChanged -= _onLanguage;
        _localization = null;
    }

    private static List<DrawingMachine> Machines => RuntimeData.instance?.gachapons?.OfType<DrawingMachine>().ToList() ?? [];

    public void ShowMachines(IReadOnlyList<DrawingMachine> list)
    {
        foreach (var row in machines) if (row != null) Node.Destroy(row.Node);
        machines = new List<GachaponListItem>();
        if (machineContainer == null || machineTemplate == null)
        {
            Log.Error("[GachaList] ShowMachines: machine container or template cannot be found.");
            return;
        }
        ListViews.Clear(machineContainer, machineTemplate.Node);
        foreach (var machine in list)
        {
            var row = Node.Clone(machineTemplate.Node, machineContainer).GetComponent<GachaponListItem>()!;
            // Shown first: the banner's loading runs on the row.
            row.Node.SetActive(true);
            row.SetMachine(machine);
            foreach (var button in row.buttons)
            {
                var b = button;
                b.SetOnClick(_ => OnPurchaseClick(row, b));
            }
            machines.Add(row);
        }
    }

    /// <summary>Refreshes the list once the server clock has answered.</summary>
    public void GetMachineList()
    {
        GameServices.WorldTime.GetWorldTime(
            _ => ShowMachines(Machines),
            error => ClockFailed(error, GetMachineList));
    }

    public void OnPurchaseClick(GachaponListItem row, GachaponListItemButton button)
    {
        var info = button.info;
        if (row.machine == null || info == null) return;
        if (info.type == CommodityTypes.Diamond && info.price > GameServices.Account.diamond)
        {
            var dialog = new DialogInfo(UiText.Get("lbl_error"), UiText.Get("lbl_not_enough_diamond_gacha"), d => d.Close(),
                new DialogButtonInfo(UiText.Get("lbl_close"), d => d.Close()),
                new DialogButtonInfo(UiText.Get("lbl_buy_diamond"), d => d.Close(() =>
                    UIController.instance?.ShowPage<UIPage>(UIPageIds.SHOP_DIAMOND, UIController.instance.pageContainer1))));
            DialogController.CreateDialog(dialog)?.Popup();
            return;
        }
        if (info.type == CommodityTypes.Ads)
        {
            if (GameServices.Adverts.PlayRewardVideo(AdvertId))
            {
                selectedMachine = row;
                selectedInfo = button;
            }
            return;
        }
        DrawMachine(row.machine, info);
    }

    public void OnRewardAdCompleted(string id)
    {
        if (id != AdvertId) return;
        if (selectedMachine?.machine == null) { Log.Error("[GachaList] OnRewardedAdComplete: selected machine cannot be found."); return; }
        if (selectedInfo?.info == null) { Log.Error("[GachaList] OnRewardedAdComplete: selected info cannot be found."); return; }
        if (selectedInfo.info.type == CommodityTypes.Ads) DrawMachine(selectedMachine.machine, selectedInfo.info);
        else Log.Error($"[GachaList] OnRewardedAdComplete: type Ads expected but type {selectedInfo.info.type} got.");
    }

    public void OnRewardAdSkipped(string id)
    {
        if (id != AdvertId) return;
        selectedMachine = null;
        selectedInfo = null;
    }

    public void DrawMachine(DrawingMachine machine, DrawingInfo info)
    {
        GameServices.WorldTime.GetWorldTime(_ =>
        {
            Utility.LogAnalyticsEvent(string.Format("Gacha_{0}_{1}", machine.id, info.id));
            var list = machine.Draw(info);
            if (info.type == CommodityTypes.Ads)
            {
                if (selectedInfo != null && selectedMachine?.machine != null && selectedInfo.info != null)
                    selectedInfo.SetInfo(selectedMachine.machine, selectedInfo.info, null);
                selectedMachine = null;
                selectedInfo = null;
            }
            foreach (var package in list) package?.Redeem();
            var drawn = list.Where(p => p != null).Select(p => p!).ToList();
            GameServices.Events.OnGacha.Raise(drawn);
            ShowMachines(Machines);
            // A refused purchase or an advert toward an advert-paid draw drew nothing: an empty machine would
            // only stand there, so the refreshed row (with its advert progress) is all that changes.
            if (list.Count == 0) return;
            var ui = UIController.instance;
            var page = ui?.ShowPage<GachaMain>(UIPageIds.GACHA_MAIN, ui.pageContainer3);
            page?.SetGotItems(list);
        }, error => ClockFailed(error, () => DrawMachine(machine, info)));
    }

    private static void ClockFailed(string error, Action retry)
    {
        var dialog = new DialogInfo(UiText.Get("lbl_error"), error, d => d.Close(),
            new DialogButtonInfo(UiText.Get("lbl_retry"), d => d.Close(retry)),
            new DialogButtonInfo(UiText.Get("lbl_back_title"), d => d.Close(() => UIController.ChangeScene(UIController.TitleScene, null))));
        DialogController.CreateDialog(dialog)?.Popup();
    }
}
