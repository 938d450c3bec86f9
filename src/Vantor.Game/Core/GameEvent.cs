using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// A list of subscribers called in subscription order. Raising works on a snapshot, so subscribers may add or
/// remove themselves while it runs; a subscriber that throws is logged and the others still run.
/// </summary>
public sealed class GameEvent
{
    private readonly string _name;
    private readonly List<Action> _handlers = new();

    public GameEvent(string name) => _name = name;

    public int Count => _handlers.Count;

    public void Add(Action handler) => _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    /// <summary>Removes the latest subscription of the handler; false when it was not subscribed.</summary>
    public bool Remove(Action handler)
    {
        int index = _handlers.LastIndexOf(handler);
        if (index < 0) return false;
        _handlers.RemoveAt(index);
        return true;
    }

    public void Clear() => _handlers.Clear();

    public void Raise()
    {
        foreach (var handler in _handlers.ToArray())
        {
            try { handler(); }
            catch (Exception e) { Log.Exception(e, $"EventCenter.{_name}"); }
        }
    }
}

/// <summary>
/// A list of subscribers of one payload, called in subscription order. A subscriber may ask for a more specific
/// payload type than the event carries (<see cref="Add{TPayload}"/>); it is then called only with payloads of
/// that type.
/// </summary>
public sealed class GameEvent<T>
{
    private readonly string _name;
    private readonly List<(Delegate key, Action<T> call)> _handlers = new();

    public GameEvent(string name) => _name = name;

    public int Count => _handlers.Count;

    public void Add(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add((handler, handler));
    }

    public void Add<TPayload>(Action<TPayload> handler) where TPayload : T
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (handler is Action<T> direct)
        {
            _handlers.Add((handler, direct));
            return;
        }
        _handlers.Add((handler, payload =>
        {
            if (payload is TPayload typed) handler(typed);
            else Log.Error($"[EventCenter] {_name}: a subscriber expects {typeof(TPayload).Name} but got {payload?.GetType().Name ?? "null"}.");
        }));
    }

    /// <summary>Removes the latest subscription of the handler; false when it was not subscribed.</summary>
    public bool Remove(Delegate handler)
    {
        for (int i = _handlers.Count - 1; i >= 0; i--)
        {
            if (Equals(_handlers[i].key, handler))
            {
                _handlers.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    public void Clear() => _handlers.Clear();

    public void Raise(T payload)
    {
        foreach (var (_, call) in _handlers.ToArray())
        {
            try { call(payload); }
            catch (Exception e) { Log.Exception(e, $"EventCenter.{_name}"); }
        }
    }
}
