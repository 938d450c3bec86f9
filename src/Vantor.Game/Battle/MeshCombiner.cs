using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>One group of merged scenery: shapes of the same look, each with its world matrix, and the object that
/// draws them as one batch.</summary>
public sealed class CombinedMeshes
{
    /// <summary>What makes two shapes the same: kind, size and colours.</summary>
    public string mesh = "";
    /// <summary>Where the group sorts (sorting layer and order).</summary>
    public (string layer, int order) material;
    public List<(Mesh mesh, Matrix4x4 world)> combine = new();
    public Node? result;
}

/// <summary>
/// Merges a map's many scenery shapes into a few batches when the map starts: shapes that look the same and sort
/// the same are drawn with one call. Nested combiners merge first and hand their groups up.
/// </summary>
public class MeshCombiner : Behaviour
{
    [CloneIgnore] public bool isCombined;
    public Node? container;
    [CloneIgnore] public List<CombinedMeshes> combinedMeshes = new();

    protected override void OnStart() => Combine();

    public void ForceRecombine()
    {
        isCombined = false;
        Combine();
    }

    public void ResetMeshes()
    {
        foreach (var g in combinedMeshes) Node.Destroy(g.result);
        combinedMeshes.Clear();
        if (container != null)
            foreach (var child in container.Children.ToArray()) Node.Destroy(child);
    }

    public void Combine()
    {
        if (isCombined)
        {
            Log.Warning("[MeshCombiner] Combine: Already combined before, skipping...");
            return;
        }
        ResetMeshes();
        if (container == null)
        {
            container = Node.CreateChild("CombineMeshContainer");
            container.Position = Vector3.Zero;
            container.EulerAngles = Vector3.Zero;
            container.LocalScale = Vector3.One;
        }

        var nested = Node.GetComponentsInChildren<MeshCombiner>().Where(c => c != this && c.Enabled).ToList();
        foreach (var child in nested) child.Combine();

        var groups = new List<CombinedMeshes>();
        foreach (var shape in Node.GetComponentsInChildren<ShapeRenderer>())
        {
            if (!shape.Enabled || shape.GlowWidth > 0 || container.IsAncestorOf(shape.Node)) continue;
            if (nested.Any(n => n.container != null && n.container.IsAncestorOf(shape.Node))) continue;
            Add(groups, Signature(shape), (shape.SortingLayer, shape.SortingOrder), Mesh.FromShape(shape), shape.Node.WorldMatrix);
            // Off at once (destruction waits for the end of the frame and an outer combiner looks next); a shape
            // on the combiner's own object stays, only its drawing moves here.
            shape.Enabled = false;
            if (shape.Node != Node) Node.Destroy(shape);
        }
        foreach (var child in nested)
            foreach (var g in child.combinedMeshes)
                foreach (var (mesh, world) in g.combine) Add(groups, g.mesh, g.material, mesh, world);

        foreach (var g in groups)
        {
            var obj = container.CreateChild(string.IsNullOrEmpty(g.mesh) ? "None" : g.mesh);
            obj.Position = Vector3.Zero;
            var batch = obj.AddComponent<StaticBatch>();
            batch.SortingLayer = g.material.layer;
            batch.SortingOrder = g.material.order;
            foreach (var (mesh, world) in g.combine) batch.Add(mesh, world);
            g.result = obj;
        }
        combinedMeshes = groups;
        if (!Node.ActiveSelf) Node.SetActive(true);

        foreach (var child in nested)
        {
            foreach (var g in child.combinedMeshes) Node.Destroy(g.result);
            child.combinedMeshes.Clear();
        }
        isCombined = true;
    }

    private static void Add(List<CombinedMeshes> groups, string signature, (string, int) material, Mesh mesh, Matrix4x4 world)
    {
        var group = groups.FirstOrDefault(g => g.mesh == signature && g.material == material);
        if (group == null)
        {
            group = new CombinedMeshes { mesh = signature, material = material };
            groups.Add(group);
        }
        group.combine.Add((mesh, world));
    }

    private static string Signature(ShapeRenderer s) => FormattableString.Invariant(
        $"{s.Kind}:{s.Radius}:{s.InnerRadius}:{s.Size.X}x{s.Size.Y}:{s.CornerRadius}:{s.Points.Count}:{s.Fill}:{s.OutlineWidth}:{s.Outline}");
}
