using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>The account as the menu reads and spends it (the account controller's members of the same names).</summary>
public interface IAccountController
{
    int stamina { get; }
    int money { get; }
    int diamond { get; }
    /// <summary>Seconds until stamina is full.</summary>
    int remainingTime { get; }
    event Action<int>? onStaminaChanged;
    event Action<int>? onStaminaRecovering;
    void UseStamina(long currentTime, int usage);
    void StaminaRecover(int value);
    void RecoverStaminaAds();
    void PlayMoneyAds();
}

/// <summary>The item energy steps a stage entry takes (the item operations of the same names).</summary>
public interface IItemEnergy
{
    void UpdateEnergy(ItemData item, long currentTime);
    void ConsumeEnergy(ItemData item, int consumption);
}

/// <summary>The world time from the server; <paramref name="foreground"/> shows the wait dialog meanwhile.</summary>
public interface IWorldClock
{
    void RequestWorldTime(bool foreground, Action<long> onSuccess, Action<string> onFailure);
}

/// <summary>Until the account controller is in: a full bar of stamina from the configuration, spent in memory,
/// balances from the runtime data; advert requests are logged.</summary>
public sealed class PendingAccountController : IAccountController
{
    private int? _stamina;

    private static int MaxStamina => ResourceLibrary.instance?.config?.maxStamina ?? 0;

    public int stamina => _stamina ??= MaxStamina;
    public int money => RuntimeData.currentGold;
    public int diamond => RuntimeData.currentDiamond;
    public int remainingTime => 0;
    public event Action<int>? onStaminaChanged;
#pragma warning disable CS0067 // nothing recovers without the real controller
    public event Action<int>? onStaminaRecovering;
#pragma warning restore CS0067

    public void UseStamina(long currentTime, int usage)
    {
        Log.Info($"[PendingAccountController] UseStamina: {usage} at {currentTime}; kept in memory only.");
        _stamina = stamina - usage;
        onStaminaChanged?.Invoke(_stamina.Value);
    }

    public void StaminaRecover(int value)
    {
        Log.Info($"[PendingAccountController] StaminaRecover: {value}; kept in memory only.");
        _stamina = stamina + value;
        onStaminaChanged?.Invoke(_stamina.Value);
    }

    public void RecoverStaminaAds() => Log.Info("[PendingAccountController] RecoverStaminaAds: no advert service.");
    public void PlayMoneyAds() => Log.Info("[PendingAccountController] PlayMoneyAds: no advert service.");
}

/// <summary>Until the item operations are in: energy steps are logged.</summary>
public sealed class PendingItemEnergy : IItemEnergy
{
    public void UpdateEnergy(ItemData item, long currentTime) => Log.Info($"[PendingItemEnergy] UpdateEnergy: item {item.id} at {currentTime}.");
    public void ConsumeEnergy(ItemData item, int consumption) => Log.Info($"[PendingItemEnergy] ConsumeEnergy: item {item.id}, {consumption}.");
}

/// <summary>Until the server client is in: the device's clock.</summary>
public sealed class DeviceWorldClock : IWorldClock
{
    public void RequestWorldTime(bool foreground, Action<long> onSuccess, Action<string> onFailure) =>
        onSuccess(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
}

/// <summary>Analytics events with no parameters of their own.</summary>
public interface IAnalyticsEvents
{
    void LogEvent(string name);
}

/// <summary>Until the analytics service is in: events are logged.</summary>
public sealed class LoggedAnalyticsEvents : IAnalyticsEvents
{
    public void LogEvent(string name) => Log.Info($"[Analytics] LogEvent: {name}.");
}
