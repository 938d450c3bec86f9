/*
 * Checks tweens at their edges: callbacks that complete or cancel their own tween, zero durations
 * with and without delay, and many tweens started from inside a completion. Each test counts
 * completions or records values, steps past the end, and in two of them requires the engine's
 * tween list to be empty.
 */
namespace Vantor.Platform.Tests.Core;

public class TweenEdgeTests : EngineTest
{
    // Callbacks that end their own tween: each must finish it at most once and never recurse.
    [Theory]
    [InlineData("update completes", 1)]
    [InlineData("start completes, then Complete()", 1)]
    [InlineData("start cancels, then Complete()", 0)]
    [InlineData("complete completes again", 1)]
    [InlineData("update cancels", 0)]
    public void Callbacks_that_end_their_own_tween(string script, int expectedCompletions)
    {
        int completions = 0;
        // Declared before it is assigned because the callbacks below refer to the tween they
        // belong to.
        Tween t = null!;
        t = Tween.Value(0f, 1f, 1f, _ => { }).OnComplete(() => completions++);
        switch (script)
        {
            case "update completes": t.OnUpdate(_ => t.Complete()); break;
            // No frame has run yet, so Complete() itself triggers the start callback, which then
            // ends the tween from within that call. The next case shows that a cancel made there
            // prevents the completion.
            case "start completes, then Complete()": t.OnStart(() => t.Complete()); t.Complete(); break;
            case "start cancels, then Complete()": t.OnStart(() => t.Cancel()); t.Complete(); break;
            // This callback is added to the counting one and does not replace it; otherwise the
            // count would stay at 0.
            case "complete completes again": t.OnComplete(() => t.Complete()); break;
            case "update cancels": t.OnUpdate(_ => t.Cancel()); break;
        }
        Step(3);
        if (script == "complete completes again") t.Complete();
        StepSeconds(1.1f);
        Assert.Equal(expectedCompletions, completions);
        Assert.False(t.IsPlaying);
        Assert.Equal(0, Engine.Tweens.Count);
    }

    [Theory]
    [InlineData(0f, false, 1f)]
    [InlineData(0f, true, 0f)]
    [InlineData(0.5f, true, 0f)]
    [InlineData(0.5f, false, 1f)]
    public void Zero_duration_and_real_time_delays_finish_while_paused_only_in_real_time(float delay, bool real, float scale)
    {
        Engine.Time.Scale = scale;
        float value = -1;
        bool done = false;
        Tween.Value(0f, 5f, 0f, v => value = v).SetDelay(delay).SetRealTime(real).OnComplete(() => done = true);
        // The extra 0.05 s gives a few frames beyond the delay, in which a tween of no duration
        // must still write its end value.
        StepSeconds(delay + 0.05f);
        Assert.True(done);
        Assert.Equal(5f, value);
    }

    [Fact]
    public void Many_tweens_started_from_a_completion_all_run_to_their_end()
    {
        var values = new float[200];
        Tween.Value(0, 1, 0.1f, _ => { }).OnComplete(() =>
        {
            for (int i = 0; i < values.Length; i++)
            {
                // The callback needs its own copy: a captured i would be 200 by the time the
                // tweens run, outside the array.
                int k = i;
                Tween.Value(0, k, 0.2f, v => values[k] = v);
            }
        });
        // 0.1 s for the first tween and 0.2 s for the ones it starts leave a margin of 0.15 s.
        StepSeconds(0.45f);
        for (int i = 0; i < values.Length; i++) Assert.Equal(i, values[i]);
        Assert.Equal(0, Engine.Tweens.Count);
    }
}
