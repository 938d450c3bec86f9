using Vantor.Platform;

namespace Vantor.Game.Battle.Skills;

/// <summary>What a skill definition does when it is bound to or unbound from the character.</summary>
public interface ISkill
{
    void OnBind(SkillBehaviour behaviour, Player player);
    void OnUnbind(SkillBehaviour behaviour, Player player);
}

/// <summary>The runtime of one skill on the character, brought by an equipped item.</summary>
public class SkillBehaviour : Behaviour
{
    /// <summary>Finds a skill definition by id; the skill collection plugs in here.</summary>
    public static Func<int, ISkill?> Lookup { get; set; } = _ => null;

    [CloneIgnore] public int skillId;
    [CloneIgnore] public ISkill? skill;
    [CloneIgnore] public Player? player;
    [CloneIgnore] public IBattleItem? item;

    public virtual void SetSkill(int skillId, Player player, IBattleItem? item)
    {
        this.skillId = skillId;
        this.player = player;
        this.item = item;
        skill = Lookup(skillId);
        if (skill == null) Log.Warning($"[SkillBehaviour] SetSkill: skill {skillId} cannot be found.");
    }
}
