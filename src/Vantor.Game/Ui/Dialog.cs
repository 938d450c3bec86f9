using System.Numerics;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// Base of every pop-up: filled from a <see cref="DialogInfo"/>, scaled open and closed in real time (so it works
/// in a paused battle), with an input blocker over it while it animates. Callers close it, never the dialog itself:
/// a button's action receives the dialog and calls <see cref="Close(Action?)"/> with its follow-up.
/// </summary>
public class Dialog : Behaviour, IContentEntry
{
    public DialogIds id = DialogIds.TEMPLATE;
    /// <summary>The animated panel; null: the whole dialog is animated.</summary>
    public Node? dialog;
    public Label? title, description;
    public Glyph? icon;
    /// <summary>The full-screen area behind the panel; a tap runs <see cref="onCancel"/>.</summary>
    public Button? screenOverlay;
    /// <summary>Catches taps during the animations; made on demand.</summary>
    public Image? block;
    public Node? buttonContainer;
    public DialogButton? buttonTemplate;
    public List<DialogButton>? buttons;
    public Action<Dialog>? onCancel;
    /// <summary>Runs at the start of every close.</summary>
    public Action<Dialog>? onClose;

    [CloneIgnore] private Vector3? _authoredScale;
    [CloneIgnore] private Tween? _animation;
    [CloneIgnore] private bool _closing;
    [CloneIgnore] private Action? _closed;

    int IContentEntry.id => (int)id;

    /// <summary>True from the start of <see cref="Close(Action?, float)"/> until the dialog is gone.</summary>
    public bool IsClosing => _closing;

    /// <summary>An open or close animation is running.</summary>
    public bool IsAnimating => _animation is { IsPlaying: true };

    private Node Panel => dialog ?? Node;

    // ---- filling ----

    public virtual void Setup(DialogInfo info)
    {
        SetTitle(info.title);
        SetDescription(info.description);
        SetIcon(info.icon);
        SetButtons(info.buttonInfos);
        SetScreenOverlay(info.onCancel);
    }

    /// <summary>Key/value data for a dedicated dialog; the base takes none.</summary>
    public virtual void SetData(IReadOnlyDictionary<string, string> table) { }

    public virtual void SetTitle(string? s) => SetLabel(title, s);

    public virtual void SetDescription(string? s) => SetLabel(description, s);

    private static void SetLabel(Label? label, string? s)
    {
        if (label == null) return;
        label.Text = s ?? "";
        label.Node.SetActive(!string.IsNullOrEmpty(s));
    }

    public virtual void SetIcon(Picture? p) => Pictures.Show(icon, p);

    public virtual void SetButtons(IReadOnlyList<DialogButtonInfo>? list)
    {
        if (buttonTemplate == null)
        {
            Log.Error($"[Dialog Button Error] Dialog {Node.Name} has no button template.");
            return;
        }
        if (list == null || list.Count == 0) return;
        var parent = buttonContainer ?? Node;
        if (buttons != null)
            for (int i = buttons.Count - 1; i >= 0; i--) Node.Destroy(buttons[i]?.Node);
        buttons = new List<DialogButton>();
        foreach (var entry in list)
        {
            var clone = Node.Clone(buttonTemplate.Node, parent);
            clone.SetActive(true);
            var button = clone.GetComponent<DialogButton>()!;
            button.Setup(this, entry);
            buttons.Add(button);
        }
    }

    /// <summary>Stores the cancel action and adds one more tap handler to the overlay.</summary>
    public virtual void SetScreenOverlay(Action<Dialog>? cancel)
    {
        onCancel = cancel;
        if (screenOverlay == null) return;
        screenOverlay.OnClick += () => onCancel?.Invoke(this);
    }

    /// <summary>The back key reached this dialog (the topmost): it acts as a tap outside the panel.</summary>
    public virtual void OnBackKey() => onCancel?.Invoke(this);

    // ---- hooks ----

    /// <summary>Runs when an open or close animation starts.</summary>
    public virtual void BeforePopup() { }

    /// <summary>Runs when an open or close animation ends.</summary>
    public virtual void AfterPopup() { }

    // ---- opening and closing ----

    public Dialog Popup() => Popup(Constant.animTime);

    public Dialog Popup(float time)
    {
        var panel = Panel;
        _authoredScale ??= panel.LocalScale;
        Node.SetActive(true);
        DialogController.instance?.Opened(this);
        _animation?.Cancel();
        panel.LocalScale = new Vector3(0, 0, 1);
        BeginAnimation();
        _animation = Tween.Scale(panel, _authoredScale.Value, time).SetRealTime().OnComplete(EndAnimation);
        return this;
    }

    public void Close() => Close(null, Constant.animTime);
    public void Close(float time) => Close(null, time);
    public void Close(Action? onComplete) => Close(onComplete, Constant.animTime);

    public void Close(Action? onComplete, float time)
    {
        if (_closing)
        {
            // A second close while closing (a double tap) waits for the same end.
            _closed += onComplete;
            return;
        }
        _closing = true;
        _closed = onComplete;
        onClose?.Invoke(this);
        var panel = Panel;
        _animation?.Cancel();
        BeginAnimation();
        _animation = Tween.Scale(panel, new Vector3(0, 0, 1), time).SetEase(Ease.InBack).SetRealTime().OnComplete(() =>
        {
            EndAnimation();
            var done = _closed;
            _closed = null;
            done?.Invoke();
            Node.Destroy(Node);
        });
    }

    private void BeginAnimation()
    {
        EnsureBlock();
        block!.Node.SetActive(true);
        block.Node.SetAsLastSibling();
        BeforePopup();
    }

    private void EndAnimation()
    {
        if (block == null) return;
        block.Node.SetActive(false);
        AfterPopup();
    }

    private void EnsureBlock()
    {
        if (block != null) return;
        var node = Node.CreateChild("Block");
        node.AddComponent<UiRect>().Stretch();
        block = node.AddComponent<Image>();
        block.Color = new Color(1f, 1f, 1f, 0.003921569f);
    }

    protected override void OnDestroy()
    {
        _animation?.Cancel();
        if (Engine.HasCurrent) DialogController.instance?.Closed(this);
    }
}
