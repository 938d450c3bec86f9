using Vantor.Game.Data;

namespace Vantor.Game.Progression;

/// <summary>The server's shop catalogue: the featured packs and the general packs.</summary>
public class Catalog
{
    public List<CurrencyPack?>? featurePacks;
    public List<CurrencyPack?>? packs;

    /// <summary>Every pack of both lists, featured first.</summary>
    public IEnumerable<CurrencyPack> AllPacks() =>
        (featurePacks ?? []).Concat(packs ?? []).Where(p => p != null).Select(p => p!);

    /// <summary>The pack sold under the store's product id, or null.</summary>
    public CurrencyPack? FindProduct(string? iapId) =>
        string.IsNullOrEmpty(iapId) ? null : AllPacks().FirstOrDefault(p => p.iapId == iapId);
}
