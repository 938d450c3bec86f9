using System.Collections;
using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>An equipped item as the battle sees it: which skill it brings and whether it may be used.</summary>
public interface IBattleItem
{
    int skillId { get; }
    int power { get; }
    bool isRecharging { get; }
}

/// <summary>A currency pack that can be bought during a battle.</summary>
public sealed record DiamondPack(object commodity, int amount);

/// <summary>
/// What the battle takes from the content: the chosen stage, character and input scheme, the maps, the equipped
/// items and a few configuration values. The resource library and the runtime data answer it in the game; the
/// built-in content answers it in the sandbox; tests answer it with small fixtures.
/// </summary>
public interface IBattleContent
{
    Stage? ChosenStage { get; }
    Player? ChosenCharacter { get; }
    InputController? ChosenInput { get; }
    Map? GetMap(int id);
    IReadOnlyList<IBattleItem?> EquippedItems { get; }
    float MoveCoeff { get; }
    int ContinueDiamond { get; }
    /// <summary>The currency packs of the catalogue, in catalogue order.</summary>
    IReadOnlyList<DiamondPack> DiamondPacks { get; }
}

/// <summary>A button of a battle dialog: its label key and what runs once the dialog has closed.</summary>
public sealed record BattleDialogButton(string label, Action? onClosed);

/// <summary>A dialog the battle asks for: title and text (already localised), buttons, and the button taken when
/// the dialog is closed without a choice (a tap outside it) or when there is no dialog screen, so that the battle
/// always has a way on.</summary>
public sealed record BattleDialog(string title, string text, IReadOnlyList<BattleDialogButton> buttons, int fallbackButton = 0);

/// <summary>The continue offer after a death: prices and what each choice does. The screen that shows it stops
/// its own countdown and closes itself before calling the choice.</summary>
public sealed class ContinueOffer
{
    public float countdown = 5f;
    public float skipShownAfter = 2f;
    public int diamondPrice;
    public int adsPrice;
    /// <summary>The countdown ran out, or the skip button was pressed.</summary>
    public Action onGiveUp = () => { };
    public Action onDiamond = () => { };
    public Action onAds = () => { };
}

/// <summary>
/// The screens and services the battle reaches outside itself: dialogs, the continue offer, the result page, the
/// way back to the menu, missions, the world clock, adverts, analytics, balances, the tutorial flag and the texts.
/// The menu, dialog, mission and service code fill it in; <see cref="LoggingBattleFlow"/> is what the battle uses
/// until they do: each step is logged and the battle ends cleanly.
/// </summary>
public interface IBattleFlow
{
    string Localize(string key, params object?[] args);
    bool TutorialFinished { get; }

    IEnumerator? LoadStageMissions(Stage stage);
    IReadOnlyCollection<string> DoneMissionIds { get; }
    void RedeemReward(MissionInfo mission);
    void RedoMission(MissionInfo mission);

    void RequestWorldTime(Action<long> onSuccess, Action<string> onFailure);

    void ShowDialog(BattleDialog dialog);
    void ShowContinueDialog(ContinueOffer offer);
    void ShowResultPage(List<RewardPackage> rewards, List<string> completedMissionIds);
    void BackToMenu(Action? onLeave);
    void ChangeScene(string scene);
    /// <summary>Menu steps the hints dialog leads to (run after the menu scene is loaded).</summary>
    void OpenCharacterUpgrade(int characterId);
    void OpenItemList();

    bool RewardedAdReady { get; }
    /// <summary>Requests a rewarded video; false when refused (the ads code has then told the player why).</summary>
    bool ShowAds(string id);
    event Action<string>? AdsCompleted;
    event Action<string>? AdsSkipped;
    void LogEvent(string name);

    int CurrentDiamond { get; }
    void AddUsedDiamond(int amount);
    void AddDiamond(int amount);
    void RecomputeChapterFlags();
}

/// <summary>
/// The flow without menu, dialog and service screens: every step is logged; dialogs take their fallback button;
/// the continue offer is declined; the result page and the menu return end the battle (<see cref="Ended"/>).
/// Balances live in the preference store under the usual keys.
/// </summary>
public class LoggingBattleFlow : IBattleFlow
{
    /// <summary>Raised when the battle has nowhere further to go (result page or menu return).</summary>
    public event Action<string>? Ended;

    public bool tutorialFinished;
    public bool TutorialFinished => tutorialFinished;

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

    public virtual IEnumerator? LoadStageMissions(Stage stage) => null;
    public virtual IReadOnlyCollection<string> DoneMissionIds => Array.Empty<string>();
    public virtual void RedeemReward(MissionInfo mission) => Log.Info($"[Battle] RedeemReward: mission {mission.id}.");
    public virtual void RedoMission(MissionInfo mission) => Log.Info($"[Battle] RedoMission: mission {mission.id}.");

    // The engine's clock, not the system's: a replay of the battle gets the time its recording got.
    public virtual void RequestWorldTime(Action<long> onSuccess, Action<string> onFailure) =>
        onSuccess(Engine.Current.Clock.UnixSeconds);

    public virtual void ShowDialog(BattleDialog dialog)
    {
        int index = Math.Clamp(dialog.fallbackButton, 0, Math.Max(0, dialog.buttons.Count - 1));
        var button = dialog.buttons.Count > 0 ? dialog.buttons[index] : null;
        Log.Info($"[Battle] Dialog \"{dialog.title}\": no dialog screen; taking \"{button?.label}\".");
        button?.onClosed?.Invoke();
    }

    public virtual void ShowContinueDialog(ContinueOffer offer)
    {
        Log.Info("[Battle] Continue offer: no continue screen; declining.");
        offer.onGiveUp();
    }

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

    public virtual int CurrentDiamond => Prefs.GetInt(Constant.PrefKeys.Diamond) - Prefs.GetInt(Constant.PrefKeys.UsedDiamond);
    public virtual void AddUsedDiamond(int amount) => Prefs.SetInt(Constant.PrefKeys.UsedDiamond, Prefs.GetInt(Constant.PrefKeys.UsedDiamond) + amount);
    public virtual void AddDiamond(int amount) => Prefs.SetInt(Constant.PrefKeys.Diamond, Prefs.GetInt(Constant.PrefKeys.Diamond) + amount);
    public virtual void RecomputeChapterFlags() { }
}
