namespace Vantor.Platform;

/// <summary>A behaviour whose runtime state must start over when its pooled node is taken again: the pool runs
/// OnEnable and OnStart again, but fields the behaviour keeps for itself (those marked
/// <see cref="CloneIgnoreAttribute"/>) still hold what the last use left.</summary>
public interface IReusable
{
    void OnReuse();
}

/// <summary>
/// Copies of templates kept for reuse, one pool per engine. Shots, sparks and damage numbers come and go many
/// times a second, and each <see cref="Node.Clone(Node, Node?)"/> walks the template by reflection and leaves
/// kilobytes of garbage.
/// <para><see cref="Take"/> hands out a parked copy of the template (or a new one): active under the new parent,
/// with the template's local transform, every behaviour's <see cref="IReusable.OnReuse"/> run, then OnEnable
/// and, before its next update, OnStart again. <see cref="Release"/> works like <see cref="Node.Destroy(Node?, float)"/>
/// (at the end of the frame, or after a delay in scaled seconds; until then the node counts as gone) but parks
/// the node instead: it is deactivated, so OnDisable runs, its routines stop and its bodies leave the physics;
/// OnDestroy does not run. A released node that is destroyed meanwhile (<see cref="Node.Destroy(Node?, float)"/>
/// wins, as does a scene change) is simply not reused; a node that did not come from the pool is destroyed. A
/// delayed <see cref="Node.Destroy(Node?, float)"/> does not know about reuse: give pooled copies back with a
/// delayed <see cref="Release"/>, which only parks the use it was made for.</para>
/// </summary>
public sealed class NodePool
{
    private readonly Engine _engine;
    // Keyed by template; only looked up, never walked, so the order of reuse is the order of release.
    private readonly Dictionary<Node, Stack<Node>> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Node node, int generation, double due)> _delayed = new();
    private readonly List<Behaviour> _scratch = new();

    private NodePool(Engine engine) => _engine = engine;

    /// <summary>The engine's pool, made on first use.</summary>
    public static NodePool Of(Engine engine)
    {
        if (engine.pool is { } p) return p;
        p = new NodePool(engine);
        engine.pool = p;
        engine.Services.Set(p);
        return p;
    }

    public static NodePool Current => Of(Engine.Current);

    /// <summary>Parked copies of <paramref name="template"/> waiting for reuse (destroyed ones included until a
    /// take passes over them).</summary>
    public int ParkedCount(Node template) => _parked.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> (the active scene's root
    /// when null), reused when one is parked.</summary>
    public Node Take(Node template, Node? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.destroyed) throw new ArgumentException($"The template '{template.Name}' is destroyed.", nameof(template));
        if (_parked.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var node = stack.Pop();
                if (node.destroyed || node.pendingDestroy || !node.Live) continue;
                Reuse(node, template, parent);
                return node;
            }
        }
        var copy = Node.Clone(template, parent);
        copy.poolTemplate = template;
        return copy;
    }

    private void Reuse(Node node, Node template, Node? parent)
    {
        node.inPool = false;
        node.SetParent(parent, keepWorld: false);
        node.CopyTransformFrom(template);
        _scratch.Clear();
        Collect(node, _scratch);
        foreach (var b in _scratch)
        {
            // OnStart runs again before the next update, as for a fresh copy.
            b.started = false;
            if (b is not IReusable r) continue;
            try { r.OnReuse(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} on '{node.Name}' reuse"); }
        }
        _scratch.Clear();
        node.poolParked = true;
        try { node.SetActive(template.ActiveSelf); }
        finally { node.poolParked = false; }
    }

    private static void Collect(Node node, List<Behaviour> into)
    {
        foreach (var b in node.components)
            if (!b.destroyed) into.Add(b);
        foreach (var c in node.children)
            if (!c.destroyed) Collect(c, into);
    }

    /// <summary>Parks the node at the end of this frame, or after <paramref name="delay"/> scaled seconds; a node
    /// that is not the pool's is destroyed.</summary>
    public void Release(Node? node, float delay = 0f)
    {
        if (node == null || node.destroyed) return;
        if (node.poolTemplate == null || !node.Live)
        {
            Node.Destroy(node, delay);
            return;
        }
        if (delay > 0f)
        {
            _delayed.Add((node, node.poolGeneration, _engine.Time.elapsed + delay));
            return;
        }
        if (node.pendingDestroy) return;
        node.parking = true;
        _engine.ScheduleDestroy(node, 0f);
    }

    /// <summary>End of frame, before the engine's own delayed destroys: due releases join the destroy queue.</summary>
    internal void ReleaseDue(double now)
    {
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            var (node, generation, due) = _delayed[i];
            if (now + 1e-9 < due) continue;
            _delayed.RemoveAt(i);
            // Released earlier and reused since: this release belonged to the last use.
            if (node.poolGeneration != generation) continue;
            Release(node);
        }
    }

    /// <summary>Where the engine would destroy the node: it leaves the world and waits for its next take.</summary>
    internal void Park(Node node)
    {
        node.parking = false;
        if (node.destroyed) return;
        node.pendingDestroy = false;
        node.poolGeneration++;
        node.inPool = true;
        node.poolParked = true;
        try { node.SetActive(false); }
        finally { node.poolParked = false; }
        var template = node.poolTemplate!;
        if (!_parked.TryGetValue(template, out var stack)) _parked[template] = stack = new Stack<Node>();
        stack.Push(node);
    }
}
