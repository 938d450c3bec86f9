/*
 * Checks a pool that parks released copies of a template and hands them out again in place of new
 * clones. Take returns a copy, Release marks it as gone at once, and the end of the frame
 * deactivates and parks it, so the tests step between releasing and taking again. PoolProbe writes
 * its hooks to the test's log, which shows that a reused copy gets reuse, enable and start but no
 * second create. The last test measures that this cycle allocates nothing once warm.
 */
using System.Collections;
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Core;

/// <summary>Writes its hooks to a shared log, counts its routine's ticks and keeps one runtime field.</summary>
public sealed class PoolProbe : Behaviour, IReusable
{
    // A delegate to the test's own list: the copy shares it (a list field would be copied with the node).
    public Action<string> say = _ => { };
    public int ticks;
    public bool runsRoutine = true;
    /// <summary>
    /// Runtime state that the probe has to reset itself in OnReuse, otherwise the next use would
    /// start with the last one's count.
    /// </summary>
    [CloneIgnore] public int hits;

    protected internal override void OnCreate() => say("create");
    protected internal override void OnEnable() => say("enable");
    /// <summary>
    /// Runs once per use and not once per object. Parking stops the routine, so it has to be
    /// started again here.
    /// </summary>
    protected internal override void OnStart()
    {
        say("start");
        if (runsRoutine) StartRoutine(Tick());
    }
    protected internal override void OnDisable() => say("disable");
    protected internal override void OnDestroy() => say("destroy");
    public void OnReuse() { say("reuse"); hits = 0; }

    private IEnumerator Tick()
    {
        while (true) { ticks++; yield return null; }
    }
}

public class NodePoolTests : EngineTest
{
    private readonly List<string> _log = new();
    private readonly Node _template;

    /// <summary>
    /// The test framework builds a new instance for each test, so the template and the log are
    /// never shared between tests. Values set here are the ones a reused copy must return to.
    /// </summary>
    public NodePoolTests()
    {
        _template = Node.CreateTemplate("Shot");
        _template.LocalScale = new Vector3(2, 2, 2);
        _template.AddComponent<PoolProbe>().say = _log.Add;
        var c = _template.AddComponent<CircleCollider>();
        c.Radius = 0.2f;
        _template.AddComponent<Body>();
    }

    private static NodePool Pool => NodePool.Current;

    [Fact]
    public void A_released_copy_is_parked_at_the_end_of_the_frame_and_taken_again_with_its_hooks_run_again()
    {
        var first = Pool.Take(_template);
        Step();
        var probe = first.GetComponent<PoolProbe>()!;
        // This and the next three lines spoil the copy's state: a runtime field, the position, the
        // scale and the velocity. Each of them is checked again after the second Take.
        probe.hits = 3;
        first.Position = new Vector3(5, 5, 0);
        first.LocalScale = Vector3.One;
        first.GetComponent<Body>()!.Velocity = new Vector2(4, 0);
        Assert.Equal(new[] { "create", "enable", "start" }, _log);

        Pool.Release(first);
        Assert.False(Node.IsAlive(first));                    // gone for the rest of the frame, like a destroy
        // Not alive any more, yet still active, because the deactivation waits for the end of the
        // frame.
        Assert.True(first.ActiveSelf);
        Step();
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsDestroyed);
        Assert.True(first.IsParked);
        Assert.Equal(1, Pool.ParkedCount(_template));
        Assert.False(first.GetComponent<Body>()!.IsSimulated);
        int ticks = probe.ticks;
        Step(3);
        Assert.Equal(ticks, probe.ticks);                      // routines stop with the deactivation

        var parent = new Node("Container");
        var again = Pool.Take(_template, parent);
        Step();

        Assert.Same(first, again);
        Assert.False(again.IsParked);
        Assert.Same(parent, again.Parent);
        // Position and scale come from the template again, and not from what the last use left
        // behind.
        Assert.Equal(Vector3.Zero, again.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), again.LocalScale);
        Assert.Equal(0, probe.hits);
        Assert.Equal(Vector2.Zero, again.GetComponent<Body>()!.Velocity);
        Assert.True(again.GetComponent<Body>()!.IsSimulated);
        // Neither the template's body nor a second entry for the reused one may be counted.
        Assert.Equal(1, PhysicsWorld.Current.BodyCount);
        Assert.True(probe.ticks > ticks);
        // Reuse comes before enable, so OnReuse can clear old state before the other hooks see it.
        // There is one create and no destroy, as the object was kept.
        Assert.Equal(new[] { "create", "enable", "start", "disable", "reuse", "enable", "start" }, _log);
    }

    [Fact]
    public void A_delayed_release_waits_its_scaled_seconds_and_a_stale_one_does_not_park_the_next_use()
    {
        var node = Pool.Take(_template);
        Pool.Release(node, 0.5f);
        // 0.4 s is short of the 0.5 s delay, and the next 0.2 s passes it.
        StepSeconds(0.4f);
        Assert.True(node.ActiveSelf);
        StepSeconds(0.2f);
        Assert.False(node.ActiveSelf);

        // Released at once and reused before its delayed release falls due: that release was for the last use.
        var again = Pool.Take(_template);
        Pool.Release(again, 0.3f);
        Pool.Release(again);
        Step();
        var third = Pool.Take(_template);
        Assert.Same(node, third);
        // Runs past the 0.3 s of the delayed release, which would park the node in the middle of
        // its new use if it were still honoured.
        StepSeconds(0.5f);
        Assert.True(third.ActiveSelf);
        Assert.True(Node.IsAlive(third));
    }

    public static TheoryData<string> Destructions => new() { "destroy after release", "destroy while parked", "parent destroyed" };

    /// <summary>
    /// The destruction comes in the same frame as the release, after the parking, or through the
    /// parent. In the last case the parked copy must still go with the container it was taken into.
    /// </summary>
    [Theory, MemberData(nameof(Destructions))]
    public void A_copy_destroyed_after_its_release_is_not_reused(string how)
    {
        var parent = new Node("Container");
        var node = Pool.Take(_template, parent);
        Pool.Release(node);
        if (how == "destroy after release") Node.Destroy(node);
        Step();
        if (how == "destroy while parked") Node.Destroy(node);
        if (how == "parent destroyed") Node.Destroy(parent);
        Step();

        Assert.True(node.IsDestroyed);
        Assert.Contains("destroy", _log);
        var fresh = Pool.Take(_template);
        Assert.NotSame(node, fresh);
        Assert.True(Node.IsAlive(fresh));
    }

    [Fact]
    public void Releasing_a_node_that_is_not_the_pools_destroys_it()
    {
        // Cloned directly and not taken from the pool, so Release has nowhere to park it.
        var plain = Node.Clone(_template);
        Pool.Release(plain);
        Step();
        Assert.True(plain.IsDestroyed);
        Assert.Equal(0, Pool.ParkedCount(_template));
    }

    [Fact]
    public void Taking_and_releasing_a_warm_copy_allocates_nothing()
    {
        // A routine is the behaviour's own cost; the pool's and the physics' are what is measured.
        var probe = _template.GetComponent<PoolProbe>()!;
        // Set on the template before the first Take, so the copy inherits it. The silent say
        // matters too, as the log list would allocate while growing.
        probe.runsRoutine = false;
        probe.say = _ => { };
        var node = Pool.Take(_template);
        Step();
        Pool.Release(node);
        Step();
        // Warm: the solver's and the engine's lists have grown to what one copy needs.
        for (int i = 0; i < 50; i++)
        {
            var n = Pool.Take(_template);
            Step();
            Pool.Release(n);
            Step();
        }

        // Counts only what this thread allocates, and includes the frames run by Step as well as
        // Take and Release.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            var n = Pool.Take(_template);
            Step();
            Pool.Release(n);
            Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
