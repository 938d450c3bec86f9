using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>One button row of a dialog: text, picture, pressable state and the action it runs with its dialog.</summary>
public class DialogButton : Behaviour
{
    public Dialog? dialog;
    public Button? button;
    public Label? label;
    public Glyph? image;
    public Action<Dialog>? onClick;

    public void Setup(Dialog owner, DialogButtonInfo info)
    {
        dialog = owner;
        SetText(info.message);
        SetIcon(info.icon);
        SetEnabled(info.isEnabled);
        SetOnClick(info.onClick);
    }

    public void SetText(string? s)
    {
        if (label == null) return;
        label.Text = s ?? "";
        label.Node.SetActive(!string.IsNullOrEmpty(s));
    }

    public void SetIcon(Picture? p) => Pictures.Show(image, p);

    public void SetEnabled(bool enabled)
    {
        if (button != null) button.Interactable = enabled;
    }

    /// <summary>Replaces every earlier press handler with one that runs <paramref name="action"/> with the owner.</summary>
    public void SetOnClick(Action<Dialog>? action)
    {
        onClick = action;
        if (button == null) return;
        button.ClearClickHandlers();
        button.OnClick += Press;
    }

    /// <summary>What a press does (also the scripted tap's target).</summary>
    public void Press()
    {
        if (onClick == null) { Log.Error("[Error] On Click Callback is not set."); return; }
        if (dialog == null) { Log.Error("[Dialog Button Error] No dialog can be found."); return; }
        onClick(dialog);
    }
}
