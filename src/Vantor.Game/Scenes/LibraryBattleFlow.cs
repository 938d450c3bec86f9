using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>
/// The game's battle flow: texts in the current language, dialogs, the continue offer and the settings through
/// the dialog controller, the result page through the navigation controller, the way back to the menu, the
/// server's world time, adverts, analytics, balances through the runtime data and chapter flags after a first
/// clear. An unattended run (<see cref="LoggingBattleFlow.answerDialogs"/>) takes every choice's fallback
/// instead, declines the continue and ends at the result page; each such step says so in the log. The stage
/// missions are still the logging flow's.
/// </summary>
public class LibraryBattleFlow : LoggingBattleFlow
{
    /// <summary>The tutorial's own progress: until it is finished the battle's end asks no server.</summary>
    public override bool TutorialFinished => tutorialFinished || GameServices.Tutorial.isFinish;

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

    private static MainScene? Hud => GameController.instance?.UI;

    public override void ShowContinueDialog(ContinueOffer offer)
    {
        if (answerDialogs || Hud?.continueDialog == null)
        {
            base.ShowContinueDialog(offer);
            return;
        }
        DialogTemplates.Install(ResourceLibrary.instance);
        var d = DialogController.CreateDedicateDialog(Hud.continueDialog);
        if (d == null)
        {
            base.ShowContinueDialog(offer);
            return;
        }
        d.SetCountdown(offer.countdown, x => x.Close(offer.onGiveUp));
        d.ShowSkipButton(offer.skipShownAfter, x =>
        {
            x.StopCountdown();
            x.Close(offer.onGiveUp);
        });
        d.SetPrice(offer.diamondPrice, x =>
        {
            x.StopCountdown();
            x.Close(offer.onDiamond);
        }, offer.adsPrice, x =>
        {
            x.StopCountdown();
            offer.onAds();
            x.Close();
        });
        d.Popup();
    }

    /// <summary>The display's panel with the score, the time and the share button; its button leads on.</summary>
    public override void ShowGameOver(Action onNext)
    {
        var panel = Hud?.gameOverPanel;
        if (answerDialogs || panel == null) base.ShowGameOver(onNext);
        else panel.Show(onNext);
    }

    public override void ShowSettings()
    {
        if (answerDialogs)
        {
            base.ShowSettings();
            return;
        }
        DialogTemplates.Install(ResourceLibrary.instance);
        var d = DialogController.CreateDedicateDialog<SettingDialog>(DialogIds.SETTING);
        if (d == null) base.ShowSettings();
        else d.Popup();
    }

    public override void ShowResultPage(List<RewardPackage> rewards, List<string> completedMissionIds)
    {
        var ui = UIController.instance;
        var template = Hud?.resultPage;
        if (answerDialogs || ui == null || template == null)
        {
            base.ShowResultPage(rewards, completedMissionIds);
            return;
        }
        DialogTemplates.Install(ResourceLibrary.instance);
        var page = ui.ShowPage<GameResult>(template, ui.pageContainer1);
        if (page == null)
        {
            base.ShowResultPage(rewards, completedMissionIds);
            return;
        }
        Log.Info($"[Battle] Result page: {rewards.Count} rewards, {completedMissionIds.Count} missions completed.");
        page.SetRewards(rewards);
        page.SetMissions(completedMissionIds);
    }

    private static bool MenuReady => Engine.Current.Scenes.IsRegistered(UIController.MenuScene);

    public override void BackToMenu(Action? onLeave)
    {
        if (answerDialogs || !MenuReady) base.BackToMenu(onLeave);
        else UIController.BackToMenu(onLeave);
    }

    public override void ChangeScene(string scene)
    {
        if (answerDialogs || !Engine.Current.Scenes.IsRegistered(scene)) base.ChangeScene(scene);
        else UIController.ChangeScene(scene, null);
    }

    public override void OpenCharacterUpgrade(int characterId)
    {
        var ui = UIController.instance;
        if (answerDialogs || ui == null) base.OpenCharacterUpgrade(characterId);
        else ui.ShowPage<UIPage>(UIPageIds.CHAR_UPGRADE, ui.pageContainer1);
    }

    public override void OpenItemList()
    {
        var ui = UIController.instance;
        if (answerDialogs || ui == null) base.OpenItemList();
        else ui.ShowPage<UIPage>(UIPageIds.ITEM_LIST, ui.pageContainer1);
    }

    /// <summary>The game server's clock; an unattended run keeps the engine's, so a replay gets its recording's.</summary>
    public override void RequestWorldTime(Action<long> onSuccess, Action<string> onFailure)
    {
        if (answerDialogs) base.RequestWorldTime(onSuccess, onFailure);
        else GameServices.WorldTime.GetWorldTime(r => onSuccess(r.unixtime), onFailure);
    }

    public override int CurrentDiamond => RuntimeData.currentDiamond;
    public override void AddUsedDiamond(int amount) => RuntimeData.usedDiamond += amount;
    public override void RecomputeChapterFlags() => RuntimeData.UpdateChapter(RuntimeData.instance?.chapter);
}
