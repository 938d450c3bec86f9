namespace Vantor.Game.Progression.Missions;

/// <summary>Destroy a number of sentries, counted from the tracker's start (it starts again with each battle's
/// set-up after a loss and with each run).</summary>
public class StageKillCountMission : Mission
{
    public const string keyCount = "count";

    public int target;
    public int counter;

    public override (int done, int goal)? progress => (counter, target);

    public override void Init()
    {
        counter = 0;
        if (IntParameter(keyCount, $"[StageKillCount] Init: key \"{keyCount}\" cannot be found.",
                $"[StageKillCount] Init: \"{info.GetKey(keyCount, "")}\" cannot be converted to integer.") is not { } value) return;
        target = value;
        Subscribe(EventCenter.OnSentryDie, OnSentryDie);
    }

    public virtual void OnSentryDie(object sentry)
    {
        counter++;
        if (counter >= target) Achieved();
    }
}
