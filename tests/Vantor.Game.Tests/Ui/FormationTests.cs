/*
 * Drives the formation page through its click handlers and reads back slots, buttons and the
 * stored formation. The constructor fills the shared Library with characters, items and one
 * formation before the navigation is built, and a test that needs other data overwrites Library
 * before it calls Open. Open shows the page and lets it settle; the small lookups then find icons
 * by id and turn the slots into ids for comparison. Changes stay on the page until OnConfirmClick,
 * which writes them to Library. The restart test also swaps the static preference store and has to
 * put it back.
 */
using Vantor.Game.Data;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui;

/// <summary>The formation page on its template: picking characters, equipping and removing items, confirming.</summary>
public class FormationTests : UiTest
{
    private readonly UIController _ui;

    public FormationTests()
    {
        // The slot counts differ on purpose: going from character 1 (three slots) to character 2
        // (one slot) forces items out, and character 3 stays locked for the refusal cases.
        Library.players = new PlayerCollection
        {
            players =
            [
                new PlayerData { id = 1, _skillSlots = 3, unlocked = true, name = "A" },
                new PlayerData { id = 2, _skillSlots = 1, unlocked = true, name = "B" },
                new PlayerData { id = 3, _skillSlots = 2, unlocked = false, name = "C" },
            ],
        };
        // Ids run from 1 to 5 and item 5 is the locked one, so the page offers 1 to 4.
        Library.items = new ItemCollection
        {
            items = [.. Enumerable.Range(1, 5).Select(i => (ItemData?)new ItemData { id = i, power = 2, maxPower = 2, unlocked = i != 5 })],
        };
        // A stored -1 means an empty slot: [1, -1, 3] is shown as item 1, nothing, item 3.
        Library.formations = [new Formation { characterId = 1, itemIds = [1, -1, 3] }];
        _ui = Navigation();
        _ui.pageContainer3 = _ui.pageContainer1;
    }

    private GalleryFormation Open()
    {
        var page = _ui.ShowPage<GalleryFormation>(UIPageIds.FORMATION, _ui.pageContainer1)!;
        Settle();
        return page;
    }

    /// <summary>
    /// Single throws unless exactly one icon has the id, so asking for an item the page does not
    /// offer fails the test here.
    /// </summary>
    private static ItemIcon Pick(GalleryFormation page, int itemId) => page.itemIcons.Single(i => i.item!.id == itemId);
    private static FormationCharacterIcon Char(GalleryFormation page, int id) => page.characterIcons.Single(i => i.character!.id == id);
    /// <summary>
    /// An empty slot becomes null, not the -1 used in the stored formation.
    /// </summary>
    private static int?[] Slots(GalleryFormation page) => page.equippedItems.Select(i => i?.id).ToArray();

    [Fact]
    public void The_page_opens_on_the_stored_formation_with_owned_items_to_pick_and_a_locked_character_dark()
    {
        var page = Open();
        Assert.Equal([1, null, 3], Slots(page));
        Assert.Equal([1, 2, 3, 4], page.itemIcons.Select(i => i.item!.id));
        // An unequip button is visible just where its slot holds an item, hence the gap in the
        // middle.
        Assert.Equal([true, false, true], page.unequipButtons.Select(b => b.Node.ActiveSelf));
        var locked = Char(page, 3);
        Assert.False(locked.button!.Interactable);
        Assert.True(locked.dimOverlay!.ActiveSelf);
        Assert.Equal("?", locked.valueLbl!.Text);
        Assert.Equal(Color.Black, locked.iconImg!.Color);
        // Nothing differs from the stored formation yet, so there is nothing to confirm.
        Assert.False(page.confirmBtn!.Interactable);
    }

    [Fact]
    public void Tapping_items_fills_the_first_empty_slot_removes_an_equipped_one_and_changes_nothing_when_full()
    {
        var page = Open();
        // The first gap is slot 1, between items 1 and 3, so item 2 lands there and the slots are
        // full.
        page.OnItemIconClick(Pick(page, 2));
        Assert.Equal([1, 2, 3], Slots(page));
        page.OnItemIconClick(Pick(page, 4));   // every slot is full
        Assert.Equal([1, 2, 3], Slots(page));
        // Removal leaves a hole at slot 0; the items behind it do not move up.
        page.OnItemIconClick(Pick(page, 1));   // equipped: taken out
        Assert.Equal([null, 2, 3], Slots(page));
        Assert.Contains("Unequip item", Logs.Texts);
        page.unequipButtons[2].Click();
        Assert.Equal([null, 2, null], Slots(page));
        Assert.True(page.confirmBtn!.Interactable);
    }

    [Fact]
    public void A_character_with_fewer_slots_drops_the_items_of_the_slots_it_lacks_and_confirming_stores_what_shows()
    {
        var page = Open();
        // Character 2 has one slot: item 1 in slot 0 stays, item 3 in slot 2 is dropped, and slots
        // 1 and 2 turn locked.
        page.OnCharacterIconClick(Char(page, 2));

        Assert.Equal([1], Slots(page));
        Assert.Equal([page.otherRing, page.chosenRing, page.otherRing], page.characterIcons.Select(i => i.border!.Color));
        Assert.Equal([false, true, true], page.equippedItemIcons.Select(s => s.isLocked));
        Assert.Equal([true, false, false], page.unequipButtons.Select(b => b.Node.ActiveSelf));
        Assert.True(page.confirmBtn!.Interactable);

        page.OnConfirmClick();

        var stored = Library.selectedFormation!;
        Assert.Equal(2, stored.characterId);
        // The stored list has one entry, as long as the character's slots, without -1 padding for
        // the locked ones.
        Assert.Equal([1], stored.itemIds);
        Assert.False(page.confirmBtn.Interactable);
        Assert.False(page.isModified);
        // Back to the first character: the dropped items stay out.
        page.OnCharacterIconClick(Char(page, 1));
        Assert.Equal([1, null, null], Slots(page));
    }

    [Fact]
    public void A_locked_character_cannot_be_chosen()
    {
        var page = Open();
        // The handler is called directly, past the disabled button, so the refusal has to come
        // from the handler itself.
        page.OnCharacterIconClick(Char(page, 3));
        Assert.Equal(1, page.equippedCharacter!.id);
        Assert.False(page.isModified);
    }

    [Fact]
    public void A_formation_naming_what_is_not_owned_opens_with_an_owned_character_and_the_slot_empty()
    {
        // Replaces the constructor's formation before the page opens. Character 3 and item 5 are
        // both locked, so the page falls back to character 1 and its three slots; item 2 keeps
        // slot 1, and slot 2 is empty because the list names two items.
        Library.formations = [new Formation { characterId = 3, itemIds = [5, 2] }];
        var page = Open();
        Assert.Equal(1, page.equippedCharacter!.id);
        Assert.Equal([null, 2, null], Slots(page));
        Assert.Contains(Logs.Errors, e => e.Contains("character 3 of formation 0 is not owned", StringComparison.Ordinal));
        Assert.Contains(Logs.Errors, e => e.Contains("item 5 in slot 0 of formation 0 is not owned", StringComparison.Ordinal));
    }

    [Fact]
    public void The_selected_formation_survives_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("vantor-formation-");
        try
        {
            using (var store = SqlitePreferenceStore.Open(dir.FullName))
            {
                // The store is static state, so it must be in place before the formation is
                // written and be put back in the finally block.
                Prefs.Store = store;
                Library.formations = [new Formation { characterId = 1, itemIds = [1, -1, -1] }];
                var page = Open();
                page.OnCharacterIconClick(Char(page, 2));
                // Item 1 came along into the single slot of character 2, so this tap takes it out
                // and the next one puts item 4 in its place.
                page.OnItemIconClick(Pick(page, 1));
                page.OnItemIconClick(Pick(page, 4));
                page.OnConfirmClick();
                // Writes what is pending before the store is disposed, so that the second opening
                // finds it in the directory.
                store.CommitPending();
            }
            // Opens the same directory again and reads Library without assigning a formation,
            // expecting character 2 with item 4.
            using (var again = SqlitePreferenceStore.Open(dir.FullName))
            {
                Prefs.Store = again;
                Assert.Equal(2, Library.player!.id);
                Assert.Equal([4], Library.equippedItems.Select(i => i?.id));
            }
        }
        finally
        {
            // Runs after a failed assertion too: the static reference must not keep pointing at a
            // disposed store, and the directory is deleted after both stores are closed.
            Prefs.Store = Store;
            dir.Delete(recursive: true);
        }
    }
}
