/*
 * Fills one mission row and rebuilds its reward icons each time SetMission is given a mission. The
 * done mark comes from the stored list of closed mission ids, not from the mission itself, so it
 * shows the state at the time of the call. ResetRewards reads the mission field, which must
 * therefore be assigned before it runs.
 */
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>One mission of a stage: done mark, text and its rewards.</summary>
public class SubmissionListItem : Behaviour
{
    public MissionInfo? mission;
    public Image? unfinish, finish;
    public Label? description;
    public Node? container;
    public RewardIcon? rewardTemplate;
    public List<RewardIcon> rewards = new();

    public void SetMission(MissionInfo? value)
    {
        // Null is refused before anything changes, so the row keeps its previous mission and
        // icons.
        if (value == null) { Log.Error("[SubmissionListItem] SetMission: mission cannot be found."); return; }
        mission = value;
        if (finish != null) finish.Enabled = StoredValues.GetStringList(Constant.PrefKeys.ClosedMissions).Contains(value.id);
        if (description != null) description.Text = value.GetDescription();
        ResetRewards();
    }

    private void ResetRewards()
    {
        foreach (var r in rewards) Node.Destroy(r?.Node);
        rewards.Clear();
        if (rewardTemplate == null) { Log.Error("[SubmissionListItem] ResetRewards: template cannot be found."); return; }
        if (container == null) { Log.Error("[SubmissionListItem] ResetRewards: container cannot be found."); return; }
        ListViews.Clear(container, rewardTemplate.Node);
        foreach (var reward in mission?.rewards ?? [])
        {
            var icon = Node.Clone(rewardTemplate.Node, container).GetComponent<RewardIcon>()!;
            icon.Node.SetActive(true);
            icon.SetReward(reward);
            rewards.Add(icon);
        }
    }
}
