/*
 * Counts the library's items that have reached a level, afresh on login and on each upgrade, and
 * reports once enough have.
 */
using Vantor.Game.Data;

namespace Vantor.Game.Progression.Missions;

/// <summary>Have a number of items at a level or above.</summary>
public class ItemUpgradeMission : Mission
{
    public int level;
    public int amount = 1;

    public override (int done, int goal)? progress => (Reached, amount);

    private int Reached => ResourceLibrary.instance?.items?.items?.Count(i => i != null && i.level >= level) ?? 0;

    public override void Init()
    {
        if (IntParameter("level", "[ItemUpgradeMission] Init: Key \"level\" cannot be found.") is not { } value) return;
        level = value;
        // The amount is optional and stays 1 when absent; one that is present but unreadable
        // leaves the tracker without subscriptions.
        if (info.HasKey("amount"))
        {
            if (IntParameter("amount", "") is not { } count) return;
            amount = count;
        }
        Subscribe(EventCenter.OnLogin, OnLogin);
        Subscribe(EventCenter.OnItemUpgrade, OnItemUpgrade);
    }

    public virtual void OnLogin(object login) => Validate();

    public virtual void OnItemUpgrade(object item) => Validate();

    public virtual void Validate()
    {
        // Reached is 0 without an item list, which would meet an amount of 0.
        if (ResourceLibrary.instance?.items?.items == null) return;
        if (Reached >= amount) Achieved();
    }
}
