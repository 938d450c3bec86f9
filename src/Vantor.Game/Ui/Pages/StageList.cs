using System.Globalization;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>The stages of one chapter whose prerequisites hold, in order.</summary>
public class StageList : UIPage
{
    public const string STORY = "story", EVENT = "event", INFINITY = "infinity";

    public Chapter? chapter;
    public Image? banner;
    public Label? chapterNameLbl;
    public Node? stageContainer;
    public StageListItem? stageTemplate;
    [CloneIgnore] public List<StageListItem> stages = new();

    public override void SetData(IReadOnlyDictionary<string, string> table)
    {
        var data = RuntimeData.instance;
        if (!table.TryGetValue("type", out var type)) { Fail("[StageList] SetData: key \"type\" cannot be found."); return; }
        if (type == INFINITY)
        {
            if (data?.infinity == null) { Fail($"[StageList] SetData: chapter {INFINITY} cannot be found in list {type}."); return; }
            SetChapter(data.infinity);
            return;
        }
        List<Chapter>? list = type switch { STORY => data?.stories, EVENT => data?.events, _ => null };
        if (type != STORY && type != EVENT) { Fail($"[StageList] SetData: key \"type\" {type} cannot be resolved."); return; }
        if (!table.TryGetValue("id", out var id)) { Fail("[StageList] SetData: key \"id\" cannot be found."); return; }
        var found = list?.FirstOrDefault(c => c?.id == id);
        if (found == null) { Fail($"[StageList] SetData: chapter {id} cannot be found in list {type}."); return; }
        SetChapter(found);
    }

    private void Fail(string message)
    {
        Log.Error(message);
        Close();
    }

    public void SetChapter(Chapter value)
    {
        chapter = value;
        if (chapterNameLbl != null) chapterNameLbl.Text = UiText.Get(value.name);
        else Log.Warning("[StageList] SetChapter: chapter name label cannot be found.");
        for (int i = stages.Count - 1; i >= 0; i--) Node.Destroy(stages[i]?.Node);
        stages = new List<StageListItem>();
        if (stageContainer == null) { Log.Error("[StageList] SetChapter: stage container cannot be found."); return; }
        if (stageTemplate == null) { Log.Error("[StageList] SetChapter: stage list item template cannot be found."); return; }
        ListViews.Clear(stageContainer, stageTemplate.Node);
        foreach (var stage in value.stages ?? [])
        {
            if (stage == null || !Prerequisite.IsAllFulfilled(stage.prerequisites)) continue;
            var item = Node.Clone(stageTemplate.Node, stageContainer).GetComponent<StageListItem>()!;
            item.Node.SetActive(true);
            item.SetStage(stage, value);
            stages.Add(item);
        }
    }

    /// <summary>Back from a battle the list shows the stages' new marks.</summary>
    public override void SetFocus(bool isFocus)
    {
        if (isFocus && chapter != null)
        {
            RuntimeData.UpdateChapter(chapter);
            foreach (var item in stages) if (item?.stage != null) item.SetStage(item.stage, chapter);
        }
        base.SetFocus(isFocus);
    }
}

/// <summary>One stage: name, stamina cost, the badge; dimmed and not pressable while the account lacks the
/// stamina (re-checked on every stamina change), or for good when the stage is broken.</summary>
public class StageListItem : BadgedItem
{
    public Chapter? chapter;
    public Stage? stage;
    public Image? banner;
    public Label? nameLbl, staminaLbl;

    [CloneIgnore] private IAccountController? _account;
    [CloneIgnore] private string? _fault;
    [CloneIgnore] private bool _early;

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
        bool early = value.openTime > RuntimeData.GameClock;
        if (early && !_early) Log.Info($"[StageListItem] SetStage: stage {value.id} opens at {value.openTime}; shown closed until then.");
        _early = early;
        if (_account == null)
        {
            _account = GameServices.Account;
            _account.onStaminaChanged += OnStaminaChanged;
        }
        OnStaminaChanged(_account.stamina);
        ShowBadge("StageListItem", value.isEntered, value.isCleared);
    }

    /// <summary>Not broken, open already (a stage with an opening time waits for it) and affordable.</summary>
    public bool isPlayable => stage != null && !isBroken && stage.openTime <= RuntimeData.GameClock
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
