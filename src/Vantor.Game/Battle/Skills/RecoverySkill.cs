using Vantor.Platform;

namespace Vantor.Game.Battle.Skills;

/// <summary>Heals at once by its "s1" effects; usable only below full hit points.</summary>
public class RecoverySkill : Skill
{
    private Player? _bound;

    public override bool isActivable(Player player) => player.hp < player.maxHp;

    public override void OnBind(SkillBehaviour behaviour, Player player)
    {
        _bound = player;
        player.onDamageCallback += OnHpChanged;
        player.onRecoverCallback += OnHpChanged;
    }

    public override void OnUnbind(SkillBehaviour behaviour, Player player)
    {
        player.onDamageCallback -= OnHpChanged;
        player.onRecoverCallback -= OnHpChanged;
        _bound = null;
    }

    /// <summary>Every change of hit points may change whether the skill can be used.</summary>
    public virtual void OnHpChanged(Attackable unit)
    {
        if (_bound == null) return;
        var behaviour = BehaviourOf(_bound);
        behaviour?.ActivateConditionChanged(behaviour.enable);
    }

    public override void Activate(SkillBehaviour behaviour, Player player, IBattleItem? item)
    {
        base.Activate(behaviour, player, item);
        foreach (var effect in effects)
        {
            if (effect.name != "s1") continue;
            int v = Upgraded(player, item, "s1", (int)MathF.Round(effect.value));
            player.hp = effect.types switch
            {
                StatusTypes.ASSIGN => v,
                StatusTypes.ADDITION => player.hp + v,
                _ => player.hp * v,
            };
        }
    }
}

/// <summary>Heals over time, and uses itself when the hit points fall below a share of the maximum.</summary>
public class AutoRecoverySkill : RecoverySkill
{
    /// <summary>Share of the maximum hit points below which the skill uses itself.</summary>
    public float activateRatio;
    /// <summary>Seconds between two heals of an effect.</summary>
    public float activateInterval;

    public override bool isActivable(Player player) => true;

    public override void OnHpChanged(Attackable unit)
    {
        if (unit is not Player player || GameController.IsOvered) return;
        var behaviour = BehaviourOf(player);
        if (behaviour == null) return;
        if (activateRatio * player.maxHp > player.hp && behaviour.enable) behaviour.Activate();
    }

    public override void Activate(SkillBehaviour behaviour, Player player, IBattleItem? item)
    {
        behaviour.CooldownSkill();
        if (!(activateInterval > 0f))
        {
            Log.Error($"[AutoRecoverySkill] Activate: skill {id} heals every {activateInterval} seconds; nothing is healed.");
            return;
        }
        foreach (var effect in effects)
            if (player.IsActiveAndEnabled) player.StartRoutine(Heal(player, effect));
    }

    private System.Collections.IEnumerator Heal(Player player, Status effect)
    {
        int amount = (int)MathF.Round(effect.value);
        for (float t = 0f; t < effect.duration; t += activateInterval)
        {
            yield return Wait.Seconds(activateInterval);
            if (!player.isAlive) yield break;
            player.hp += amount;
        }
    }
}
