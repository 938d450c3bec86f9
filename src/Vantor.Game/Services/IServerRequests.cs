using Vantor.Platform;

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

/// <summary>Stands in until the server client is installed: logs the request and asks nothing.</summary>
public sealed class MissingServerRequests : IServerRequests
{
    public void GetMails(Action<object?> onSuccess, Action<string> onFailure) => Missing("GetMails");
    public void GetAnnouncement(Action<object?> onSuccess, Action<string> onFailure) => Missing("GetAnnouncement");
    public void GetCatalog(Action<object?> onSuccess, Action<string> onFailure) => Missing("GetCatalog");

    private static void Missing(string operation) =>
        Log.Info($"[ServerRequests] {operation}: no server client installed; nothing requested.");
}
