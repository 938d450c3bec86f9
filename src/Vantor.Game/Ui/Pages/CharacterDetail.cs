/*
 * Shows a single character by handing its values, texts and skills to the shared PageParts
 * helpers. Init puts up a default character, and a later DisplayCharacter call replaces it.
 */
using Vantor.Game.Battle.Skills;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>One character at full size: its values, description and skills.</summary>
public class CharacterDetail : UIPage
{
    public CharacterIcon? icon;
    public Label? nameLbl, levelLbl, hpLbl, speedLbl, defenseLbl, agilityLbl, lifeTimeLbl, lengthLbl, offsetLbl, descriptionLbl;
    public Node? skillListItemContainer;
    public SkillListItem? skillListItemTemplate;

    // A page shortcut opens the page without a character; the caller that has one displays it right after.
    public override void Init()
    {
        base.Init();
        if (PageParts.DefaultCharacter() is { } c) DisplayCharacter(c);
    }

    /// <summary>
    /// Looks the id up in the library; without a library the result is null, which the other
    /// overload logs.
    /// </summary>
    public void DisplayCharacter(int characterId) => DisplayCharacter(ResourceLibrary.instance?.players?.Get(characterId));

    public void DisplayCharacter(PlayerData? c)
    {
        const string src = "[CharacterDetail] DisplayCharacterAttribute";
        // Returns before touching a label, so a failed lookup leaves the character shown before on
        // the page.
        if (c == null) { Log.Error($"{src}: character cannot be found."); return; }
        // NONE is passed as the display key here, while the list page's large icon uses NAME.
        if (icon != null) icon.SetCharacter(c, CharacterDisplayKeys.NONE);
        else Log.Error($"{src}: Icon cannot be found.");
        PageParts.Set(src, "name label", nameLbl, UiText.Get(c.name));
        PageParts.Set(src, "level label", levelLbl, UiText.Get("lbl_lvl_no", c.level).ToUpperInvariant());
        PageParts.ShowValues(src, c, hpLbl, speedLbl, defenseLbl, agilityLbl, lifeTimeLbl, lengthLbl, offsetLbl);
        PageParts.Set(src, "description label", descriptionLbl, UiText.Get(c.description));
        PageParts.ShowSkills(src, c, skillListItemContainer, skillListItemTemplate);
    }
}
