using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// The arena of a battle: scenery, the three kinds of area (sentry spawns, entries from outside, pickup drops;
/// each a box collider marked as a trigger and read for its box only: it takes no part in the physics)
/// and the containers the battle puts its units, bullets, effects and floating bars into.
/// </summary>
public class Map : Behaviour
{
    public int id;
    public Node? spawnAreas;
    [CloneIgnore] public List<BoxCollider> spawnAreaList = new();
    public Node? outsideAreas;
    [CloneIgnore] public List<BoxCollider> outsideAreaList = new();
    public Node? itemAreas;
    [CloneIgnore] public List<BoxCollider> itemAreaList = new();
    public Node? unitContainer;
    public Node? bulletContainer;
    public Node? effectContainer;
    public Node? uiEffectContainer;

    protected override void OnStart() => CollectAreas();

    /// <summary>Fills the three lists from the area nodes (inactive areas included) and makes every area a
    /// trigger out of the physics. Also run by content tools after editing.</summary>
    public void CollectAreas()
    {
        spawnAreaList = Collect(spawnAreas);
        outsideAreaList = Collect(outsideAreas);
        itemAreaList = Collect(itemAreas);
    }

    private static List<BoxCollider> Collect(Node? root)
    {
        if (root == null) return new List<BoxCollider>();
        var list = root.GetComponentsInChildren<BoxCollider>(includeInactive: true);
        foreach (var area in list)
        {
            area.IsTrigger = true;
            // Nothing listens to the areas; in the world, one that covers the arena pairs with every bullet and
            // shard over it and is tested against each of them every step.
            area.Enabled = false;
        }
        return list;
    }

    public Vector3 GetSpawnPoint(float zPos) => RandomPoint(spawnAreaList, zPos);
    public Vector3 GetOutsidePoint(float zPos) => RandomPoint(outsideAreaList, zPos);
    public Vector3 GetItemPoint(float zPos) => RandomPoint(itemAreaList, zPos);

    /// <summary>A uniform area of the list, then a uniform point inside it; (0, 0, 0) for an empty list.</summary>
    public static Vector3 RandomPoint(IReadOnlyList<BoxCollider>? areas, float zPos)
    {
        if (areas == null || areas.Count == 0) return Vector3.Zero;
        var area = areas[Rand.Range(0, areas.Count)];
        var p = RandomPointIn(area);
        return new Vector3(p.X, p.Y, zPos);
    }

    /// <summary>The node's rotation and scale are not applied: areas are authored axis-aligned and unscaled.</summary>
    public static Vector2 RandomPointIn(BoxCollider area)
    {
        var pos = area.Node.Position;
        float x = pos.X + area.Offset.X + Rand.Range(-area.Size.X / 2f, area.Size.X / 2f);
        float y = pos.Y + area.Offset.Y + Rand.Range(-area.Size.Y / 2f, area.Size.Y / 2f);
        return new Vector2(x, y);
    }
}
