/*
 * Builds two lists of clones from a template. ItemList makes an icon for each unlocked item, sorts
 * them by id and hands a pressed one to ItemDetail; the icon stays paused until this page regains
 * focus, when it is redrawn with whatever the detail page changed. MaterialList is filled once in
 * Init and has no selection.
 */
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>The owned items as icons with their energy, by id; pressing one opens its detail page on top, and
/// its icon holds its countdown until the page closes.</summary>
public class ItemList : UIPage
{
    public ItemDisplayKeys key = ItemDisplayKeys.ID;
    public bool isDescending;
    [CloneIgnore] public ItemIcon? selectedIcon;
    public Node? itemContainer;
    public ItemIcon? itemTemplate;
    [CloneIgnore] public List<ItemIcon> icons = new();

    public override void Init()
    {
        // Emptied before the checks, so an early return leaves no icons of the previous build
        // behind.
        icons.Clear();
        if (itemContainer == null) { Log.Error("[ItemList] Init: item container cannot be found."); return; }
        if (itemTemplate == null) { Log.Error("[ItemList] Init: item icon template cannot be found."); return; }
        PageParts.ClearList(itemContainer, itemTemplate.Node);
        foreach (var item in ResourceLibrary.instance?.items?.All() ?? [])
        {
            if (item is not { unlocked: true }) continue;
            var icon = PageParts.Clone(itemTemplate, itemContainer);
            icon.SetItem(item);
            if (icon.button != null)
            {
                icon.button.ClearClickHandlers();
                // The variable belongs to one pass of the loop, so each handler selects its own
                // icon.
                icon.button.OnClick += () => SelectItem(icon);
            }
            icons.Add(icon);
        }
        SortList();
    }

    /// <summary>
    /// Needs an item on every icon, which Init ensures. Moving the icons to the end one after
    /// another makes the child order match the list: ids 7, 2, 5 end as 2, 5, 7, or 7, 5, 2 when
    /// descending.
    /// </summary>
    public void SortList()
    {
        if (itemContainer == null) { Log.Error("[ItemList] SortList: item container cannot be found."); return; }
        icons = (isDescending ? icons.OrderByDescending(i => i.item!.id) : icons.OrderBy(i => i.item!.id)).ToList();
        foreach (var icon in icons) icon.Node.SetAsLastSibling();
    }

    public void SelectItem(ItemIcon icon)
    {
        selectedIcon = icon;
        var ui = UIController.instance;
        var page = ui?.ShowPage<ItemDetail>(UIPageIds.ITEM_DETAIL, ui.pageContainer3 ?? ui.pageContainer1);
        // Replaces the default item that the detail page may have picked for itself in Init.
        page?.SetItem(icon.item);
        icon.paused = true;
    }

    public override void SetFocus(bool isFocus)
    {
        // Init may have rebuilt the icons since the press, so the remembered one is used only
        // while it is alive.
        if (isFocus && selectedIcon != null && Node.IsAlive(selectedIcon))
        {
            selectedIcon.paused = false;
            selectedIcon.SetItem(selectedIcon.item);
        }
        base.SetFocus(isFocus);
    }
}

/// <summary>Every material the player has had, with the amount held now.</summary>
public class MaterialList : UIPage
{
    public Node? itemContainer;
    public MaterialIcon? itemTemplate;

    public override void Init()
    {
        if (itemContainer == null) Log.Error("[MaterialList] ResetList: container cannot be found.");
        else PageParts.ClearList(itemContainer, itemTemplate?.Node);
        if (itemContainer == null) { Log.Error("[MaterialList] ShowAllMaterial: container cannot be found."); return; }
        if (itemTemplate == null) { Log.Error("[MaterialList] ShowAllMaterial: template cannot be found."); return; }
        // Repeated ids give one icon: 4, 2, 4 lists 2 and then 4. A material used up still
        // appears, with its current amount.
        foreach (int id in ResourceLibrary.gotMaterialIds.Distinct().Order())
        {
            var icon = PageParts.Clone(itemTemplate, itemContainer);
            icon.SetMaterial(id);
            icon.SetAmount(ResourceLibrary.GetMaterialAmount(id));
        }
    }
}
