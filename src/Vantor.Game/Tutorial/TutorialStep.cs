using System.Collections;
using System.Globalization;
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Tutorial;

/// <summary>
/// One lesson of the tutorial: a script (<see cref="_StartTutorial"/>) that waits for pages, dims the screen
/// around a spotlighted copy of one control, shows hints the player clicks away and listens to the battle.
/// A lesson that finds a piece of the screen missing says which, clears the layer and is skipped, so the
/// player is never left behind the dimming.
/// </summary>
public partial class TutorialStep : Behaviour
{
    /// <summary>The dimming, the tap catcher and the hint panel, taken from the controller when first needed.</summary>
    public Node? overlay;
    public Button? fullscreen;
    public TutorialHint? dialog;
    public Label? message;

    protected static TutorialController? Controller => TutorialController.instance;

    /// <summary>The tutorial chapter, or null with nothing to play.</summary>
    protected static Chapter? TutorialChapter => Controller?.chapter;

    protected override void OnStart()
    {
        Ensure();
        SetFullscreen(false);
    }

    /// <summary>Finds the shared layer pieces; false (logged) when one is missing.</summary>
    protected bool Ensure()
    {
        var c = Controller;
        overlay ??= c?.overlay;
        fullscreen ??= c?.fullscreen;
        dialog ??= c?.hint;
        message ??= dialog?.message;
        if (overlay == null) { Log.Error("[Tutorial Step] overlay cannot be found."); return false; }
        if (fullscreen == null) { Log.Error("[Tutorial Step] full screen button cannot be found."); return false; }
        return true;
    }

    // ---- the lesson's life ----

    /// <summary>Runs the script; a fault in it ends the lesson the way a missing piece does.</summary>
    public virtual void StartTutorial()
    {
        Ensure();
        StartRoutine(Guarded(_StartTutorial()));
    }

    /// <summary>The lesson's script; every lesson has its own.</summary>
    protected virtual IEnumerator _StartTutorial() => throw new NotImplementedException("Tutorial flow not implemented");

    /// <summary>Done: the controller moves on; the object goes unless <paramref name="isDestroy"/> is false.</summary>
    public virtual void Finish(bool isDestroy)
    {
        if (isDestroy) stopped = true;
        ClearLayer();
        Controller?.FinishStep(this);
        if (isDestroy) Node.Destroy(Node);
    }

    /// <summary>The lesson starts again from its beginning (a lost battle).</summary>
    public virtual void Fail()
    {
        stopped = true;
        ClearLayer();
        Controller?.FailedStep(this);
        Node.Destroy(Node);
    }

    /// <summary>Back to lesson <paramref name="step"/>.</summary>
    public virtual void Fail(int step)
    {
        stopped = true;
        ClearLayer();
        Controller?.GotoStep(step);
        Node.Destroy(Node);
    }

    /// <summary>A piece the lesson needs is missing: the lesson's line, and the lesson is skipped.</summary>
    protected void Skip(string error)
    {
        Log.Error(error);
        Finish(true);
    }

    /// <summary>Hides everything the lesson put on the layer.</summary>
    protected void ClearLayer()
    {
        HideOverlay();
        SetFullscreen(false);
        dialog?.Hide();
        foreach (var spot in _spots.ToArray()) spot.End();
        _spots.Clear();
        DropMarker();
    }

    protected override void OnDestroy()
    {
        EndScript();
        foreach (var spot in _spots) spot.End();
        _spots.Clear();
        DropMarker();
        _battle?.Release();
    }

    [CloneIgnore] private Stack<IEnumerator>? _script;

    private IEnumerator Guarded(IEnumerator script)
    {
        // Nested scripts are stepped here, so a fault anywhere in them is caught.
        var stack = _script = new Stack<IEnumerator>();
        stack.Push(script);
        try
        {
            while (stack.Count > 0)
            {
                object? current;
                try
                {
                    if (!stack.Peek().MoveNext()) { (stack.Pop() as IDisposable)?.Dispose(); continue; }
                    current = stack.Peek().Current;
                }
                catch (Exception e)
                {
                    Log.Error($"[Tutorial Step] {GetType().Name}: {e.Message}; the lesson is skipped.");
                    if (Node.IsAlive(this)) Finish(true);
                    yield break;
                }
                if (stopped) yield break;
                if (current is IEnumerator nested) stack.Push(nested);
                else yield return current;
            }
        }
        finally { EndScript(); }
    }

    /// <summary>Lets the script's parts run their clean-up (the battle lessons unsubscribe there).</summary>
    private void EndScript()
    {
        var stack = _script;
        _script = null;
        while (stack is { Count: > 0 }) (stack.Pop() as IDisposable)?.Dispose();
    }

    // ---- the shared layer ----

    protected void ShowOverlay()
    {
        RaiseLayer();
        overlay?.SetActive(true);
    }

    /// <summary>The layer above whatever opened since, and the pointer above the layer.</summary>
    private void RaiseLayer()
    {
        Controller?.Raise();
        if (_marker?.GetComponent<PointerMarker>() is { } pointer)
        {
            pointer.Enabled = false;
            pointer.Enabled = true;
        }
    }

    protected void HideOverlay() => overlay?.SetActive(false);

    private void SetFullscreen(bool on)
    {
        if (fullscreen == null) return;
        fullscreen.Node.SetActive(on);
        if (!on) fullscreen.ClearClickHandlers();
    }

    /// <summary>Shows <paramref name="text"/> in the hint panel; an empty text shows nothing.</summary>
    public void ShowMessage(string text)
    {
        if (dialog == null || message == null || string.IsNullOrEmpty(text)) return;
        RaiseLayer();
        dialog.Show(text, waiting: false);
    }

    /// <summary>Shows the tutorial text <paramref name="key"/> in the hint panel; it follows a language switch.</summary>
    protected void ShowHint(string key, bool waiting = false)
    {
        if (dialog == null || message == null || string.IsNullOrEmpty(key)) return;
        RaiseLayer();
        dialog.ShowKey(key, waiting);
    }

    protected void HideMessage() => dialog?.Hide();

    /// <summary>A tutorial text in the current language.</summary>
    protected static string Text(string key) => UiText.Get(key);

    // ---- waiting ----

    /// <summary>Waits until the navigation's current page is <paramref name="pageId"/> and has slid in.</summary>
    protected IEnumerator _WaitForPage(UIPageIds pageId, Action<UIPage> callback)
    {
        UIPage? page = null;
        yield return Wait.Until(() => (page = UIController.instance?.currentPage) is { isShown: true } p && p.id == pageId);
        yield return Wait.EndOfFrame;
        callback(page!);
    }

    /// <summary>Dims the screen and waits for a click anywhere.</summary>
    protected IEnumerator _WaitForFullScreenClick()
    {
        if (fullscreen == null) yield break;
        bool clicked = false;
        ShowOverlay();
        SetFullscreen(true);
        fullscreen.OnClick += () => clicked = true;
        if (dialog != null) dialog.onClick = () => clicked = true;
        yield return Wait.Until(() => clicked);
        if (dialog != null) dialog.onClick = null;
        HideOverlay();
        SetFullscreen(false);
    }

    /// <summary>Shows the hint of text <paramref name="key"/>, points at it and waits for a click anywhere.</summary>
    protected IEnumerator _WaitForDialogDismiss(string key)
    {
        ShowHint(key, waiting: true);
        yield return Wait.EndOfFrame;
        if (dialog != null) PutMarker(dialog.Node);
        yield return _WaitForFullScreenClick();
        DropMarker();
        HideMessage();
    }

    /// <summary>Waits until the battle scene's controller exists.</summary>
    protected static IEnumerator WaitForBattle()
    {
        yield return Wait.Until(() => Engine.Current.Scenes.ActiveName == UIController.MainScene && Battle.GameController.instance != null);
    }

    /// <summary>Waits until the menu scene is active and built.</summary>
    protected static IEnumerator WaitForMenu()
    {
        yield return Wait.Until(() => Engine.Current.Scenes.ActiveName == UIController.MenuScene && UIController.instance is { started: true });
        yield return Wait.Until(() => Engine.Current.Instances.GetAlive<MenuSceneAnchor>() is { Node: { } n } && n.ActiveInHierarchy);
    }

    // ---- what the lessons do ----

    /// <summary>Enters the stage of a stage entry page the tutorial's way.</summary>
    public virtual void EnterTutorStage(StageEnter page) => EnterTutorStage(page.chapter, page.stage);

    /// <summary>Makes them the chosen chapter and stage and loads the battle at once: no stamina, no item energy
    /// and no server, unlike the menu's own entry.</summary>
    public virtual void EnterTutorStage(Chapter? chapter, Stage? stage)
    {
        if (stage == null) { Log.Error("[Tutorial Step] EnterTutorStage: there is no stage to enter."); return; }
        if (RuntimeData.instance is { } data)
        {
            data.chapter = chapter;
            data.stage = stage;
        }
        Prefs.SetString(string.Format(CultureInfo.InvariantCulture, Constant.PrefKeys.StageEntered, stage.id), "True");
        Prefs.Save();
        RuntimeData.UpdateChapter(TutorialChapter);
        UIController.StartGame();
    }

    /// <summary>Draws from <paramref name="machine"/> with <paramref name="info"/>; of the prizes only items are
    /// granted; then the capsule machine shows them.</summary>
    public virtual void DrawGachapon(DrawingMachine machine, DrawingInfo info)
    {
        var list = machine.Draw(info);
        long now = RuntimeData.GameClock;
        using (new SingleCommit())
            foreach (var prize in list)
                if (prize is { type: RewardTypes.ITEM }) ItemData.GetItem(prize.targetId, now, prize.amount);
        var ui = UIController.instance;
        ui?.ShowPage<GachaMain>(UIPageIds.GACHA_MAIN, ui.pageContainer3)?.SetGotItems(list);
    }

    /// <summary>The analytics event of a milestone: tutorial_progress_ and the milestone with two decimals.</summary>
    public virtual void LogProgress(float progress, params AnalyticsParameter[] parameters)
    {
        var name = string.Format(CultureInfo.InvariantCulture, "tutorial_progress_{0:F2}", progress);
        Utility.LogAnalyticsEvent(name, [.. parameters, new AnalyticsParameter("progress", progress)]);
    }

    /// <summary>The menu's folder tab that shows the section <paramref name="section"/>.</summary>
    protected static FolderTab? FindTab(UIPageIds section, out FolderView? folder)
    {
        folder = Engine.Current.Instances.GetAlive<MenuSceneAnchor>()?.tabs;
        return folder?.tabs.FirstOrDefault(t => t.associatedObject?.GetComponent<UIPage>()?.id == section);
    }

    /// <summary>Whether <paramref name="tab"/> is the active one of <paramref name="folder"/>.</summary>
    protected static bool IsActive(FolderView folder, FolderTab tab) =>
        folder.activeIndex >= 0 && folder.activeIndex < folder.tabs.Count && folder.tabs[folder.activeIndex] == tab;
}
