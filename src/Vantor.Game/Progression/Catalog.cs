using Vantor.Game.Data;

namespace Vantor.Game.Progression;

/// <summary>The server's shop catalogue: the featured packs and the general packs.</summary>
public class Catalog
{
    public List<CurrencyPack?>? featurePacks;
    public List<CurrencyPack?>? packs;
}
