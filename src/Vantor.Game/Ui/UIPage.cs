using System.Numerics;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// Base of every menu page: a full-screen layer that slides in from the right and out to the right in real time
/// (it goes on while the game is paused), with a title, an optional back control, the four moments as events and
/// the back key. The back key closes a page that may go back, unless a dialog is up: the dialog takes the key.
/// </summary>
public class UIPage : Behaviour, IContentEntry
{
    public UIPageIds id = UIPageIds.TEMPLATE;
    public Ease showEase = Ease.Linear, closeEase = Ease.Linear;
    public Button? backButton;
    public Label? titleLabel;
    public event Action<UIPage>? beforeShow, afterShow, beforeClose, afterClose;

    private string _title = "";
    private bool _canBack = true;
    [CloneIgnore] private bool _closing;
    [CloneIgnore] private Tween? _slide;

    int IContentEntry.id => (int)id;

    public string title
    {
        get => _title;
        set
        {
            _title = value ?? "";
            if (titleLabel != null) titleLabel.Text = _title;
        }
    }

    public bool canBack
    {
        get => _canBack;
        set
        {
            _canBack = value;
            backButton?.Node.SetActive(value);
        }
    }

    /// <summary>The page has the focus (set by the navigation controller before <see cref="SetFocus"/>).</summary>
    public bool hasFocus { get; internal set; }

    public bool isClosing => _closing;

    /// <summary>The page has slid fully in and is not closing.</summary>
    public bool isShown { get; private set; }

    public UiRect Rect => GetComponent<UiRect>() ?? AddComponent<UiRect>();

    protected override void OnCreate()
    {
        if (backButton != null)
        {
            backButton.ClearClickHandlers();
            backButton.OnClick += Close;
        }
        title = _title;
        canBack = _canBack;
    }

    // ---- showing ----

    public virtual void BeforeShow()
    {
        var r = Rect;
        r.SetAnchors(new Vector2(1, 0), new Vector2(2, 1));
        r.SizeDelta = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
    }

    public virtual void Show()
    {
        BeforeShow();
        beforeShow?.Invoke(this);
        _slide = Tween.Value(1, 0, Constant.animTime, OnUpdate_Show).SetEase(showEase).SetRealTime().OnComplete(OnComplete_Show);
    }

    public virtual void AfterShow() => afterShow?.Invoke(this);

    public virtual void Init() { }

    public virtual void SetData(IReadOnlyDictionary<string, string> table) { }

    // ---- closing ----

    public virtual void BeforeClose() => UIController.OnBack(this);

    public virtual void Close()
    {
        if (_closing) return;
        _closing = true;
        isShown = false;
        BeforeClose();
        beforeClose?.Invoke(this);
        _slide?.Cancel();
        _slide = Tween.Value(0, 1, Constant.animTime, OnUpdate_Close).SetEase(closeEase).SetRealTime().OnComplete(OnComplete_Close);
    }

    public virtual void AfterClose()
    {
        afterClose?.Invoke(this);
        Node.Destroy(Node);
    }

    public virtual void OnBackKey()
    {
        if (canBack) Close();
    }

    public virtual void OnUpdate_Show(float value) => Slide(value);
    public virtual void OnComplete_Show()
    {
        isShown = !_closing;
        AfterShow();
    }
    public virtual void OnUpdate_Close(float value) => Slide(value);
    public virtual void OnComplete_Close() => AfterClose();

    private void Slide(float value)
    {
        if (!Node.IsAlive(this)) return;
        var r = Rect;
        r.SetAnchors(new Vector2(value, r.AnchorMin.Y), new Vector2(value + 1, r.AnchorMax.Y));
    }

    public virtual void SetFocus(bool isFocus) { }

    protected override void OnUpdate()
    {
        if (Input.BackPressed && !_closing && !DialogController.IsDialogUp && !GameServices.Tutorial.holdsScreen) OnBackKey();
    }

    protected override void OnDestroy() => _slide?.Cancel();
}
