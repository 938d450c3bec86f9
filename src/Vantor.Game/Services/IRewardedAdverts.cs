using Vantor.Platform;

namespace Vantor.Game;

/// <summary>The rewarded video adverts as the game asks for them: play one under an id, hear how it ended.</summary>
public interface IRewardedAdverts
{
    /// <summary>Shows a rewarded advert for <paramref name="id"/>; false when none can be shown (then
    /// <paramref name="onFail"/> runs, or the player is told why).</summary>
    bool PlayRewardVideo(string id, Action? onFail = null);

    /// <summary>Raised with the advert id when an advert was watched to its end.</summary>
    event Action<string>? onRewardedAdsComplete;

    /// <summary>Raised with the advert id when an advert was closed early.</summary>
    event Action<string>? onRewardedAdsSkipped;
}

/// <summary>Stands in until the advert controller is installed: no advert is ever ready, so none completes.</summary>
public sealed class MissingAdverts : IRewardedAdverts
{
    public bool PlayRewardVideo(string id, Action? onFail = null)
    {
        Log.Info($"[AdsController] PlayRewardVideo: no advert service installed; advert {id} not shown.");
        onFail?.Invoke();
        return false;
    }

    // Nothing is shown, so nothing is ever reported.
    public event Action<string>? onRewardedAdsComplete { add { } remove { } }
    public event Action<string>? onRewardedAdsSkipped { add { } remove { } }
}
