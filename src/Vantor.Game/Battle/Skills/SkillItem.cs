using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Battle.Skills;

/// <summary>The battle button of one skill: its icon, the cooldown running down over it, a mark for a passive
/// skill and a dim overlay while it cannot be used. A press (or its number key) uses the skill.</summary>
public class SkillItem : Behaviour
{
    public Button? button;
    public Image? fill;
    public Label? icon;
    public Node? passiveIcon;
    public Node? disableOverlay;
    /// <summary>Shows the whole seconds left while the skill cools down.</summary>
    public Label? cooldownLbl;
    [CloneIgnore] public SkillBehaviour? behaviour;

    public void SetSkill(SkillBehaviour behaviour)
    {
        var skill = behaviour.skillInfo;
        if (icon == null) Log.Error("[SkillItem] SetSkill: icon cannot be found.");
        else icon.Text = Glyph(skill);
        if (passiveIcon == null) Log.Error("[SkillItem] SetSkill: passive icon cannot be found.");
        else passiveIcon.SetActive(skill?.type == SkillTypes.PASSIVE);
        Drop();
        this.behaviour = behaviour;
        behaviour.onCooldown += OnSkillCooldown;
        behaviour.onSkillEnable += OnSkillEnable;
        if (button != null)
        {
            button.OnClick -= OnClick;
            button.OnClick += OnClick;
        }
        OnSkillCooldown(behaviour, behaviour.cooldownTimer);
        OnSkillEnable(behaviour, behaviour.enable);
    }

    /// <summary>Two letters of the skill's name: the icon pictures are content the desktop build does not ship.</summary>
    public static string Glyph(Skill? skill)
    {
        var name = skill?.name?.Trim() ?? "";
        if (name.Length == 0) return "?";
        var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return words.Length > 1 ? $"{char.ToUpperInvariant(words[0][0])}{char.ToUpperInvariant(words[1][0])}"
            : name[..Math.Min(2, name.Length)].ToUpperInvariant();
    }

    public void OnSkillCooldown(SkillBehaviour b, int s)
    {
        if (fill == null)
        {
            Log.Error("[SkillItem] OnSkillCooldown: fill image cannot be found.");
            return;
        }
        fill.FillAmount = b.cooldownDuration == 0 ? 0f : (float)s / b.cooldownDuration;
        if (cooldownLbl != null) cooldownLbl.Text = s > 0 ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        // The seconds take the letters' place while they count.
        if (icon != null && cooldownLbl != null) icon.Node.SetActive(s <= 0);
    }

    public void OnSkillEnable(SkillBehaviour b, bool enable)
    {
        if (button == null)
        {
            Log.Error("[SkillItem] OnSkillEnable: button cannot be found.");
            return;
        }
        button.Interactable = enable && b.skillInfo?.type == SkillTypes.ACTIVE;
        if (disableOverlay == null) Log.Error("[SkillItem] OnSkillEnable: Overlay cannot be found.");
        else disableOverlay.SetActive(!enable);
    }

    public void OnClick()
    {
        if (GameController.IsOvered) return;
        if (behaviour == null)
        {
            Log.Error("[SkillItem] OnClick: skill behaviour cannot be found.");
            return;
        }
        // The key does what the button does, and only when the button could be pressed.
        if (button is { Interactable: false }) return;
        behaviour.Activate();
    }

    public void Destroy() => Drop();

    private void Drop()
    {
        if (behaviour == null) return;
        behaviour.onCooldown -= OnSkillCooldown;
        behaviour.onSkillEnable -= OnSkillEnable;
        behaviour = null;
    }

    protected override void OnDestroy() => Drop();
}
