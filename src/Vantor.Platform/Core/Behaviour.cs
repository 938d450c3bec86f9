using System.Collections;

namespace Vantor.Platform;

/// <summary>
/// Anything attached to a node: game behaviours, colliders, renderers and UI elements all derive from it.
/// Lifecycle order: OnCreate (once, when first active), OnEnable, OnStart (before the first update),
/// then per frame OnUpdate / OnStep (per physics step) / OnLateUpdate, and OnDisable / OnDestroy.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    internal bool created;
    internal bool started;
    internal bool destroyed;
    internal bool enabledCalled;
    internal readonly List<Routine> routines = new();

    public Node Node { get; internal set; } = null!;

    /// <summary>Shortcut for the node's name, handy in log lines.</summary>
    public string Name => Node.Name;

    public bool IsDestroyed => destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Node != null && Node.Live) Node.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on an active node in a live tree.</summary>
    public bool IsActiveAndEnabled => _enabled && !destroyed && Node != null && Node.Live && Node.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnStep() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on the copy right after a clone, once all references are remapped and before OnCreate.</summary>
    protected internal virtual void OnCloned(Behaviour source) { }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T AddComponent<T>() where T : Behaviour, new() => Node.AddComponent<T>();

    /// <summary>Starts a routine owned by this behaviour: it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => Engine.Current.Routines.Start(body, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        // Each stop takes its routine out of the list: walk a copy, from a shared pool (pooled shots stop theirs
        // at every release).
        int count = routines.Count;
        if (count == 0) return;
        var copy = System.Buffers.ArrayPool<Routine>.Shared.Rent(count);
        try
        {
            routines.CopyTo(copy);
            for (int i = 0; i < count; i++) copy[i].Stop();
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<Routine>.Shared.Return(copy);
        }
        routines.Clear();
    }

    public override string ToString() => $"{GetType().Name} on {(Node == null ? "(none)" : Node.Name)}";
}
