using Vantor.Game.Data;

namespace Vantor.Game.Progression.Missions;

/// <summary>Have a number of items at a level or above.</summary>
public class ItemUpgradeMission : Mission
{
    public int level;
    public int amount = 1;

    public override void Init()
    {
        if (IntParameter("level", "[ItemUpgradeMission] Init: Key \"level\" cannot be found.") is not { } value) return;
        level = value;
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
        var items = ResourceLibrary.instance?.items?.items;
        if (items == null) return;
        int reached = items.Count(i => i != null && i.level >= level);
        if (reached >= amount) Achieved();
    }
}
