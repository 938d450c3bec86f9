using Vantor.Platform;

namespace Vantor.Game.Battle.Skills;

/// <summary>What a skill definition does when it is bound to or unbound from the character.</summary>
public interface ISkill
{
    void OnBind(SkillBehaviour behaviour, Player player);
    void OnUnbind(SkillBehaviour behaviour, Player player);
}

/// <summary>Where skill definitions come from, by id.</summary>
public interface ISkillSource
{
    ISkill? Find(int skillId);
}

/// <summary>Stands in until the skill collection is installed: knows no skill.</summary>
public sealed class NoSkills : ISkillSource
{
    public ISkill? Find(int skillId) => null;
}

/// <summary>The runtime of one skill on the character, brought by an equipped item.</summary>
public class SkillBehaviour : Behaviour
{
    /// <summary>Finds skill definitions by id: the engine's <see cref="ISkillSource"/> (none until the skill
    /// collection is installed).</summary>
    public static ISkillSource Skills => GameServices.Get<ISkillSource>(() => new NoSkills());

    [CloneIgnore] public int skillId;
    [CloneIgnore] public ISkill? skill;
    [CloneIgnore] public Player? player;
    [CloneIgnore] public IBattleItem? item;

    public virtual void SetSkill(int skillId, Player player, IBattleItem? item)
    {
        this.skillId = skillId;
        this.player = player;
        this.item = item;
        skill = Skills.Find(skillId);
        if (skill == null) Log.Warning($"[SkillBehaviour] SetSkill: skill {skillId} cannot be found.");
    }
}
