/*
 * Takes the required stage id from the mission's keys, then listens for battle ends and reports
 * achievement when that stage is won.
 */
using Vantor.Platform;

namespace Vantor.Game.Progression.Missions;

/// <summary>Win a given stage.</summary>
public class StageClearMission : Mission
{
    public const string keyStage = "stageId";

    public string stageId = "";

    public override void Init()
    {
        if (!info.HasKey(keyStage))
        {
            Log.Error($"[StageClearMission] Init: Key \"{keyStage}\" cannot be found.");
            return;
        }
        stageId = info.GetKey(keyStage, "");
        Subscribe(EventCenter.OnStageEnd, OnStageEnd);
    }

    public virtual void OnStageEnd(GameEndInfo end)
    {
        if (IsWinOfStage(end)) Achieved();
    }

    /// <summary>
    /// False for a null end or one without a stage, so callers may read the end's fields after a
    /// true result.
    /// </summary>
    protected bool IsWinOfStage(GameEndInfo? end) => end is { isWon: true, stage: not null } && end.stage.id == stageId;
}
