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
