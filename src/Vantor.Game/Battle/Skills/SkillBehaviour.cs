using System.Collections;
using Vantor.Platform;

namespace Vantor.Game.Battle.Skills;

/// <summary>
/// The runtime of one skill on the character, brought by an equipped item: counts the cooldown in whole seconds
/// (standing still while the battle is over), tells whether the skill can be used, and uses it.
/// </summary>
public class SkillBehaviour : Behaviour
{
    [CloneIgnore] public Player? character;
    [CloneIgnore] public IBattleItem? item;
    [CloneIgnore] public Skill? skillInfo;
    /// <summary>Seconds of cooldown left.</summary>
    [CloneIgnore] public int cooldownTimer;
    /// <summary>The upgraded cooldown in seconds.</summary>
    [CloneIgnore] public int cooldownDuration;
    /// <summary>Usability announced.</summary>
    public Action<SkillBehaviour, bool>? onSkillEnable;
    /// <summary>Seconds left announced.</summary>
    public Action<SkillBehaviour, int>? onCooldown;
    [CloneIgnore] private Routine? _cooldown;

    /// <summary>The cooldown is done and the skill's own condition holds for the battle's character.</summary>
    public bool enable
    {
        get
        {
            var player = GameController.instance?.player ?? character;
            return cooldownTimer <= 0 && skillInfo != null && player != null && skillInfo.isActivable(player);
        }
    }

    public virtual void SetSkill(int id, Player character, IBattleItem? item)
    {
        skillInfo = GameController.Content?.GetSkill(id);
        if (skillInfo == null)
        {
            Log.Error("[SkillBehaviour] SetSkill: Cannot get skill information.");
            return;
        }
        this.character = character;
        this.item = item;
        cooldownDuration = Skill.Upgraded(character, item, "cooldown", skillInfo.cooldownTime);
        int init = Skill.Upgraded(character, item, "initCooldown", skillInfo.initCooldown);
        cooldownTimer = Math.Max(cooldownDuration - init, 0);
        CooldownSkill();
    }

    /// <summary>Uses the skill: the full cooldown, then the kind's effect.</summary>
    public virtual void Activate()
    {
        if (skillInfo == null || character == null) return;
        cooldownTimer = cooldownDuration;
        skillInfo.Activate(this, character, item);
    }

    /// <summary>Starts the cooldown count from <see cref="cooldownTimer"/>; a count still running stops.</summary>
    public void CooldownSkill()
    {
        _cooldown?.Stop();
        _cooldown = IsActiveAndEnabled ? StartRoutine(Cooldown()) : null;
    }

    /// <summary>The cooldown ends now (a collected pickup of the same item).</summary>
    public void FinishCooldown()
    {
        if (skillInfo == null) return;
        cooldownTimer = 0;
        CooldownSkill();
    }

    public void ActivateConditionChanged(bool condition) => onSkillEnable?.Invoke(this, enable);

    private IEnumerator Cooldown()
    {
        onSkillEnable?.Invoke(this, enable);
        for (int s = cooldownTimer; s >= 0; s--)
        {
            while (GameController.IsOvered) yield return null;
            cooldownTimer = s;
            onCooldown?.Invoke(this, s);
            if (s > 0) yield return Wait.Seconds(1f);
        }
        onSkillEnable?.Invoke(this, enable);
    }

    protected override void OnDestroy()
    {
        onSkillEnable = null;
        onCooldown = null;
    }
}
