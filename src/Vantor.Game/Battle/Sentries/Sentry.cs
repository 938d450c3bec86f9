using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

/// <summary>An enemy turret: hit points and death from <see cref="Attackable"/>, drops and a target.</summary>
public class Sentry : Attackable
{
    public const string Tag = "Sentry";

    [CloneIgnore] public List<RewardPackage>? dropPackages = new();
    public List<UpgradeInfo>? overrideInfos;
    public int id;
    [CloneIgnore] public Node? target;

    public override int maxHp { get => UpgradeInfo.Calculate(overrideInfos, "maxHp", _maxHp); set => _maxHp = value; }
    public override int def { get => Status.Calculate(UpgradeInfo.Calculate(overrideInfos, "defense", _def), defStatus); set => _def = value; }

    public override void Die()
    {
        GameController.instance?.SentryDie(this);
        base.Die();
        Node.Destroy(Node);
    }
}
