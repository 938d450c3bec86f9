using Vantor.Platform;

namespace Vantor.Game;

/// <summary>The trusted clock: the game server's world time, fetched on demand. Failures are the caller's to
/// handle (no dialog is shown here).</summary>
public interface IWorldTime
{
    void GetWorldTime(Action<WorldTimeResponse> onSuccess, Action<string> onFailure);
}
