using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game;

public sealed partial class NetworkController
{
    /// <summary>The blocking wait dialog of a foreground request; the dialog collection's LOADING one when unset.</summary>
    public Dialog? loadingDialogTemplate;

    private Dialog? OpenLoadingDialog()
    {
        var dialog = loadingDialogTemplate != null
            ? DialogController.CreateDedicateDialog(loadingDialogTemplate)
            : DialogController.CreateDedicateDialog<Dialog>(DialogIds.LOADING);
        if (dialog == null)
        {
            Log.Warning("[NetworkController] _GET: loadingDialog is null.");
            return null;
        }
        dialog.Popup(Constant.animTime);
        return dialog;
    }

    private static bool IsOpening(Dialog loading) => Node.IsAlive(loading) && loading.IsAnimating && !loading.IsClosing;

    private static void CloseLoadingDialog(Dialog loading)
    {
        if (Node.IsAlive(loading)) loading.Close(Constant.animTime);
    }

    /// <summary>
    /// The failure of a request someone waits on, or of a foreground one: title "lbl_error", the error text, retry
    /// (closes, then asks again with the same arguments) and quit. A tap outside retries when the request is
    /// awaited, since abandoning it would leave the waiter hanging for good; otherwise it only closes.
    /// </summary>
    private void ShowErrorDialog(string error, Action retry, bool awaited)
    {
        Action<Dialog> again = d => d.Close(retry);
        Action<Dialog> cancel = awaited ? again : d => d.Close();
        var dialog = DialogController.CreateDialog(new DialogInfo(UiText.Get("lbl_error"), error, cancel,
            new DialogButtonInfo(UiText.Get("lbl_retry"), again),
            new DialogButtonInfo(UiText.Get("lbl_quit"), _ => Quit())));
        if (dialog == null)
        {
            Log.Error($"[NetworkController] ShowErrorDialog: no dialog can be shown for \"{error}\"; the request waits.");
            return;
        }
        dialog.Popup(Constant.animTime);
    }

    /// <summary>Quits the application at once.</summary>
    public static void Quit()
    {
        var device = Engine.Current.Services.Get<IDevice>();
        if (device != null) device.Quit();
        else Engine.Current.QuitRequested = true;
    }
}
