using System.Globalization;
using Vantor.Game.Progression.Missions;
using Vantor.Platform;

namespace Vantor.Game;

public partial class MissionInfo
{
    /// <summary>The text the stage pages list: the localised description with the mission's number filled in for
    /// kill counts and time attacks; other kinds show their description as it is.</summary>
    public string GetDescription()
    {
        switch (typeID)
        {
            case MissionTypes.StageKillCount:
                return DescriptionWithNumber(StageKillCountMission.keyCount);
            case MissionTypes.TimeAttack:
                return DescriptionWithNumber(TimeAttackMission.keyTime);
            case MissionTypes.StageClear:
                return Locale.GetString(description);
            default:
                return description;
        }
    }

    private string DescriptionWithNumber(string key)
    {
        if (!HasKey(key))
        {
            Log.Error($"[MissionInfo] GetDescription: key \"{key}\" cannot be found.");
            return "";
        }
        string text = GetKey(key, "");
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            Log.Error($"[MissionInfo] GetDescription: \"{text}\" cannot be converted to integer.");
            number = 0;
        }
        return Locale.GetString(description, number);
    }
}
