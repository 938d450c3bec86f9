/*
 * Binds the content lists to the shared id lookup. A collection class holds its list in a public
 * field, returns it through Entries, and overrides the hooks that ContentCollection.Get calls when
 * a lookup fails; a hook left alone makes that failure silent, and Get returns null either way.
 * Entries is read on each call, so a list that is replaced or sorted in place takes effect at the
 * next lookup. The last three classes are plain holders outside this lookup.
 */
using Vantor.Platform;

namespace Vantor.Game.Data;

public partial class PlayerCollection : ContentCollection<PlayerData>
{
    public List<PlayerData?>? players;

    protected override List<PlayerData?>? Entries => players;
    /// <summary>
    /// Lets Get step back over null slots at the end: with ids 1, 2, 5 and then two nulls it
    /// searches slots 0 to 2. A null in front of a filled slot still fails the lookup when the
    /// search meets it.
    /// </summary>
    protected override bool EndsInEmptySlots => true;
    protected override string LogName => "Player Collection";
    /// <summary>
    /// Called when the list has slots but each one is null. A missing or zero-length list goes to
    /// OnEmpty instead, which stays silent here.
    /// </summary>
    protected override void OnAllSlotsEmpty() => Log.Error("All players are null?");
}

public partial class ItemCollection : ContentCollection<ItemData>
{
    public List<ItemData?>? items;

    protected override List<ItemData?>? Entries => items;
    protected override bool EndsInEmptySlots => true;
    protected override string LogName => "Item Collection";
    protected override void OnAllSlotsEmpty() => Log.Error("All items are null?");
}

public partial class SkillCollection : ContentCollection<SkillData>
{
    public List<SkillData?>? skills;

    protected override List<SkillData?>? Entries => skills;
    protected override string LogName => "Skill Collection";
    protected override void OnEmpty() => Log.Error("[Skill Collection] no skills in this collection.");

    /// <summary>
    /// Called before the search starts when the id lies outside the first and last ids. With ids 3,
    /// 4 and 9, a request for 12 logs here, while 5 is searched for and logs in OnNotFound.
    /// </summary>
    protected override void OnOutOfRange(int first, int last, int id) =>
        Log.Error($"[Skill collection] skill id ranged from {first} to {last}, but {id} is received");

    protected override void OnNotFound(int id) => Log.Error($"[Skill collection] skill id {id} cannot be found in this collection.");
}

public partial class SentryCollection : ContentCollection<SentryData>
{
    public List<SentryData?>? sentries;

    protected override List<SentryData?>? Entries => sentries;
    protected override string LogName => "Sentry Collection";
    /// <summary>
    /// An unknown sentry id logs nothing, since the range and not-found hooks keep their empty
    /// bodies; the caller learns of it from the null alone.
    /// </summary>
    protected override void OnEmpty() => Log.Error("[Sentry Collection] no sentries in this collection.");
}

public partial class MapCollection : ContentCollection<MapData>
{
    public List<MapData?>? maps;

    protected override List<MapData?>? Entries => maps;
    protected override string LogName => "Map Collection";
    protected override void OnEmpty() => Log.Error("[Map Collection] no maps in this collection.");
}

public partial class UpgradeMaterialCollection : ContentCollection<UpgradeMaterial>
{
    public List<UpgradeMaterial?>? materials;

    protected override List<UpgradeMaterial?>? Entries => materials;
    protected override string LogName => "UpgradeMaterial Collection";
    protected override void OnEmpty() => Log.Error("[UpgradeMaterial Collection] no materials in this collection.");
}

/// <summary>Dialog templates; the dialog code's templates carry their id.</summary>
public partial class DialogCollection : ContentCollection<IContentEntry>
{
    public List<IContentEntry?>? dialogs;

    protected override List<IContentEntry?>? Entries => dialogs;
    protected override string LogName => "Dialog Collection";
    protected override void OnEmpty() => Log.Error("[Dialog Collection] no dialogs in this collection.");

    /// <summary>
    /// Hides the base method with the same search, next to the enumeration overload, which converts
    /// its value to int and ends in the same base.Get.
    /// </summary>
    public new IContentEntry? Get(int id) => base.Get(id);

    /// <summary>Lookup by a dialog id enumeration value.</summary>
    public IContentEntry? Get<TId>(TId id) where TId : struct, Enum => base.Get(Convert.ToInt32(id));
}

/// <summary>Menu page templates; the page code's templates carry their id.</summary>
public partial class UIPageCollection : ContentCollection<IContentEntry>
{
    public List<IContentEntry?>? pages;

    protected override List<IContentEntry?>? Entries => pages;
    protected override string LogName => "UIPage Collection";
    protected override void OnEmpty() => Log.Error("[UIPage Collection] no pages in this collection.");

    public new IContentEntry? Get(int id) => base.Get(id);

    /// <summary>Lookup by a page id enumeration value.</summary>
    public IContentEntry? Get<TId>(TId id) where TId : struct, Enum => base.Get(Convert.ToInt32(id));
}

/// <summary>The movement-input controllers, chosen by position (not by id).</summary>
public partial class InputCollection
{
    public Node?[]? inputs;
}

/// <summary>Icons of the currency packs, by position.</summary>
public partial class CatalogIconCollection
{
    /// <summary>Picture names.</summary>
    public List<string>? icons;
}

/// <summary>The currency packs of the shop.</summary>
public partial class CurrencyCatalog
{
    /// <summary>
    /// These lists are not the Entries of a ContentCollection, so the binary search and its
    /// ascending-id rule do not apply to them, though a pack has an id.
    /// </summary>
    public List<CurrencyPack>? featurePacks;
    public List<CurrencyPack>? packs;
}
