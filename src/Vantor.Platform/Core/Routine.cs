using System.Collections;

namespace Vantor.Platform;

/// <summary>A running routine. Stop it through its handle; it also stops with its owner.</summary>
public sealed class Routine : IWait
{
    // Not readonly: a struct whose calls change it in place.
    internal EnumeratorStack stack;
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

/// <summary>The bodies a routine runs, innermost on top. Most routines never nest, so the top is kept apart and
/// a stack for the ones below is made only when one does (a routine starts with every shot).</summary>
internal struct EnumeratorStack
{
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;

    public readonly int Count => _top == null ? 0 : 1 + (_below?.Count ?? 0);

    public void Push(IEnumerator e)
    {
        if (_top != null) (_below ??= new Stack<IEnumerator>()).Push(_top);
        _top = e;
    }

    public readonly IEnumerator Peek() => _top ?? throw new InvalidOperationException("The routine has nothing to run.");

    public IEnumerator Pop()
    {
        var top = Peek();
        _top = _below is { Count: > 0 } b ? b.Pop() : null;
        return top;
    }

    public void Clear()
    {
        _top = null;
        _below?.Clear();
    }
}
