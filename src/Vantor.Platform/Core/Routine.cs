using System.Collections;

namespace Vantor.Platform;

/// <summary>A running routine. Stop it through its handle; it also stops with its owner.</summary>
public sealed class Routine : IWait
{
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly Behaviour? owner;
    internal WaitKind kind;
    internal double target;
    internal long targetStep;
    internal int yieldFrame;
    internal Func<bool>? condition;
    internal bool conditionUntil;
    internal IWait? custom;
    internal Routine? child;
    private bool _done;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public bool IsRunning => !_done;
    bool IWait.KeepWaiting => !_done;

    /// <summary>Raised once when the routine ends (finished or stopped).</summary>
    public event Action? Finished;

    public void Stop()
    {
        if (_done) return;
        _done = true;
        stack.Clear();
        // A routine waited on has its own owner and goes on: a page closing must not cancel a controller's request.
        child = null;
        owner?.routines.Remove(this);
        try { Finished?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "routine finished handler"); }
    }

    internal void Finish() => Stop();
}
