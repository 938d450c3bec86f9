/*
 * Runs two shop tabs over the shared ResourceLibrary: one picks or buys the character to fly, the
 * other arranges the current character's items. Both build their slots by cloning a template and
 * give each slot a click handler bound to its entry. A change is written to the library first,
 * then announced through its events, and the slots are repainted. The pages also subscribe to
 * those events in OnStart, so changes made elsewhere show up here, and unsubscribe in OnDestroy.
 */
using System.Globalization;
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// The character gallery of the shield tab: every character that money can unlock (and empty slots to come), the
/// one flying framed. Pressing an owned character flies it; a locked one is unlocked for money after a
/// confirmation, its picture lightening from a silhouette.
/// </summary>
public class CharacterShop : UIPage
{
    public Node? slotContainer;
    public CharacterSlot? slotTemplate;
    [CloneIgnore] public List<CharacterSlot> slots = new();
    public Color normalState = new(0.08f, 0.12f, 0.24f, 0.95f), equipState = new(0.1f, 0.5f, 0.66f, 1f);

    [CloneIgnore] private Action<PlayerData>? _changed;

    protected override void OnStart()
    {
        base.OnStart();
        if (ResourceLibrary.instance is { } library)
        {
            // Stored so that OnDestroy can remove the same delegate.
            _changed = UpdateEquipState;
            library.onPlayerChanged += _changed;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_changed != null && ResourceLibrary.instance is { } library) library.onPlayerChanged -= _changed;
    }

    /// <summary>
    /// The slots must exist before the frames are coloured, since UpdateEquipState logs an error
    /// and stops on an empty list.
    /// </summary>
    public override void Init()
    {
        GetList();
        UpdateEquipState(ResourceLibrary.instance?.player);
    }

    public void GetList()
    {
        slots.Clear();
        if (slotContainer == null || slotTemplate == null) { Log.Error("[CharacterShop] GetList: slot container or template cannot be found."); return; }
        PageParts.ClearList(slotContainer, slotTemplate.Node);
        foreach (var c in ResourceLibrary.instance?.players?.players ?? [])
        {
            // Characters not sold for money are left out, but a null entry passes and becomes an
            // empty slot. Pressing such a slot reaches OnPlayerClick with a null player, which is
            // logged and ignored.
            if (c != null && c.type != CommodityTypes.Money) continue;
            var slot = PageParts.Clone(slotTemplate, slotContainer);
            slot.SetCommodity(c);
            var player = c;
            slot.onClick = s => OnPlayerClick((CharacterSlot)s, player);
            slots.Add(slot);
        }
    }

    /// <summary>
    /// Frames the slot whose character id matches. A null player, or a slot without a character,
    /// gives the normal colour.
    /// </summary>
    public void UpdateEquipState(PlayerData? player)
    {
        if (slots.Count == 0) { Log.Error("Slot is null or empty"); return; }
        foreach (var slot in slots)
            if (slot.frame != null) slot.frame.Color = player != null && slot.commodity?.id == player.id ? equipState : normalState;
    }

    public void OnPlayerClick(CharacterSlot slot, PlayerData? player)
    {
        if (player == null) { Log.Error("Player is null, aborting..."); return; }
        if (player.unlocked)
        {
            if (ResourceLibrary.instance is { } library)
            {
                library.player = player;
                library.RaisePlayerChanged(player);
            }
            UpdateEquipState(player);
            return;
        }
        if (player.type != CommodityTypes.Money) { Log.Error($"Not implemented type: {player.type}"); return; }
        // A balance equal to the price is enough: 500 buys a character costing 500.
        if (RuntimeData.currentGold < player.price) NotEnoughDialog();
        else PurchaseDialog(slot, player);
    }

    public void NotEnoughDialog() => PageParts.NotEnoughMoney("lbl_not_enough_crystal_player");

    public void PurchaseDialog(CharacterSlot slot, PlayerData player)
    {
        var info = new DialogInfo(UiText.Get("lbl_confirm_purchase"), UiText.Get("lbl_confirm_purchase_player", player.price.ToString(CultureInfo.InvariantCulture)), d => d.Close(),
            new DialogButtonInfo(UiText.Get("lbl_OK"), d => d.Close(() => UnlockPlayer(slot, player))),
            new DialogButtonInfo(UiText.Get("lbl_Cancel"), d => d.Close()));
        DialogController.CreateDialog(info)?.Popup();
    }

    /// <summary>Pays and unlocks in one saved step, once; the balance is checked again, since it may have been
    /// spent while the confirmation was open.</summary>
    public void UnlockPlayer(CharacterSlot slot, PlayerData player)
    {
        // Checks both the character's own flag and the library's list of unlocked ids before
        // charging, so a repeated confirmation does not pay twice.
        if (player.unlocked || ResourceLibrary.unlockedPlayerIds.Contains(player.id))
        {
            Log.Error($"[CharacterShop] UnlockPlayer: character {player.id} is unlocked already; nothing is paid.");
            return;
        }
        if (RuntimeData.currentGold < player.price) { NotEnoughDialog(); return; }
        // Payment and unlock belong in the same scope; split apart, one could be saved without the
        // other.
        using (new SingleCommit())
        {
            RuntimeData.usedGold += player.price;
            player.Unlock(1);
        }
        // The silhouette lightens into the unlocked character.
        slot.SetCommodity(player);
        slot.Unlock_OnUpdate(0f);
        slot.Unlock(isAnimated: true);
        UpdateEquipState(ResourceLibrary.instance?.player);
    }
}

/// <summary>
/// The tool tab: the current character's item slots above every item. Choose a slot, then an owned item to put
/// there (an item already in another slot changes places with what was there); the formation is saved at once.
/// </summary>
public class ItemShop : UIPage
{
    public Node? slotContainer, equippedContainer;
    public ItemSlot? slotTemplate, equippedTemplate;
    [CloneIgnore] public List<ItemSlot> slots = new(), equippedSlots = new();
    /// <summary>
    /// Index into equippedSlots, or -1 when no slot is chosen.
    /// </summary>
    [CloneIgnore] public int selectedSlot = -1;
    public CharacterIcon? characterIcon;
    public Button? unequipButton;
    public Color normalState = new(0.08f, 0.12f, 0.24f, 0.95f), selectedState = new(0.1f, 0.5f, 0.66f, 1f);

    [CloneIgnore] private Action<PlayerData>? _player;
    [CloneIgnore] private Action<List<ItemData?>>? _items;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (unequipButton == null) return;
        unequipButton.ClearClickHandlers();
        // The selection is looked up at the time of the press. With none chosen, null is passed
        // and OnUnequipItemClick logs it.
        unequipButton.OnClick += () => OnUnequipItemClick(selectedSlot >= 0 && selectedSlot < equippedSlots.Count ? equippedSlots[selectedSlot] : null);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (ResourceLibrary.instance is not { } library) return;
        // Another character may have a different number of item slots, so the equipped row is
        // rebuilt and not merely refilled.
        _player = p => { ShowCharacter(p); ShowEquipped(); };
        _items = UpdateEquipState;
        library.onPlayerChanged += _player;
        library.onItemsChanged += _items;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ResourceLibrary.instance is not { } library) return;
        if (_player != null) library.onPlayerChanged -= _player;
        if (_items != null) library.onItemsChanged -= _items;
    }

    public override void Init()
    {
        GetList();
        ShowEquipped();
        ShowCharacter(ResourceLibrary.instance?.player);
    }

    private void ShowCharacter(PlayerData? p)
    {
        if (characterIcon != null && p != null) characterIcon.SetCharacter(p, CharacterDisplayKeys.NAME);
    }

    public void GetList()
    {
        slots.Clear();
        if (slotContainer == null || slotTemplate == null) { Log.Error("[ItemShop] GetList: slot container or template cannot be found."); return; }
        PageParts.ClearList(slotContainer, slotTemplate.Node);
        foreach (var item in ResourceLibrary.instance?.items?.All() ?? [])
        {
            var slot = PageParts.Clone(slotTemplate, slotContainer);
            slot.SetCommodity(item);
            var it = item;
            slot.onClick = s => OnItemClick((ItemSlot)s, it);
            // Locked items are darkened but stay clickable; OnItemClick turns them away.
            if (!item.unlocked && slot.icon != null) slot.icon.Color = new Color(0.25f, 0.28f, 0.35f);
            slots.Add(slot);
        }
    }

    /// <summary>One equipped slot per item slot of the current character.</summary>
    private void ShowEquipped()
    {
        equippedSlots.Clear();
        // The slots are about to be replaced, so an index from the previous row must not survive.
        selectedSlot = -1;
        if (equippedContainer == null || equippedTemplate == null) { Log.Error("Slots are null or empty"); return; }
        PageParts.ClearList(equippedContainer, equippedTemplate.Node);
        var equipped = ResourceLibrary.instance?.equippedItems ?? [];
        for (int i = 0; i < equipped.Count; i++)
        {
            var slot = PageParts.Clone(equippedTemplate, equippedContainer);
            slot.onClick = s => OnEquippedItemClick((ItemSlot)s);
            equippedSlots.Add(slot);
        }
        UpdateEquipState(equipped);
    }

    public void UpdateEquipState(List<ItemData?>? items)
    {
        if (equippedSlots.Count == 0) { Log.Error("Slots are null or empty"); return; }
        if (items == null) { Log.Error("No equipped item."); return; }
        // Slots beyond the end of the list are shown empty: with 3 slots and 2 entries, the third
        // gets null.
        for (int i = 0; i < equippedSlots.Count; i++) equippedSlots[i].SetCommodity(i < items.Count ? items[i] : null);
        ShowSelection();
    }

    private void ShowSelection()
    {
        for (int i = 0; i < equippedSlots.Count; i++)
            if (equippedSlots[i].frame != null) equippedSlots[i].frame!.Color = i == selectedSlot ? selectedState : normalState;
    }

    public void OnEquippedItemClick(ItemSlot slot)
    {
        int at = equippedSlots.IndexOf(slot);
        // Pressing the chosen slot again clears the choice, and pressing another moves it.
        selectedSlot = at == selectedSlot ? -1 : at;
        ShowSelection();
    }

    /// <summary>
    /// Needs an unlocked item and a slot chosen beforehand; otherwise it logs the reason and
    /// changes nothing.
    /// </summary>
    public void OnItemClick(ItemSlot slot, ItemData? item)
    {
        if (item == null) { Log.Error("Item is null, aborting..."); return; }
        if (!item.unlocked) { Log.Error("Item not unlocked."); return; }
        if (selectedSlot < 0) { Log.Error("No slot is selected."); return; }
        var library = ResourceLibrary.instance;
        if (library == null) return;
        var list = library.equippedItems;
        int index = selectedSlot;
        if (index >= list.Count) { Log.Error("No slot is selected."); return; }
        int already = list.FindIndex(i => i?.id == item.id);
        // Must come before the target is overwritten, as it moves the target's old item to where
        // the chosen one was. With A, B and an empty slot, putting A in slot 1 gives B, A, empty;
        // putting it in slot 2 gives empty, B, A.
        if (already >= 0 && already != index) list[already] = list[index];
        list[index] = item;
        // Cleared before the event and the refresh, because both can repaint the frames from
        // selectedSlot.
        selectedSlot = -1;
        // Written back before listeners are told, so a listener that reads the library finds the
        // new formation.
        library.equippedItems = list;
        library.RaiseItemsChanged(library.equippedItems);
        UpdateEquipState(library.equippedItems);
    }

    public void OnUnequipItemClick(ItemSlot? slot)
    {
        if (slot == null) { Log.Error("Equip slot not found."); return; }
        int index = equippedSlots.IndexOf(slot);
        if (index < 0) { Log.Error("Equip slot index cannot be found."); return; }
        var library = ResourceLibrary.instance;
        if (library == null) return;
        var list = library.equippedItems;
        // The entry is set to null and not removed, so the items after it keep their slot
        // positions.
        if (index < list.Count) list[index] = null;
        selectedSlot = -1;
        library.equippedItems = list;
        library.RaiseItemsChanged(library.equippedItems);
        UpdateEquipState(library.equippedItems);
    }
}
