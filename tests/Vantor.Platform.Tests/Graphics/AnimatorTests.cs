/*
 * Drives an Animator over small controllers built in memory and checks the state it ends in, the
 * methods its clip events call and the values its curves write to nodes. Make puts a Gun and an
 * Animator on one node, runs a frame at speed zero so that the default state is entered, then sets
 * the speed to one. From there a test moves time by calling Advance with seconds, or by stepping
 * engine frames where the playback speed matters. Gun records the event calls in order, so
 * comparing its list checks both how many there were and their sequence.
 */
using System.Numerics;

namespace Vantor.Platform.Tests.Graphics;

/// <summary>A sentry-like behaviour whose clip calls its public methods by name.</summary>
public sealed class Gun : Behaviour
{
    public readonly List<string> Calls = new();
    public void Fire() => Calls.Add("Fire");
    /// <summary>
    /// Overload picked by the event's argument: an event with the value 2 lands here and records
    /// "Fire(2)", while one without a value records "Fire".
    /// </summary>
    public void Fire(int barrel) => Calls.Add($"Fire({barrel})");
    public void Say(string text) => Calls.Add($"Say({text})");
    /// <summary>
    /// Throws so that a test can see the error logged and the events after it still called.
    /// </summary>
    public void Explode() => throw new InvalidOperationException("boom");
}

public class AnimatorTests : EngineTest
{
    /// <summary>
    /// Events keep the order they are given in and are not sorted by time, which the test row with
    /// 0.9 before 0.1 depends on.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop = false, params AnimationEvent[] events) =>
        new() { Name = name, Length = length, Loop = loop, Events = events.ToList() };

    /// <summary>Idle ⇄ Walk on the bool "walking"; any state → Hit on the trigger "hit"; Hit → Idle at its end.</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController
        {
            Parameters = { ["walking"] = AnimatorParameterKind.Bool, ["hit"] = AnimatorParameterKind.Trigger },
        };
        // No default state is named; the tests expect Idle, the first state added, to be the one
        // entered.
        c.AddState("Idle", Clip("idle", 1f, loop: true));
        c.AddState("Walk", Clip("walk", 0.5f, loop: true));
        c.AddState("Hit", Clip("hit", 0.3f));
        c.AddTransition("Idle", "Walk", null, new AnimatorCondition("walking", ConditionMode.If));
        c.AddTransition("Walk", "Idle", null, new AnimatorCondition("walking", ConditionMode.IfNot));
        // With neither exit time nor condition, Hit is left when its 0.3 s clip ends: after 0.01 +
        // 0.2 s it still plays, after 0.01 + 0.35 s it has gone.
        c.AddTransition("Hit", "Idle");
        c.AnyState.Add(new AnimatorTransition { To = "Hit", Conditions = [new("hit", ConditionMode.Trigger)] });
        return c;
    }

    private Animator Make(AnimatorController controller, out Gun gun)
    {
        var n = new Node("Sentry");
        gun = n.AddComponent<Gun>();
        var a = n.AddComponent<Animator>();
        a.Controller = controller;
        a.Speed = 0f; // enter the default state without moving on; the tests advance by hand
        // One frame is needed for the Animator to enter its default state. An event at time 0
        // belongs to this entry, so a later Advance must not call it a second time.
        Step();
        a.Speed = 1f;
        return a;
    }

    public static TheoryData<string, string> Sequences => new()
    {
        // actions separated by spaces: w+ / w- set "walking", t sets "hit", a number advances seconds.
        { "", "Idle" },
        { "w+ 0.01", "Walk" },
        { "w+ 0.01 w- 0.01", "Idle" },
        { "t 0.01", "Hit" },
        { "t 0.01 0.2", "Hit" },
        { "t 0.01 0.35", "Idle" },
        { "w+ 0.01 t 0.01 0.35", "Walk" },   // back to Idle at the end of Hit, then on to Walk as walking holds
        { "t t 0.01 0.35", "Idle" },          // a trigger is one flag: setting it twice fires once
    };

    [Theory, MemberData(nameof(Sequences))]
    public void Parameters_and_triggers_drive_the_transitions(string script, string expected)
    {
        var a = Make(Controller(), out _);
        foreach (var word in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (word)
            {
                case "w+": a.SetBool("walking", true); break;
                case "w-": a.SetBool("walking", false); break;
                case "t": a.SetTrigger("hit"); break;
                // The numbers are written with a point, so parsing must not follow the culture of
                // the machine, where a comma may be the decimal sign.
                default: a.Advance(float.Parse(word, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        Assert.Equal(expected, a.CurrentState);
    }

    [Fact]
    public void A_used_trigger_is_consumed_and_an_unused_one_waits()
    {
        var a = Make(Controller(), out _);
        a.SetTrigger("hit");
        a.Advance(0.01f);
        Assert.False(a.IsTriggerSet("hit"));

        // With the any-state transition removed, no transition reads "hit", so the flag must still
        // be set after half a second.
        var c = Controller();
        c.AnyState.Clear();
        var b = Make(c, out _);
        b.SetTrigger("hit");
        b.Advance(0.5f);
        Assert.True(b.IsTriggerSet("hit"));
    }

    [Fact]
    public void Exit_time_holds_a_transition_until_that_share_of_the_clip_has_played()
    {
        var c = new AnimatorController();
        c.AddState("Charge", Clip("charge", 2f));
        c.AddState("Shoot", Clip("shoot", 1f));
        // Exit time is a share of the clip: 0.75 of 2 s is 1.5 s. The condition holds from the
        // start, yet at 1.4 s the state stays Charge, and at 1.6 s it has changed to Shoot.
        c.AddTransition("Charge", "Shoot", 0.75f, new AnimatorCondition("ready", ConditionMode.If));
        var a = Make(c, out _);
        a.SetBool("ready", true);
        a.Advance(1.4f);
        Assert.Equal("Charge", a.CurrentState);
        a.Advance(0.2f);
        Assert.Equal("Shoot", a.CurrentState);
    }

    /// <summary>
    /// Each row holds the events of a looping 1 s clip, the seconds of each Advance and the calls
    /// expected. In the long frame, 2.6 s passes the event at 0.25, 1.25 and 2.25 s, so one Advance
    /// has to make three calls.
    /// </summary>
    public static TheoryData<AnimationEvent[], float[], string[]> Events => new()
    {
        { [new(0.5f, "Fire")], [0.4f, 0.2f], ["Fire"] },
        { [new(0.5f, "Fire", 2)], [0.6f], ["Fire(2)"] },
        { [new(0.5f, "Say", "hi")], [0.6f], ["Say(hi)"] },
        { [new(0f, "Fire")], [0.1f], ["Fire"] },                          // at the very start: on entering
        { [new(0.25f, "Fire")], [2.6f], ["Fire", "Fire", "Fire"] },       // a long frame over a looping clip
        { [new(0.9f, "Fire"), new(0.1f, "Say", "a")], [0.95f], ["Say(a)", "Fire"] },
    };

    [Theory, MemberData(nameof(Events))]
    public void Clip_events_call_public_methods_by_name(AnimationEvent[] events, float[] steps, string[] expected)
    {
        var c = new AnimatorController();
        c.AddState("Loop", Clip("loop", 1f, true, events));
        var a = Make(c, out var gun);
        foreach (var s in steps) a.Advance(s);
        Assert.Equal(expected, gun.Calls);
    }

    [Fact]
    public void Events_follow_the_playback_speed_during_frames()
    {
        var c = new AnimatorController();
        c.AddState("Loop", Clip("loop", 1f, true, new AnimationEvent(0.5f, "Fire")));
        var a = Make(c, out var gun);
        // At double speed 0.2 s of frames plays 0.4 s of the clip, short of the event at 0.5;
        // another 0.1 s brings it to 0.6 and past the event once.
        a.Speed = 2f;
        StepSeconds(0.2f);
        Assert.Empty(gun.Calls);
        StepSeconds(0.1f);
        Assert.Equal(["Fire"], gun.Calls);
    }

    [Fact]
    public void Missing_or_failing_event_methods_log_and_playback_goes_on()
    {
        var c = new AnimatorController();
        c.AddState("S", Clip("s", 1f, true, new AnimationEvent(0.1f, "Reload"), new AnimationEvent(0.2f, "Explode"), new AnimationEvent(0.3f, "Fire")));
        var a = Make(c, out var gun);
        using var log = Log.Capture();
        // The first call plays from 0 to 0.5 and passes all three events; the second goes on to
        // 1.5, wraps round and passes them again. The missing method is warned about once for both
        // passes, while the exception is logged each time.
        a.Advance(0.5f);
        a.Advance(1f);
        Assert.Equal(["Fire", "Fire"], gun.Calls);
        Assert.Single(log.Warnings, w => w.Contains("'Reload'"));
        Assert.Equal(2, log.Errors.Count(e => e.Contains("boom")));
    }

    [Fact]
    public void Curves_animate_position_rotation_scale_and_alpha_of_the_node_and_its_children()
    {
        var clip = Clip("pulse", 1f);
        clip.Curves.Add(new AnimationCurve(AnimatedProperty.PositionX, new Keyframe(0, 0), new Keyframe(1, 4)));
        clip.Curves.Add(new AnimationCurve(AnimatedProperty.RotationZ, new Keyframe(0, 0), new Keyframe(1, 90)));
        clip.Curves.Add(new AnimationCurve(AnimatedProperty.Scale, new Keyframe(0, 1), new Keyframe(0.5f, 3), new Keyframe(1, 1)));
        clip.Curves.Add(new AnimationCurve(AnimatedProperty.Alpha, new Keyframe(0, 1), new Keyframe(1, 0)) { Path = "Glow" });
        var c = new AnimatorController();
        c.AddState("Pulse", clip);
        var a = Make(c, out _);
        // The child is made after the default state was entered, so the curve's path "Glow" has to
        // be found later than on entry.
        var glow = ShapeRenderer.Circle(a.Node.CreateChild("Glow"), 1, Color.White);

        // Halfway through, X is half of 4, the rotation half of 90 and alpha half of 1, while
        // scale sits exactly on its middle key of 3. The expected Z scale stays 1, so the scale
        // curve works on X and Y.
        a.Advance(0.5f);
        Assert.Equal(2f, a.Node.LocalPosition.X, 3);
        Assert.Equal(45f, a.Node.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(3, 3, 1), a.Node.LocalScale);
        Assert.Equal(0.5f, glow.Alpha, 3);
        a.Advance(5f);
        Assert.Equal(4f, a.Node.LocalPosition.X, 3);  // a clip that does not loop holds its last frame
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.Linear, -1f, 0f)]
    [InlineData(Ease.Linear, 9f, 1f)]
    public void Curves_ease_between_keys_and_clamp_outside(Ease ease, float time, float expected)
    {
        // The ease on the first key shapes the stretch up to the next one. OutCubic at 0.5 gives 1
        // - 0.5³ = 0.875; times of -1 and 9 give the first and the last key's value.
        var curve = new AnimationCurve(AnimatedProperty.PositionX, new Keyframe(0, 0, ease), new Keyframe(1, 1));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_unknown_names_are_logged()
    {
        var a = Make(Controller(), out _);
        // The second argument is a share of the clip, not seconds: 0.5 of the 0.5 s walk clip puts
        // the state time at 0.25.
        a.Play("Walk", 0.5f);
        Assert.Equal("Walk", a.CurrentState);
        Assert.Equal(0.25f, a.StateTime, 4);
        using var log = Log.Capture();
        // An unknown state and an undeclared parameter give one warning each, and the current
        // state stays as it was.
        a.Play("Fly");
        a.SetBool("flying", true);
        Assert.Equal("Walk", a.CurrentState);
        Assert.Equal(2, log.Warnings.Count());
    }

    [Fact]
    public void Clones_share_the_controller_but_keep_their_own_state()
    {
        var a = Make(Controller(), out _);
        a.SetBool("walking", true);
        a.Advance(0.1f);
        var copy = Node.Clone(a.Node).GetComponent<Animator>()!;
        // The original is in Walk by now. The copy needs a frame to enter its own default state,
        // and neither the state nor the "walking" value may come over with it.
        Step();
        Assert.Same(a.Controller, copy.Controller);
        Assert.Equal("Idle", copy.CurrentState);
        Assert.False(copy.GetBool("walking"));
    }
}
