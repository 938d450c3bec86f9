/*
 * Edits a formation in memory and writes it to the resource library only on confirm. Init loads
 * the stored character and items into equippedCharacter and equippedItems, then builds the two
 * pickers. Presses change those two fields, after which RefreshSlots redraws the slots and picker
 * tags and UpdateConfirm compares the result with the library. The character must be set before
 * the items, since its skill slots decide how long the item list is. Opening an item's details
 * pauses its icons until SetFocus brings the page back.
 */
using System.Globalization;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// The formation page: pick a character, put items into its skill slots or take them out, and confirm. The page
/// works on a copy; confirming stores the character and the slots of the selected formation. Items in slots the
/// chosen character lacks are taken out when it is chosen, so a confirmed formation never holds more items than
/// its character has slots.
/// </summary>
public class GalleryFormation : UIPage
{
    [CloneIgnore] public PlayerData? equippedCharacter;
    /// <summary>
    /// The index is the slot number and null is an empty slot. DisplayEquippedItems sizes it to
    /// SlotCount, and later presses replace entries without changing the length.
    /// </summary>
    [CloneIgnore] public List<ItemData?> equippedItems = new();
    /// <summary>
    /// The icon whose details were opened last, from the picker or from a slot; SetFocus uses it to
    /// know what to resume and then clears it.
    /// </summary>
    [CloneIgnore] public ItemIcon? selectedIcon;
    public Glyph? icon;
    public Label? nameLbl, levelLbl, hpLbl, speedLbl, defenseLbl, agilityLbl, lifeTimeLbl, lengthLbl, offsetLbl;
    public Node? characterContainer;
    public FormationCharacterIcon? characterIconTemplate;
    [CloneIgnore] public List<FormationCharacterIcon> characterIcons = new();
    public List<FormationSlot> equippedItemIcons = new();
    public List<Button> unequipButtons = new();
    public Node? itemContainer;
    public ItemIcon? itemIconTemplate;
    [CloneIgnore] public List<ItemIcon> itemIcons = new();
    public FolderView? folder;
    public Button? confirmBtn, characterBtn;
    /// <summary>Ring colour of the chosen character in the picker, and of the others.</summary>
    public Color chosenRing = new(0.2f, 0.9f, 1f), otherRing = new(1f, 1f, 1f, 0.35f);

    /// <summary>
    /// Zero without a character or with a negative slot count, so it can be used directly as an
    /// array length.
    /// </summary>
    private int SlotCount => Math.Max(0, equippedCharacter?.skillSlots ?? 0);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (confirmBtn != null) { confirmBtn.ClearClickHandlers(); confirmBtn.OnClick += OnConfirmClick; }
        if (characterBtn != null) { characterBtn.ClearClickHandlers(); characterBtn.OnClick += OnEquippedCharacterIconClick; }
        for (int i = 0; i < equippedItemIcons.Count; i++)
        {
            var slot = equippedItemIcons[i];
            if (slot?.icon == null) continue;
            slot.icon.button?.ClearClickHandlers();
            if (slot.icon.button != null) slot.icon.button.OnClick += () => OnEquippedItemIconClick(slot);
            slot.icon.onLongClick += it => { if (it.item != null) OnItemLongClick(it); };
        }
        for (int i = 0; i < unequipButtons.Count; i++)
        {
            // Each handler needs its own copy: a for loop shares one i among its closures, and by
            // the time of a press it would equal unequipButtons.Count.
            int at = i;
            unequipButtons[i]?.ClearClickHandlers();
            if (unequipButtons[i] != null) unequipButtons[i].OnClick += () => UnequipSlot(at);
        }
    }

    public override void Init()
    {
        var library = ResourceLibrary.instance;
        // The character comes first because DisplayEquippedItems reads SlotCount from it. The
        // pickers follow, as they mark their icons from both working fields.
        DisplayCharacter(library?.player);
        DisplayEquippedItems(library?.equippedItems ?? new List<ItemData?>());
        ResetCharacterList();
        ResetItemList();
        UpdateConfirm();
        base.Init();
    }

    // ---- the working copy ----

    /// <summary>The page differs from the stored formation.</summary>
    public bool isModified
    {
        get
        {
            var library = ResourceLibrary.instance;
            if (library == null) return false;
            // Characters and items are compared by reference, so the working copy has to hold the
            // library's own objects; an equal but separate object would count as a change.
            if (!ReferenceEquals(equippedCharacter, library.player)) return true;
            var stored = library.equippedItems;
            // The shorter list is read as if padded with empty slots: stored [A] against working
            // [A, null] is unchanged, while [A, B] against [B, A] is a change because order
            // counts.
            int n = Math.Max(stored.Count, equippedItems.Count);
            for (int i = 0; i < n; i++)
            {
                var a = i < stored.Count ? stored[i] : null;
                var b = i < equippedItems.Count ? equippedItems[i] : null;
                if (!ReferenceEquals(a, b)) return true;
            }
            return false;
        }
    }

    public void DisplayCharacter(int characterId) => DisplayCharacter(ResourceLibrary.instance?.players?.Get(characterId));

    public void DisplayCharacter(PlayerData? character)
    {
        equippedCharacter = character;
        DisplayCharacterAttribute(character);
        // Before ResetCharacterList has run there are no icons to mark, which is why that method
        // calls MarkChosen again at its end.
        MarkChosen();
    }

    private void MarkChosen()
    {
        foreach (var it in characterIcons)
            if (it.border != null) it.border.Color = ReferenceEquals(it.character, equippedCharacter) ? chosenRing : otherRing;
    }

    /// <summary>
    /// A negative id stands for an empty slot and keeps its place, so [3, -1, 7] gives item 3,
    /// null, item 7.
    /// </summary>
    public void DisplayEquippedItems(List<int> itemIds) =>
        DisplayEquippedItems(itemIds.Select(id => id < 0 ? null : ResourceLibrary.instance?.items?.Get(id)).ToList());

    /// <summary>Takes <paramref name="list"/> as the working slots (one per slot of the chosen character) and shows them.</summary>
    public void DisplayEquippedItems(List<ItemData?> list)
    {
        int slots = SlotCount;
        // A new list is made each time, so edits on the page don't reach the list passed in, which
        // may be the library's own. With two slots, [A, B, C] becomes [A, B] and C is dropped;
        // with four it becomes [A, B, C, null].
        equippedItems = new List<ItemData?>(new ItemData?[slots]);
        for (int i = 0; i < slots && i < list.Count; i++) equippedItems[i] = list[i];
        RefreshSlots();
    }

    private void RefreshSlots()
    {
        int slots = SlotCount;
        for (int i = 0; i < equippedItemIcons.Count; i++)
        {
            // There may be more slot icons than slots; those beyond the working list get null, and
            // Show receives the slot count along with it.
            var item = i < equippedItems.Count ? equippedItems[i] : null;
            equippedItemIcons[i]?.Show(slots, item);
            if (i < unequipButtons.Count) unequipButtons[i]?.Node.SetActive(i < slots && item != null);
        }
        // Picker tags are derived from the working list here, so a change to equippedItems needs
        // only this call to bring both views into step.
        foreach (var it in itemIcons) it.tag?.SetActive(it.item != null && equippedItems.Contains(it.item));
    }

    private void UpdateConfirm()
    {
        // Has to run after each change to the working copy or to the library, since isModified is
        // computed on demand and raises no event.
        if (confirmBtn != null) Utility.SetButtonInteractable(confirmBtn, isModified);
    }

    // ---- character values ----

    private void DisplayCharacterAttribute(PlayerData? c)
    {
        var inv = CultureInfo.InvariantCulture;
        // Only upgrade entries up to the character's present level go into the calculation; at
        // level 3, entries for levels 1 to 3 count and 4 does not. Without level data the base
        // value b is shown.
        float V(string key, float b) => c?.levelInfo == null ? b : UpgradeInfo.Calculate(c.levelInfo.Where(i => i != null && i.level <= c.level), key, b);
        const string at = "[CharacterDetail] DisplayCharacterAttribute: ";
        if (icon != null) Pictures.Show(icon, c == null ? null : new Picture(c.icon)); else Log.Error(at + "Icon cannot be found.");
        Set(nameLbl, c == null ? "" : UiText.Get(c.name), at + "Name label cannot be found.");
        Set(levelLbl, c == null ? "" : UiText.Get("lbl_lvl_no", c.level), at + "Level label cannot be found.");
        if (c == null) return;
        // The cast drops the fraction, whereas F0 for the speed rounds: 120.9 reads 120 here but
        // 121 there.
        Set(hpLbl, ((int)V("maxHp", c._maxHp)).ToString(inv), at + "HP label cannot be found.");
        Set(speedLbl, V("speed", c._speed).ToString("F0", inv), at + "Speed label cannot be found.");
        Set(defenseLbl, ((int)V("def", c._def)).ToString(inv), at + "Defense label cannot be found.");
        // Agility is held as a fraction, so 0.25 is shown as 25%.
        Set(agilityLbl, string.Format(inv, "{0}%", V("agility", c._agility) * 100), at + "Agility label cannot be found.");
        Set(lifeTimeLbl, V("lifeTime", c._lifeTime).ToString("F1", inv), at + "Life time label cannot be found.");
        Set(lengthLbl, V("maxLength", c._maxLength).ToString("F1", inv), at + "Length label cannot be found.");
        Set(offsetLbl, V("maxDistance", c._maxDistance).ToString("F1", inv), at + "Offset label cannot be found.");
    }

    private static void Set(Label? label, string text, string missing)
    {
        if (label != null) label.Text = text; else Log.Error(missing);
    }

    // ---- pickers ----

    public void ResetCharacterList()
    {
        for (int i = characterIcons.Count - 1; i >= 0; i--) Node.Destroy(characterIcons[i]?.Node);
        characterIcons = new List<FormationCharacterIcon>();
        if (characterContainer == null) { Log.Error("[Formation] ResetCharacterList: character container cannbot be found."); return; }
        if (characterIconTemplate == null) { Log.Error("[Formation] ResetCharacterList: character icon template cannot be found."); return; }
        ListViews.Clear(characterContainer, characterIconTemplate.Node);
        foreach (var character in ResourceLibrary.instance?.players?.players ?? [])
        {
            if (character == null) continue;
            var it = Node.Clone(characterIconTemplate.Node, characterContainer).GetComponent<FormationCharacterIcon>()!;
            it.SetCharacter(character, CharacterDisplayKeys.NAME);
            if (it.button != null)
            {
                // Locked characters stay in the list but can't be pressed; OnCharacterIconClick
                // checks the lock once more for other callers.
                it.button.Interactable = character.unlocked;
                it.button.ClearClickHandlers();
                it.button.OnClick += () => OnCharacterIconClick(it);
            }
            it.Node.SetActive(true);
            characterIcons.Add(it);
        }
        // The new icons have no ring colour from the present choice yet.
        MarkChosen();
    }

    public void ResetItemList()
    {
        for (int i = itemIcons.Count - 1; i >= 0; i--) Node.Destroy(itemIcons[i]?.Node);
        itemIcons = new List<ItemIcon>();
        if (itemContainer == null) { Log.Error("[Formation] ResetItemList: item container cannot be found."); return; }
        if (itemIconTemplate == null) { Log.Error("[ItemList] ResetItemList: item icon template cannot be found."); return; }
        ListViews.Clear(itemContainer, itemIconTemplate.Node);
        foreach (var item in ResourceLibrary.instance?.items?.items ?? [])
        {
            // Unlike locked characters, locked items are left out of the picker altogether.
            if (item == null || !item.unlocked) continue;
            var it = Node.Clone(itemIconTemplate.Node, itemContainer).GetComponent<ItemIcon>()!;
            it.SetItem(item);
            if (it.button != null)
            {
                it.button.ClearClickHandlers();
                it.button.OnClick += () => OnItemIconClick(it);
            }
            it.onLongClick += OnItemLongClick;
            // Set per icon here because the RefreshSlots call made during Init ran before these
            // icons existed.
            it.tag?.SetActive(equippedItems.Contains(item));
            it.Node.SetActive(true);
            itemIcons.Add(it);
        }
    }

    // ---- presses ----

    /// <summary>Chooses a character; slots it lacks are emptied at once (and shown locked).</summary>
    public void OnCharacterIconClick(CharacterIcon it)
    {
        if (it.character == null || !it.character.unlocked) return;
        var kept = equippedItems;
        // Must precede DisplayEquippedItems, which cuts the list to the new character's slots.
        // Going from three slots to two loses the third item, and choosing the first character
        // again does not bring it back.
        DisplayCharacter(it.character);
        DisplayEquippedItems(kept);
        UpdateConfirm();
    }

    public void OnItemIconClick(ItemIcon it)
    {
        if (it.item == null) return;
        // A press toggles: an item already in a slot is taken out, which also keeps this path from
        // putting one item into two slots.
        if (equippedItems.Contains(it.item)) { OnUnequipClick(it); return; }
        // Takes the first empty slot: [A, null, B] gives 1. With all slots filled, or none at all,
        // IndexOf returns -1 and the press does nothing.
        int k = equippedItems.IndexOf(null);
        if (k < 0 || k >= SlotCount) return;
        equippedItems[k] = it.item;
        RefreshSlots();
        UpdateConfirm();
    }

    public void OnUnequipClick(ItemIcon it)
    {
        // Looks the slot up by item, since the icon may come from the picker and knows no slot
        // number.
        int at = it.item == null ? -1 : equippedItems.IndexOf(it.item);
        if (at >= 0) UnequipSlot(at);
    }

    private void UnequipSlot(int at)
    {
        // Leaving early on an empty or absent slot spares the log entry and the redraw.
        if (at < 0 || at >= equippedItems.Count || equippedItems[at] == null) return;
        Log.Info("Unequip item");
        equippedItems[at] = null;
        RefreshSlots();
        UpdateConfirm();
    }

    private void OnEquippedItemIconClick(FormationSlot slot)
    {
        // A locked slot ignores the press, a filled one opens the item's details, and an empty one
        // turns the folder to tab 0.
        if (slot.isLocked) return;
        if (slot.item != null && slot.icon != null) { OnItemLongClick(slot.icon); return; }
        if (folder == null) { Log.Warning("[GalleryFormation] OnEquippedItemIconClicked: folder view cannot be found."); return; }
        folder.SetTabIndex(0);
    }

    public void OnItemLongClick(ItemIcon it)
    {
        if (it.item == null) return;
        selectedIcon = it;
        // Pauses the picker icons that share the item's id; the pressed icon is paused separately
        // because it may belong to a slot and not be in itemIcons.
        foreach (var other in itemIcons) if (other.item?.id == it.item.id) other.paused = true;
        it.paused = true;
        var ui = UIController.instance;
        var page = ui?.ShowPage<UIPage>(UIPageIds.ITEM_DETAIL, ui.pageContainer3);
        // Page data travels as text, so the id is written in the invariant culture.
        page?.SetData(new Dictionary<string, string> { ["id"] = it.item.id.ToString(CultureInfo.InvariantCulture) });
    }

    public void OnEquippedCharacterIconClick()
    {
        if (folder == null) { Log.Warning("[GalleryFormation] OnEquippedCharacterIconClick: folder view cannot be found."); return; }
        folder.SetTabIndex(1);
    }

    public void OnConfirmClick()
    {
        var library = ResourceLibrary.instance;
        if (library == null || equippedCharacter == null) return;
        library.player = equippedCharacter;
        // ToList gives the library a list of its own, so further edits stay on the page until the
        // next confirm. Afterwards both sides hold the same references and UpdateConfirm finds no
        // change.
        library.equippedItems = equippedItems.Take(SlotCount).ToList();
        UpdateConfirm();
    }

    public override void SetFocus(bool isFocus)
    {
        // Without a selected icon the focus did not return from item details, and nothing needs
        // resuming.
        if (isFocus && selectedIcon != null)
        {
            int? id = selectedIcon.item?.id;
            foreach (var other in itemIcons)
                if (other.item?.id == id) { other.paused = false; other.SetItem(other.item); }
            // The selected icon may be a slot's, which the loop above misses, or one destroyed by
            // a list rebuild in the meantime, hence the check that it is alive.
            if (Node.IsAlive(selectedIcon)) { selectedIcon.paused = false; selectedIcon.SetItem(selectedIcon.item); }
            selectedIcon = null;
            RefreshSlots();
        }
        base.SetFocus(isFocus);
    }

    public void SortCharacterList() { }
    public void SortItemList() { }
}

/// <summary>A character of the picker; a locked one is dimmed, black and shows "?".</summary>
public class FormationCharacterIcon : CharacterIcon
{
    public Node? dimOverlay;

    public override void SetCharacter(PlayerData? value, CharacterDisplayKeys valueKey)
    {
        base.SetCharacter(value, valueKey);
        // A null character counts as not locked.
        bool locked = value != null && !value.unlocked;
        if (dimOverlay != null) dimOverlay.SetActive(locked);
        else Log.Warning("[FormationCharacterIcon] SetCharacter: dim overlay cannot be found.");
        // The overlay is set before this return, so an icon reused for an unlocked character loses
        // its dimming.
        if (!locked) return;
        if (iconImg != null) iconImg.Color = Color.Black;
        if (valueLbl != null) valueLbl.Text = "?";
    }
}
