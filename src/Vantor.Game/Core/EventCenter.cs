/*
 * Forwards each event to the GameEventHub that GameServices.Events returns, and keeps no
 * subscribers itself. Code adds, removes and raises on the GameEvent objects it gets here, so a
 * handler has to be removed while the same hub is current as when it was added.
 */
namespace Vantor.Game;

/// <summary>Static access to the current engine's game-wide events (<see cref="GameEventHub"/>).</summary>
public static class EventCenter
{
    /// <summary>
    /// Looked up on each access; a cached hub would keep receiving subscribers after
    /// GameServices.Events returned a different one.
    /// </summary>
    private static GameEventHub Hub => GameServices.Events;

    public static GameEvent<object> OnLogin => Hub.OnLogin;
    public static GameEvent<int> OnFirstLoginADay => Hub.OnFirstLoginADay;
    public static GameEvent<int> OnLoginInARow => Hub.OnLoginInARow;
    public static GameEvent<object> OnMailListUpdated => Hub.OnMailListUpdated;
    public static GameEvent<object> OnCatalogUpdated => Hub.OnCatalogUpdated;
    public static GameEvent<GameEndInfo> OnStageEnd => Hub.OnStageEnd;
    public static GameEvent<object> OnSentryDie => Hub.OnSentryDie;
    public static GameEvent<List<RewardPackage>> OnGacha => Hub.OnGacha;
    public static GameEvent<object> OnItemUnlocked => Hub.OnItemUnlocked;
    public static GameEvent<object> OnItemUpgrade => Hub.OnItemUpgrade;
    public static GameEvent<object> OnItemRecharge => Hub.OnItemRecharge;
    public static GameEvent<object> OnItemRecharged => Hub.OnItemRecharged;
    public static GameEvent<object> OnItemConsumeEnergy => Hub.OnItemConsumeEnergy;
    public static GameEvent<object> OnPlayerUnlocked => Hub.OnPlayerUnlocked;
    public static GameEvent<object> OnPlayerUpgrade => Hub.OnPlayerUpgrade;
    /// <summary>
    /// Carries no payload, so its handlers are plain Action delegates.
    /// </summary>
    public static GameEvent OnRewardedAdsComplete => Hub.OnRewardedAdsComplete;

    /// <summary>Drops every subscriber of every event (tests, a full restart).</summary>
    public static void ClearAll() => Hub.ClearAll();
}
