using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>
/// The battle flow with what the data layer already offers: texts from the localisation in the current
/// language, balances through the runtime data, chapter flags recomputed after a first clear. The screens
/// (continue offer, result page, menu) stay as in <see cref="LoggingBattleFlow"/> until theirs are in.
/// </summary>
public class LibraryBattleFlow : LoggingBattleFlow
{
    /// <summary>The text in the current language; without a table the logging flow's readable key.</summary>
    public override string Localize(string key, params object?[] args) =>
        Locale.localeDict == null ? base.Localize(key, args) : Locale.GetString(key, args);

    private AdsController? _ads;

    public override bool RewardedAdReady => AdsController.instance?.IsReady ?? false;

    /// <summary>Through the advert controller; its outcome comes back as this flow's advert events.</summary>
    public override bool ShowAds(string id)
    {
        var ads = AdsController.instance;
        if (ads == null) return base.ShowAds(id);
        if (!ReferenceEquals(ads, _ads))
        {
            ads.onRewardedAdsComplete += RaiseAdsCompleted;
            ads.onRewardedAdsSkipped += RaiseAdsSkipped;
            _ads = ads;
        }
        return ads.PlayRewardVideo(id);
    }

    public override void LogEvent(string name) => Utility.LogAnalyticsEvent(name);

    /// <summary>Starts the dialog controller with its templates when the battle needs a dialog.</summary>
    public override void ShowDialog(BattleDialog dialog)
    {
        if (!answerDialogs) DialogTemplates.Install(ResourceLibrary.instance);
        base.ShowDialog(dialog);
    }

    public override int CurrentDiamond => RuntimeData.currentDiamond;
    public override void AddUsedDiamond(int amount) => RuntimeData.usedDiamond += amount;
    public override void RecomputeChapterFlags() => RuntimeData.UpdateChapter(RuntimeData.instance?.chapter);
}
