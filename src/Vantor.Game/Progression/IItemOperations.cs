namespace Vantor.Game.Progression;

/// <summary>The item operations that rewards and upgrade recipes reach: gaining and consuming copies.</summary>
public interface IItemOperations
{
    /// <summary>Gives <paramref name="amount"/> copies of item <paramref name="id"/> at game time <paramref name="time"/>.</summary>
    void GetItem(int id, long time, int amount);

    /// <summary>Takes <paramref name="amount"/> copies of item <paramref name="id"/> away.</summary>
    void ConsumeItem(int id, int amount);
}

/// <summary>The items of the resource library's collection, kept in the device store.</summary>
public sealed class ItemOperations : IItemOperations
{
    public void GetItem(int id, long time, int amount) => Data.ItemData.GetItem(id, time, amount);

    public void ConsumeItem(int id, int amount) => Data.ItemData.ConsumeItem(id, amount);
}
