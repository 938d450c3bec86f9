namespace Vantor.Platform;

/// <summary>
/// Services of one engine by type. The program installs the real ones at start-up; a piece that is not built yet
/// is reached through its interface with <see cref="GetOrAdd{T}"/>, whose stand-in lives until the real one is set.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class =>
        _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"Service {typeof(T).Name} is not available.");

    /// <summary>The registered service, or <paramref name="standIn"/>'s result registered in its place.</summary>
    public T GetOrAdd<T>(Func<T> standIn) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = standIn();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>Removes the service registered under <typeparamref name="T"/> if it is <paramref name="service"/>
    /// (a controller that goes away leaves a newer one alone).</summary>
    public bool Remove<T>(T service) where T : class
    {
        if (!_services.TryGetValue(typeof(T), out var s) || !ReferenceEquals(s, service)) return false;
        return _services.Remove(typeof(T));
    }

    public bool Has<T>() where T : class => _services.ContainsKey(typeof(T));

    internal IEnumerable<object> All => _services.Values.Distinct();

    internal void Clear() => _services.Clear();
}
