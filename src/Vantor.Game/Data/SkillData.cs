using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor.Platform;

namespace Vantor.Game.Data;

/// <summary>A skill, carried by an item.</summary>
public partial class SkillData : IContentEntry
{
    public int id;
    /// <summary>One of <see cref="SkillKinds"/>.</summary>
    public string kind = "";
    public string icon = "";
    /// <summary>Shown unchanged in skill rows.</summary>
    public string name = "";
    public string descriptionFormat = "";
    public SkillTypes type;
    public int cooldownTime;
    public int initCooldown;
    public List<SkillEffect>? effects;
    /// <summary>Automatic recovery only: the hit-point ratio below which it activates itself.</summary>
    public float activateRatio;
    /// <summary>Automatic recovery only: seconds between two heals.</summary>
    public float activateInterval;

    int IContentEntry.id => id;
}
