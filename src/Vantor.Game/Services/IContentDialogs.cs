using Vantor.Game.Scenes;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>One button of a content dialog: its text and what runs once the dialog has closed.</summary>
public readonly record struct ContentDialogButton(string text, Action onChosen);

/// <summary>The progress dialog of a download, as the content update drives it.</summary>
public interface IContentProgress
{
    void SetProgress(float value);
    void SetProgressText(string text);
    void Close();
}

/// <summary>The start-up's wait dialog, whose description the content update borrows.</summary>
public interface IWaitDialog
{
    string description { get; set; }
}

/// <summary>
/// The dialogs the content update opens, over the dialog framework: a titled dialog with buttons and no
/// cancel action (each button closes it, then runs its action), the dedicated progress dialog, and the texts
/// in the current language.
/// </summary>
public interface IContentDialogs
{
    /// <summary>The localised text of <paramref name="key"/>, formatted with <paramref name="args"/>.</summary>
    string Text(string key, params object?[] args);

    void Popup(string title, string description, params ContentDialogButton[] buttons);

    IContentProgress OpenProgress(string title, string description);
}

/// <summary>The content update's dialogs over the dialog framework: a dialog with no cancel (each button closes it
/// and then runs its action) and the dedicated progress dialog; texts from the localisation. Where no dialog can
/// be built (no controller or template in this run) the dialog is logged and answered as a player without a
/// screen would: the first button, which goes ahead, except that a failure quits instead of retrying for ever.</summary>
public sealed class ContentDialogs : IContentDialogs
{
    private readonly LibraryBattleFlow _texts = new();

    public string Text(string key, params object?[] args) => _texts.Localize(key, args);

    public void Popup(string title, string description, params ContentDialogButton[] buttons)
    {
        if (buttons.Length == 0) return;
        if (Ui.DialogController.instance != null)
        {
            var infos = buttons.Select(b => new Ui.DialogButtonInfo(b.text, d => d.Close(b.onChosen))).ToArray();
            var dialog = Ui.DialogController.CreateDialog(new Ui.DialogInfo(title, description, (Action<Ui.Dialog>?)null, infos));
            if (dialog != null)
            {
                dialog.Popup();
                return;
            }
        }
        var taken = buttons.Length > 1 && title == Text("lbl_network_error") ? buttons[^1] : buttons[0];
        Log.Warning($"[ContentDialogs] Popup: no dialog screen; \"{title}\": \"{description}\" answered with \"{taken.text}\".");
        taken.onChosen();
    }

    public IContentProgress OpenProgress(string title, string description)
    {
        var dialog = Ui.DialogController.instance != null
            ? Ui.DialogController.CreateDedicateDialog<Ui.ProgressDialog>(Ui.DialogIds.PROGRESS)
            : null;
        if (dialog == null)
        {
            Log.Info($"[ContentDialogs] OpenProgress: no dialog screen; \"{title}\": \"{description}\".");
            return new LoggedProgress();
        }
        dialog.SetTitle(title);
        dialog.SetDescription(description);
        dialog.Popup();
        return new DialogProgress(dialog);
    }

    private sealed class DialogProgress(Ui.ProgressDialog dialog) : IContentProgress
    {
        public void SetProgress(float value) { if (Node.IsAlive(dialog)) dialog.SetProgress(value); }
        public void SetProgressText(string text) { if (Node.IsAlive(dialog)) dialog.SetProgressText(text); }
        public void Close() { if (Node.IsAlive(dialog)) dialog.Close(); }
    }

    private sealed class LoggedProgress : IContentProgress
    {
        private string _text = "";
        public void SetProgress(float value) { }
        public void SetProgressText(string text) => _text = text;
        public void Close() => Log.Info($"[ContentDialogs] Progress closed at {_text}.");
    }
}
