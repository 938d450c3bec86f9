using System.Globalization;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>One stage: name, stamina cost, the badge; dimmed and not pressable while the account lacks the
/// stamina (re-checked on every stamina change), or for good when the stage is broken.</summary>
public class StageListItem : BadgedItem
{
    public Chapter? chapter;
    public Stage? stage;
    public Image? banner;
    public Label? nameLbl, staminaLbl;
    /// <summary>Says when a stage still to open opens, or that its chapter's time is over; empty otherwise.</summary>
    public Label? timeLbl;

    [CloneIgnore] private IAccountController? _account;
    [CloneIgnore] private string? _fault;
    [CloneIgnore] private string? _closed;
    [CloneIgnore] private long _shownAt;

    public bool isBroken => _fault != null;

    protected override void OnCreate()
    {
        if (button == null) return;
        button.ClearClickHandlers();
        button.OnClick += OnClick;
    }

    public void SetStage(Stage value, Chapter ofChapter)
    {
        stage = value;
        chapter = ofChapter;
        if (nameLbl != null) nameLbl.Text = UiText.Get(value.name);
        else Log.Warning("[StageListItem] SetStage: name label cannot be found.");
        if (staminaLbl != null) staminaLbl.Text = value.stamina.ToString(CultureInfo.InvariantCulture);
        else Log.Warning("[StageListItem] SetStage: stamina label cannot be found.");
        var fault = StageBadge.Fault(value);
        if (fault != null && fault != _fault) Log.Error($"[StageListItem] SetStage: {fault}; shown disabled.");
        _fault = fault;
        ShowTime(RuntimeData.GameClock);
        if (_account == null)
        {
            _account = GameServices.Account;
            _account.onStaminaChanged += OnStaminaChanged;
        }
        OnStaminaChanged(_account.stamina);
        ShowBadge("StageListItem", value.isEntered, value.isCleared);
    }

    // A stage opens, or its chapter ends, while the list is open: the card follows within the second.
    protected override void OnUpdate()
    {
        if (stage == null || _shownAt == RuntimeData.GameClock) return;
        if (stage.openTime <= 0 && (chapter == null || chapter.openTime <= 0)) return;
        bool wasClosed = _closed != null;
        ShowTime(RuntimeData.GameClock);
        if (wasClosed != (_closed != null)) SetOpen(isPlayable);
    }

    private void ShowTime(long now)
    {
        var value = stage!;
        _shownAt = now;
        var closed = StageBadge.Closed(value, chapter, now);
        if (closed != null && closed != _closed)
            Log.Info(value.openTime > now
                ? $"[StageListItem] SetStage: stage {value.id} opens at {value.openTime}; shown closed until then."
                : $"[StageListItem] SetStage: stage {value.id} {closed}; shown closed.");
        _closed = closed;
        if (timeLbl != null)
            timeLbl.Text = value.openTime > now ? StageBadge.OpensText(value.openTime, now)!
                : closed != null ? UiText.Get("lbl_event_over") : "";
    }

    /// <summary>Not broken, open now (a stage with an opening time waits for it, and none opens once its chapter's
    /// time is over) and affordable.</summary>
    public bool isPlayable => stage != null && !isBroken && StageBadge.Closed(stage, chapter, RuntimeData.GameClock) == null
        && (_account ?? GameServices.Account).stamina >= stage.stamina;

    private void OnStaminaChanged(int _) => SetOpen(isPlayable);

    protected override void OnDestroy()
    {
        if (_account != null) _account.onStaminaChanged -= OnStaminaChanged;
    }

    public void OnClick()
    {
        Utility.WaitToInteractive(button, condition: () => isPlayable);
        if (stage == null) { Log.Error("[StageListItem] OnClick: stage cannot be found."); return; }
        if (chapter == null) { Log.Error("[StageListItem] OnClick: chapter cannot be found."); return; }
        if (!isPlayable) return;
        var ui = UIController.instance;
        ui?.ShowPage<StageEnter>(UIPageIds.STAGE_ENTER, ui.pageContainer3)?.SetStage(stage, chapter);
    }
}
