/*
 * Covers routines at their edges: waiters that end early, broken frame times, time scale changes
 * inside a physics step, and exceptions in routines or in the waits they yield. Small helper
 * enumerators wait for frames or for a given object and then call back, so a test can see whether
 * a routine got to its end. Each test starts them on a Host, runs frames and checks which routines
 * finished, stopped or went on. A routine belongs to the behaviour that started it and stops with
 * that owner, but not with someone who merely waits on it.
 */
using System.Collections;

namespace Vantor.Platform.Tests.Core;

public class RoutineEdgeTests : EngineTest
{
    private sealed class Host : Behaviour
    {
        public Action? onStep;
        protected internal override void OnStep() => onStep?.Invoke();
    }

    private static Host NewHost(string name = "host") => new Node(name).AddComponent<Host>();

    /// <summary>
    /// Calls done only after count yields, so a routine stopped earlier never reports.
    /// </summary>
    private static IEnumerator Frames(int count, Action done)
    {
        for (int i = 0; i < count; i++) yield return null;
        done();
    }

    private static IEnumerator Await(object what, Action done)
    {
        yield return what;
        done();
    }

    public static TheoryData<string> WaiterEnds => new() { "stopped", "owner destroyed", "owner deactivated" };

    // A page that waits for a request of a long-lived controller may go away; the request must still finish.
    [Theory]
    [MemberData(nameof(WaiterEnds))]
    public void Ending_a_waiter_leaves_the_awaited_routine_of_another_owner_running(string how)
    {
        var service = NewHost("service");
        var page = NewHost("page");
        bool requestDone = false, waiterDone = false;
        // Needs four frames, so it is still running when the waiter ends after one. The six frames
        // that follow leave it enough time to finish.
        var request = service.StartRoutine(Frames(4, () => requestDone = true));
        var waiter = page.StartRoutine(Await(request, () => waiterDone = true));
        Step(1);
        switch (how)
        {
            case "stopped": waiter.Stop(); break;
            case "owner destroyed": Node.Destroy(page.Node); break;
            default: page.Node.SetActive(false); break;
        }
        Step(6);
        Assert.True(requestDone);
        Assert.False(request.IsRunning);
        // The request did finish, so this shows that the ended waiter was not resumed by it.
        Assert.False(waiterDone);
        Assert.False(waiter.IsRunning);
    }

    [Fact]
    public void Routines_of_the_same_owner_stop_together_when_it_is_destroyed()
    {
        var host = NewHost();
        bool innerDone = false;
        var inner = host.StartRoutine(Frames(4, () => innerDone = true));
        // Both routines have the same owner here, so unlike in the test above the awaited one must
        // stop as well.
        host.StartRoutine(Await(inner, () => { }));
        Step(1);
        Node.Destroy(host.Node);
        Step(6);
        Assert.False(innerDone);
        Assert.False(inner.IsRunning);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-1f)]
    public void A_broken_frame_time_does_not_spoil_the_clocks(float bad)
    {
        var host = NewHost();
        bool scaled = false, real = false;
        host.StartRoutine(Await(Wait.Seconds(1f), () => scaled = true));
        host.StartRoutine(Await(Wait.RealSeconds(1f), () => real = true));
        Engine.Frame(bad);
        Assert.True(float.IsFinite(Engine.Time.RealSinceStartup));
        Assert.True(float.IsFinite(Engine.Time.Elapsed));
        // An infinite frame taken at face value would complete both waits at once.
        Assert.False(scaled || real);
        StepSeconds(1.05f);
        Assert.True(scaled);
        Assert.True(real);
        // A step is 0.02 s, so 1.05 s holds 52 of them. The range allows for rounding but not for
        // a burst of steps caused by the bad frame.
        Assert.InRange(Engine.Time.StepCount, 50, 53);
    }

    // One 0.1 s frame holds five steps; the scale set during the first one applies to the rest.
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 3)]
    [InlineData(1f, 5)]
    [InlineData(2f, 9)]
    public void Time_scale_changed_inside_a_step_applies_to_the_remaining_steps(float newScale, int expectedSteps)
    {
        var host = NewHost();
        Step(1, 0.001f); // starts the host
        int steps = 0;
        host.onStep = () => { if (steps++ == 0) Engine.Time.Scale = newScale; };
        Engine.Frame(0.1f);
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void Step_waiter_started_inside_a_step_goes_on_after_the_next_step()
    {
        var host = NewHost();
        Step(1, 0.001f);
        var resumedAt = new List<long>();
        long startedAt = -1;
        host.onStep = () =>
        {
            // Only the first step starts the routine, since OnStep runs again in the later ones.
            if (startedAt >= 0) return;
            startedAt = Engine.Time.StepCount;
            host.StartRoutine(StepTwice(resumedAt));
        };
        // One step per frame: the first starts the routine and the next two resume it.
        Step(3, 0.02f);
        // The step in which the routine was started must not count as the one it waits for.
        Assert.Equal([startedAt + 1, startedAt + 2], resumedAt);
    }

    private IEnumerator StepTwice(List<long> log)
    {
        yield return Wait.PhysicsStep;
        log.Add(Engine.Time.StepCount);
        yield return Wait.PhysicsStep;
        log.Add(Engine.Time.StepCount);
    }

    [Fact]
    public void Exception_in_a_nested_routine_ends_it_and_a_waiter_on_it_goes_on()
    {
        using var log = Log.Capture();
        var host = NewHost();
        bool waiterDone = false;
        var failing = host.StartRoutine(Throws());
        host.StartRoutine(Await(failing, () => waiterDone = true));
        Step(2);
        Assert.False(failing.IsRunning);
        // A waiter is released when the awaited routine ends, even if it ended by an exception.
        // Otherwise it would wait forever.
        Assert.True(waiterDone);
        Assert.Contains(log.Errors, e => e.Contains("nested boom"));
    }

    private static IEnumerator Throws()
    {
        yield return null;
        // Yielding an enumerator runs it nested, so the exception comes from inside Inner and has
        // to end this outer routine too.
        yield return Inner();
    }

    private static IEnumerator Inner()
    {
        yield return null;
        throw new InvalidOperationException("nested boom");
    }
}

public class RoutineFaultTests : EngineTest
{
    private sealed class Host : Behaviour;

    /// <summary>
    /// Keeps waiting for okChecks checks and throws on the next one: 0 throws on the first check, 1
    /// on the second.
    /// </summary>
    private sealed class BadWait(int okChecks) : IWait
    {
        private int _checks;
        public bool KeepWaiting => ++_checks > okChecks ? throw new InvalidOperationException("wait boom") : true;
    }

    private static IEnumerator Await(object what) { yield return what; }

    private static IEnumerator Ticker(Action tick) { while (true) { tick(); yield return null; } }

    // A faulty wait belongs to its routine: it ends that routine with a log line, and the frame goes on.
    [Theory]
    [InlineData("condition fails at once")]
    [InlineData("condition fails later")]
    [InlineData("custom wait fails at once")]
    [InlineData("custom wait fails later")]
    [InlineData("finished handler fails")]
    public void Faulty_waits_end_only_their_routine(string fault)
    {
        using var log = Log.Capture();
        var host = new Node("h").AddComponent<Host>();
        int checks = 0, ticks = 0, lateTicks = 0;
        // A healthy routine on the same host, to show that a fault ends neither the owner's other
        // routines nor the owner.
        host.StartRoutine(Ticker(() => ticks++));
        Routine? bad = null;
        // Wraps the start as well as the frames, since a wait may already be checked inside
        // StartRoutine.
        var exception = Record.Exception(() =>
        {
            bad = fault switch
            {
                "condition fails at once" => host.StartRoutine(Await(Wait.Until(() => throw new InvalidOperationException("wait boom")))),
                "condition fails later" => host.StartRoutine(Await(Wait.Until(() => ++checks > 1 ? throw new InvalidOperationException("wait boom") : false))),
                "custom wait fails at once" => host.StartRoutine(Await(new BadWait(0))),
                "custom wait fails later" => host.StartRoutine(Await(new BadWait(1))),
                _ => host.StartRoutine(Await(null!)),
            };
            if (fault == "finished handler fails") bad.Finished += () => throw new InvalidOperationException("wait boom");
            Tween.Value(0, 1, 10, _ => lateTicks++);
            Step(3);
        });
        Assert.Null(exception);
        Assert.False(bad!.IsRunning);
        Assert.True(ticks >= 3, "the other routine stopped");
        // The tween calls back once a frame, so exactly three calls show that no frame was cut
        // short by the fault.
        Assert.Equal(3, lateTicks);
        Assert.Contains(log.Errors, e => e.Contains("wait boom"));
    }
}
