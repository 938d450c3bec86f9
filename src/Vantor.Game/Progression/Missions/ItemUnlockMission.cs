/*
 * Compares the number of stored unlocked item ids with a goal on login and on each unlock, so
 * items gained before the tracker existed count too.
 */
namespace Vantor.Game.Progression.Missions;

/// <summary>Own a number of items.</summary>
public class ItemUnlockMission : Mission
{
    public int amount;

    public override (int done, int goal)? progress => (StoredValues.GetIntList(Constant.PrefKeys.UnlockedItemIds).Count, amount);

    public override void Init()
    {
        // Without a readable amount nothing is subscribed; otherwise the default 0 would be met at
        // the first event.
        if (IntParameter("amount", "[ItemUnlockMission] Init: Key \"amount\" cannot be found.") is not { } value) return;
        amount = value;
        Subscribe(EventCenter.OnLogin, OnLogin);
        Subscribe(EventCenter.OnItemUnlocked, OnItemUnlocked);
    }

    public virtual void OnLogin(object login) => Check();

    public virtual void OnItemUnlocked(object item) => Check();

    private void Check()
    {
        if (StoredValues.GetIntList(Constant.PrefKeys.UnlockedItemIds).Count >= amount) Achieved();
    }
}
