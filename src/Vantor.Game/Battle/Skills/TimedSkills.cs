namespace Vantor.Game.Battle.Skills;

/// <summary>A timed status on one of the character's values for each "s1" effect; uses overlap, each removes only
/// its own status.</summary>
public abstract class TimedSkill : Skill
{
    /// <summary>The character's status list this kind changes.</summary>
    protected abstract List<Status> StatusList(Player player);

    public override void Activate(SkillBehaviour behaviour, Player player, IBattleItem? item)
    {
        foreach (var effect in effects)
        {
            if (effect.name != "s1") continue;
            var status = new Status(effect.types, Upgraded(player, item, "s1", effect.value),
                Upgraded(player, item, "dura", effect.duration), "s1");
            status.Apply(player, p => StatusList(p).Add(status), p => StatusList(p).Remove(status));
        }
        base.Activate(behaviour, player, item);
    }
}

/// <summary>Faster movement for a while.</summary>
public class SpeedSkill : TimedSkill
{
    protected override List<Status> StatusList(Player player) => player.speedStatus;
}

/// <summary>Longer shield strokes for a while.</summary>
public class LengthSkill : TimedSkill
{
    protected override List<Status> StatusList(Player player) => player.lengthStatus;
}

/// <summary>Longer-lasting shields for a while.</summary>
public class DurationSkill : TimedSkill
{
    protected override List<Status> StatusList(Player player) => player.lifeStatus;
}
