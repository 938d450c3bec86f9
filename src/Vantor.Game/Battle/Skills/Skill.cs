using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Battle.Skills;

/// <summary>
/// A skill an equipment item brings into the battle: its cooldown, its effects and what using it does. One
/// runtime per binding (built from the skill collection's entry), so its subscriptions belong to one character.
/// </summary>
public abstract class Skill
{
    public int id;
    public string icon = "";
    public string name = "";
    public string descriptionFormat = "";
    public SkillTypes type;
    /// <summary>Seconds of cooldown after each use.</summary>
    public int cooldownTime;
    /// <summary>Seconds of the cooldown already gone when the battle starts.</summary>
    public int initCooldown;
    public List<Status> effects = new();

    public virtual bool isActivable(Player player) => true;

    public virtual void OnBind(SkillBehaviour behaviour, Player player) { }

    public virtual void OnUnbind(SkillBehaviour behaviour, Player player) { }

    /// <summary>The base step of every kind: the cooldown starts again.</summary>
    public virtual void Activate(SkillBehaviour behaviour, Player player, IBattleItem? item) => behaviour.CooldownSkill();

    /// <summary>A value through the character's entries of the key, then the result through the item's.</summary>
    public static int Upgraded(Player player, IBattleItem? item, string key, int origin) =>
        item?.upgrade.Calculate(key, player.Calculate(key, origin)) ?? player.Calculate(key, origin);

    public static float Upgraded(Player player, IBattleItem? item, string key, float origin) =>
        item?.upgrade.Calculate(key, player.Calculate(key, origin)) ?? player.Calculate(key, origin);

    /// <summary>A runtime of the collection's entry, of the entry's kind; null (with the reason logged) for a kind
    /// the battle does not know.</summary>
    public static Skill? From(SkillData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Skill? skill = data.kind switch
        {
            SkillKinds.Recovery => new RecoverySkill(),
            SkillKinds.AutoRecovery => new AutoRecoverySkill { activateRatio = data.activateRatio, activateInterval = data.activateInterval },
            SkillKinds.Speed => new SpeedSkill(),
            SkillKinds.Length => new LengthSkill(),
            SkillKinds.Duration => new DurationSkill(),
            _ => null,
        };
        if (skill == null)
        {
            Log.Error($"[Skill] From: skill {data.id} is of kind \"{data.kind}\", which the battle does not know.");
            return null;
        }
        skill.id = data.id;
        skill.icon = data.icon;
        skill.name = data.name;
        skill.descriptionFormat = data.descriptionFormat;
        skill.type = data.type;
        skill.cooldownTime = data.cooldownTime;
        skill.initCooldown = data.initCooldown;
        foreach (var e in data.effects ?? new List<SkillEffect>())
            if (e != null) skill.effects.Add(new Status((StatusTypes)e.types, e.value, e.duration, e.name));
        return skill;
    }

    /// <summary>The runtime of this skill among the character's, if it has one.</summary>
    protected SkillBehaviour? BehaviourOf(Player player) => player.skills.FirstOrDefault(b => ReferenceEquals(b.skillInfo, this));
}
