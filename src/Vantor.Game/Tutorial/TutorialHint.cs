using System.Numerics;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tutorial;

/// <summary>
/// The hint panel near the top of the screen: the lesson's text and, while the lesson waits for it, the line
/// that asks for a click. Waiting, the panel is pressable itself (as is the whole screen around it); otherwise it
/// lets every press through, so a hint shown during a battle never gets in the way of the mouse.
/// </summary>
public sealed class TutorialHint : Behaviour
{
    public Button? button;
    public Label? message, prompt;
    /// <summary>Runs when the panel is pressed while waiting.</summary>
    [CloneIgnore] public Action? onClick;

    public UiRect Rect => GetComponent<UiRect>() ?? AddComponent<UiRect>();

    [CloneIgnore] private bool _bound;
    /// <summary>The text key of the hint on screen, so a language switch shows it anew; null for a given text.</summary>
    [CloneIgnore] private string? _key;
    [CloneIgnore] private Action<string>? _onLanguage;
    /// <summary>The panel's own colours (its edge and fill), kept to restore them after a see-through hint.</summary>
    [CloneIgnore] private List<(Image image, Color color)>? _looks;

    /// <summary>How much of the panel's background stays while a hint only talks during a battle: the arena (the
    /// player, the bullets) shows through it.</summary>
    public float seeThrough = 0.45f;

    /// <summary>Reference pixels from the top of the screen to the panel: under the menu's header, or in a
    /// battle under the hit point and shield bars; with a dialog up, <see cref="bottom"/> from the bottom instead,
    /// clear of the dialog's title.</summary>
    public float menuTop = 150f, battleTop = 215f, bottom = 40f;

    /// <summary>Shows the text of <paramref name="key"/>, in the current language and in any it is switched to.</summary>
    public void ShowKey(string key, bool waiting)
    {
        Show(UiText.Get(key), waiting);
        _key = key;
    }

    public void Show(string text, bool waiting)
    {
        _key = null;
        var rect = Rect;
        if (DialogController.IsDialogUp)
        {
            rect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.AnchoredPosition = new Vector2(0, bottom);
        }
        else
        {
            rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            rect.Pivot = new Vector2(0.5f, 1f);
            float top = Engine.Current.Scenes.ActiveName == UIController.MainScene ? battleTop : menuTop;
            rect.AnchoredPosition = new Vector2(0, -top);
        }
        if (!_bound && button != null)
        {
            _bound = true;
            button.ClearClickHandlers();
            button.OnClick += () => onClick?.Invoke();
        }
        if (message != null) message.Text = text;
        SetSeeThrough(!waiting && Engine.Current.Scenes.ActiveName == UIController.MainScene);
        if (prompt != null)
        {
            prompt.Text = UiText.Get("tutorial_continue");
            prompt.Node.SetActive(waiting);
        }
        if (button != null) button.Interactable = waiting;
        foreach (var g in Node.GetComponentsInChildren<UiGraphic>(includeInactive: true)) g.RaycastTarget = waiting && g.Node == Node;
        Node.SetActive(true);
    }

    private void SetSeeThrough(bool on)
    {
        _looks ??= Node.GetComponentsInChildren<Image>(includeInactive: true)
            .Where(i => i.Node == Node || i.Node.Parent == Node && i.Node.Name == "Fill").Select(i => (i, i.Color)).ToList();
        foreach (var (image, color) in _looks)
            if (Node.IsAlive(image)) image.Color = on ? color.WithAlpha(color.A * seeThrough) : color;
    }

    protected override void OnEnable()
    {
        _onLanguage ??= _ => Relabel();
        Locale.onLanguageChanged += _onLanguage;
    }

    protected override void OnDisable()
    {
        if (_onLanguage != null && Engine.HasCurrent) Locale.onLanguageChanged -= _onLanguage;
    }

    private void Relabel()
    {
        if (_key != null && message != null) message.Text = UiText.Get(_key);
        if (prompt != null) prompt.Text = UiText.Get("tutorial_continue");
    }

    public void Hide()
    {
        _key = null;
        onClick = null;
        Node.SetActive(false);
    }

    public bool isShown => Node.ActiveInHierarchy;
}
