using Vantor.Platform;

namespace Vantor.Game.Data;

/// <summary>An upgrade material and the player's holding of it.</summary>
public partial class UpgradeMaterial : IContentEntry
{
    public int id;
    /// <summary>Localisation key of the name.</summary>
    public string name = "";
    /// <summary>Localisation key of the description.</summary>
    public string description = "";
    public string icon = "";
    /// <summary>Grade (selects the icon frame).</summary>
    public int grade;
    public int sellPrice;
    /// <summary>Amount held, a cache of "MATERIAL_{0}_AMOUNT".</summary>
    public int amount;

    int IContentEntry.id => id;

    /// <summary>Adds <paramref name="amount"/> (negative to consume) to the holding of the material with this id;
    /// an id that names no material changes nothing.</summary>
    public static void GetMaterial(int materialId, int amount)
    {
        var library = ResourceLibrary.instance;
        if (library == null)
        {
            Log.Error($"[UpgradeMaterial] GetMaterial: there is no resource library; material {materialId} not changed.");
            return;
        }
        var material = library.materials?.Get(materialId);
        if (material == null) return;
        GetMaterial(material, amount);
    }

    /// <summary>Adds <paramref name="amount"/> to the holding; the stored amount has no lower bound, so consuming
    /// more than is held leaves it negative (the caller checks the price first).</summary>
    public static void GetMaterial(UpgradeMaterial material, int amount)
    {
        ArgumentNullException.ThrowIfNull(material);
        var got = ResourceLibrary.gotMaterialIds;
        if (!got.Contains(material.id))
        {
            got.Add(material.id);
            ResourceLibrary.gotMaterialIds = got;
        }
        ResourceLibrary.SetMaterialAmount(material.id, ResourceLibrary.GetMaterialAmount(material.id) + amount);
        material.amount = ResourceLibrary.GetMaterialAmount(material.id);
    }
}
