using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
namespace Vantor.Platform;

// Ray casts that leave the crowded layers out walk a tree of the other shapes only.
public sealed partial class PhysicsWorld
{
    private struct SparseLeaf
    {
        public Fixture fixture;
        public int child;
        public int proxy;
        public AABB box;
    }

    private int _crowdLayers;
    private DynamicTree<SparseLeaf>? _sparse;
    private readonly List<SparseLeaf> _sparseLeaves = new();
    private readonly HashSet<Fixture> _inSparse = new(ReferenceEqualityComparer.Instance);
    // Colliders outside the crowd whose shapes came into the solver's broad phase since the last cast.
    private readonly List<Collider2D> _joined = new();
    private bool _sparseStale = true;
    private int _sparseLayerChanges;
    // Bumped wherever the solver's boxes may have moved or gone (a step, a teleport, a body switched off):
    // the tree checks its leaves only then, not at every cast.
    private int _boxChanges, _sparseBoxChanges = -1;
    private readonly BroadPhaseRayCastCallback _sparseRayCallback;

    /// <summary>
    /// Layers that hold most of the world's shapes (a battle's bullets and shards). A ray cast whose layer mask
    /// leaves every one of them out walks a tree of the other shapes only, instead of passing the crowd's boxes
    /// on its way; its hits are the same. The tree follows the shapes as they move, come and go; a node that
    /// leaves the crowd's layers has it built again. 0 (the default): no such tree.
    /// </summary>
    public int CrowdLayers
    {
        get => _crowdLayers;
        set
        {
            if (_crowdLayers == value) return;
            _crowdLayers = value;
            _engine.crowdLayers = value;
            _sparseStale = true;
        }
    }

    /// <summary>The solver's boxes may have moved, or some have gone.</summary>
    internal void BoxesChanged() => _boxChanges++;

    /// <summary>Shapes of a collider came into the solver's broad phase (made, or their body switched on
    /// again); shapes that leave it are noticed by the tree itself.</summary>
    private void ShapesJoined(Collider2D c)
    {
        if (_crowdLayers == 0 || _sparseStale || InCrowd(c)) return;
        // Without casts for a long while (a battle without lasers) the list would only grow: build anew instead.
        if (_joined.Count >= 1024) { _joined.Clear(); _sparseStale = true; return; }
        _joined.Add(c);
    }

    private bool InCrowd(Collider2D c)
    {
        int layer = c.Node.Layer;
        return layer is >= 0 and < 32 && (_crowdLayers & (1 << layer)) != 0;
    }

    private bool CastsApartFromCrowd(int mask) => _crowdLayers != 0 && (mask & _crowdLayers) == 0;

    private void CastSparse(ref RayCastInput input)
    {
        RefreshSparse();
        _sparse!.RayCast(_sparseRayCallback, ref input);
    }

    private float SparseRay(ref RayCastInput input, int proxyId)
    {
        var leaf = _sparse!.GetUserData(proxyId);
        // A shape that left the solver's broad phase since the last check is not there.
        var f = leaf.fixture;
        if (f.Body == null || f.ProxyCount <= leaf.child) return input.MaxFraction;
        return TestRay(ref input, f, leaf.child);
    }

    private void RefreshSparse()
    {
        if (_sparse == null || _sparseStale || _sparseLayerChanges != _engine.layerChanges)
        {
            RebuildSparse();
            return;
        }
        foreach (var c in _joined)
            if (!c.destroyed) AddLeaves(c);
        _joined.Clear();
        if (_sparseBoxChanges == _boxChanges) return;
        _sparseBoxChanges = _boxChanges;
        // Shapes that left the broad phase leave; moved ones follow.
        var leaves = _sparseLeaves;
        for (int i = leaves.Count - 1; i >= 0; i--)
        {
            var leaf = leaves[i];
            var f = leaf.fixture;
            if (f.ProxyCount <= leaf.child || f.Body == null)
            {
                _sparse.RemoveProxy(leaf.proxy);
                _inSparse.Remove(f);
                leaves[i] = leaves[^1];
                leaves.RemoveAt(leaves.Count - 1);
                continue;
            }
            FatBox(f, leaf.child, out var box);
            if (box.LowerBound == leaf.box.LowerBound && box.UpperBound == leaf.box.UpperBound) continue;
            _sparse.MoveProxy(leaf.proxy, ref box, box.Center - leaf.box.Center);
            leaf.box = box;
            leaves[i] = leaf;
        }
    }

    // The solver's own tree keeps each shape's box current as it moves (the shape's copy of it is only its box
    // when made): the tree here takes that box.
    private void FatBox(Fixture f, int child, out AABB box) =>
        _world.ContactManager.BroadPhase.GetFatAABB(f.Proxies[child].ProxyId, out box);

    private void AddLeaves(Collider2D c)
    {
        if (InCrowd(c)) return;
        foreach (var f in c.fixtures)
        {
            if (f.ProxyCount == 0 || f.Body == null || !_inSparse.Add(f)) continue;
            for (int k = 0; k < f.ProxyCount; k++)
            {
                FatBox(f, k, out var box);
                var leaf = new SparseLeaf { fixture = f, child = k, box = box };
                leaf.proxy = _sparse!.AddProxy(ref box);
                _sparse.SetUserData(leaf.proxy, leaf);
                _sparseLeaves.Add(leaf);
            }
        }
    }

    private void RebuildSparse()
    {
        if (_sparse == null) _sparse = new DynamicTree<SparseLeaf>();
        else foreach (var leaf in _sparseLeaves) _sparse.RemoveProxy(leaf.proxy);
        _sparseLeaves.Clear();
        _inSparse.Clear();
        _joined.Clear();
        _sparseStale = false;
        _sparseLayerChanges = _engine.layerChanges;
        _sparseBoxChanges = _boxChanges;
        for (int i = 0; i < _records.Count; i++)
        {
            var cols = _records[i].colliders;
            for (int j = 0; j < cols.Count; j++) AddLeaves(cols[j]);
        }
    }
}
