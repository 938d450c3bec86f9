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

/// <summary>Stands in until the dialog framework is in: writes each dialog to the log and takes the button a
/// player without a screen would (the first, which goes ahead, except that a failure quits instead of
/// retrying for ever). Texts come from the library's translation table.</summary>
public sealed class LoggedContentDialogs : IContentDialogs
{
    private readonly LibraryBattleFlow _texts = new();

    public string Text(string key, params object?[] args) => _texts.Localize(key, args);

    public void Popup(string title, string description, params ContentDialogButton[] buttons)
    {
        if (buttons.Length == 0) return;
        var taken = buttons.Length > 1 && title == Text("lbl_network_error") ? buttons[^1] : buttons[0];
        Log.Warning($"[ContentDialogs] Popup: no dialog framework; \"{title}\": \"{description}\" answered with \"{taken.text}\".");
        taken.onChosen();
    }

    public IContentProgress OpenProgress(string title, string description)
    {
        Log.Info($"[ContentDialogs] OpenProgress: no dialog framework; \"{title}\": \"{description}\".");
        return new LoggedProgress();
    }

    private sealed class LoggedProgress : IContentProgress
    {
        private string _text = "";
        public void SetProgress(float value) { }
        public void SetProgressText(string text) => _text = text;
        public void Close() => Log.Info($"[ContentDialogs] Progress closed at {_text}.");
    }
}
