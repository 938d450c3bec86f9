using Vantor.Platform;

namespace Vantor.Game.Progression;

/// <summary>The item operations that rewards and upgrade recipes reach: gaining and consuming copies.</summary>
public interface IItemOperations
{
    /// <summary>Gives <paramref name="amount"/> copies of item <paramref name="id"/> at game time <paramref name="time"/>.</summary>
    void GetItem(int id, long time, int amount);

    /// <summary>Takes <paramref name="amount"/> copies of item <paramref name="id"/> away.</summary>
    void ConsumeItem(int id, int amount);
}

/// <summary>Stands in until the item code is installed: logs one error per operation and changes nothing.</summary>
public sealed class MissingItemOperations : IItemOperations
{
    public void GetItem(int id, long time, int amount) =>
        Log.Error($"[Item] GetItem: no item store is set up; item {id} amount {amount} not credited.");

    public void ConsumeItem(int id, int amount) =>
        Log.Error($"[Item] ConsumeItem: no item store is set up; item {id} amount {amount} not consumed.");
}
