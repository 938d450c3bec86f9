using System.Collections;
using System.Globalization;
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// The game's only client of the game server, for the whole run. Each request is a GET of one JSON record that
/// reports through a success callback (the record) and a failure callback (an error text); a foreground request
/// shows the wait dialog meanwhile. Most requests wrap a failure in an error dialog with retry and quit; the
/// world time leaves its failure to the caller. Holds no state between requests.
/// </summary>
public sealed partial class NetworkController : SingleInstance<NetworkController>, IServerRequests, IWorldTime
{
    public const string ControllerName = "NetworkController";

    public static NetworkController? instance => Instance;

    /// <summary>Largest distance (seconds) between a world time and the answering server's own Date header.</summary>
    public const long WorldTimeSkew = 3600;

    /// <summary>Earliest world time believed (2024-01-01): a server clock before it is broken, not early.</summary>
    public const long EarliestUnixTime = 1704067200;

    /// <summary>Latest world time believed (the year 9999); anything later is no time at all.</summary>
    public const long LatestUnixTime = 253402300799;

    /// <summary>The instance, made on a node of its own when the run has none yet (a run straight into a battle).</summary>
    public static NetworkController Ensure() =>
        instance ?? new Node(ControllerName).AddComponent<NetworkController>();

    protected override void OnCreateInstance()
    {
        GameServices.Set<IServerRequests>(this);
        GameServices.Set<IWorldTime>(this);
    }

    protected override void OnDestroyInstance()
    {
        if (!Engine.HasCurrent) return;
        GameServices.Remove<IServerRequests>(this);
        GameServices.Remove<IWorldTime>(this);
    }

    // ---- the generic request ----

    /// <summary>GETs <paramref name="uri"/> and reads the answer as a <typeparamref name="T"/>.</summary>
    public void GET<T>(string uri, Action<T>? onSuccess, Action<string>? onFailure, bool runInBackground) where T : class =>
        StartRoutine(_GET(uri, onSuccess, onFailure, runInBackground, null));

    private IEnumerator _GET<T>(string uri, Action<T>? onSuccess, Action<string>? onFailure, bool runInBackground,
        Func<T, IHttpRequest, string?>? check) where T : class
    {
        var loading = runInBackground ? null : OpenLoadingDialog();
        IHttpRequest? request = null;
        string? error = ServerAnswer.AddressProblem(uri);
        if (error != null) Log.Error($"[NetworkController] GET: refused {ServerAnswer.Excerpt(uri ?? "")}: {error}");
        else
        {
            var http = Engine.Current.Services.Get<IHttp>();
            if (http == null) error = "No HTTP service is installed; the server cannot be asked.";
            else
            {
                // A server started beside the title may not listen yet.
                var server = Engine.Current.Services.Get<ServerAddress>();
                while (server != null && server.IsStarting(uri!)) yield return null;
                request = http.Get(uri!);
                // Answers take wall-clock time: wait in frames, however fast the frames go.
                while (!request.IsDone) yield return null;
            }
        }

        if (loading != null)
        {
            while (IsOpening(loading)) yield return null;
            // Real time, like the dialog's animation: a request made in a paused battle must still end.
            yield return Wait.RealSeconds(Constant.animTime);
            CloseLoadingDialog(loading);
        }

        T? record = null;
        if (error == null)
        {
            record = ServerAnswer.Read<T>(request!, out var readError);
            if (record == null) error = readError;
            else if (check?.Invoke(record, request!) is { } problem) error = problem;
        }
        if (error != null)
        {
            Log.Error($"[NetworkController GET] Code: {(long)(request?.StatusCode ?? 0)}\nError: {error}");
            onFailure?.Invoke(error);
            yield break;
        }
        Log.Info($"[NetworkController GET] Succeed: {ServerAnswer.Excerpt(request!.Text, 2000)}");
        onSuccess?.Invoke(record!);
    }

    // ---- requests ----

    /// <summary>The version record for the installed version.</summary>
    public void CheckVersion(Action<VersionResponse>? onSuccess, Action<string>? onFailure, bool runInBackground, bool awaited = true)
    {
        string url = VersionUrl(InstalledVersion());
        StartRoutine(_GET<VersionResponse>(url, onSuccess, error =>
        {
            onFailure?.Invoke(error);
            ShowErrorDialog(error, () => CheckVersion(onSuccess, onFailure, runInBackground, awaited), awaited);
        }, runInBackground, null));
    }

    /// <summary>The information record at <paramref name="url"/> (the version record's <c>infoLink</c>).</summary>
    public void GetInfo(string url, Action<InfoResponse>? onSuccess, Action<string>? onFailure, bool runInBackground, bool awaited = false) =>
        StartRoutine(_GET<InfoResponse>(url, onSuccess,
            error => ShowErrorDialog(error, () => GetInfo(url, onSuccess, onFailure, runInBackground, awaited), awaited),
            runInBackground, null));

    /// <summary>The announcement list in the current language.</summary>
    public void GetAnnouncement(Action<AnnouncementList>? onSuccess, Action<string>? onFailure, bool runInBackground, bool awaited = false) =>
        StartRoutine(_GET<AnnouncementList>(ListUrl(Info?.announcementLink), onSuccess,
            error => ShowErrorDialog(error, () => GetAnnouncement(onSuccess, onFailure, runInBackground, awaited), awaited),
            runInBackground, null));

    /// <summary>The mail list in the current language; stored in the information record and announced before the
    /// caller hears of it.</summary>
    public void GetMails(Action<List<Mail?>>? onSuccess, Action<string>? onFailure, bool runInBackground, bool awaited = false) =>
        StartRoutine(_GET<MailList>(ListUrl(Info?.mailLink), list =>
            {
                var mails = list.mailList?.Cast<Mail?>().ToList() ?? [];
                if (Info is { } info) info.mails = mails;
                EventCenter.OnMailListUpdated.Raise(mails);
                onSuccess?.Invoke(mails);
            },
            error => ShowErrorDialog(error, () => GetMails(onSuccess, onFailure, runInBackground, awaited), awaited),
            runInBackground, null));

    /// <summary>The shop catalogue in the current language; stored in the information record and announced.</summary>
    public void GetCatalog(Action<Catalog>? onSuccess, Action<string>? onFailure, bool runInBackground, bool awaited = false) =>
        StartRoutine(_GET<Catalog>(ListUrl(Info?.catalogLink), catalog =>
            {
                if (Info is { } info) info.catalog = catalog;
                EventCenter.OnCatalogUpdated.Raise(catalog);
                onSuccess?.Invoke(catalog);
            },
            error => ShowErrorDialog(error, () => GetCatalog(onSuccess, onFailure, runInBackground, awaited), awaited),
            runInBackground, null));

    /// <summary>The server's world time; a failure (an implausible time included) is the caller's to handle.</summary>
    public void GetWorldTime(Action<WorldTimeResponse>? onSuccess, Action<string>? onFailure, bool runInBackground) =>
        StartRoutine(_GET(Constant.timeApi, onSuccess, onFailure, runInBackground, WorldTimeProblem));

    void IWorldTime.GetWorldTime(Action<WorldTimeResponse> onSuccess, Action<string> onFailure) =>
        GetWorldTime(onSuccess, onFailure, runInBackground: false);

    /// <summary>The login: the world time, then the login record built on the device, handed to the account
    /// controller and the runtime data, then the login events.</summary>
    public void Login(Action<LoginResponse>? onSuccess, Action<string>? onFailure, bool runInBackground, bool awaited = true)
    {
        Action<string> failed = error =>
        {
            onFailure?.Invoke(error);
            ShowErrorDialog(error, () => Login(onSuccess, onFailure, runInBackground, awaited), awaited);
        };
        Action<WorldTimeResponse> arrived = worldTime =>
        {
            if (Progression.Login.Complete(worldTime, onSuccess) == null) failed("The account cannot be built: the game configuration is not loaded.");
        };
        // The world time of the run's clock service (a test may set another), in the login's own fore- or background.
        var clock = GameServices.WorldTime;
        if (ReferenceEquals(clock, this)) GetWorldTime(arrived, failed, runInBackground);
        else clock.GetWorldTime(arrived, failed);
    }

    /// <summary>The login record of a login at <paramref name="worldTime"/>, built from the device store.</summary>
    public static LoginResponse? GetLoginMessage(WorldTimeResponse worldTime) => LoginResponse.GetLoginMessage(worldTime);

    // The interface the language change uses: the three lists again, in the foreground.
    void IServerRequests.GetMails(Action<object?> onSuccess, Action<string> onFailure) =>
        GetMails(list => onSuccess(list), onFailure, runInBackground: false);

    void IServerRequests.GetAnnouncement(Action<object?> onSuccess, Action<string> onFailure) =>
        GetAnnouncement(list => onSuccess(list), onFailure, runInBackground: false);

    void IServerRequests.GetCatalog(Action<object?> onSuccess, Action<string> onFailure) =>
        GetCatalog(catalog => onSuccess(catalog), onFailure, runInBackground: false);

    // ---- addresses ----

    private static InfoResponse? Info => RuntimeData.instance?.infoResponse as InfoResponse;

    /// <summary>The installed app version, as the device reports it.</summary>
    public static string InstalledVersion() =>
        Engine.Current.Services.Get<IDevice>()?.AppVersion is { Length: > 0 } v ? v : "0.0.0";

    /// <summary>The version record's address for <paramref name="installed"/> (1.4.2 → …/1_4_2…).</summary>
    public static string VersionUrl(string installed)
    {
        // The run's server (embedded or --server) comes before the address the content was authored with.
        var format = Engine.Current.Services.Get<ServerAddress>()?.VersionUrlFormat;
        if (string.IsNullOrEmpty(format)) format = ResourceLibrary.instance?.config?.versionUrl ?? "";
        return Fill(format, Version.FromString(installed).ToString("_"));
    }

    /// <summary>A list address of the information record with the current language key in upper case.</summary>
    public static string ListUrl(string? format) =>
        Fill(format ?? "", (GameServices.Localization.language ?? "EN").ToUpperInvariant());

    private static string Fill(string format, string value) =>
        format.Replace("{0}", value, StringComparison.Ordinal);

    // ---- the world time's checks ----

    /// <summary>Null when the world time can be true; else why not. A clock at the epoch, before the account
    /// existed or far from the server's own clock would reset login days and stamina and end no recharge.</summary>
    public static string? WorldTimeProblem(WorldTimeResponse record, IHttpRequest request)
    {
        long t = record.unixtime;
        string url = request.Url;
        if (t <= 0) return $"The world-time answer of {url} carries no unixtime.";
        if (t < EarliestUnixTime) return $"The world-time answer of {url} is before this game existed (unixtime {t}).";
        if (t > LatestUnixTime) return $"The world-time answer of {url} is not a time (unixtime {t}).";
        if (ServerAnswer.DateHeader(request) is { } date && Math.Abs(t - date) > WorldTimeSkew)
            return $"The world-time answer of {url} is {Math.Abs(t - date)} s away from the server's own clock (unixtime {t}).";
        if (Prefs.HasKey(Constant.PrefKeys.CreateDate)
            && long.TryParse(Prefs.GetString(Constant.PrefKeys.CreateDate, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out long created)
            && t < created)
            return $"The world-time answer of {url} is before this account was created (unixtime {t}, created {created}).";
        return null;
    }
}
