using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Progression;

/// <summary>
/// The player's identity and meta state, built at every login from the device store and the world time: name,
/// language, creation, login-day counters, the cached balances and stamina. Stamina is stored as the moment it is
/// full again (<see cref="fullStaminaTime"/>) plus the stamina of the last spend or gain, so it goes on
/// recovering while the game is closed.
/// </summary>
public class Account
{
    /// <summary>User id; no operation sets it.</summary>
    public string uid = "";
    public string name = "";
    public string languageKey = "";
    /// <summary>Unix seconds of the account's creation (0 for an existing account).</summary>
    public long createDate;
    /// <summary>World time of this login.</summary>
    public long loginTime;
    /// <summary>This login is the first of a new login day.</summary>
    public bool firstLoginToday;
    public int loginDays;
    public int loginDaysInARow;
    /// <summary>Current money (a cache of the runtime data's balance).</summary>
    public int money;
    /// <summary>Current diamonds (a cache of the runtime data's balance).</summary>
    public int diamond;
    public int stamina;
    /// <summary>Seconds until stamina is full; while the recovery clock runs, seconds until the next point.</summary>
    public int remainingTime;
    /// <summary>Unix second at which stamina is full.</summary>
    public long fullStaminaTime;
    /// <summary>Stamina at the last spend or gain (the stored base of the stamina rule).</summary>
    public int remainingStamina;

    /// <summary>Stamina at <paramref name="currentTime"/> from the stored base; stamina above the cap stays.</summary>
    public int CalculateStamina(long currentTime)
    {
        var rules = StaminaRules.Current;
        if (remainingStamina < rules.maxStamina && currentTime < fullStaminaTime)
        {
            long toFull = fullStaminaTime - currentTime;
            remainingTime = (int)Math.Min(toFull, int.MaxValue);
            stamina = rules.StaminaWhenFullIn(toFull);
        }
        else if (remainingStamina < rules.maxStamina)
        {
            stamina = rules.maxStamina;
            remainingTime = 0;
        }
        else
        {
            stamina = remainingStamina;
            remainingTime = 0;
        }
        return stamina;
    }

    /// <summary>Writes the stored base of the stamina rule (the caller saves).</summary>
    public void UpdateStamina()
    {
        StoredValues.SetTime(Constant.PrefKeys.FullStaminaTime, fullStaminaTime);
        Prefs.SetInt(Constant.PrefKeys.RemainingStamina, remainingStamina);
    }
}

/// <summary>The stamina cap and the seconds per point, from the game configuration.</summary>
internal readonly record struct StaminaRules(int maxStamina, int staminaRecoverTime)
{
    public static StaminaRules Current
    {
        get
        {
            var config = ResourceLibrary.instance?.config;
            if (config != null) return new StaminaRules(config.maxStamina, config.staminaRecoverTime);
            Log.Error("[Account] Stamina: the game configuration is not loaded; stamina has no cap.");
            return new StaminaRules(0, 1);
        }
    }

    /// <summary>Stamina when it is full again in <paramref name="secondsToFull"/> seconds: one point short per
    /// started recovery period, and never below 0 (a world clock set back cannot make it negative).</summary>
    public int StaminaWhenFullIn(long secondsToFull)
    {
        if (secondsToFull <= 0 || staminaRecoverTime <= 0) return maxStamina;
        double missing = Math.Ceiling(secondsToFull / (double)staminaRecoverTime);
        return (int)Math.Max(0, maxStamina - Math.Min(missing, maxStamina));
    }

    /// <summary>Seconds until the next point.</summary>
    public int SecondsToNextPoint(long secondsToFull) =>
        secondsToFull <= 0 || staminaRecoverTime <= 0 ? 0 : (int)(secondsToFull % staminaRecoverTime);
}
