using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game.Progression.Missions;

/// <summary>
/// A live tracker of one pending mission, attached to one of the mission controller's holder objects. It reads its
/// parameters when it starts, listens to the game's events and reports to the controller when its goal is met. It
/// keeps no progress of its own beyond counters that start again with each tracker.
/// </summary>
public abstract class Mission : Behaviour
{
    public MissionInfo info = new();

    private readonly List<Action> _unsubscribe = new();

    /// <summary>True once the tracker reported or was let go: it no longer counts as running.</summary>
    public bool released { get; private set; }

    /// <summary>Attaches a new tracker of kind <typeparamref name="T"/> to <paramref name="holder"/> and starts it.</summary>
    public static T AddMission<T>(Node holder, MissionInfo info) where T : Mission, new()
    {
        ArgumentNullException.ThrowIfNull(holder);
        var mission = holder.AddComponent<T>();
        mission.Init(info);
        return mission;
    }

    public void Init(MissionInfo mission)
    {
        info = mission ?? throw new ArgumentNullException(nameof(mission));
        Init();
    }

    /// <summary>How far the goal is, for the mission list (the count so far, and the count to reach); null for a
    /// kind met in one go, such as winning a stage.</summary>
    public virtual (int done, int goal)? progress => null;

    /// <summary>The kind's start: reads the parameters and subscribes the handlers.</summary>
    public virtual void Init() => throw new NotImplementedException("[Mission] Init not implemented.");

    public virtual void Achieved()
    {
        if (released) return;
        var controller = MissionController.instance;
        if (controller == null)
        {
            Log.Error($"[Mission] Achieved: there is no mission controller; mission {info.id} is not recorded.");
            return;
        }
        controller.MissionAchieved(this);
    }

    /// <summary>Stops listening now; the controller destroys the tracker at the end of the frame. Two events in the
    /// same frame therefore cannot report one mission twice.</summary>
    public void Release()
    {
        released = true;
        foreach (var remove in _unsubscribe) remove();
        _unsubscribe.Clear();
    }

    protected override void OnDestroy() => Release();

    protected void Subscribe<T>(GameEvent<T> e, Action<T> handler)
    {
        e.Add(handler);
        _unsubscribe.Add(() => e.Remove(handler));
    }

    protected void Subscribe<TEvent, TPayload>(GameEvent<TEvent> e, Action<TPayload> handler) where TPayload : TEvent
    {
        e.Add(handler);
        _unsubscribe.Add(() => e.Remove(handler));
    }

    /// <summary>An integer parameter, or null after logging <paramref name="missing"/> when it is absent or
    /// <paramref name="unreadable"/> when it does not parse.</summary>
    protected int? IntParameter(string key, string missing, string? unreadable = null)
    {
        if (!info.HasKey(key))
        {
            Log.Error(missing);
            return null;
        }
        string text = info.GetKey(key, "");
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        Log.Error(unreadable ?? $"[{GetType().Name}] Init: \"{text}\" cannot be converted to integer.");
        return null;
    }
}
