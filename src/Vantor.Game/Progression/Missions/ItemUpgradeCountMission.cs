/*
 * Checks the stored total of item upgrades against a goal on login and on each upgrade; it only
 * reads that total, so upgrades made before the tracker existed count too.
 */
using Vantor.Platform;

namespace Vantor.Game.Progression.Missions;

/// <summary>Upgrade items a number of times in all.</summary>
public class ItemUpgradeCountMission : Mission
{
    public int count;

    public override (int done, int goal)? progress => (Prefs.GetInt(Constant.PrefKeys.ItemUpgradeCount), count);

    public override void Init()
    {
        if (IntParameter("count", "[ItemUpgradeCountMission] Init: Key \"count\" cannot be found.") is not { } value) return;
        count = value;
        Subscribe(EventCenter.OnLogin, OnLogin);
        Subscribe(EventCenter.OnItemUpgrade, OnItemUpgrade);
    }

    public virtual void OnLogin(object login) => Validate();

    public virtual void OnItemUpgrade(object item) => Validate();

    public virtual void Validate()
    {
        // The total must be stored before the upgrade event is raised, or this check runs one
        // upgrade behind.
        if (Prefs.GetInt(Constant.PrefKeys.ItemUpgradeCount) >= count) Achieved();
    }
}
