using System.Globalization;
using Vantor.Game.Progression;
using Vantor.Game.Progression.Missions;
using Vantor.Platform;

namespace Vantor.Game;

public partial class MissionInfo
{
    /// <summary>The text the mission lists show: the localised description with the mission's number in {0} (kill
    /// count, seconds, days, items, level or upgrades by kind; a time attack also names its stage in {1}). A
    /// description that is no key shows as it is; a place the mission has no value for shows "?" (logged).</summary>
    public string GetDescription()
    {
        switch (typeID)
        {
            case MissionTypes.StageKillCount:
                return Number(StageKillCountMission.keyCount) is { } count ? Fill(count) : "";
            case MissionTypes.TimeAttack:
                return Number(TimeAttackMission.keyTime) is { } time ? Fill(time, Value(StageClearMission.keyStage)) : "";
            case MissionTypes.StageClear:
                return Fill(Value(StageClearMission.keyStage));
            case MissionTypes.Login:
                return Fill(Value("days"));
            case MissionTypes.ItemUnlock:
                return Fill(Value("amount"));
            case MissionTypes.ItemUpgrade:
                return Fill(Value("level"), Value("amount"));
            case MissionTypes.ItemUpgradeCount:
                return Fill(Value(StageKillCountMission.keyCount));
            default:
                return Fill();
        }
    }

    private string Fill(params object?[] values) =>
        DescriptionText.Fill(LocalText.Get(description), $"[MissionInfo] GetDescription: mission {id} ({description})", values);

    private string? Value(string key) => HasKey(key) ? GetKey(key, "") : null;

    private int? Number(string key)
    {
        if (!HasKey(key))
        {
            Log.Error($"[MissionInfo] GetDescription: key \"{key}\" cannot be found.");
            return null;
        }
        string text = GetKey(key, "");
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            Log.Error($"[MissionInfo] GetDescription: \"{text}\" cannot be converted to integer.");
            number = 0;
        }
        return number;
    }
}
