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
