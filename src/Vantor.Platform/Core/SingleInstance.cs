namespace Vantor.Platform;

/// <summary>
/// A long-lived controller: the first one created becomes the instance of its engine and survives scene changes;
/// a later one (brought by loading its scene again) destroys itself. <see cref="Instance"/> falls back to the scene
/// object named <see cref="InstanceName"/> when no instance is set.
/// </summary>
public abstract class SingleInstance<T> : Behaviour where T : SingleInstance<T>
{
    /// <summary>Name of the scene object that carries the controller (the class name).</summary>
    public static string InstanceName { get; } = typeof(T).Name;

    public static T? Instance
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            var registry = Engine.Current.Instances;
            var instance = registry.Get<T>();
            if (instance == null)
            {
                // The search by name finds a copy in the tree that has not claimed itself yet. Every live copy
                // claims itself when it is created, so after a search that found none only a new copy can end the
                // miss, and its claim does.
                if (registry.Missed(typeof(T))) return null;
                var found = Node.Find(InstanceName)?.GetComponent<T>();
                if (found != null && !found.IsDuplicate && !found.IsDestroyed) { Claim(found); instance = found; }
                else registry.NoteMissing(typeof(T));
            }
            return instance;
        }
    }

    public static bool HasInstance => Instance != null;

    /// <summary>True for a copy that found an instance already there and destroyed itself.</summary>
    public bool IsDuplicate { get; private set; }

    private static void Claim(T candidate)
    {
        Engine.Current.Instances.Set(candidate);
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
        if (Engine.HasCurrent) Engine.Current.Instances.Release((T)this);
        OnDestroyInstance();
    }

    /// <summary>The creation hook of the surviving instance.</summary>
    protected virtual void OnCreateInstance() { }

    protected virtual void OnDestroyInstance() { }
}
