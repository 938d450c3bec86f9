namespace Vantor.Game;

/// <summary>
/// The game-wide events of one engine (<see cref="GameServices.Events"/>; <see cref="EventCenter"/> reaches them). Observers subscribe when they are created and remove themselves when destroyed. Events
/// whose payload is a record of the login, mail, shop, battle or item code carry it as an object; subscribers
/// name the type they expect with <c>Add&lt;T&gt;</c>.
/// </summary>
public sealed class GameEventHub
{
    /// <summary>Each login, with the login record.</summary>
    public readonly GameEvent<object> OnLogin = new(nameof(OnLogin));
    /// <summary>The first login of a calendar day, with the number of login days.</summary>
    public readonly GameEvent<int> OnFirstLoginADay = new(nameof(OnFirstLoginADay));
    /// <summary>Right after <see cref="OnFirstLoginADay"/>, with the days in a row.</summary>
    public readonly GameEvent<int> OnLoginInARow = new(nameof(OnLoginInARow));
    /// <summary>The mail list arrived or a mail was redeemed, with the mails.</summary>
    public readonly GameEvent<object> OnMailListUpdated = new(nameof(OnMailListUpdated));
    /// <summary>The shop catalogue arrived, with the catalogue.</summary>
    public readonly GameEvent<object> OnCatalogUpdated = new(nameof(OnCatalogUpdated));
    /// <summary>A battle ended.</summary>
    public readonly GameEvent<GameEndInfo> OnStageEnd = new(nameof(OnStageEnd));
    /// <summary>A sentry was destroyed, with the sentry.</summary>
    public readonly GameEvent<object> OnSentryDie = new(nameof(OnSentryDie));
    /// <summary>A gacha draw, with the drawn rewards.</summary>
    public readonly GameEvent<List<RewardPackage>> OnGacha = new(nameof(OnGacha));
    /// <summary>Item operations, each with the item.</summary>
    public readonly GameEvent<object> OnItemUnlocked = new(nameof(OnItemUnlocked));
    public readonly GameEvent<object> OnItemUpgrade = new(nameof(OnItemUpgrade));
    public readonly GameEvent<object> OnItemRecharge = new(nameof(OnItemRecharge));
    public readonly GameEvent<object> OnItemRecharged = new(nameof(OnItemRecharged));
    public readonly GameEvent<object> OnItemConsumeEnergy = new(nameof(OnItemConsumeEnergy));
    /// <summary>Character unlock and upgrade, each with the character.</summary>
    public readonly GameEvent<object> OnPlayerUnlocked = new(nameof(OnPlayerUnlocked));
    public readonly GameEvent<object> OnPlayerUpgrade = new(nameof(OnPlayerUpgrade));
    /// <summary>A rewarded advert was watched to the end.</summary>
    public readonly GameEvent OnRewardedAdsComplete = new(nameof(OnRewardedAdsComplete));

    /// <summary>Drops every subscriber of every event (tests, a full restart).</summary>
    public void ClearAll()
    {
        OnLogin.Clear();
        OnFirstLoginADay.Clear();
        OnLoginInARow.Clear();
        OnMailListUpdated.Clear();
        OnCatalogUpdated.Clear();
        OnStageEnd.Clear();
        OnSentryDie.Clear();
        OnGacha.Clear();
        OnItemUnlocked.Clear();
        OnItemUpgrade.Clear();
        OnItemRecharge.Clear();
        OnItemRecharged.Clear();
        OnItemConsumeEnergy.Clear();
        OnPlayerUnlocked.Clear();
        OnPlayerUpgrade.Clear();
        OnRewardedAdsComplete.Clear();
    }
}
