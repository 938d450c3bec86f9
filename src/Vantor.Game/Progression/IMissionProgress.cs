namespace Vantor.Game.Progression;

/// <summary>Which missions the player has done or closed (stage prerequisites ask).</summary>
public interface IMissionProgress
{
    bool IsDoneOrClosed(string missionId);
}

/// <summary>Until the mission controller is installed, the lists are read from the store.</summary>
public sealed class StoredMissionProgress : IMissionProgress
{
    public bool IsDoneOrClosed(string missionId) =>
        StoredValues.GetStringList(Constant.PrefKeys.DoneMissions).Contains(missionId)
        || StoredValues.GetStringList(Constant.PrefKeys.ClosedMissions).Contains(missionId);
}
