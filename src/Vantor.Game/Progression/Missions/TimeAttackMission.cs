/*
 * Puts a time limit on the stage-win mission: Init reads the limit before the base Init
 * subscribes, and that subscription reaches the OnStageEnd override here.
 */
using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game.Progression.Missions;

/// <summary>Win a given stage within a time.</summary>
public class TimeAttackMission : StageClearMission
{
    public const string keyTime = "time";

    /// <summary>Seconds.</summary>
    public float time;

    public override void Init()
    {
        if (!info.HasKey(keyTime))
        {
            Log.Error($"[TimeAttackMission] Init: \"{keyTime}\" cannot be found.");
            return;
        }
        time = float.TryParse(info.GetKey(keyTime, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out float t) ? t : 0f;
        base.Init();
    }

    public override void OnStageEnd(GameEndInfo end)
    {
        // The limit is inclusive: with time 60, a win at 60 seconds counts and one at 60.5 does
        // not.
        if (IsWinOfStage(end) && end.timeSpent <= time) Achieved();
    }
}
