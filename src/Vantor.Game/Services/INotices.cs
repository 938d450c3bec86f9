using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>A message the player reads and closes: a title, a text and one button, each a localisation key.</summary>
public interface INotices
{
    void Show(string titleKey, string descKey, string buttonKey, Action? onClosed = null);
}

/// <summary>The message as a dialog with its one button; where no dialog can be shown (no dialog controller in
/// this run), a toast, counted as closed at once, so the caller always goes on.</summary>
public sealed class DialogNotices : INotices
{
    public void Show(string titleKey, string descKey, string buttonKey, Action? onClosed = null)
    {
        if (DialogController.instance != null)
        {
            var info = new DialogInfo(Locale.GetString(titleKey), Locale.GetString(descKey), d => d.Close(onClosed),
                new DialogButtonInfo(Locale.GetString(buttonKey), d => d.Close(onClosed)));
            var dialog = DialogController.CreateDialog(info);
            if (dialog != null)
            {
                dialog.Popup();
                return;
            }
        }
        Log.Info($"[Notices] {titleKey}: no dialog screen; shown as a toast.");
        Utility.ShowToast($"{Locale.GetString(titleKey)} — {Locale.GetString(descKey)}");
        onClosed?.Invoke();
    }
}
