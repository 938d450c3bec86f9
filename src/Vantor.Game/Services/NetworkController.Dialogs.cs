using Vantor.Platform;

namespace Vantor.Game;

public sealed partial class NetworkController
{
    private object? OpenLoadingDialog() => null;

    private static bool IsOpening(object loading) => false;

    private static void CloseLoadingDialog(object loading) { }

    private void ShowErrorDialog(string error, Action retry, bool awaited) =>
        Log.Error($"[NetworkController] {error}");
}
