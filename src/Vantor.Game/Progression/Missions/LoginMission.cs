/*
 * Reports once the account's login days reach a goal, taking the count from the login events,
 * while the progress display reads the stored total.
 */
using Vantor.Platform;

namespace Vantor.Game.Progression.Missions;

/// <summary>Log in on a number of days.</summary>
public class LoginMission : Mission
{
    public int days;

    public override (int done, int goal)? progress => (Prefs.GetInt(Constant.PrefKeys.TotalLoginDays, 1), days);

    public override void Init()
    {
        if (IntParameter("days", "[LoginMission] Init: Key \"days\" cannot be found.") is not { } value) return;
        days = value;
        Subscribe<object, LoginResponse>(EventCenter.OnLogin, OnLogin);
        Subscribe(EventCenter.OnFirstLoginADay, OnFirstLoginADay);
    }

    public virtual void OnLogin(LoginResponse login)
    {
        if (login.account.loginDays >= days) Achieved();
    }

    public virtual void OnFirstLoginADay(int loginDays)
    {
        // The day's first login raises OnLogin before this event; if that already reported, the
        // tracker is released and unsubscribed.
        if (loginDays >= days) Achieved();
    }
}
