using System.Collections;
using System.Numerics;
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>What the version check asks of the player.</summary>
public enum UpdateKinds { NONE, OPTIONAL, FORCED }

/// <summary>
/// The title's start-up chain. START (Enter or Space on the desktop) checks the version against the server
/// (forced or optional update, or maintenance), then the login routine: the content update once the tutorial is
/// done, the information record with its save-data edits, the mails, announcements and catalogue (asked together),
/// the login, the "login" event, and the menu on its home page. A failure waits on the server client's error dialog. The window
/// stays as it is: leaving full screen is for a phone's system bars, which a desktop does not have.
/// </summary>
public sealed class TitleScene : Behaviour
{
    public const string SceneName = UIController.TitleScene;

    /// <summary>Shows the installed version.</summary>
    public Label? versionLbl;
    /// <summary>The start control and its text.</summary>
    public Button? startButton;
    public Label? startLbl;

    /// <summary>Sorting order of the title's canvas: above the title's drawn backdrop.</summary>
    public const int CanvasOrder = 10;

    [CloneIgnore] private Routine? _login;
    [CloneIgnore] private bool _locked, _checking;
    [CloneIgnore] private Dialog? _shown;

    /// <summary>The login routine is under way.</summary>
    public bool IsLoggingIn => _login is { IsRunning: true };

    /// <summary>The title's controls on a canvas of their own: the start button low in the middle and the
    /// version in the bottom-right corner.</summary>
    public static TitleScene Create()
    {
        var node = new Node(SceneName);
        node.AddComponent<UiRect>().Stretch();
        var canvas = node.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = CanvasOrder;
        var title = node.AddComponent<TitleScene>();

        var start = UiKit.Button(node, "StartButton", UiText.Get("lbl_start"), new Vector2(440, 110));
        UiKit.Place(start.button.GetComponent<UiRect>()!, new Vector2(0.5f, 0), new Vector2(440, 110), new Vector2(0, 95), new Vector2(0.5f, 0));
        start.label.FontSize = 52;
        title.startButton = start.button;
        title.startLbl = start.label;

        title.versionLbl = UiKit.Text(node, "VersionLabel", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.MiddleRight);
        UiKit.Place(title.versionLbl.Rect, new Vector2(1, 0), new Vector2(600, 60), new Vector2(-36, 24), new Vector2(1, 0));
        return title;
    }

    /// <summary>The controllers of the whole run, brought by the title; copies a later load of the title brings
    /// destroy themselves.</summary>
    public static void AddControllers()
    {
        var library = new Node(ResourceLibrary.InstanceName).AddComponent<ResourceLibrary>();
        new Node(RuntimeData.InstanceName).AddComponent<RuntimeData>();
        new Node(AccountController.InstanceName).AddComponent<AccountController>();
        // Missions track from here on; purchases an earlier run was paid for and did not grant are granted now.
        Progression.Missions.MissionController.Ensure();
        CurrencyPurchases.Ensure();
        new Node(NetworkController.ControllerName).AddComponent<NetworkController>();
        new Node(AssetBundleController.InstanceName).AddComponent<AssetBundleController>();
        new Node(AudioController.InstanceName).AddComponent<AudioController>();
        new Node(CrashReportController.InstanceName).AddComponent<CrashReportController>();
        new Node(AdsController.InstanceName).AddComponent<AdsController>();
        new Node(Tutorial.TutorialController.InstanceName).AddComponent<Tutorial.TutorialController>();
        DialogTemplates.Install(ResourceLibrary.instance ?? library);
    }

    protected override void OnStart()
    {
        Init();
        Locale.onLanguageChanged += OnLanguageChanged;
        if (startButton != null) startButton.OnClick += () => OnStart(startButton);
    }

    protected override void OnDestroy()
    {
        if (Engine.HasCurrent) Locale.onLanguageChanged -= OnLanguageChanged;
    }

    private void OnLanguageChanged(string _) => Init();

    public void Init()
    {
        if (startLbl != null) startLbl.Text = UiText.Get("lbl_start");
        if (versionLbl == null)
        {
            Log.Warning("[TitleScene] Init: version label cannot be found.");
            return;
        }
        versionLbl.Text = UiText.Get("lbl_version", NetworkController.InstalledVersion());
    }

    protected override void OnUpdate()
    {
        if ((Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) && !GameServices.Tutorial.holdsScreen) OnStart(startButton);
    }

    /// <summary>The start control: locked for 2 × animTime, then the version check. Ignored while the chain is
    /// under way (its version check, its dialogs, the login), so a key press cannot start a second chain.</summary>
    public void OnStart(Button? button)
    {
        if (_locked || _checking || IsLoggingIn || Node.IsAlive(_shown)) return;
        _locked = true;
        if (button != null) Utility.WaitToInteractive(button);
        StartRoutine(Unlock());
        Log.Info("[Title] Start pressed.");
        CheckVersion();
    }

    private IEnumerator Unlock()
    {
        yield return Wait.RealSeconds(2 * Constant.animTime);
        _locked = false;
    }

    public void CheckVersion()
    {
        // Until the record arrives: a failure waits on retry (a tap outside retries too), never on START.
        _checking = true;
        NetworkController.Ensure().CheckVersion(OnVersion, _ => { }, runInBackground: false, awaited: true);
    }

    // ---- the version check ----

    /// <summary>Forced when the installed major.minor is behind the server's, optional when only the patch is,
    /// none when the app is as new or newer (compared as ordered triples).</summary>
    public static UpdateKinds Compare(Version installed, Version newest)
    {
        if (installed.major != newest.major) return installed.major < newest.major ? UpdateKinds.FORCED : UpdateKinds.NONE;
        if (installed.minor != newest.minor) return installed.minor < newest.minor ? UpdateKinds.FORCED : UpdateKinds.NONE;
        return installed.patch < newest.patch ? UpdateKinds.OPTIONAL : UpdateKinds.NONE;
    }

    private void OnVersion(VersionResponse record)
    {
        _checking = false;
        var runtime = RuntimeData.instance;
        if (runtime != null) runtime.versionResponse = record.Copy();
        else Log.Error("[TitleScene] CheckVersion: there is no runtime data; the version record is not kept.");
        var kind = Compare(Version.FromString(NetworkController.InstalledVersion()), Version.FromString(record.version));
        switch (kind)
        {
            case UpdateKinds.FORCED:
                ForceUpdate(StoreLink(record));
                break;
            case UpdateKinds.OPTIONAL:
                _shown = DialogController.CreateDialog(new DialogInfo(UiText.Get("lbl_update"), UiText.Get("lbl_new_version"),
                    new DialogButtonInfo(UiText.Get("lbl_update_now"), d => d.Close(() => OpenLink(StoreLink(record)))),
                    new DialogButtonInfo(UiText.Get("lbl_later"), d => d.Close(() => Login(record)))))?.Popup();
                break;
            default:
                Login(record);
                break;
        }
    }

    /// <summary>The update's address: the desktop build's download page on the desktop.</summary>
    public static string StoreLink(VersionResponse record) =>
        string.IsNullOrEmpty(record.downloadLink) ? record.androidLink : record.downloadLink;

    /// <summary>No way past it: the chain stops; START again repeats the version check.</summary>
    public void ForceUpdate(string url) =>
        _shown = DialogController.CreateDialog(new DialogInfo(UiText.Get("lbl_update"), UiText.Get("lbl_please_update"),
            new DialogButtonInfo(UiText.Get("lbl_update"), d => d.Close(() => OpenLink(url)))))?.Popup();

    /// <summary>Opens a server-given address in the browser; anything but absolute http or https is refused.</summary>
    public static void OpenLink(string url)
    {
        if (ServerAnswer.AddressProblem(url) is { } problem)
        {
            Log.Error($"[TitleScene] OpenLink: refused: {problem}");
            return;
        }
        var device = Engine.Current.Services.Get<IDevice>();
        if (device != null) device.OpenUrl(url);
        else Log.Error($"[TitleScene] OpenLink: there is no device to open {url}.");
    }

    // ---- the login ----

    public void Login(VersionResponse record)
    {
        if (record.isMaintaining)
        {
            // The desktop window has no other way out of the wait.
            var wait = DialogController.CreateDedicateDialog<Dialog>(DialogIds.LOADING);
            if (wait == null) return;
            wait.SetButtons([new DialogButtonInfo(UiText.Get("lbl_quit"), _ => NetworkController.Quit())]);
            MakeRoomForButtons(wait);
            // The template's own text is looked up whenever it shows: the server's message replaces it for good.
            if (wait.description?.GetComponent<LocalizedLabel>() is { } localized) localized.key = "";
            wait.SetDescription(record.systemMessage);
            _shown = wait.Popup();
            return;
        }
        _login = StartRoutine(LoginRoutine(record.Copy()));
    }

    /// <summary>The wait dialog is laid out without buttons: a taller panel, its ring and text moved up.</summary>
    private static void MakeRoomForButtons(Dialog wait)
    {
        const float extra = 160;
        if (wait.dialog?.GetComponent<UiRect>() is { } panel) panel.SizeDelta += new Vector2(120, extra);
        foreach (var rect in new[] { wait.dialog?.FindChild("Spinner")?.GetComponent<UiRect>(), wait.description?.GetComponent<UiRect>() })
            if (rect != null) rect.AnchoredPosition += new Vector2(0, extra / 2);
        if (wait.description?.GetComponent<UiRect>() is { } text) text.SizeDelta = new Vector2(text.SizeDelta.X + 120, Math.Max(text.SizeDelta.Y, 100));
    }

    private IEnumerator LoginRoutine(VersionResponse record)
    {
        var network = NetworkController.Ensure();
        var wait = DialogController.CreateDedicateDialog<Dialog>(DialogIds.LOADING);
        wait?.Popup();

        if (GameServices.Tutorial.isFinish)
        {
            var bundles = AssetBundleController.Create();
            yield return bundles.StartRoutine(bundles._CheckBundleUpdate(wait != null ? new WaitText(wait) : null));
        }

        bool done = false;
        network.GetInfo(record.infoLink, info =>
        {
            // One-off, every-time and daily edits in that order; then the installed version is stored and saved.
            SaveDataUpdate.ApplyAtStartup(info.saveDataUpdates, Version.FromString(NetworkController.InstalledVersion()));
            if (RuntimeData.instance is { } runtime) runtime.infoResponse = info;
            done = true;
        }, null, runInBackground: true, awaited: true);
        yield return Answered(() => done);

        // The three lists need only the information record's links and none of them reads another, so they are
        // asked together: one round trip where one after the other took three. The login still comes after all.
        int lists = 0;
        network.GetMails(_ => lists++, null, runInBackground: true, awaited: true);
        network.GetAnnouncement(list =>
        {
            if (RuntimeData.instance?.infoResponse is InfoResponse info) info.announcements = [.. list.announcementList];
            lists++;
        }, null, runInBackground: true, awaited: true);
        network.GetCatalog(_ => lists++, null, runInBackground: true, awaited: true);
        yield return Answered(() => lists == 3);

        done = false;
        network.Login(_ => done = true, null, runInBackground: true, awaited: true);
        yield return Answered(() => done);

        Utility.LogAnalyticsEvent("login");
        if (wait != null) wait.Close(UIController.EnterGame);
        else UIController.EnterGame();
    }

    // Looked at when the frame's routines have run, so the next request goes out in the frame the server client took
    // the last answer, not a frame later.
    private static IEnumerator Answered(Func<bool> done)
    {
        while (!done()) yield return Wait.EndOfFrame;
    }

    /// <summary>The wait dialog's text as the content update borrows it.</summary>
    private sealed class WaitText(Dialog dialog) : IWaitDialog
    {
        public string description
        {
            get => dialog.description?.Text ?? "";
            set => dialog.SetDescription(value);
        }
    }
}
