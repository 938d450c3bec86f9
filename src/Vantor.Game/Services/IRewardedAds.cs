namespace Vantor.Game;

/// <summary>The rewarded-advert package: whether an advert can be shown, showing one, and how it ended.</summary>
public interface IRewardedAds
{
    bool IsReady { get; }

    /// <summary>Shows an advert; exactly one of the three reports follows, with the id.</summary>
    void Show(string id);

    /// <summary>Watched to its end: the reward is earned.</summary>
    event Action<string>? Completed;
    /// <summary>Closed before its end.</summary>
    event Action<string>? Skipped;
    /// <summary>Could not be shown to its end (it was taken off the screen).</summary>
    event Action<string>? Failed;
}
