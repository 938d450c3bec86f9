using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Progression;

/// <summary>
/// A gacha machine of the information record: one prize pool and the options that sell draws from it. A draw
/// checks the option's limit, takes its price and draws; the caller redeems what was drawn.
/// </summary>
public class DrawingMachine
{
    public int id;
    /// <summary>Name of the banner picture.</summary>
    public string icon = "";
    /// <summary>Localisation key of the name.</summary>
    public string machineName = "";
    public string description = "";
    /// <summary>Short label, shown as it is.</summary>
    public string tag = "";
    /// <summary>Localisation key of the opening-time label.</summary>
    public string openTime = "";
    public RewardPool? pool;
    /// <summary>The options, in display order.</summary>
    public List<DrawingInfo?>? infos;

    /// <summary>
    /// The machines that can be used, each with the options that can be sold: an option of an unknown currency,
    /// a quota below -1 or a negative amount or price is logged and left out, and so is a prize that a draw cannot
    /// credit (a prop); the rest stays.
    /// </summary>
    public static List<DrawingMachine> Usable(IEnumerable<DrawingMachine?>? machines)
    {
        var result = new List<DrawingMachine>();
        foreach (var machine in machines ?? [])
        {
            if (machine == null) continue;
            machine.infos = machine.infos?.Where(info =>
            {
                if (info == null) return false;
                var problem = info.Problem();
                if (problem != null) Log.Error($"[Draw Machine] Load: machine {machine.id}, option {info.id}: {problem}; the option is left out.");
                return problem == null;
            }).ToList();
            // A prize that cannot be credited would fail a draw after its payment: it is left out, and the
            // other prizes keep their weights among themselves.
            if (machine.pool?.poolItems is { } prizes)
                machine.pool.poolItems = prizes.Where(item =>
                {
                    if (item?.package is not { } prize || Creditable(prize.type)) return true;
                    Log.Error($"[Draw Machine] Load: machine {machine.id}: a {prize.type} prize cannot be credited by a draw; the prize is left out.");
                    return false;
                }).ToList();
            result.Add(machine);
        }
        return result;
    }

    private static bool Creditable(RewardTypes type) => type is RewardTypes.NONE or RewardTypes.MONEY or RewardTypes.DIAMOND
        or RewardTypes.MATERIAL or RewardTypes.ITEM or RewardTypes.CHARACTER;

    /// <summary>One purchase with the option at <paramref name="infoIndex"/> of <see cref="infos"/>.</summary>
    public List<RewardPackage?> Draw(int infoIndex)
    {
        if (infos == null || infoIndex < 0 || infoIndex >= infos.Count)
        {
            Log.Error($"[Draw Machine] Draw: drawing info at {infoIndex} cannot be found.");
            return new List<RewardPackage?>();
        }
        return Draw(infos[infoIndex]);
    }

    /// <summary>
    /// One purchase with <paramref name="info"/>: <see cref="DrawingInfo.amount"/> draws (an entry may be nothing),
    /// or an empty list when the purchase did not happen. A purchase is taken from the limit only when it is paid,
    /// so a refused payment or an advert that only moves the progress on leaves the limit as it was.
    /// </summary>
    public virtual List<RewardPackage?> Draw(DrawingInfo? info)
    {
        var result = new List<RewardPackage?>();
        if (info == null)
        {
            Log.Error("[Draw Machine] Draw: drawing info is null.");
            return result;
        }
        if (pool == null)
        {
            Log.Error("[Draw Machine] Draw: pool is null.");
            return result;
        }
        if (pool.poolItems == null || pool.poolItems.Count == 0)
        {
            Log.Error("[Draw Machine] Draw: pool item is empty.");
            return result;
        }
        if (info.Problem() is { } problem)
        {
            Log.Error($"[Draw Machine] Draw: machine {id}, option {info.id}: {problem}.");
            return result;
        }
        int position = infos?.IndexOf(info) ?? -1;
        if (position < 0)
        {
            Log.Error($"[Draw Machine] Draw: option {info.id} is not an option of machine {id}.");
            return result;
        }

        string quotaKey = Constant.PrefKeys.Of(Constant.PrefKeys.GachaponInfoQuota, id, info.id);
        if (info.quota > 0)
        {
            if (!Prefs.HasKey(quotaKey)) Prefs.SetInt(quotaKey, info.quota);
            if (Prefs.GetInt(quotaKey, 0) <= 0)
            {
                Log.Error("[Draw Machine] Draw: drawing quota is used up");
                return result;
            }
        }

        if (!Pay(info, position)) return result;
        if (info.quota > 0) Prefs.SetInt(quotaKey, Prefs.GetInt(quotaKey, 0) - 1);
        Prefs.Save();

        for (int i = 0; i < info.amount; i++) result.Add(pool.Draw());
        return result;
    }

    /// <summary>
    /// A purchase with <paramref name="info"/> whose draws are credited in the same commit as the price, so a kill
    /// in between cannot keep the payment and lose the prizes; then <see cref="EventCenter.OnGacha"/> with what was
    /// drawn. A prize of a kind that cannot be credited is logged and the others are paid.
    /// </summary>
    public List<RewardPackage?> DrawAndRedeem(DrawingInfo? info)
    {
        List<RewardPackage?> drawn;
        using (new SingleCommit())
        {
            drawn = Draw(info);
            foreach (var reward in drawn)
            {
                if (reward == null) continue;
                try { reward.Redeem(); }
                catch (InvalidOperationException e) { Log.Error($"[Draw Machine] DrawAndRedeem: machine {id}: {e.Message}"); }
            }
        }
        if (drawn.Count > 0) EventCenter.OnGacha.Raise(drawn.Where(r => r != null).Select(r => r!).ToList());
        return drawn;
    }

    /// <summary>Adds the price, rounded down, to the spent total when the balance covers it.</summary>
    private static bool Spend(string currency, int balance, float price, Action<int> addToSpent)
    {
        int whole = (int)MathF.Floor(price);
        if (balance < whole)
        {
            Log.Error($"[Draw Machine] Draw: Player has {balance} {currency} but require {whole}.");
            return false;
        }
        addToSpent(whole);
        return true;
    }

    /// <summary>Takes the price; false when the purchase does not happen (not enough, or more adverts to go, whose
    /// progress is saved).</summary>
    private bool Pay(DrawingInfo info, int position)
    {
        switch (info.type)
        {
            case CommodityTypes.Money:
                return Spend("money", AccountController.instance?.account?.money ?? RuntimeData.currentGold, info.price,
                    price => RuntimeData.usedGold += price);
            case CommodityTypes.Diamond:
                return Spend("diamonds", AccountController.instance?.account?.diamond ?? RuntimeData.currentDiamond, info.price,
                    price => RuntimeData.usedDiamond += price);
            case CommodityTypes.Ads:
            {
                string key = Constant.PrefKeys.Of(Constant.PrefKeys.AdsGachaProgess, id, position);
                int watched = Prefs.GetInt(key, 0) + 1;
                int needed = (int)MathF.Ceiling(info.price);
                if (watched >= needed)
                {
                    Prefs.SetInt(key, watched - needed);
                    return true;
                }
                Prefs.SetInt(key, watched);
                Prefs.Save();
                return false;
            }
            default:
                // Cash options are charged nothing here: the page sells them through the store.
                return true;
        }
    }
}
