/*
 * Lists the unlocked characters as icons and shows the details of the selected one. Init has
 * PageParts build the icons, sorts them and selects the first; a click on an icon leads to
 * SelectCharacter, which fills the labels and skills. The selection is not stored separately: it
 * is whatever character selectedIcon holds, and the upgrade and detail buttons read it from there.
 * Unlock and upgrade events rebuild the list while the page is active, through Refresh.
 */
using System.Globalization;
using Vantor.Game.Battle.Skills;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// The owned characters as icons, sorted by a chosen value, and the selected one's values, description and skills
/// beside them, with the ways to its detail and upgrade pages. It follows unlocks and upgrades while it is up.
/// </summary>
public class CharacterList : UIPage
{
    public CharacterDisplayKeys key = CharacterDisplayKeys.NAME;
    public bool isDescending;
    public Node? characterContainer;
    public CharacterIcon? characterIconTemplate;
    [CloneIgnore] public List<CharacterIcon> icons = new();
    public Node? subMenu, infoPanel;
    public Label? nameLbl, levelLbl, hpLbl, speedLbl, defenseLbl, agilityLbl, lifeTimeLbl, lengthLbl, offsetLbl, descriptionLbl;
    public CharacterIcon? selectedIcon;
    public Node? skillItemContainer;
    public SkillListItem? skillItemTemplate;
    public UIPageIds detailPage = UIPageIds.CHAR_DETAIL, upgradePage = UIPageIds.CHAR_UPGRADE;
    public Button? upgradeButton, detailButton;

    /// <summary>
    /// Kept in a field because OnDestroy must remove the same delegate that OnCreate added.
    /// </summary>
    [CloneIgnore] private Action<object>? _changed;

    /// <summary>The character whose values are shown.</summary>
    public PlayerData? selected => selectedIcon?.character;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (upgradeButton != null) { upgradeButton.ClearClickHandlers(); upgradeButton.OnClick += () => OnUpgradeClicked(upgradeButton); }
        if (detailButton != null) { detailButton.ClearClickHandlers(); detailButton.OnClick += OnDetailClicked; }
        // A hidden page ignores the event, so it does no rebuilding while out of sight.
        _changed = _ => { if (Node.ActiveInHierarchy) Refresh(); };
        EventCenter.OnPlayerUpgrade.Add(_changed);
        EventCenter.OnPlayerUnlocked.Add(_changed);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Unsubscribes only while an engine still exists; at shutdown there may be none left to
        // reach the events through.
        if (_changed == null || !Engine.HasCurrent) return;
        EventCenter.OnPlayerUpgrade.Remove(_changed);
        EventCenter.OnPlayerUnlocked.Remove(_changed);
    }

    /// <summary>Rebuilds the list and keeps the selection on the same character when it is still listed.</summary>
    private void Refresh()
    {
        // The id must be read before Init, because Init selects the first icon and so overwrites
        // selectedIcon. The icons are rebuilt too, which is why the character is found again by id
        // and not by its old icon.
        int? keep = selected?.id;
        Init();
        if (keep is { } id && icons.FirstOrDefault(i => i.character?.id == id) is { } icon) SelectCharacter(icon);
    }

    public override void Init()
    {
        if (!PageParts.ListCharacters("[CharacterList] Init", characterContainer, characterIconTemplate, icons, unlocked: true, SelectCharacter)) return;
        SortList();
        if (icons.Count > 0) SelectCharacter(icons[0]);
    }

    /// <summary>
    /// Puts icons in order, then makes the nodes follow it. Names are compared as translated text
    /// under the current culture's rules, other keys by their numeric sort value, and equal entries
    /// by id so that the order is stable between rebuilds.
    /// </summary>
    public void SortList()
    {
        if (characterContainer == null) { Log.Error("[CharacterList] SortList: character container cannot be found."); return; }
        IEnumerable<CharacterIcon> sorted = key == CharacterDisplayKeys.NAME
            ? icons.OrderBy(i => UiText.Get(i.character!.name), StringComparer.Create(CultureInfo.CurrentCulture, false)).ThenBy(i => i.character!.id)
            : icons.OrderBy(i => CharacterValues.SortValue(i.character!, key)).ThenBy(i => i.character!.id);
        var list = sorted.ToList();
        // Reversing the finished list also reverses the ties: ids 1 and 2 with value 10 and id 3
        // with value 20 come out as 3, 2, 1.
        if (isDescending) list.Reverse();
        icons = list;
        for (int i = 0; i < icons.Count; i++)
        {
            icons[i].SetDisplayValue(key);
            // Moving the icons to the end one after another leaves the siblings in the same order
            // as the list.
            icons[i].Node.SetAsLastSibling();
        }
    }

    public void SelectCharacter(CharacterIcon icon)
    {
        var c = icon.character;
        if (c == null) return;
        const string src = "[CharacterList] SelectCharacter";
        PageParts.Set(src, "name label", nameLbl, UiText.Get(c.name));
        // Besides drawing the large icon, this records the selection, since selected reads its
        // character. Without a large icon the labels are still filled, but the upgrade and detail
        // buttons have nothing to act on.
        if (selectedIcon != null) selectedIcon.SetCharacter(c, CharacterDisplayKeys.NAME);
        else Log.Error($"{src}: selected icon cannot be found.");
        PageParts.Set(src, "level label", levelLbl, UiText.Get("lbl_level_no", c.level).ToUpperInvariant());
        PageParts.ShowValues(src, c, hpLbl, speedLbl, defenseLbl, agilityLbl, lifeTimeLbl, lengthLbl, offsetLbl);
        PageParts.Set(src, "description label", descriptionLbl, UiText.Get(c.description));
        PageParts.ShowSkills("[Character List] SelectCharacter", c, skillItemContainer, skillItemTemplate);
        PageParts.HighlightSelected(icons, icon);
    }

    public void OnUpgradeClicked(Button? button)
    {
        Utility.WaitToInteractive(button);
        // With nothing selected the press opens no page.
        if (selected is not { } c) return;
        var ui = UIController.instance;
        ui?.ShowPage<CharacterUpgrade>(upgradePage, ui.pageContainer1)?.DisplayCharacter(c);
    }

    public void OnDetailClicked()
    {
        if (selected is not { } c) return;
        var ui = UIController.instance;
        ui?.ShowPage<CharacterDetail>(detailPage, ui.pageContainer1)?.DisplayCharacter(c);
    }

    public void OnCloseClicked()
    {
        if (subMenu == null) { Log.Error("[CharacterList] OnCloseClicked: sub menu cannot be found."); return; }
        subMenu.SetActive(false);
    }

    /// <summary>Kept for the sort control; the list sorts by its key alone.</summary>
    public void OnSortClicked() { }
}
