namespace Vantor.Game;

/// <summary>A mail with an attached reward; redeemed ids are remembered in the device store.</summary>
public class Mail
{
    public string id = "";
    public string title = "";
    public RewardPackage reward = new();
    /// <summary>Deadline as display text.</summary>
    public string deadline = "";
    /// <summary>Last moment (Unix seconds, game clock) at which the reward can be redeemed.</summary>
    public long redeemTime;
}

/// <summary>The mail list answer.</summary>
public class MailList
{
    public List<Mail> mailList = [];
}
