using Vantor.Platform;

namespace Vantor.Game;

/// <summary>A message the player reads and closes: a title, a text and one button, each a localisation key.</summary>
public interface INotices
{
    void Show(string titleKey, string descKey, string buttonKey, Action? onClosed = null);
}

/// <summary>Stands in until the dialogs are in: the title and the text as a toast; it counts as closed at once.</summary>
public sealed class ToastNotices : INotices
{
    public void Show(string titleKey, string descKey, string buttonKey, Action? onClosed = null)
    {
        Log.Info($"[Notices] {titleKey}: no dialog screen; shown as a toast.");
        Utility.ShowToast($"{Locale.GetString(titleKey)} — {Locale.GetString(descKey)}");
        onClosed?.Invoke();
    }
}
