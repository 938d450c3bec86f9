/*
 * Covers the ordinary life of nodes and behaviours: the order of hooks, deferred creation, delayed
 * destruction, lookups, failing hooks and the composing of transforms. A Recorder lists each hook
 * as it runs, and the tests advance the engine with Step or StepSeconds between checks. The frame
 * length matters, because OnStep runs only when enough time for a physics step has gathered.
 */
using System.Numerics;

namespace Vantor.Platform.Tests.Core;

public class LifecycleTests : EngineTest
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnCreate() => Calls.Add("create");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnUpdate() => Calls.Add("update");
        protected internal override void OnStep() => Calls.Add("step");
        protected internal override void OnLateUpdate() => Calls.Add("late");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Hooks_run_in_lifecycle_order()
    {
        var r = new Node("a").AddComponent<Recorder>();
        // On an active node both hooks run inside AddComponent, while start waits for the first
        // frame.
        Assert.Equal(["create", "enable"], r.Calls);
        // 0.02 s is the length of one physics step, so OnStep runs exactly once. The 0.001 s frame
        // further down is too short for another.
        Step(1, 0.02f);
        Assert.Equal(["create", "enable", "start", "step", "update", "late"], r.Calls);
        r.Calls.Clear();
        Node.Destroy(r.Node);
        Assert.Empty(r.Calls); // takes effect at the end of the frame
        Step(1, 0.001f);
        // The node still gets its update and late update in the frame that destroys it, and
        // teardown follows them.
        Assert.Equal(["update", "late", "disable", "destroy"], r.Calls);
        Assert.True(r.Node.IsDestroyed);
    }

    [Fact]
    public void Inactive_nodes_defer_creation_and_skip_updates()
    {
        var n = new Node("a");
        n.SetActive(false);
        // The node is inactive, so even OnCreate is put off. The first activation runs it,
        // followed by the other hooks in the usual order.
        var r = n.AddComponent<Recorder>();
        Step(2);
        Assert.Empty(r.Calls);
        n.SetActive(true);
        Step(1, 0.001f);
        Assert.Equal(["create", "enable", "start", "update", "late"], r.Calls);
        r.Calls.Clear();
        n.SetActive(false);
        Step(1);
        Assert.Equal(["disable"], r.Calls);
    }

    [Fact]
    public void Parent_deactivation_disables_children_and_stops_their_routines()
    {
        var parent = new Node("p");
        var child = parent.CreateChild("c");
        var r = child.AddComponent<Recorder>();
        int ticks = 0;
        // Owned by the child's behaviour, while only the parent is deactivated below, so the stop
        // has to come down through the hierarchy.
        r.StartRoutine(Forever(() => ticks++));
        Step(2);
        parent.SetActive(false);
        int before = ticks;
        Step(3);
        Assert.Equal(before, ticks);
        Assert.Contains("disable", r.Calls);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched, so only the state derived from its parents has
        // changed.
        Assert.True(child.ActiveSelf);
    }

    private static System.Collections.IEnumerator Forever(Action tick)
    {
        while (true) { tick(); yield return null; }
    }

    [Fact]
    public void Delayed_destroy_happens_after_scaled_seconds()
    {
        var n = new Node("late");
        Node.Destroy(n, 0.5f);
        // 0.45 s is short of the 0.5 s delay. The second at scale 0 adds nothing, and the last 0.1
        // s brings the total to 0.55 s.
        StepSeconds(0.45f);
        Assert.False(n.IsDestroyed);
        Engine.Time.Scale = 0f;
        StepSeconds(1f);
        Assert.False(n.IsDestroyed); // paused time does not count
        Engine.Time.Scale = 1f;
        StepSeconds(0.1f);
        Assert.True(n.IsDestroyed);
    }

    [Fact]
    public void Lookup_by_name_tag_and_type_respects_inactive_flag()
    {
        var a = new Node("alpha") { Tag = "Sentry" };
        var b = a.CreateChild("beta");
        b.Tag = "Sentry";
        b.AddComponent<Recorder>();
        b.SetActive(false);
        Assert.Same(a, Node.Find("alpha"));
        Assert.Null(Node.Find("beta"));
        // Both nodes carry the tag, but beta is inactive and is left out.
        Assert.Single(Node.FindAllWithTag("Sentry"));
        Assert.Empty(Node.FindAll<Recorder>());
        Assert.Single(Node.FindAll<Recorder>(includeInactive: true));
        // Unlike Node.Find, a search from the parent also returns an inactive child.
        Assert.Same(b, a.FindChild("beta"));
        Assert.NotNull(a.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(a.GetComponentInChildren<Recorder>());
    }

    [Fact]
    public void Exceptions_in_hooks_are_logged_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        new Node("bad").AddComponent<Thrower>();
        var ok = new Node("ok").AddComponent<Recorder>();
        Step(1);
        Assert.Contains("update", ok.Calls);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Throws in every update. The exception has to be caught and logged for this behaviour
        /// alone, so that the other node still updates.
        /// </summary>
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-20f, 200f, 10f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var n = new Node("r") { LocalEulerAngles = new Vector3(x, y, z) };
        var q = n.LocalRotation;
        var back = Rotations.FromEuler(n.LocalEulerAngles);
        // Compares rotations and not angles, since different Euler angles can describe the same
        // turn. The absolute value is needed because q and -q are the same rotation, with a dot
        // product of -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void World_transform_composes_parent_position_rotation_and_scale()
    {
        var parent = new Node("p") { LocalPosition = new Vector3(10, 0, -20), LocalScale = new Vector3(2, 2, 1) };
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = parent.CreateChild("c");
        child.LocalPosition = new Vector3(1, 0, 0);
        // The child's (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 2, 0) and
        // moved by the parent's position to (10, 2, -20).
        AssertNear(new Vector3(10, 2, -20), child.Position);
        Assert.Equal(90f, child.EulerAngles.Z, 3);
        // Setting a world position goes back through the parent: the offset (-10, 0, 20) turned by
        // -90 degrees is (0, 10, 20), and divided by the scale it gives the local (0, 5, 20).
        child.Position = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, 0, 0), child.Position);
        child.SetParent(null);
        AssertNear(new Vector3(0, 0, 0), child.Position);
        // The child had no rotation of its own, so on leaving its parent it must take over the 90
        // degrees.
        Assert.Equal(90f, child.EulerAngles.Z, 3);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
