using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>The reward dialog: shows what the player has just been given (already credited).</summary>
public interface IRewardDialog
{
    void ShowRewards(IReadOnlyList<RewardPackage> rewards);
}

/// <summary>Pops up the reward dialog over whatever is on screen; a run without the dialog screen (a bare battle
/// run) writes the rewards to the log instead, since they are credited either way.</summary>
public sealed class DialogRewards : IRewardDialog
{
    public void ShowRewards(IReadOnlyList<RewardPackage> rewards)
    {
        var dialog = DialogController.instance != null ? DialogController.CreateDedicateDialog<RewardDialog>(DialogIds.REWARD) : null;
        if (dialog == null)
        {
            Log.Info("[DialogController] REWARD: no dialog screen installed; rewards " +
                     string.Join(", ", rewards.Select(r => $"{r.type} {r.targetId} ×{r.amount}")) + ".");
            return;
        }
        dialog.SetRewards(rewards);
        dialog.Popup();
    }
}
