using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// The navigation controller of the current scene: opens pages from their templates by id into one of three
/// layers, keeps the stack of open pages and which one has the focus, changes scenes, and runs the common entry
/// into a battle. The newest controller created is the instance.
/// </summary>
public sealed class UIController : Behaviour
{
    public const string TitleScene = "TitleScene", MenuScene = "MenuScene", MainScene = "MainScene";

    public static UIController? instance => Engine.HasCurrent ? Engine.Current.Instances.GetAlive<UIController>() : null;

    public List<UIPage> openedPages = new();
    public Node? pageContainer1, pageContainer2, pageContainer3;

    /// <summary>True once the controller has run its first frame (the scene's start-up is over).</summary>
    public bool started { get; private set; }

    public UIPage? currentPage => openedPages is { Count: > 0 } ? openedPages[^1] : null;

    protected override void OnCreate() => Engine.Current.Instances.Set(this);

    protected override void OnStart() => started = true;

    protected override void OnDestroy()
    {
        if (Engine.HasCurrent) Engine.Current.Instances.Release(this);
    }

    // ---- pages ----

    public T? ShowPage<T>(UIPageIds id, Node? parent) where T : UIPage
    {
        var template = ResourceLibrary.instance?.pages?.Get(id) as UIPage;
        if (template == null)
        {
            Log.Error($"[UIController] ShowPage: page {id} has no template.");
            return null;
        }
        return ShowPage<T>(template, parent);
    }

    public T? ShowPage<T>(UIPage template, Node? parent) where T : UIPage
    {
        var node = Node.Clone(template.Node, parent);
        var page = node.GetComponent<UIPage>()!;
        var parentCanvas = parent?.GetComponent<Canvas>();
        var pageCanvas = node.GetComponent<Canvas>();
        if (parentCanvas != null && pageCanvas != null)
        {
            pageCanvas.OverrideSorting = true;
            pageCanvas.SortingOrder = parentCanvas.SortingOrder + node.SiblingIndex * 100 + 100;
        }
        if (currentPage is { } previous) Focus(previous, false);
        node.SetActive(true);
        Focus(page, true);
        page.Show();
        page.Init();
        openedPages.Add(page);
        return page as T;
    }

    private static void Focus(UIPage page, bool focus)
    {
        page.hasFocus = focus;
        page.SetFocus(focus);
    }

    /// <summary>Every page calls this when it starts closing: off the stack, and the new top gets the focus.</summary>
    public static void OnBack(UIPage page)
    {
        var c = instance;
        if (c == null) return;
        int at = c.openedPages.LastIndexOf(page);
        if (at >= 0) c.openedPages.RemoveAt(at);
        page.hasFocus = false;
        if (c.currentPage is { } top) Focus(top, true);
    }

    // ---- scenes ----

    /// <summary>Every scene change: the time scale back to 1, then the runtime data loads the scene.</summary>
    public static void ChangeScene(string toScene, Action? onComplete)
    {
        Time.Scale = 1f;
        if (RuntimeData.instance is { } data) data.LoadScene(toScene, onComplete);
        else if (onComplete == null) Engine.Current.Scenes.Load(toScene);
        else Engine.Current.Scenes.LoadInBackground(toScene, onComplete);
    }

    public static void EnterGame() => ChangeScene(MenuScene, null);
    public static void StartGame() => ChangeScene(MainScene, null);
    public static void Retry() => ChangeScene(MainScene, null);

    public static void BackToMenu(Action? onChanged)
    {
        if (GameController.instance is { } gc)
        {
            gc.RemoveAllBullets();
            gc.SetSentryTarget(true);
        }
        ChangeScene(MenuScene, onChanged);
    }

    public static void ContinueWithAds()
    {
        Log.Info("Continue with ads");
        GameController.instance?.ShowAds();
    }

    // ---- stage entry ----

    /// <summary>Enters <paramref name="stage"/>: stamina checked, world time fetched and the stage's window checked
    /// against it, stamina and item energy spent, the entered flag stored, then the battle. A failed world time or
    /// a stage closed at that time spends nothing.</summary>
    public static void EnterStage(Stage? stage, Chapter? chapter)
    {
        var data = RuntimeData.instance;
        if (data != null)
        {
            if (chapter != null) data.chapter = chapter;
            if (stage != null) data.stage = stage;
        }
        stage ??= data?.stage;
        chapter ??= data?.chapter;
        if (stage == null)
        {
            Log.Error("[UIController] EnterStage: no stage to enter.");
            return;
        }
        var account = GameServices.Account;
        if (account.stamina < stage.stamina)
        {
            Log.Error("[UIController] EnterStage: Stamina not enough, should not be abled to enter.");
            return;
        }
        GameServices.WorldTime.GetWorldTime(time =>
        {
            long now = time.unixtime;
            // The pages judged the stage by the game clock; the server's time decides (an event may have ended
            // while the entry panel was open).
            if (Ui.Pages.StageBadge.Closed(stage, chapter, now) is { } closed)
            {
                Log.Info($"[UIController] EnterStage: stage {stage.id} is closed at world time {now}: it {closed}; nothing is spent.");
                var notice = new DialogInfo(UiText.Get("lbl_warning"), UiText.Get("lbl_stage_closed"), d => d.Close(),
                    new DialogButtonInfo(UiText.Get("lbl_OK"), d => d.Close()));
                DialogController.CreateDialog(notice)?.Popup();
                return;
            }
            // One save for the whole entry: a kill in between spends nothing rather than part of it.
            using (new Progression.SingleCommit())
            {
                account.UseStamina(now, stage.stamina);
                if (!stage.isPowerSave)
                    foreach (var item in ResourceLibrary.instance?.equippedItems ?? [])
                    {
                        if (item == null) continue;
                        item.UpdateEnergy(now);
                        item.ConsumeEnergy(1);
                    }
                Prefs.SetString(string.Format(Constant.PrefKeys.StageEntered, stage.id), "True");
            }
            RuntimeData.UpdateChapter(chapter);
            Utility.LogAnalyticsEvent(string.Format("EnterGame_{0}", stage.id));
            StartGame();
        }, error =>
        {
            var info = new DialogInfo("Error", error, d => d.Close(), new DialogButtonInfo(UiText.Get("lbl_OK"), d => d.Close()));
            DialogController.CreateDialog(info)?.Popup();
        });
    }
}
