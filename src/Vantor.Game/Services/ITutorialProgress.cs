using Vantor.Platform;

namespace Vantor.Game;

/// <summary>Whether the new player's tutorial is behind them (the start-up skips the content update until it is).</summary>
public interface ITutorialProgress
{
    bool isFinish { get; }

    /// <summary>A lesson's dimming or hint is up: the keys (back, start) must not reach what lies under it.</summary>
    bool holdsScreen { get; }
}

/// <summary>
/// Where no tutorial controller runs (a battle played straight away, tests): the step index it keeps in the device
/// store ("TUTOR_STEP"), finished once it has passed the last of the five steps. The controller registers itself
/// in its place.
/// </summary>
public sealed class StoredTutorialProgress : ITutorialProgress
{
    public const int StepCount = 5;

    public bool isFinish => Prefs.GetInt(Constant.PrefKeys.TutorStep, 0) >= StepCount;

    public bool holdsScreen => false;
}
