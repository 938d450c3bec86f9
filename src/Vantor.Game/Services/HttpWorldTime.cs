using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// Asks the game server's world-time address (<see cref="Constant.timeApi"/>) over the engine's HTTP service until
/// the server client takes the request over. The answer arrives on the main loop, when the transfer is polled.
/// </summary>
public sealed class HttpWorldTime : IWorldTime
{
    public void GetWorldTime(Action<WorldTimeResponse> onSuccess, Action<string> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        var http = Engine.Current.Services.Get<IHttp>();
        if (http == null)
        {
            const string error = "No HTTP service is installed; the world time cannot be requested.";
            Log.Error($"[NetworkController GET] Code: 0\nError: {error}");
            onFailure(error);
            return;
        }
        string url = Constant.timeApi;
        var request = http.Get(url);
        request.Completed += r => Answer(r, url, onSuccess, onFailure);
    }

    private static void Answer(IHttpRequest r, string url, Action<WorldTimeResponse> onSuccess, Action<string> onFailure)
    {
        if (r.Error != null || r.StatusCode >= 400)
        {
            string error = r.Error ?? $"HTTP {r.StatusCode}";
            Log.Error($"[NetworkController GET] Code: {(long)r.StatusCode}\nError: {error}");
            onFailure(error);
            return;
        }
        string body = r.Text;
        Log.Info($"[NetworkController GET] Succeed: {body}");
        WorldTimeResponse? record;
        try { record = JsonRecords.FromJson<WorldTimeResponse>(body, url); }
        catch (JsonReadException e)
        {
            Log.Error(e.Message);
            onFailure(e.Message);
            return;
        }
        // A clock at the epoch is no clock: every stamina and energy rule would read it as the distant past.
        if (record == null || record.unixtime <= 0)
        {
            string error = $"The world-time answer of {url} carries no unixtime.";
            Log.Error($"[NetworkController GET] {error}");
            onFailure(error);
            return;
        }
        onSuccess(record);
    }
}
