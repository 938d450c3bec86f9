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
