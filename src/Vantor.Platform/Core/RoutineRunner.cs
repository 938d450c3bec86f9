/*
 * Runs routine bodies, which are iterators, in slices. Start and the resuming passes call Advance,
 * which steps the innermost body until it yields something to wait for and records that wait on
 * the Routine. Tick, ResumeStepWaiters and ResumeEndOfFrame each test the kinds of wait they own
 * and call Advance again once one is met. Ended routines stay in the running list, skipped by the
 * IsRunning checks, until Tick sweeps them out.
 */
using System.Collections;

namespace Vantor.Platform;

/// <summary>Advances routines at their points in the frame.</summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _running = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _endOfFrameSpare = new();

    internal RoutineRunner(Engine engine) { _engine = engine; }

    public int Count => _running.Count;

    /// <summary>Starts a routine: it runs at once up to its first wait. Owner may be null (a free routine).</summary>
    public Routine Start(IEnumerator body, Behaviour? owner = null)
    {
        var r = new Routine(owner, body);
        if (owner != null)
        {
            // Templates never run, so neither do their routines.
            if (owner.destroyed || owner.Node == null || !owner.Node.Live || !owner.Node.ActiveInHierarchy)
            {
                Log.Warning($"[Routine] Start: {owner.GetType().Name} on '{owner.Node?.Name}' is not active; the routine does not run.");
                // The caller still gets a handle, but one that has already ended, so a routine
                // that yields it goes straight on.
                r.Stop();
                return r;
            }
            owner.routines.Add(r);
        }
        _running.Add(r);
        Advance(r);
        return r;
    }

    private void Advance(Routine r)
    {
        var t = _engine.Time;
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, r.owner != null ? $"routine of {r.owner.GetType().Name} on '{r.owner.Node?.Name}'" : "routine");
                r.Finish();
                return;
            }
            // The body may have stopped its own routine during MoveNext; its stack is then empty
            // and Pop would throw.
            if (!r.IsRunning) return;
            if (!moved)
            {
                // When a nested body ends, the one below it continues in the same pass, without
                // losing a frame.
                r.stack.Pop();
                if (r.stack.Count == 0) { r.Finish(); return; }
                continue;
            }
            var y = top.Current;
            r.custom = null; r.condition = null; r.child = null;
            r.yieldFrame = t.frameCount;
            switch (y)
            {
                case null:
                    r.kind = WaitKind.Frame;
                    return;
                case Wait.SecondsWait s:
                    r.kind = s.real ? WaitKind.RealSeconds : WaitKind.Seconds;
                    // With 10.0 s elapsed, a 0.5 s wait gets target 10.5, on the clock that
                    // matches its kind.
                    r.target = (s.real ? t.realSinceStartup : t.elapsed) + s.Duration;
                    return;
                case Wait.StepWait:
                    r.kind = WaitKind.Step;
                    r.targetStep = t.stepCount + 1;
                    return;
                case Wait.EndOfFrameWait:
                    r.kind = WaitKind.EndOfFrame;
                    _endOfFrame.Add(r);
                    return;
                case Wait.ConditionWait c:
                    // A condition already met goes on at once, as it would when checked this frame.
                    r.condition = c.Condition;
                    r.conditionUntil = c.until;
                    // False can also mean that the condition threw and Check ended the routine,
                    // hence the second test.
                    if (Check(r)) continue;
                    if (!r.IsRunning) return;
                    r.kind = WaitKind.Condition;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case Routine other:
                    // Routine is itself an IWait, so this case must come before the general one. A
                    // child that has already ended costs no wait.
                    if (!other.IsRunning) continue;
                    r.kind = WaitKind.Child;
                    r.child = other;
                    return;
                case IWait w:
                    r.custom = w;
                    if (!KeepsWaiting(r)) { if (!r.IsRunning) return; continue; }
                    r.kind = WaitKind.Custom;
                    return;
                default:
                    r.kind = WaitKind.Frame;
                    return;
            }
        }
    }

    /// <summary>Per-frame pass after the updates: frames, seconds, conditions, children and custom waits.</summary>
    internal void Tick()
    {
        var t = _engine.Time;
        int n = _running.Count;
        // The count is taken before the pass, so routines started by a resumed body are appended
        // past it and first checked on the next Tick.
        for (int i = 0; i < n && i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning) continue;
            // The frame test keeps a wait from ending in the frame that yielded it, even for zero
            // seconds. Child and custom waits lack it, so a parent listed after its child can
            // resume in the pass that ends the child. Step and end-of-frame waits fall to false
            // because their own passes resume them.
            bool go = r.kind switch
            {
                WaitKind.Frame => r.yieldFrame < t.frameCount,
                WaitKind.Seconds => r.yieldFrame < t.frameCount && t.elapsed + 1e-7 >= r.target,
                WaitKind.RealSeconds => r.yieldFrame < t.frameCount && t.realSinceStartup + 1e-7 >= r.target,
                WaitKind.Condition => r.yieldFrame < t.frameCount && Check(r),
                WaitKind.Child => r.child == null || !r.child.IsRunning,
                WaitKind.Custom => r.custom == null || !KeepsWaiting(r),
                _ => false,
            };
            if (go) Advance(r);
        }
        _running.RemoveAll(r => !r.IsRunning);
    }

    // A faulty wait ends its own routine with a log line; the frame goes on.
    private static bool Check(Routine r)
    {
        // Until passes true and goes on when the condition is true; While passes false and goes on
        // when it is false.
        try { return r.conditionUntil == r.condition!(); }
        catch (Exception e) { Log.Exception(e, "routine condition"); r.Finish(); return false; }
    }

    private static bool KeepsWaiting(Routine r)
    {
        // False after an exception reads as ready to go on, but the routine has ended by then, so
        // Advance does nothing.
        try { return r.custom!.KeepWaiting; }
        catch (Exception e) { Log.Exception(e, "routine wait"); r.Finish(); return false; }
    }

    internal void ResumeStepWaiters()
    {
        var t = _engine.Time;
        int n = _running.Count;
        for (int i = 0; i < n && i < _running.Count; i++)
        {
            var r = _running[i];
            // A body that yields another step here gets a target of stepCount + 1, so it resumes
            // once per step.
            if (r.IsRunning && r.kind == WaitKind.Step && t.stepCount >= r.targetStep) Advance(r);
        }
    }

    internal void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // Two lists swapped each frame: waiters that yield the end of frame again go to the other one.
        var batch = _endOfFrame;
        _endOfFrame = _endOfFrameSpare;
        foreach (var r in batch)
            if (r.IsRunning && r.kind == WaitKind.EndOfFrame) Advance(r);
        batch.Clear();
        _endOfFrameSpare = batch;
    }
}
