namespace Vantor.Game.Progression;

/// <summary>A gacha machine of the information record, as the server sends it: one prize pool and the options
/// that sell draws from it.</summary>
public class DrawingMachine
{
    public int id;
    /// <summary>Name of the banner picture.</summary>
    public string icon = "";
    /// <summary>Localisation key of the name.</summary>
    public string machineName = "";
    public string description = "";
    public string tag = "";
    /// <summary>Localisation key of the opening-time label.</summary>
    public string openTime = "";
    public RewardPool? pool;
    /// <summary>The options, in display order.</summary>
    public List<DrawingInfo?>? infos;
}
