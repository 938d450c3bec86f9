using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// Rewarded adverts for the whole run. <see cref="PlayRewardVideo"/> starts one under an id; the outcome comes
/// back as <see cref="onRewardedAdsComplete"/> (watched to the end: the caller rewards) or
/// <see cref="onRewardedAdsSkipped"/> (closed early, or taken off the screen: no reward, after a notice).
/// Each subscriber checks the id against its own. On the desktop the advert is the sponsor break.
/// </summary>
public sealed class AdsController : SingleInstance<AdsController>, IRewardedAdverts
{
    public static AdsController? instance => Instance;

    /// <summary>The run's advert controller, started now when there is none yet.</summary>
    public static AdsController Ensure() => instance ?? new Node(InstanceName).AddComponent<AdsController>();

    /// <summary>Id of the advert being shown (set when one is started).</summary>
    public string adsId = "";

    public event Action<string>? onRewardedAdsComplete;
    public event Action<string>? onRewardedAdsSkipped;

    [CloneIgnore] private IRewardedAds? _ads;

    public bool IsReady => Ads.IsReady;

    private IRewardedAds Ads => _ads ??= Subscribe(GameServices.Get<IRewardedAds>(() => new SponsorBreakAds()));

    protected override void OnCreateInstance()
    {
        _ = Ads;
        GameServices.Set<IRewardedAdverts>(this);
    }

    protected override void OnDestroyInstance()
    {
        GameServices.Remove<IRewardedAdverts>(this);
        if (_ads == null) return;
        _ads.Completed -= OnCompleted;
        _ads.Skipped -= OnSkipped;
        _ads.Failed -= OnFailed;
        _ads = null;
    }

    private IRewardedAds Subscribe(IRewardedAds ads)
    {
        ads.Completed += OnCompleted;
        ads.Skipped += OnSkipped;
        ads.Failed += OnFailed;
        return ads;
    }

    /// <summary>Shows a rewarded advert under <paramref name="id"/>; false when none is ready, after running
    /// <paramref name="onFail"/> or, without one, telling the player.</summary>
    public bool PlayRewardVideo(string id, Action? onFail = null)
    {
        if (Ads.IsReady)
        {
            adsId = id;
            Ads.Show(id);
            return true;
        }
        if (onFail != null) { onFail(); return false; }
        GameServices.Notices.Show("lbl_ads_not_ready_title", "lbl_ads_not_ready_desc", "lbl_close");
        return false;
    }

    private void OnCompleted(string _)
    {
        onRewardedAdsComplete?.Invoke(adsId);
        EventCenter.OnRewardedAdsComplete.Raise();
    }

    private void OnSkipped(string _)
    {
        GameServices.Notices.Show("lbl_ads_not_finished_title", "lbl_ads_not_finished_desc", "lbl_close");
        onRewardedAdsSkipped?.Invoke(adsId);
    }

    private void OnFailed(string id)
    {
        Log.Warning($"[AdsController] The advert {id} was taken off the screen before its end.");
        OnSkipped(id);
    }
}
