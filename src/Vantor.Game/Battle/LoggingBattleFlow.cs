using System.Collections;
using System.Globalization;
using Vantor.Game.Progression.Missions;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// The flow without menu and service screens: every step is logged (the stage missions go to the mission
/// controller); dialogs go through the dialog controller when there is one and take their fallback button when
/// there is none;
/// the continue offer is declined; the result page and the menu return end the battle (<see cref="Ended"/>).
/// Balances live in the preference store under the usual keys.
/// </summary>
public class LoggingBattleFlow : IBattleFlow
{
    /// <summary>Raised when the battle has nowhere further to go (result page or menu return).</summary>
    public event Action<string>? Ended;

    public bool tutorialFinished;
    public virtual bool TutorialFinished => tutorialFinished;

    public virtual string Localize(string key, params object?[] args)
    {
        // Without translations the key shows, with its arguments appended so counts stay readable.
        if (args.Length == 0) return key;
        return key switch
        {
            "lbl_wave_n_n" => string.Format(CultureInfo.InvariantCulture, "Wave {0}/{1}", args),
            _ => key + " " + string.Join(" ", args),
        };
    }

    // The stage's own missions are the mission controller's, screens or not.
    public virtual IEnumerator? LoadStageMissions(Stage stage) => MissionController.Ensure().LoadStageMissions(stage);
    public virtual IReadOnlyCollection<string> DoneMissionIds => MissionController.Ensure().doneMissionIds;
    public virtual void RedeemReward(MissionInfo mission) => MissionController.Ensure().RedeemReward(mission);
    public virtual void RedoMission(MissionInfo mission) => MissionController.Ensure().RedoMission(mission);

    // The engine's clock, not the system's: a replay of the battle gets the time its recording got.
    public virtual void RequestWorldTime(Action<long> onSuccess, Action<string> onFailure) =>
        onSuccess(Engine.Current.Clock.UnixSeconds);

    /// <summary>Dialogs take their fallback button at once instead of waiting for a player (unattended runs).</summary>
    public bool answerDialogs;

    /// <summary>Through the dialog controller when there is one: each button closes the dialog and then runs its
    /// step; a tap outside (or the back key) takes the fallback. Without a dialog screen the fallback runs at once.</summary>
    public virtual void ShowDialog(BattleDialog dialog)
    {
        if (!answerDialogs && dialog.buttons.Count > 0 && Ui.DialogController.instance != null && Show(dialog)) return;
        int index = Math.Clamp(dialog.fallbackButton, 0, Math.Max(0, dialog.buttons.Count - 1));
        var button = dialog.buttons.Count > 0 ? dialog.buttons[index] : null;
        Log.Info($"[Battle] Dialog \"{dialog.title}\": no dialog screen; taking \"{button?.label}\".");
        button?.onClosed?.Invoke();
    }

    private bool Show(BattleDialog dialog)
    {
        var fallback = dialog.buttons[Math.Clamp(dialog.fallbackButton, 0, dialog.buttons.Count - 1)];
        var buttons = dialog.buttons.Select(b => new Ui.DialogButtonInfo(Localize(b.label), d => d.Close(b.onClosed))).ToArray();
        var shown = Ui.DialogController.CreateDialog(new Ui.DialogInfo(dialog.title, dialog.text, d => d.Close(fallback.onClosed), buttons));
        shown?.Popup();
        return shown != null;
    }

    public virtual void ShowContinueDialog(ContinueOffer offer)
    {
        Log.Info("[Battle] Continue offer: no continue screen; declining.");
        offer.onGiveUp();
    }

    public virtual void ShowGameOver(Action onNext)
    {
        Log.Info("[Battle] Game over: no game-over screen; going on.");
        onNext();
    }

    public virtual void ShowSettings() => Log.Info("[Battle] Settings: no settings screen.");

    public virtual void ShowResultPage(List<RewardPackage> rewards, List<string> completedMissionIds)
    {
        Log.Info($"[Battle] Result page: {rewards.Count} rewards, {completedMissionIds.Count} missions completed.");
        Ended?.Invoke("result");
    }

    public virtual void BackToMenu(Action? onLeave)
    {
        Log.Info("[Battle] Back to the menu.");
        Ended?.Invoke("menu");
    }

    public virtual void ChangeScene(string scene)
    {
        Log.Info($"[Battle] Change scene to {scene}.");
        Ended?.Invoke(scene);
    }

    public virtual void OpenCharacterUpgrade(int characterId) => Log.Info($"[Battle] Open character upgrade for {characterId}.");
    public virtual void OpenItemList() => Log.Info("[Battle] Open the item list.");

    public virtual bool RewardedAdReady => false;
    public virtual bool ShowAds(string id)
    {
        Log.Info($"[Battle] ShowAds {id}: no advert service.");
        return false;
    }
    public event Action<string>? AdsCompleted;
    public event Action<string>? AdsSkipped;
    public void RaiseAdsCompleted(string id) => AdsCompleted?.Invoke(id);
    public void RaiseAdsSkipped(string id) => AdsSkipped?.Invoke(id);
    public virtual void LogEvent(string name) => Log.Info($"[Battle] Analytics event {name}.");

    // Purchases go through the store, screens or not: no diamonds without a completed purchase.
    public virtual void BuyPack(object pack, Action<int> onGranted, Action<string> onNotPaid, Action<string> onNotGranted)
    {
        if (pack is not Data.CurrencyPack currencyPack)
        {
            Log.Error($"[Battle] BuyPack: {pack?.GetType().Name ?? "null"} is not a currency pack; nothing is bought.");
            onNotPaid("The pack cannot be bought.");
            return;
        }
        Progression.CurrencyPurchases.Ensure().Buy(currencyPack, onGranted, onNotPaid, onNotGranted);
    }

    public virtual void GrantPendingPurchases() => Progression.CurrencyPurchases.Ensure().GrantPending();

    public virtual int CurrentDiamond => Prefs.GetInt(Constant.PrefKeys.Diamond) - Prefs.GetInt(Constant.PrefKeys.UsedDiamond);
    public virtual void AddUsedDiamond(int amount) => Prefs.SetInt(Constant.PrefKeys.UsedDiamond, Prefs.GetInt(Constant.PrefKeys.UsedDiamond) + amount);
    public virtual void RecomputeChapterFlags() { }
}
