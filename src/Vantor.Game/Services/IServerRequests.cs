namespace Vantor.Game;

/// <summary>The server client's requests that a change of language repeats, all in the foreground.</summary>
public interface IServerRequests
{
    /// <summary>The mail list (success: the list, failure: the error text).</summary>
    void GetMails(Action<object?> onSuccess, Action<string> onFailure);

    /// <summary>The announcement list.</summary>
    void GetAnnouncement(Action<object?> onSuccess, Action<string> onFailure);

    /// <summary>The shop catalogue (the client stores it and raises the catalogue event).</summary>
    void GetCatalog(Action<object?> onSuccess, Action<string> onFailure);
}
