using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// The mailbox: the mails not redeemed yet, each with its reward and deadline. Redeeming one credits it and takes
/// it off the list; the refresh asks the server again. A list that arrives while the page is open (a change of
/// language, a refresh) is shown at once.
/// </summary>
public class MailListPage : UIPage
{
    public List<Mail?> mails = new();
    public Node? container;
    public MailListItem? itemTemplate;
    public List<MailListItem> items = new();
    public Node? emptyNote;
    public Button? refreshButton;

    [CloneIgnore] private Action<object>? _onUpdated;

    private static List<Mail?> Held => (RuntimeData.instance?.infoResponse as InfoResponse)?.mails ?? [];

    public override void Init()
    {
        base.Init();
        if (refreshButton != null)
        {
            refreshButton.ClearClickHandlers();
            refreshButton.OnClick += OnRefresh;
        }
        if (_onUpdated == null)
        {
            _onUpdated = list => InitMails(list as List<Mail?> ?? Held);
            GameServices.Events.OnMailListUpdated.Add(_onUpdated);
        }
        InitMails(Held);
    }

    protected override void OnDestroy()
    {
        if (_onUpdated != null && Engine.HasCurrent) GameServices.Events.OnMailListUpdated.Remove(_onUpdated);
        _onUpdated = null;
        base.OnDestroy();
    }

    public void ResetList()
    {
        for (int i = items.Count - 1; i >= 0; i--) if (items[i] != null) Node.Destroy(items[i].Node);
        items = new List<MailListItem>();
        if (container == null) { Log.Error("[MailList] ResetList: container cannot be found."); return; }
        ListViews.Clear(container, itemTemplate?.Node);
    }

    public void InitMails(List<Mail?> list)
    {
        mails = list;
        ResetList();
        if (container == null) { Log.Error("[MailList] InitMails: container cannot be found."); return; }
        if (itemTemplate == null) { Log.Error("[MailList] InitMails: template cannot be found."); return; }
        var read = ResourceLibrary.readMailIds;
        foreach (var mail in list)
        {
            if (mail == null || read.Contains(mail.id)) continue;
            var item = Node.Clone(itemTemplate.Node, container).GetComponent<MailListItem>()!;
            item.Node.SetActive(true);
            item.SetMail(mail);
            item.button?.ClearClickHandlers();
            if (item.button != null) item.button.OnClick += () => { item.OnRedeem(); OnRedeem(); };
            items.Add(item);
        }
        emptyNote?.SetActive(items.Count == 0);
    }

    /// <summary>Asks the server for the mail list again; its error dialog offers the retry.</summary>
    public void OnRefresh() => GameServices.ServerRequests.GetMails(list => InitMails(list as List<Mail?> ?? Held), _ => { });

    public void OnRedeem() => InitMails(Held);
}
