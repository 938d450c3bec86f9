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

    /// <summary>Whether the device has redeemed this mail.</summary>
    public bool isRead => Data.ResourceLibrary.readMailIds.Contains(id);

    /// <summary>Whether the deadline has passed on the game clock (the last second itself still counts).</summary>
    public bool isExpired => redeemTime < Data.RuntimeData.GameClock;

    /// <summary>Credits the reward once, before the deadline; the id is stored first, so a crash in between
    /// never credits it twice.</summary>
    public void Redeem()
    {
        if (isExpired) { Platform.Log.Error("[Mail] Redeem: redeem time is overed"); return; }
        var ids = Data.ResourceLibrary.readMailIds;
        if (ids.Contains(id)) { Platform.Log.Error("[Mail] Redeem: mail is already redeemed"); return; }
        ids.Add(id);
        Data.ResourceLibrary.readMailIds = ids;
        reward?.Redeem();
        var mails = (Data.RuntimeData.instance?.infoResponse as InfoResponse)?.mails;
        GameServices.Events.OnMailListUpdated.Raise(mails ?? []);
    }
}

/// <summary>The mail list answer.</summary>
public class MailList
{
    public List<Mail> mailList = [];
}
