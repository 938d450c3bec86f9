using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor.Platform;

namespace Vantor.Game.Data;

/// <summary>A battle arena.</summary>
public partial class MapData : IContentEntry
{
    public int id;
    public string name = "";
    /// <summary>Width and height of the playable arena in world units.</summary>
    public float width;
    public float height;
    /// <summary>Where sentries appear.</summary>
    public List<AreaData>? spawnAreaList;
    /// <summary>Outside the arena, where sentries fly in from.</summary>
    public List<AreaData>? outsideAreaList;
    /// <summary>Where pickups drop.</summary>
    public List<AreaData>? itemAreaList;

    int IContentEntry.id => id;

    [JsonIgnore] private Node? _template;

    [JsonIgnore]
    public Node? template
    {
        get => _template ??= GameServices.Templates.Create(this);
        set => _template = value;
    }
}
