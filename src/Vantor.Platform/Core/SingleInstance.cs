namespace Vantor.Platform;

/// <summary>
/// A long-lived controller: the first one created becomes the instance and survives scene changes; a later one
/// (brought by loading its scene again) destroys itself. <see cref="Instance"/> falls back to the scene object
/// named <see cref="InstanceName"/> when no instance is set.
/// </summary>
public abstract class SingleInstance<T> : Behaviour where T : SingleInstance<T>
{
    private static T? s_instance;
    private static Engine? s_engine;

    /// <summary>Name of the scene object that carries the controller (defaults to the class name).</summary>
    public static string InstanceName { get; set; } = typeof(T).Name;

    public static T? Instance
    {
        get
        {
            if (s_instance != null && (s_instance.IsDestroyed || !Engine.HasCurrent || s_engine != Engine.Current))
                s_instance = null;
            if (s_instance == null && Engine.HasCurrent)
            {
                var found = Node.Find(InstanceName)?.GetComponent<T>();
                if (found != null && !found.IsDuplicate) Claim(found);
            }
            return s_instance;
        }
    }

    public static bool HasInstance => Instance != null;

    /// <summary>True for a copy that found an instance already there and destroyed itself.</summary>
    public bool IsDuplicate { get; private set; }

    private static void Claim(T candidate)
    {
        s_instance = candidate;
        s_engine = Engine.Current;
        candidate.Node.KeepAcrossScenes();
    }

    protected internal sealed override void OnCreate()
    {
        var current = Instance;
        if (current != null && current != this)
        {
            IsDuplicate = true;
            Enabled = false;
            Node.Destroy(Node);
            return;
        }
        Claim((T)this);
        OnCreateInstance();
    }

    protected internal sealed override void OnDestroy()
    {
        if (IsDuplicate) return;
        if (s_instance == this) s_instance = null;
        OnDestroyInstance();
    }

    /// <summary>The creation hook of the surviving instance.</summary>
    protected virtual void OnCreateInstance() { }

    protected virtual void OnDestroyInstance() { }
}
