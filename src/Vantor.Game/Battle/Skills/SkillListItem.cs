using Vantor.Game.Data;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Battle.Skills;

/// <summary>A skill row of the detail pages: its picture, localised name, description with the skill's numbers
/// (through the character's level entries when one is given) and base cooldown.</summary>
public class SkillListItem : Behaviour
{
    public Glyph? icon;
    public Label? name;
    public Label? description;
    public Label? cooldown;

    public void SetSkill(int skillId) => SetSkill(ResourceLibrary.instance?.skills?.Get(skillId));

    public void SetSkill(SkillData? skill) => SetSkill(skill, null);

    public void SetSkill(SkillData? skill, PlayerData? character)
    {
        if (skill == null)
        {
            Log.Error("[SkillListItem] SetSkill: skill cannot be found.");
            return;
        }
        if (icon == null) Log.Error("[SkillListItem] SetSkill: icon cannot be found.");
        else Pictures.Show(icon, new Picture(skill.icon));
        if (name == null) Log.Error("[SkillListItem] SetSkill: name cannot be found.");
        else name.Text = SkillText.Name(skill);
        if (description == null) Log.Error("[SkillListItem] SetSkill: description cannot be found.");
        else description.Text = SkillText.Description(skill, character);
        if (cooldown == null) Log.Error("[SkillListItem] SetSkill: cooldown cannot be found.");
        else cooldown.Text = skill.cooldownTime.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
