namespace Vantor.Platform;

/// <summary>
/// The controllers that exist once per engine: the long-lived single instances and the scene-bound controllers
/// of the loaded scene (a battle's controller, its spawner). Kept by the engine so a new engine starts without
/// the last one's controllers.
/// </summary>
public sealed class InstanceRegistry
{
    private readonly Dictionary<Type, Behaviour> _instances = new();
    // Types whose search by name found nothing: a controller a run does without (the audio of a headless
    // battle) is asked for at every hit, and each search walks the whole tree. A copy made later claims itself
    // (Set), which ends the miss.
    private readonly HashSet<Type> _missed = new();

    /// <summary>The instance of <typeparamref name="T"/>, or null (a destroyed one is forgotten). One whose
    /// destruction is queued for the end of the frame still counts; <see cref="GetAlive{T}"/> does not.</summary>
    public T? Get<T>() where T : Behaviour
    {
        if (!_instances.TryGetValue(typeof(T), out var b)) return null;
        if (!b.IsDestroyed) return (T)b;
        _instances.Remove(typeof(T));
        return null;
    }

    /// <summary>The instance unless it is destroyed or about to be.</summary>
    public T? GetAlive<T>() where T : Behaviour => Get<T>() is { } b && Node.IsAlive(b) ? b : null;

    public void Set<T>(T instance) where T : Behaviour
    {
        _instances[typeof(T)] = instance;
        _missed.Remove(typeof(T));
    }

    internal bool Missed(Type type) => _missed.Contains(type);

    internal void NoteMissing(Type type) => _missed.Add(type);

    /// <summary>Forgets <paramref name="instance"/> if it is the registered one.</summary>
    public void Release<T>(T instance) where T : Behaviour
    {
        if (_instances.TryGetValue(typeof(T), out var b) && ReferenceEquals(b, instance)) _instances.Remove(typeof(T));
    }

    internal int Count => _instances.Count;

    internal void Clear()
    {
        _instances.Clear();
        _missed.Clear();
    }
}
