/*
 * Covers the awkward moments in the life of nodes: hiding or destroying them inside their own
 * hooks, adding parts or routines during teardown, queueing a parent and child together, and
 * reparenting under unusual transforms. Most tests set up small behaviours that record or count
 * their hooks, trigger the event, run frames with Step or StepSeconds, and then compare.
 * Destruction takes effect at the end of a frame, so a test must step after Node.Destroy before it
 * looks at the result.
 */
namespace Vantor.Platform.Tests.Core;

public class LifecycleEdgeTests : EngineTest
{
    /// <summary>
    /// Each hook is written down before its callback runs, so the list stays in order even when the
    /// callback hides or destroys the node. The callbacks receive the recorder itself because a
    /// clone keeps the template's delegate and must act on its own node, not the template's.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        public Action<Recorder>? onCreate, onEnable;
        protected internal override void OnCreate() { Calls.Add("create"); onCreate?.Invoke(this); }
        protected internal override void OnEnable() { Calls.Add("enable"); onEnable?.Invoke(this); }
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnUpdate() => Calls.Add("update");
        protected internal override void OnLateUpdate() => Calls.Add("late");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    public static TheoryData<string> HideOnCreate => new() { "own node", "parent node", "behaviour" };

    // A template that hides itself when created (pages, dialogs) must stay quiet until shown.
    [Theory]
    [MemberData(nameof(HideOnCreate))]
    public void Hiding_itself_during_creation_runs_nothing_until_shown(string what)
    {
        var parent = new Node("parent");
        // Inactive before the recorder is added, so OnCreate waits and the callback can still be
        // set. SetActive(true) further down is what runs it.
        parent.SetActive(false);
        var node = parent.CreateChild("page");
        var r = node.AddComponent<Recorder>();
        r.onCreate = self =>
        {
            if (what == "own node") self.Node.SetActive(false);
            else if (what == "parent node") self.Node.Parent!.SetActive(false);
            else self.Enabled = false;
        };
        parent.SetActive(true);
        Step(2);
        // No enable ran, so no disable may appear either.
        Assert.Equal(["create"], r.Calls);

        // Undoes all three ways of hiding, whichever was used. Switching on what is already on
        // must add no call, which is why the list below holds a single enable.
        node.SetActive(true);
        parent.SetActive(true);
        r.Enabled = true;
        Step(1);
        Assert.Equal(["create", "enable", "start", "update", "late"], r.Calls);
    }

    public static TheoryData<string> DestroyPoints => new() { "create", "enable" };

    // A node destroyed while it is being set up (a duplicate controller) goes at the end of the frame; none of
    // its behaviours may start or update before that.
    [Theory]
    [MemberData(nameof(DestroyPoints))]
    public void Node_destroyed_while_set_up_never_starts(string hook)
    {
        // Hooks do not run on a template, so the callbacks can be set here and fire first in the
        // clone.
        var template = Node.CreateTemplate("dup");
        var first = template.AddComponent<Recorder>();
        var sibling = template.AddComponent<Recorder>();
        var childRec = template.CreateChild("child").AddComponent<Recorder>();
        // Destroys the node of whichever recorder runs it, which is the copy's node and not the
        // template.
        Action<Recorder> kill = self => Node.Destroy(self.Node);
        if (hook == "create") first.onCreate = kill; else first.onEnable = kill;

        var copy = Node.Clone(template);
        Step(1);
        Assert.True(copy.IsDestroyed);
        // Two recorders on the node and one on its child. The count keeps the loop below from
        // passing on an empty walk.
        Assert.Equal(3, CopiesOf(copy).Count());
        foreach (var r in CopiesOf(copy))
        {
            Assert.DoesNotContain("start", r.Calls);
            Assert.DoesNotContain("update", r.Calls);
            // The sibling and the child still get create and enable although the first recorder
            // has already asked for destruction, since that waits for the end of the frame. Each
            // enable is then paired with a disable.
            Assert.Equal(["create", "enable", "disable", "destroy"], r.Calls);
        }
        // These belong to the template. An entry here would mean that a copy shares its list or
        // that a template runs hooks.
        Assert.Empty(sibling.Calls);
        Assert.Empty(childRec.Calls);
    }

    private static IEnumerable<Recorder> CopiesOf(Node copy)
    {
        // Destroyed behaviours are hidden from lookups; read the lists directly.
        foreach (var b in copy.Components) if (b is Recorder r) yield return r;
        foreach (var c in copy.Children) foreach (var r in CopiesOf(c)) yield return r;
    }

    [Fact]
    public void Toggled_on_and_off_within_a_frame_pairs_enable_with_disable_and_starts_once()
    {
        var n = new Node("n");
        n.SetActive(false);
        var r = n.AddComponent<Recorder>();
        // Ends inactive after three rounds. The activation after the loop leaves one enable
        // without its disable, so with every toggle carried out there are four enables and three
        // disables.
        for (int i = 0; i < 3; i++) { n.SetActive(true); n.SetActive(false); }
        n.SetActive(true);
        Step(2);
        Assert.Equal(1, r.Calls.Count(c => c == "create"));
        Assert.Equal(1, r.Calls.Count(c => c == "start"));
        // Compares the difference and not fixed counts: the node ends active, so enables must be
        // exactly one ahead.
        Assert.Equal(r.Calls.Count(c => c == "enable") - 1, r.Calls.Count(c => c == "disable"));
    }
}

public class TransformEdgeTests : EngineTest
{
    /// <summary>
    /// Label, rotation about Z in degrees, then X and Y scale. The unevenly scaled and mirrored
    /// parents are not rotated, and the test leaves the child unrotated with them.
    /// </summary>
    public static TheoryData<string, float, float, float> Parents => new()
    {
        { "rotated", 90f, 1f, 1f },
        { "uniformly scaled", 0f, 3f, 3f },
        { "rotated and scaled", 45f, 2f, 2f },
        { "unevenly scaled", 0f, 2f, 0.5f },
        { "mirrored", 0f, -1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void Reparenting_with_keep_world_keeps_position_rotation_and_size(string kind, float rot, float sx, float sy)
    {
        _ = kind;
        var parent = new Node("p") { LocalPosition = new System.Numerics.Vector3(3, -2, 0), LocalScale = new System.Numerics.Vector3(sx, sy, 1) };
        parent.LocalEulerAngles = new System.Numerics.Vector3(0, 0, rot);
        var n = new Node("n") { LocalPosition = new System.Numerics.Vector3(1, 4, -20), LocalScale = new System.Numerics.Vector3(1.5f, 1.5f, 1) };
        // An uneven scale above a turned child would shear it, and a position, rotation and scale
        // cannot express that. The child is therefore turned only under rotated parents, whose X
        // and Y scales are equal.
        n.LocalEulerAngles = new System.Numerics.Vector3(0, 0, rot == 0 ? 0 : 30);
        var pos = n.Position;
        // A point off the centre also shows changes in rotation and size, which the position alone
        // would miss. For an unrotated child it lies at (1 + 1.5, 4 + 1.5, -20) = (2.5, 5.5, -20).
        var probe = n.TransformPoint(new System.Numerics.Vector3(1, 1, 0));

        // The world place is kept by default, so the local values must change. Under the uniformly
        // scaled parent the local X becomes (1 - 3) / 3 = -0.667, Y becomes (4 + 2) / 3 = 2, and
        // the X and Y scales become 1.5 / 3 = 0.5.
        n.SetParent(parent);
        Assert.True(System.Numerics.Vector3.Distance(pos, n.Position) < 1e-3f, $"position {n.Position}");
        Assert.True(System.Numerics.Vector3.Distance(probe, n.TransformPoint(new System.Numerics.Vector3(1, 1, 0))) < 1e-3f,
            $"shape moved: {n.TransformPoint(new System.Numerics.Vector3(1, 1, 0))} vs {probe}");

        // Detaching must turn the local values back into world ones, so a round trip ends where it
        // began.
        n.SetParent(null);
        Assert.True(System.Numerics.Vector3.Distance(pos, n.Position) < 1e-3f);
    }

    /// <summary>
    /// Three operations that go from world to local space, where a plain division by the parent's
    /// scale would be a division by zero.
    /// </summary>
    public static TheoryData<string> ZeroScaleUses => new() { "reparent", "set position", "inverse point" };

    // Pages and pickups pop in from scale 0; nothing under them may turn into NaN.
    [Theory]
    [MemberData(nameof(ZeroScaleUses))]
    public void A_parent_of_zero_scale_never_yields_NaN(string use)
    {
        var parent = new Node("p") { LocalPosition = new System.Numerics.Vector3(2, 2, 0), LocalScale = System.Numerics.Vector3.Zero };
        var n = new Node("n") { LocalPosition = new System.Numerics.Vector3(1, 1, 0) };
        // Only the inverse point case assigns this. In the other cases it stays zero, and the
        // checks on the node's local values carry the test.
        var result = System.Numerics.Vector3.Zero;
        switch (use)
        {
            case "reparent": n.SetParent(parent); break;
            case "set position": n.SetParent(parent, keepWorld: false); n.Position = new System.Numerics.Vector3(5, 5, 0); break;
            default: result = parent.InverseTransformPoint(new System.Numerics.Vector3(5, 5, 0)); break;
        }
        // IsFinite rejects infinity as well as NaN: dividing 3 by a zero scale gives infinity,
        // while 0 / 0 gives NaN.
        Assert.True(float.IsFinite(result.X) && float.IsFinite(result.Y));
        Assert.True(float.IsFinite(n.LocalPosition.X) && float.IsFinite(n.LocalPosition.Y), $"local {n.LocalPosition}");
        Assert.True(float.IsFinite(n.LocalScale.X) && float.IsFinite(n.LocalEulerAngles.Z));
        // Once the parent has grown back, the child's world position shows whether the values
        // stored at scale zero are still usable.
        parent.LocalScale = System.Numerics.Vector3.One;
        Assert.True(float.IsFinite(n.Position.X) && float.IsFinite(n.Position.Y));
    }
}

public class TeardownRoutineTests : EngineTest
{
    /// <summary>
    /// Starts an endless routine from the chosen teardown hook, when the owner is already on its
    /// way out. The counter shows whether anything still drives it.
    /// </summary>
    private sealed class StartsOnTeardown : Behaviour
    {
        public string hook = "destroy";
        public int ticks;
        private System.Collections.IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        protected internal override void OnDisable() { if (hook == "disable") StartRoutine(Tick()); }
        protected internal override void OnDestroy() { if (hook == "destroy") StartRoutine(Tick()); }
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void Routine_started_while_being_destroyed_does_not_outlive_its_owner(string hook)
    {
        var b = new Node("n").AddComponent<StartsOnTeardown>();
        b.hook = hook;
        Step(1);
        Node.Destroy(b.Node);
        Step(1);
        // Taken after the teardown frame, so a tick made within that frame is allowed and only
        // later ones fail the test.
        int after = b.ticks;
        Step(3);
        Assert.Equal(after, b.ticks);
        // Shows that the engine let go of the routine and does not merely skip it.
        Assert.Equal(0, Engine.Routines.Count);
    }
}

public class TeardownAdditionsTests : EngineTest
{
    private sealed class Late : Behaviour
    {
        public int updates;
        protected internal override void OnUpdate() => updates++;
    }

    /// <summary>
    /// Adds a behaviour and a child to its own node from inside a teardown hook, when the node's
    /// lists are already being taken apart.
    /// </summary>
    private sealed class AddsOnTeardown : Behaviour
    {
        public string hook = "destroy";
        public Late? added;
        public Node? child;
        private void Add() { added = Node.AddComponent<Late>(); child = Node.CreateChild("late child"); }
        protected internal override void OnDisable() { if (hook == "disable") Add(); }
        protected internal override void OnDestroy() { if (hook == "destroy") Add(); }
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void Parts_added_to_a_node_while_it_is_destroyed_go_with_it(string hook)
    {
        var b = new Node("n").AddComponent<AddsOnTeardown>();
        b.hook = hook;
        Step(1);
        Node.Destroy(b.Node);
        Step(1);
        // Also fails if the hook never ran, since added would then still be null.
        Assert.True(b.added!.IsDestroyed);
        Assert.True(b.child!.IsDestroyed);
        Step(2);
        // Three frames have passed since Node.Destroy was called, and the late behaviour may not
        // have updated in any of them.
        Assert.Equal(0, b.added.updates);
    }
}

public class DestroyOrderTests : EngineTest
{
    /// <summary>
    /// Counts instead of flags, so that a second teardown shows up as 2.
    /// </summary>
    private sealed class Counts : Behaviour
    {
        public int disables, destroys;
        protected internal override void OnDisable() => disables++;
        protected internal override void OnDestroy() => destroys++;
    }

    [Theory]
    [InlineData("child then parent")]
    [InlineData("parent then child")]
    [InlineData("child delayed, parent now")]
    [InlineData("child behaviour, then parent")]
    public void Destroying_a_parent_whose_child_is_queued_tears_each_down_once(string order)
    {
        var parent = new Node("p");
        var pc = parent.AddComponent<Counts>();
        var child = parent.CreateChild("c");
        var cc = child.AddComponent<Counts>();
        Step(1);
        switch (order)
        {
            case "child then parent": Node.Destroy(child); Node.Destroy(parent); break;
            case "parent then child": Node.Destroy(parent); Node.Destroy(child); break;
            // The delay of 0.05 s ends within the 0.2 s run below. By then the child has gone with
            // its parent, and the overdue request must not tear it down again.
            case "child delayed, parent now": Node.Destroy(child, 0.05f); Node.Destroy(parent); break;
            // Here only the behaviour is queued, and its node then goes with the parent, so the
            // behaviour can be reached by two routes.
            default: Node.Destroy(cc); Node.Destroy(parent); break;
        }
        StepSeconds(0.2f);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Equal((1, 1), (pc.disables, pc.destroys));
        Assert.Equal((1, 1), (cc.disables, cc.destroys));
    }

    [Fact]
    public void Moving_a_live_node_into_a_template_is_refused_and_changes_nothing()
    {
        var live = new Node("live");
        var holder = new Node("holder");
        // Gives the node a parent first, so the check after the refusal can tell an unchanged
        // parent from one that was cleared.
        live.SetParent(holder);
        var template = Node.CreateTemplate("t");
        var e = Assert.Throws<InvalidOperationException>(() => live.SetParent(template));
        Assert.Contains("template", e.Message);
        Assert.Same(holder, live.Parent);
        Assert.True(live.Live);
        Assert.Empty(template.Children);
    }
}
