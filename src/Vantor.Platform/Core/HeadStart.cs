namespace Vantor.Platform;

/// <summary>
/// Work begun on a thread of its own before the engine that needs it exists (a program starts its slow
/// reads and opens first thing, beside the window). It runs outside the starter's flow of control: its log lines
/// are held and written, once, in the flow that takes the result, as if the work had run there.
/// </summary>
public sealed class HeadStart<T>
{
    private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private LogLine[] _lines = [];
    private int _taken;

    private HeadStart() { }

    /// <summary>Starts <paramref name="work"/> now. Not a pool task: waiting for one that has not started may run
    /// it on the waiting thread, in the waiter's flow, and its lines would reach the waiter's sinks twice.</summary>
    public static HeadStart<T> Begin(Func<T> work, string name)
    {
        var start = new HeadStart<T>();
        using (ExecutionContext.SuppressFlow())
            new Thread(() => start.Run(work)) { IsBackground = true, Name = name }.Start();
        return start;
    }

    private void Run(Func<T> work)
    {
        T value;
        using (var capture = Log.Capture())
        {
            try { value = work(); }
            catch (Exception e)
            {
                _lines = [.. capture.Lines];
                _done.SetException(e);
                return;
            }
            _lines = [.. capture.Lines];
        }
        _done.SetResult(value);
    }

    /// <summary>Waits for the result; the first taker's flow gets the work's log lines. An exception of the work
    /// is thrown here.</summary>
    public T Take()
    {
        try { _done.Task.Wait(); }
        catch (AggregateException) { /* thrown below, after the lines */ }
        if (Interlocked.Exchange(ref _taken, 1) == 0)
            foreach (var line in _lines) Log.Write(line.Level, line.Text);
        return _done.Task.GetAwaiter().GetResult();
    }
}
