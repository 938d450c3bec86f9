namespace Vantor.Platform;

/// <summary>
/// Named scenes built by code. Loading destroys every node that was not kept across scene changes, then runs
/// the scene's builder. A background load happens at the start of the next frame and then calls back.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private (string name, Action? onComplete)? _pending;

    public Scene Active { get; private set; }

    /// <summary>Holds the roots that survive scene changes.</summary>
    public Scene Persistent { get; } = new("(persistent)");

    public string ActiveName => Active.Name;

    /// <summary>Raised after a scene has been built (its name).</summary>
    public event Action<string>? Loaded;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Active = new Scene("(empty)");
    }

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Loads a scene now: the current scene's nodes are destroyed at once, the new one is built.</summary>
    public void Load(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            Log.Error($"[SceneManager] Load: scene '{name}' is not registered.");
            return;
        }
        var old = Active;
        // Teardown hooks may create nodes (effects on destroy); they land in the old scene and go with it.
        while (old.roots.Count > 0)
        {
            foreach (var root in old.roots.ToArray()) _engine.DestroyNow(root);
            old.roots.RemoveAll(r => r.IsDestroyed);
        }
        Active = new Scene(name);
        _engine.RestartSteps();
        build(Active);
        Loaded?.Invoke(name);
    }

    /// <summary>Loads a scene at the start of the next frame and then calls <paramref name="onComplete"/>.</summary>
    public void LoadInBackground(string name, Action? onComplete = null)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"[SceneManager] LoadInBackground: scene '{name}' is not registered.");
            return;
        }
        _pending = (name, onComplete);
    }

    public bool IsLoading => _pending != null;

    internal void ProcessPending()
    {
        if (_pending is not { } p) return;
        _pending = null;
        Load(p.name);
        p.onComplete?.Invoke();
    }

    internal IEnumerable<Node> AllRoots()
    {
        foreach (var r in Active.roots.ToArray()) yield return r;
        foreach (var r in Persistent.roots.ToArray()) yield return r;
    }

    internal Node? FindNode(Func<Node, bool> match, bool includeInactive)
    {
        foreach (var root in AllRoots())
        {
            var found = FindIn(root, match, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static Node? FindIn(Node node, Func<Node, bool> match, bool includeInactive)
    {
        if (node.destroyed || node.pendingDestroy) return null;
        if (!includeInactive && !node.ActiveSelf) return null;
        if (match(node)) return node;
        foreach (var c in node.children)
        {
            var f = FindIn(c, match, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    internal List<Node> FindNodes(Func<Node, bool> match, bool includeInactive)
    {
        var list = new List<Node>();
        foreach (var root in AllRoots()) Collect(root, match, includeInactive, list);
        return list;
    }

    private static void Collect(Node node, Func<Node, bool> match, bool includeInactive, List<Node> list)
    {
        if (node.destroyed || node.pendingDestroy) return;
        if (!includeInactive && !node.ActiveSelf) return;
        if (match(node)) list.Add(node);
        foreach (var c in node.children) Collect(c, match, includeInactive, list);
    }

    internal List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var node in FindNodes(_ => true, includeInactive))
            foreach (var c in node.components)
                if (!c.destroyed && c is T t && (includeInactive || c.Enabled)) list.Add(t);
        return list;
    }
}
