using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>One mail: its reward with name and amount, its text and deadline, and the redeem control. A mail past
/// its deadline stays listed, marked expired, and cannot be redeemed.</summary>
public class MailListItem : Behaviour
{
    public Mail? mail;
    public Button? button;
    public Label? title, description, deadline;
    public RewardIcon? rewardIcon;
    public Node? separator, overlay;
    public Color deadlineColor = new(0.66f, 0.76f, 0.9f), expiredColor = new(1f, 0.45f, 0.45f);

    public void SetMail(Mail? value)
    {
        mail = value;
        if (value == null) return;
        var reward = value.reward;
        bool hasReward = reward != null && reward.type != RewardTypes.NONE;
        rewardIcon?.Node.SetActive(hasReward);
        if (hasReward) rewardIcon?.SetReward(reward);
        separator?.SetActive(hasReward);
        if (title != null) title.Text = hasReward ? string.Format("{0} ×{1}", UiText.Get(RewardName(reward!)), reward!.amount) : "";
        if (description != null) description.Text = value.title;
        bool expired = value.isExpired;
        if (deadline != null)
        {
            deadline.Text = expired ? UiText.Get("lbl_mail_expired") : value.deadline;
            deadline.Color = expired ? expiredColor : deadlineColor;
        }
        bool read = value.isRead;
        overlay?.SetActive(read);
        if (button != null) button.Interactable = !read && !expired;
    }

    /// <summary>The localisation key of a reward's name: the currencies by kind, materials and items by entry.</summary>
    public static string RewardName(RewardPackage reward)
    {
        var library = ResourceLibrary.instance;
        return reward.type switch
        {
            RewardTypes.MONEY => "lbl_coins",
            RewardTypes.DIAMOND => "lbl_diamond",
            RewardTypes.MATERIAL => library?.materials?.Get(reward.targetId)?.name ?? "",
            RewardTypes.ITEM => library?.items?.Get(reward.targetId)?.name ?? "",
            _ => "",
        };
    }

    public void OnRedeem()
    {
        if (mail == null) { Log.Error("[MailListItem] OnRedeeem: mail cannot be found."); return; }
        mail.Redeem();
        SetMail(mail);
    }
}
