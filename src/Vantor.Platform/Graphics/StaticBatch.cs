using System.Numerics;

namespace Vantor.Platform;

/// <summary>
/// Merged static scenery: meshes placed by per-instance world matrices, baked once into world space and drawn
/// as a single triangle call per camera. Instances are fixed once added; moving the batch's own node does not
/// move them.
/// </summary>
public sealed class StaticBatch : Renderer
{
    /// <summary>Bakes every enabled shape (fill and outline) and plain-coloured sprite below <paramref name="root"/>
    /// into a batch on a new child "Combined Mesh", and disables the originals. Shapes with a glow and textured
    /// sprites stay as they are. Returns the batch, or null when there was nothing to merge.</summary>
    public static StaticBatch? Combine(Node root, string sortingLayer = "Background", int sortingOrder = 0)
    {
        var meshes = new List<(Mesh, Matrix4x4)>();
        foreach (var s in root.GetComponentsInChildren<ShapeRenderer>())
        {
            if (!s.Enabled || s.GlowWidth > 0) continue;
            meshes.Add((Mesh.FromShape(s), s.Node.WorldMatrix));
            s.Enabled = false;
        }
        foreach (var s in root.GetComponentsInChildren<SpriteRenderer>())
        {
            if (!s.Enabled || s.Texture.IsValid) continue;
            meshes.Add((Mesh.FromSprite(s), s.Node.WorldMatrix));
            s.Enabled = false;
        }
        if (meshes.Count == 0) return null;
        var node = root.CreateChild("Combined Mesh");
        var batch = node.AddComponent<StaticBatch>();
        batch.SortingLayer = sortingLayer;
        batch.SortingOrder = sortingOrder;
        foreach (var (mesh, world) in meshes) batch.Add(mesh, world);
        return batch;
    }

    private readonly List<(Mesh mesh, Matrix4x4 world)> _instances = new();
    [CloneIgnore] private Vector2[]? _world;
    [CloneIgnore] private Color[]? _colors;
    [CloneIgnore] private Vector2[] _screen = [];

    public int InstanceCount => _instances.Count;
    public int TriangleCount => _instances.Sum(i => i.mesh.TriangleCount);

    public void Add(Mesh mesh, Matrix4x4 world)
    {
        _instances.Add((mesh, world));
        _world = null;
    }

    public void AddRange(Mesh mesh, IEnumerable<Matrix4x4> worlds)
    {
        foreach (var w in worlds) _instances.Add((mesh, w));
        _world = null;
    }

    public void Clear() { _instances.Clear(); _world = null; }

    private void Bake()
    {
        int n = _instances.Sum(i => i.mesh.Vertices.Length);
        _world = new Vector2[n];
        _colors = new Color[n];
        int k = 0;
        foreach (var (mesh, m) in _instances)
        {
            for (int i = 0; i < mesh.Vertices.Length; i++, k++)
            {
                var p = Vector3.Transform(new Vector3(mesh.Vertices[i], 0), m);
                _world[k] = new Vector2(p.X, p.Y);
                _colors[k] = mesh.Colors[i];
            }
        }
        _screen = new Vector2[n];
    }

    public override void Render(RenderContext ctx)
    {
        if (_world == null) Bake();
        if (_world!.Length == 0) return;
        // The camera maps world to pixels with one scale and offset: no per-instance work at draw time.
        var origin = ctx.ToScreen(Vector2.Zero);
        float ppu = ctx.PixelsPerUnit;
        for (int i = 0; i < _world.Length; i++)
            _screen[i] = new Vector2(origin.X + _world[i].X * ppu, origin.Y - _world[i].Y * ppu);
        ctx.Graphics.FillTriangles(_screen, _colors);
    }
}
