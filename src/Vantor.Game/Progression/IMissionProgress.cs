namespace Vantor.Game.Progression;

/// <summary>Which missions the player has done or closed (stage prerequisites ask).</summary>
public interface IMissionProgress
{
    bool IsDoneOrClosed(string missionId);
}
