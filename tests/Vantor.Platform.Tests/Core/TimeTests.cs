/*
 * Checks everything that depends on engine time: routine waits, physics steps, easing curves,
 * tweens and the world clock. Most tests start a routine or tween that sets a flag or counter,
 * advance the engine with Step or StepSeconds, and compare the result with the time that passed.
 * Time scale decides how much of a real frame counts for scaled waits, steps and tweens, while the
 * real-time variants ignore it. Routines need an owning component, which NewHost supplies.
 */
using System.Collections;
using System.Numerics;

namespace Vantor.Platform.Tests.Core;

public class TimeTests : EngineTest
{
    private sealed class Host : Behaviour;

    private Host NewHost() => new Node("host").AddComponent<Host>();

    /// <summary>
    /// The wait is passed as an object so that a nested routine can be given as well as a Wait
    /// value; the callback runs only after it has ended.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// The real times sit just either side of the limit: at scale 0.5, 1.95 s is 0.975 scaled
    /// seconds and not enough, while 2.05 s is 1.025. At scale 0 no real time is enough.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0f, true)]
    [InlineData(1f, 0.95f, false)]
    [InlineData(0.5f, 1.95f, false)]
    [InlineData(0.5f, 2.05f, true)]
    [InlineData(0f, 10f, false)]
    public void Scaled_seconds_follow_the_time_scale(float scale, float realSeconds, bool expectDone)
    {
        Engine.Time.Scale = scale;
        bool done = false;
        NewHost().StartRoutine(WaitThen(Wait.Seconds(1f), () => done = true));
        StepSeconds(realSeconds);
        Assert.Equal(expectDone, done);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Real_seconds_ignore_the_time_scale(float scale)
    {
        Engine.Time.Scale = scale;
        bool done = false;
        NewHost().StartRoutine(WaitThen(Wait.RealSeconds(1f), () => done = true));
        StepSeconds(0.95f);
        Assert.False(done);
        // The total is now 1.05 s, just past the one-second wait.
        StepSeconds(0.1f);
        Assert.True(done);
    }

    [Theory]
    [InlineData(1f, 50)]   // 1 s of frames at scale 1: 50 steps
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void Physics_steps_count_scaled_time(float scale, int expectedSteps)
    {
        Engine.Time.Scale = scale;
        int resumed = 0;
        NewHost().StartRoutine(CountSteps(() => resumed++));
        StepSeconds(1f);
        // One step fewer is allowed because the last one can fall just beyond the summed frame
        // times. The lower bound is held at 0 so that scale 0 gives the range 0 to 0.
        Assert.InRange(resumed, Math.Max(0, expectedSteps - 1), expectedSteps);
        Assert.InRange(Engine.Time.StepCount, Math.Max(0, expectedSteps - 1), expectedSteps);
    }

    /// <summary>
    /// The loop has no end of its own; it counts one tick for each physics step it is resumed on.
    /// </summary>
    private static IEnumerator CountSteps(Action tick)
    {
        while (true)
        {
            yield return Wait.PhysicsStep;
            tick();
        }
    }

    [Fact]
    public void Frame_wait_resumes_on_the_next_frame_not_the_same()
    {
        var log = new List<int>();
        // Brings the frame count to 1, so the first entry below can be told from a count that
        // never moved.
        Step(1);
        NewHost().StartRoutine(Frames(log));
        // No frame has run since the routine was started, so this entry shows that StartRoutine
        // itself runs the code up to the first yield.
        Assert.Equal([1], log);
        Step(1);
        Assert.Equal([1, 2], log);
    }

    private IEnumerator Frames(List<int> log)
    {
        log.Add(Engine.Time.FrameCount);
        yield return null;
        log.Add(Engine.Time.FrameCount);
    }

    [Fact]
    public void Until_while_nested_and_end_of_frame()
    {
        bool flag = false, untilDone = false, whileDone = false, nestedDone = false, eofDone = false;
        var host = NewHost();
        // Until and While get opposite conditions on the same flag, so both must hold back while
        // it is false and both resume once it is true.
        host.StartRoutine(WaitThen(Wait.Until(() => flag), () => untilDone = true));
        host.StartRoutine(WaitThen(Wait.While(() => !flag), () => whileDone = true));
        // The outer routine waits on the inner one, so its callback needs the inner 0.1 s wait to
        // finish first.
        host.StartRoutine(WaitThen(WaitThen(Wait.Seconds(0.1f), () => { }), () => nestedDone = true));
        host.StartRoutine(WaitThen(Wait.EndOfFrame, () => eofDone = true));
        Assert.False(eofDone);
        Step(1);
        Assert.True(eofDone);
        Assert.False(untilDone || whileDone);
        flag = true;
        Step(1);
        Assert.True(untilDone && whileDone);
        StepSeconds(0.2f);
        Assert.True(nestedDone);
    }

    [Fact]
    public void Routines_stop_through_their_handle_and_with_their_owner()
    {
        int a = 0, b = 0;
        var host = NewHost();
        var ra = host.StartRoutine(Loop(() => a++));
        NewHost().StartRoutine(Loop(() => b++));
        // The second host was not kept in a variable; index 1 picks it out by creation order.
        var other = Node.FindAll<Host>()[1];
        Step(2);
        ra.Stop();
        Node.Destroy(other.Node);
        Step(1);
        // The counts are taken one frame after stopping, so only ticks from later frames would
        // make the test fail.
        int a0 = a, b0 = b;
        Step(3);
        Assert.Equal(a0, a);
        Assert.Equal(b0, b);
        Assert.False(ra.IsRunning);
    }

    /// <summary>
    /// Ticks before its first yield, so the counter is already 1 when StartRoutine returns.
    /// </summary>
    private static IEnumerator Loop(Action tick)
    {
        while (true) { tick(); yield return null; }
    }

    /// <summary>
    /// The expected values follow the usual curve formulas: OutCubic at 0.5 is 1 - 0.5^3 = 0.875,
    /// and OutExpo is 1 - 2^-5 = 0.96875. The Back curves leave the range 0 to 1 on purpose, so
    /// callers must not assume a clamped result.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void Easing_shapes(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        // The ends need care for the exponential curves: plain 2^(10t - 10) gives about 0.001 at t
        // = 0, which four decimals would not accept as 0.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void Tweens_end_on_exact_values_with_callbacks()
    {
        var node = new Node("n");
        var calls = new List<string>();
        float last = -1;
        // OutBack overshoots on the way, so landing exactly on the target shows that the end value
        // is written as such.
        Tween.Move(node, new Vector3(3, 4, 0), 0.5f).SetEase(Ease.OutBack)
            .OnStart(() => calls.Add("start")).OnComplete(() => calls.Add("complete"));
        Tween.Value(10f, 20f, 0.3f, v => last = v).OnUpdate(_ => calls.Add("update"));
        Step(1);
        Assert.Equal("start", calls[0]);
        StepSeconds(0.6f);
        Assert.Equal(new Vector3(3, 4, 0), node.Position);
        Assert.Equal(20f, last);
        // The move lasts 0.5 s and the value tween 0.3 s, so no update entry can follow the move's
        // completion.
        Assert.Equal("complete", calls[^1]);
        Assert.Equal(1, calls.Count(c => c == "complete"));
    }

    [Fact]
    public void Real_time_tweens_run_while_paused_and_scaled_ones_wait()
    {
        var node = new Node("n");
        float realValue = 0, scaledValue = 0;
        Tween.Value(0, 1, 0.5f, v => realValue = v).SetRealTime();
        Tween.Value(0, 1, 0.5f, v => scaledValue = v);
        Tween.Scale(node, new Vector3(2, 2, 2), 0.5f).SetRealTime();
        // The scale is set after the tweens were created, so it must act on tweens that already
        // exist.
        Engine.Time.Scale = 0;
        StepSeconds(0.6f);
        Assert.Equal(1f, realValue);
        Assert.Equal(0f, scaledValue);
        Assert.Equal(new Vector3(2, 2, 2), node.LocalScale);
    }

    [Fact]
    public void Cancelled_tweens_and_tweens_of_destroyed_nodes_stop()
    {
        var node = new Node("n");
        bool completed = false;
        var t = Tween.Value(0, 1, 0.5f, _ => { }).OnComplete(() => completed = true);
        Tween.Move(node, new Vector3(5, 0, 0), 1f);
        // Two frames put both tweens in progress before one is cancelled and the other loses its
        // node.
        Step(2);
        t.Cancel();
        Node.Destroy(node);
        StepSeconds(1.2f);
        Assert.False(completed);
        // Both tweens must also leave the engine's list, not merely stop having an effect.
        Assert.Equal(0, Engine.Tweens.Count);
    }

    [Fact]
    public void The_world_clock_starts_at_the_system_clock_and_moves_with_the_frame_times_only()
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The minute on either side absorbs slow runs. Creating this engine makes it the current
        // one, so the test's own engine has to be made current again afterwards.
        using (var fresh = new Engine()) Assert.InRange(fresh.Clock.StartUnixMilliseconds, now - 60_000, now + 60_000);
        Engine.MakeCurrent();

        // A replay sets the recorded start; from there only frame times move the clock.
        Engine.Clock.StartUnixMilliseconds = 1_700_000_000_900;
        Assert.Equal(1_700_000_000L, Engine.Clock.UnixSeconds);
        Engine.Frame(0.5f);
        Engine.Frame(0.75f);
        // 900 ms plus 500 and 750 ms of frames is 2150 ms past the round second, and whole seconds
        // drop the remaining 150.
        Assert.Equal(1_700_000_002L, Engine.Clock.UnixSeconds);
        Assert.Equal(DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_002_150), Engine.Clock.Now);
    }
}
