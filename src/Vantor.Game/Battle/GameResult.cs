/*
 * Fills a closing screen from data that the finished battle hands over, then plays its marks and
 * leads out to the menu. SetRewards and SetMissions can be called again, since each first destroys
 * the icons or rows it made before. SetMissions has to run before AfterShow, because the reveal
 * started there walks the rows and the completed ids it stored. Nothing is paid out here: the
 * battle controller redeems the rewards before it asks for the page, and the merged packages serve
 * display only.
 */
using System.Collections;
using System.Numerics;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// The result page after a battle: the chapter and stage names, the rewards (money and diamonds first, each
/// summed), and the stage's missions with the ones this battle completed marked one after another. Closing it
/// goes back to the menu.
/// </summary>
public class GameResult : UIPage
{
    /// <summary>Seconds each mission mark takes to appear.</summary>
    public const float animTime = 0.2f;

    /// <summary>
    /// Ids of the completed missions, kept from SetMissions so that the later reveal knows which
    /// rows to mark.
    /// </summary>
    [CloneIgnore] public List<string> finishedMissions = new();
    [CloneIgnore] public List<RewardPackage> rewards = new();
    public CanvasGroup? group;
    public Node? nothingOverlay;
    public Label? stageNameLbl;
    public Node? missionContainer;
    public SubmissionListItem? missionTemplate;
    [CloneIgnore] public List<SubmissionListItem> missions = new();
    public Node? rewardContainer;
    public RewardIcon? rewardIconTemplate;
    [CloneIgnore] public List<RewardIcon> rewardIcons = new();
    public Button? okButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (okButton != null)
        {
            // Cleared first so that a click runs Close alone and only once.
            okButton.ClearClickHandlers();
            okButton.OnClick += Close;
        }
    }

    /// <summary>Money first, then diamonds, each summed; nothing-rewards dropped; the rest in their order.</summary>
    public static List<RewardPackage> MergeCurrencies(IEnumerable<RewardPackage?> rewards)
    {
        // Sums go into fresh packages, so the caller's packages keep their amounts. For example,
        // money 30, diamonds 5, another reward, money 20 comes out as money 50, diamonds 5, the
        // other reward.
        int money = 0, diamonds = 0;
        var rest = new List<RewardPackage>();
        foreach (var r in rewards)
        {
            if (r == null) continue;
            switch (r.type)
            {
                case RewardTypes.MONEY: money += r.amount; break;
                case RewardTypes.DIAMOND: diamonds += r.amount; break;
                case RewardTypes.NONE: break;
                default: rest.Add(r); break;
            }
        }
        // Both inserts go to index 0, so money, inserted last, ends up ahead of the diamonds. A
        // sum of zero adds no entry.
        if (diamonds > 0) rest.Insert(0, new RewardPackage { type = RewardTypes.DIAMOND, amount = diamonds });
        if (money > 0) rest.Insert(0, new RewardPackage { type = RewardTypes.MONEY, amount = money });
        return rest;
    }

    // A fade in place of the menu pages' slide.
    public override void BeforeShow()
    {
        Rect.Stretch();
        if (group != null) group.Alpha = 0f;
    }

    /// <summary>
    /// The fade is inverted: a value of 1 is fully transparent and 0 fully opaque, for showing and
    /// closing alike.
    /// </summary>
    public override void OnUpdate_Show(float value)
    {
        if (group != null) group.Alpha = 1f - value;
    }

    public override void AfterShow()
    {
        base.AfterShow();
        StartRoutine(RevealMissions());
    }

    public override void OnUpdate_Close(float value)
    {
        if (group != null) group.Alpha = 1f - value;
    }

    /// <summary>
    /// Further clicks while the page is closing do nothing, so the menu is not requested again.
    /// </summary>
    public override void Close()
    {
        if (isClosing) return;
        base.Close();
        GameController.Flow.BackToMenu(null);
    }

    public void SetRewards(List<RewardPackage> rewards)
    {
        var data = Data.RuntimeData.instance;
        // The running battle's stage wins; the runtime data's stage stands in when there is no
        // battle or it has no stage.
        var stage = GameController.instance?.stage ?? data?.stage;
        if (stageNameLbl == null) Log.Warning("[GameResult] SetRewards: stage name label cannot be found.");
        else
        {
            // A stage played on its own (the sandbox) has no chapter to name.
            string chapter = data?.chapter?.name ?? "";
            // A stage without a name shows its raw id, which is not passed through the text
            // lookup.
            string name = string.IsNullOrEmpty(stage?.name) ? stage?.id ?? "" : UiText.Get(stage.name);
            stageNameLbl.Text = chapter.Length == 0 ? name
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, "~ {0} ~\n{1}", UiText.Get(chapter), name);
        }
        foreach (var icon in rewardIcons) if (Node.IsAlive(icon)) Node.Destroy(icon.Node);
        rewardIcons.Clear();
        if (rewardContainer == null)
        {
            Log.Error("[GameResult] ResetList: container cannot be found.");
            Log.Error("[GameResult] SetRewards: container cannot be found.");
            return;
        }
        if (rewardIconTemplate != null) ListViews.Clear(rewardContainer, rewardIconTemplate.Node);
        this.rewards = MergeCurrencies(rewards);
        // Counted after the merge: a battle's money of 0 is no reward to show.
        if (nothingOverlay == null) Log.Warning("[GameResult] SetRewards: nothing overlay cannot be found.");
        else nothingOverlay.SetActive(this.rewards.Count == 0);
        // Checked only now, so that the merged list and the overlay are up to date even without a
        // template.
        if (rewardIconTemplate == null) return;
        foreach (var package in this.rewards)
        {
            var icon = Node.Clone(rewardIconTemplate.Node, rewardContainer).GetComponent<RewardIcon>()!;
            icon.Node.SetActive(true);
            icon.SetReward(package);
            rewardIcons.Add(icon);
        }
    }

    public void SetMissions(List<string> completedMissions)
    {
        finishedMissions = completedMissions;
        foreach (var row in missions) if (Node.IsAlive(row)) Node.Destroy(row.Node);
        missions.Clear();
        if (missionContainer == null)
        {
            Log.Error("[GameResult] SetMissions: mission container cannot be found.");
            return;
        }
        if (missionTemplate != null) ListViews.Clear(missionContainer, missionTemplate.Node);
        var stage = GameController.instance?.stage ?? Data.RuntimeData.instance?.stage;
        // Null entries are dropped here, so the rows below can read each mission's id. Without
        // missions the container is hidden.
        var list = stage?.submissions?.Where(m => m != null).ToList() ?? new List<MissionInfo>();
        missionContainer.SetActive(list.Count > 0);
        if (list.Count == 0) return;
        if (missionTemplate == null)
        {
            Log.Error("[GameResult] SetMissions: template cannot be found.");
            return;
        }
        foreach (var mission in list)
        {
            var row = Node.Clone(missionTemplate.Node, missionContainer).GetComponent<SubmissionListItem>()!;
            row.Node.SetActive(true);
            row.SetMission(mission);
            // The mark is enabled but scaled to nothing, so it stays unseen until RevealMissions
            // grows it.
            if (completedMissions.Contains(mission.id) && row.finish != null)
            {
                row.finish.Enabled = true;
                row.finish.Node.LocalScale = Vector3.Zero;
            }
            missions.Add(row);
        }
    }

    /// <summary>
    /// Marks appear in row order, one per animTime after an equal first wait: with three completed
    /// missions they start at 0.2, 0.4 and 0.6 seconds.
    /// </summary>
    private IEnumerator RevealMissions()
    {
        if (missions.Count == 0)
        {
            yield return null;
            yield break;
        }
        yield return Wait.Seconds(animTime);
        foreach (var row in missions)
        {
            // Rows can be destroyed during the waits, hence the check at each turn. Skipped rows
            // cost no time, as the wait comes after this test.
            if (!Node.IsAlive(row) || row.mission == null || !finishedMissions.Contains(row.mission.id) || row.finish == null) continue;
            Tween.Scale(row.finish.Node, Vector3.One, animTime).SetEase(Ease.OutBack);
            yield return Wait.Seconds(animTime);
        }
        yield return null;
    }
}
