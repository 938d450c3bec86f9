/*
 * Lists missions and pays out the finished ones. MissionPanel rebuilds its rows from the
 * MissionController, regular missions before event missions, and MissionListItem works out its
 * state from the controller's id lists. A press on a row's claim button goes back to the panel's
 * Claim, which redeems through the controller, shows the rewards and rebuilds the list. The
 * controller holds the state; the rows are only a snapshot taken at the last Refresh.
 */
using System.Globalization;
using Vantor.Game.Progression.Missions;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// The regular and event missions with where each stands: in progress, done (its reward claimed here, through
/// the mission controller's redeem rule) or claimed. Opened from the home page's mission button.
/// </summary>
public class MissionPanel : UIPage
{
    public Node? container;
    public MissionListItem? template;
    [CloneIgnore] public List<MissionListItem> rows = new();

    public override void Init()
    {
        base.Init();
        Refresh();
    }

    public void Refresh()
    {
        for (int i = rows.Count - 1; i >= 0; i--) Node.Destroy(rows[i]?.Node);
        // Replaced before the checks below, so an early return does not leave destroyed rows in
        // the list.
        rows = new List<MissionListItem>();
        if (container == null) { Log.Error("[MissionPanel] Refresh: container cannot be found."); return; }
        if (template == null) { Log.Error("[MissionPanel] Refresh: template cannot be found."); return; }
        ListViews.Clear(container, template.Node);
        var controller = MissionController.instance;
        if (controller == null) { Log.Error("[MissionPanel] Refresh: there is no mission controller."); return; }
        foreach (var mission in controller.regularMissions.Concat(controller.eventMissions))
        {
            if (mission == null) continue;
            var row = Node.Clone(template.Node, container).GetComponent<MissionListItem>()!;
            row.Node.SetActive(true);
            // The claim button reaches the panel through this field; without it a press claims
            // nothing.
            row.panel = this;
            row.SetMission(mission);
            rows.Add(row);
        }
    }

    /// <summary>Pays a done mission once, shows what it gave and redraws the list.</summary>
    public void Claim(MissionListItem row)
    {
        var controller = MissionController.instance;
        var mission = row.mission;
        if (controller == null || mission == null) return;
        // Tested against the controller and not the row's state, which may be out of date since
        // the last Refresh.
        if (!controller.doneMissionIds.Contains(mission.id)) return;
        controller.RedeemReward(mission);
        // The reward dialog depends on the controller having closed the mission, so a redeem that
        // did not go through shows nothing. Null rewards are dropped, and a mission left with none
        // closes without a dialog.
        if (controller.closedMissionIds.Contains(mission.id))
        {
            var rewards = (mission.rewards ?? []).Where(r => r != null).ToList();
            if (rewards.Count > 0)
            {
                var dialog = DialogController.CreateDedicateDialog<RewardDialog>(DialogIds.REWARD);
                dialog?.SetRewards(rewards);
                dialog?.Popup();
            }
        }
        // This destroys the row passed in along with the others, so nothing may use it afterwards.
        Refresh();
    }
}

/// <summary>One mission of the panel: the mission row with its state and, when done, the claim button.</summary>
public class MissionListItem : SubmissionListItem
{
    public Label? stateLbl;
    public Button? claimBtn;
    [CloneIgnore] public MissionPanel? panel;

    public enum States { InProgress, Done, Claimed }

    public States state { get; private set; }

    protected override void OnCreate()
    {
        if (claimBtn == null) return;
        claimBtn.ClearClickHandlers();
        claimBtn.OnClick += () =>
        {
            Utility.WaitToInteractive(claimBtn);
            panel?.Claim(this);
        };
    }

    /// <summary>
    /// Finds the running mission object that carries the progress; the MissionInfo alone does not
    /// supply it here. Destroyed and released ones are skipped, and a null controller gives null.
    /// </summary>
    private static Mission? Tracker(MissionController? controller, string id) =>
        controller?.pendingRegularMissions.Concat(controller.pendingEventMissions)
            .FirstOrDefault(m => Node.IsAlive(m) && !m.released && m.info.id == id);

    /// <summary>
    /// Hides the base method instead of overriding it, so it must be called through a
    /// MissionListItem reference; through the base type the state, button and label would stay as
    /// they were.
    /// </summary>
    public new void SetMission(MissionInfo? value)
    {
        base.SetMission(value);
        if (value == null) return;
        var controller = MissionController.instance;
        // Claimed is tested first, so an id found in both lists does not offer its reward again.
        // Without a controller the mission counts as in progress.
        state = controller?.closedMissionIds.Contains(value.id) == true ? States.Claimed
            : controller?.doneMissionIds.Contains(value.id) == true ? States.Done
            : States.InProgress;
        if (finish != null) finish.Enabled = state != States.InProgress;
        claimBtn?.Node.SetActive(state == States.Done);
        if (stateLbl != null)
        {
            // The label gives way to the claim button while the reward is waiting.
            stateLbl.Node.SetActive(state != States.Done);
            var progress = state == States.InProgress ? Tracker(controller, value.id)?.progress : null;
            // A null progress does not match the pattern and falls through to the plain state
            // text. Clamp keeps an overshoot within the goal: 12 of 10 reads "10 / 10".
            stateLbl.Text = progress is var (done, goal)
                ? string.Format(CultureInfo.InvariantCulture, "{0} / {1}", Math.Clamp(done, 0, goal), goal)
                : UiText.Get(state == States.Claimed ? "lbl_mission_claimed" : "lbl_mission_in_progress");
        }
    }
}
