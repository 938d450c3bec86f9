using Vantor.Platform;

namespace Vantor.Game;

/// <summary>The reward dialog: shows what the player has just been given (already credited).</summary>
public interface IRewardDialog
{
    void ShowRewards(IReadOnlyList<RewardPackage> rewards);
}

/// <summary>Stands in until the dialogs are installed: the rewards go to the log.</summary>
public sealed class LoggedRewardDialog : IRewardDialog
{
    public void ShowRewards(IReadOnlyList<RewardPackage> rewards) =>
        Log.Info("[DialogController] REWARD: no dialog screen installed; rewards " +
                 string.Join(", ", rewards.Select(r => $"{r.type} {r.targetId} ×{r.amount}")) + ".");
}
