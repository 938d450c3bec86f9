using Vantor.Game.Battle.Skills;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>What the character and item pages share: list clearing, the character icons, the value panel, skill
/// rows, the error dialog of a failed world time.</summary>
public static class PageParts
{
    /// <summary>Of the container's children the template is hidden and every other child destroyed.</summary>
    public static void ClearList(Node container, Node? template)
    {
        foreach (var child in container.Children.ToList())
        {
            if (child == template) child.SetActive(false);
            else
            {
                // Destroying waits for the frame's end: hidden now, a list filled again in the same frame
                // shows only its new rows.
                child.SetActive(false);
                Node.Destroy(child);
            }
        }
    }

    public static T Clone<T>(T template, Node container) where T : Behaviour
    {
        var node = Node.Clone(template.Node, container);
        node.SetActive(true);
        return node.GetComponent<T>()!;
    }

    /// <summary>One icon per character whose unlocked state is <paramref name="unlocked"/>, in the collection's
    /// order, each selecting itself when pressed; false (logged as <paramref name="source"/>) when the container or
    /// the template is missing.</summary>
    public static bool ListCharacters(string source, Node? container, CharacterIcon? template, List<CharacterIcon> icons, bool unlocked, Action<CharacterIcon> select)
    {
        icons.Clear();
        if (container == null) { Log.Error($"{source}: character container cannot be found."); return false; }
        if (template == null) { Log.Error($"{source}: character icon template cannot be found."); return false; }
        ClearList(container, template.Node);
        foreach (var c in ResourceLibrary.instance?.players?.All() ?? [])
        {
            if (c == null || c.unlocked != unlocked) continue;
            var icon = Clone(template, container);
            icon.SetCharacter(c, CharacterDisplayKeys.NAME);
            if (icon.button != null)
            {
                icon.button.ClearClickHandlers();
                icon.button.OnClick += () => select(icon);
            }
            icons.Add(icon);
        }
        return true;
    }

    /// <summary>The selected icon's border stands out from the others'.</summary>
    public static void HighlightSelected(List<CharacterIcon> icons, CharacterIcon selected)
    {
        foreach (var i in icons)
            if (i.border != null) i.border.Color = i.border.Color.WithAlpha(i == selected ? 0.8f : 0.35f);
    }

    /// <summary>Fills the value labels (hit points, speed, defence, agility, shield lifetime, stroke length,
    /// offset) of <paramref name="c"/>; a missing label logs <paramref name="source"/> and the value's name.</summary>
    public static void ShowValues(string source, PlayerData c, Label? hp, Label? speed, Label? defense, Label? agility, Label? lifeTime, Label? length, Label? offset)
    {
        Set(source, "hp label", hp, CharacterValues.Text(c, CharacterDisplayKeys.HP, true));
        Set(source, "speed label", speed, CharacterValues.Text(c, CharacterDisplayKeys.SPEED, true));
        Set(source, "defense label", defense, CharacterValues.Text(c, CharacterDisplayKeys.DEFENSE, true));
        Set(source, "agility label", agility, CharacterValues.Text(c, CharacterDisplayKeys.AGILITY, true));
        Set(source, "life time label", lifeTime, CharacterValues.Text(c, CharacterDisplayKeys.LIFETIME, true));
        Set(source, "length label", length, CharacterValues.Text(c, CharacterDisplayKeys.LENGTH, true));
        Set(source, "offset label", offset, CharacterValues.Text(c, CharacterDisplayKeys.OFFSET, true));
    }

    public static void Set(string source, string part, Label? label, string text)
    {
        if (label == null) Log.Error($"{source}: {part} cannot be found.");
        else label.Text = text;
    }

    /// <summary>One skill row per skill id of the character, with the skill's numbers at the character's level;
    /// an id the skill collection lacks is left out with one line naming it.</summary>
    public static void ShowSkills(string source, PlayerData c, Node? container, SkillListItem? template)
    {
        if (container == null) { Log.Error($"{source}: skill container cannot be found."); return; }
        if (template == null) { Log.Error($"{source}: Skill item template cannot be found."); return; }
        ClearList(container, template.Node);
        foreach (int skillId in c.skillIds ?? [])
        {
            var skill = ResourceLibrary.instance?.skills?.Get(skillId);
            if (skill == null) { Log.Error($"{source}: character {c.id} names skill {skillId}, which the skill collection lacks."); continue; }
            Clone(template, container).SetSkill(skill, c);
        }
    }

    /// <summary>The character a page opened without one shows: the selected formation's when it is owned, else the
    /// first owned one; null when nothing is owned.</summary>
    public static PlayerData? DefaultCharacter()
    {
        var library = ResourceLibrary.instance;
        var players = library?.players;
        if (players == null) return null;
        var formation = library!.formations.Count > 0 ? library.selectedFormation : null;
        if (formation != null && players.Get(formation.characterId) is { unlocked: true } chosen) return chosen;
        return players.All().FirstOrDefault(c => c is { unlocked: true });
    }

    /// <summary>The world time could not be fetched: retry it, or go back to the title.</summary>
    public static void WorldTimeError(string error, Action retry)
    {
        var info = new DialogInfo(UiText.Get("lbl_error"), error, d => d.Close(),
            new DialogButtonInfo(UiText.Get("lbl_retry"), d => d.Close(retry)),
            new DialogButtonInfo(UiText.Get("lbl_back_title"), d => d.Close(() => UIController.ChangeScene(UIController.TitleScene, null))));
        DialogController.CreateDialog(info)?.Popup();
    }

    /// <summary>The message that money is short, with the way to the shop tab that sells it.</summary>
    public static void NotEnoughMoney(string contentKey)
    {
        var info = new DialogInfo(UiText.Get("lbl_not_enough_crystal"), UiText.Get(contentKey), d => d.Close(),
            new DialogButtonInfo(UiText.Get("lbl_close"), d => d.Close()),
            new DialogButtonInfo(UiText.Get("lbl_buy_money"), d => d.Close(() =>
            {
                var ui = UIController.instance;
                ui?.ShowPage<UIPage>(UIPageIds.SHOP_TRADE, ui.pageContainer1);
            })));
        DialogController.CreateDialog(info)?.Popup();
    }

    public static void SetInteractable(Button? button, bool on)
    {
        if (button != null) Utility.SetButtonInteractable(button, on);
    }
}
