using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// The operations that rewards, recipes and prerequisites reach in the progress code: balances, materials, items,
/// the game clock and the mission lists. The owners set these delegates when they start (the runtime data sets the
/// balances and the clock, the resource library the materials, the item code the items, the mission controller the
/// mission lists). Until then a balance, material or item operation logs one error and changes nothing; the clock
/// falls back to the device's UTC time and the mission lists are read from the store.
/// </summary>
public static class GameHooks
{
    /// <summary>Money balance + amount.</summary>
    public static Action<int> AddMoney = DefaultAddMoney;

    /// <summary>Diamond balance + amount.</summary>
    public static Action<int> AddDiamond = DefaultAddDiamond;

    /// <summary>Material gain (id, amount); a negative amount takes material away.</summary>
    public static Action<int, int> GainMaterial = DefaultGainMaterial;

    /// <summary>Item gain (id, game time, amount).</summary>
    public static Action<int, long, int> GainItem = DefaultGainItem;

    /// <summary>Item consumption (id, amount).</summary>
    public static Action<int, int> ConsumeItem = DefaultConsumeItem;

    /// <summary>The game clock in Unix seconds.</summary>
    public static Func<long> CurrentTime = DefaultCurrentTime;

    /// <summary>True when the mission id is among the done or the closed missions.</summary>
    public static Func<string, bool> IsMissionDoneOrClosed = DefaultIsMissionDoneOrClosed;

    /// <summary>Puts every hook back to its default (tests, and a controller that goes away).</summary>
    public static void Reset()
    {
        AddMoney = DefaultAddMoney;
        AddDiamond = DefaultAddDiamond;
        GainMaterial = DefaultGainMaterial;
        GainItem = DefaultGainItem;
        ConsumeItem = DefaultConsumeItem;
        CurrentTime = DefaultCurrentTime;
        IsMissionDoneOrClosed = DefaultIsMissionDoneOrClosed;
    }

    private static void DefaultAddMoney(int amount) =>
        Log.Error($"[GameHooks] AddMoney: no money balance is set up; {amount} not credited.");

    private static void DefaultAddDiamond(int amount) =>
        Log.Error($"[GameHooks] AddDiamond: no diamond balance is set up; {amount} not credited.");

    private static void DefaultGainMaterial(int id, int amount) =>
        Log.Error($"[GameHooks] GainMaterial: no material store is set up; material {id} amount {amount} not applied.");

    private static void DefaultGainItem(int id, long time, int amount) =>
        Log.Error($"[GameHooks] GainItem: no item store is set up; item {id} amount {amount} not credited.");

    private static void DefaultConsumeItem(int id, int amount) =>
        Log.Error($"[GameHooks] ConsumeItem: no item store is set up; item {id} amount {amount} not consumed.");

    private static long DefaultCurrentTime() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    private static bool DefaultIsMissionDoneOrClosed(string id) =>
        StoredValues.GetStringList(Constant.PrefKeys.DoneMissions).Contains(id)
        || StoredValues.GetStringList(Constant.PrefKeys.ClosedMissions).Contains(id);
}
