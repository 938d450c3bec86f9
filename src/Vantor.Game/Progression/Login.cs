using System.Collections;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Progression;

/// <summary>
/// The login: the world time from the game server, then the login record built on the device, handed to the
/// account controller and the runtime data (which anchors the game clock to it), then the login events. A
/// world-time failure changes nothing.
/// </summary>
public static class Login
{
    /// <summary>Logs in; <paramref name="onFailure"/> gets the error text.</summary>
    public static void Request(Action<LoginResponse>? onSuccess = null, Action<string>? onFailure = null)
    {
        GameServices.WorldTime.GetWorldTime(
            worldTime =>
            {
                if (Complete(worldTime, onSuccess) == null) onFailure?.Invoke("The account cannot be built.");
            },
            error =>
            {
                Log.Error($"[Login] Request: the world time cannot be fetched ({error}); not logged in.");
                onFailure?.Invoke(error);
            });
    }

    /// <summary>The steps after the world time has arrived.</summary>
    public static LoginResponse? Complete(WorldTimeResponse worldTime, Action<LoginResponse>? onSuccess = null)
    {
        var record = LoginResponse.GetLoginMessage(worldTime);
        if (record == null) return null;
        var controller = AccountController.instance;
        if (controller != null) controller.SetAccount(record.account);
        else Log.Error("[Login] Complete: there is no account controller; the account is not live.");
        var runtime = RuntimeData.instance;
        if (runtime != null)
        {
            runtime.loginResponse = record;
            runtime.loggedIn = true;
        }
        else
        {
            Log.Error("[Login] Complete: there is no runtime data; the game clock is not anchored to the world time.");
        }
        onSuccess?.Invoke(record);
        EventCenter.OnLogin.Raise(record);
        if (record.account.firstLoginToday)
        {
            EventCenter.OnFirstLoginADay.Raise(record.account.loginDays);
            EventCenter.OnLoginInARow.Raise(record.account.loginDaysInARow);
        }
        return record;
    }

    /// <summary>
    /// For a run that goes straight to a battle: makes sure the runtime data and the account, mission and purchase
    /// controllers exist (the last grants what an earlier run was paid for and did not grant) and,
    /// unless this run has logged in already, logs in once they and the resource library have started.
    /// </summary>
    public static void EnsureLoggedIn()
    {
        if (RuntimeData.instance == null) new Node(RuntimeData.InstanceName).AddComponent<RuntimeData>();
        var controller = AccountController.instance ?? new Node(AccountController.InstanceName).AddComponent<AccountController>();
        Missions.MissionController.Ensure();
        CurrencyPurchases.Ensure();
        if (RuntimeData.instance?.loggedIn == true || controller.loggingIn) return;
        controller.loggingIn = true;
        controller.StartRoutine(LogInNextFrame(controller));
    }

    /// <summary>A login started by <see cref="EnsureLoggedIn"/> has not answered yet.</summary>
    public static bool InProgress => AccountController.instance?.loggingIn == true;

    private static IEnumerator LogInNextFrame(AccountController controller)
    {
        // The library takes its content when it starts, in the first frame; the account needs its configuration.
        yield return null;
        Request(_ => controller.loggingIn = false, _ => controller.loggingIn = false);
    }
}
