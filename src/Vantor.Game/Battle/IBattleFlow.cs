using System.Collections;
using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game.Battle;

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
    /// <summary>The game-over panel after the last death; <paramref name="onNext"/> runs when the player goes on.</summary>
    void ShowGameOver(Action onNext);
    /// <summary>The settings dialog of the pause menu.</summary>
    void ShowSettings();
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

    /// <summary>Buys a currency pack through the store: granted with its diamonds, not paid with the reason, or
    /// paid and not granted yet with the error (then <see cref="GrantPendingPurchases"/> tries again).</summary>
    void BuyPack(object pack, Action<int> onGranted, Action<string> onNotPaid, Action<string> onNotGranted);
    void GrantPendingPurchases();

    int CurrentDiamond { get; }
    void AddUsedDiamond(int amount);
    void RecomputeChapterFlags();
}
