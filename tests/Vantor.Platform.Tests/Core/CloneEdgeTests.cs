/*
 * Covers the harder cases of Node.Clone: the position seen by creation hooks, shared or cyclic
 * lists, structs, delegates, dictionaries and sets. Most tests fill a behaviour on a template,
 * clone it, and compare the copy's fields with the copy's own child, found by name. References
 * into the template's tree must move to the copy, while those to outside objects must stay. The
 * last test checks that a routine started on a template does not run.
 */
using System.Numerics;

namespace Vantor.Platform.Tests.Core;

public class CloneEdgeTests : EngineTest
{
    /// <summary>
    /// Stores the position at the moment of each hook, since a check after Clone could not tell a
    /// late move from an early one. A hook that did not run leaves zero, which differs from the
    /// expected point.
    /// </summary>
    private sealed class Spawned : Behaviour
    {
        public Vector3 seenAtCreate, seenAtEnable;
        protected internal override void OnCreate() => seenAtCreate = Node.Position;
        protected internal override void OnEnable() => seenAtEnable = Node.Position;
    }

    public static TheoryData<string> Parents => new() { "none", "offset", "rotated and scaled" };

    // Bullets and sentries read their spawn position when they are created.
    [Theory]
    [MemberData(nameof(Parents))]
    public void Clone_at_a_position_is_there_before_its_creation_hooks(string parentKind)
    {
        // The requested position is in world space, so the parent's transform has to be undone:
        // under the "offset" parent, (1, 2) becomes local (-9, 5).
        Node? parent = parentKind switch
        {
            "none" => null,
            "offset" => new Node("p") { LocalPosition = new Vector3(10, -3, 0) },
            _ => new Node("p") { LocalPosition = new Vector3(4, 5, 0), LocalScale = new Vector3(2, 2, 1), LocalEulerAngles = new Vector3(0, 0, 90) },
        };
        var template = Node.CreateTemplate("bullet");
        // Far from the target, so a position left over from the template is noticed.
        template.LocalPosition = new Vector3(100, 100, 0);
        template.AddComponent<Spawned>();
        var at = new Vector3(1, 2, 0);
        var copy = Node.Clone(template, at, parent);
        var s = copy.GetComponent<Spawned>()!;
        AssertNear(at, copy.Position);
        AssertNear(at, s.seenAtCreate);
        AssertNear(at, s.seenAtEnable);
    }

    /// <summary>
    /// A plain copy of this struct would still point at the template's node, so cloning must look
    /// inside struct values.
    /// </summary>
    private struct Slot
    {
        public Node node;
        public float weight;
    }

    private sealed class Holder : Behaviour
    {
        public List<Node> a = new();
        /// <summary>
        /// Set to the same list as a, to test that aliases stay aliases.
        /// </summary>
        public List<Node>? sameAsA;
        /// <summary>
        /// Typed as object so that the list can contain itself.
        /// </summary>
        public List<object> selfList = new();
        public Slot[] slots = [];
        public Slot single;
        public List<Slot> slotList = new();
        public Action? onFire;
        public event Action? Shot;
        public int fired;
        public void Fire() => fired++;
        /// <summary>
        /// An event can be raised only from its declaring class, so the test needs this way in.
        /// </summary>
        public void RaiseShot() => Shot?.Invoke();
    }

    [Fact]
    public void Shared_and_self_containing_lists_stay_shared_and_terminate()
    {
        var template = Node.CreateTemplate("t");
        var child = template.CreateChild("c");
        var h = template.AddComponent<Holder>();
        h.a.Add(child);
        h.sameAsA = h.a;
        // A cycle: a cloner that did not remember lists already copied would recurse without end
        // here, and would split a and sameAsA into two lists.
        h.selfList.Add(h.selfList);
        h.selfList.Add(child);

        var ch = Node.Clone(template).GetComponent<Holder>()!;
        var cchild = ch.Node.FindChild("c");
        Assert.NotSame(h.a, ch.a);
        Assert.Same(ch.a, ch.sameAsA);
        Assert.Same(ch.selfList, ch.selfList[0]);
        Assert.Same(cchild, ch.selfList[1]);
    }

    public static TheoryData<string> SlotPlaces => new() { "array", "field", "list" };

    [Theory]
    [MemberData(nameof(SlotPlaces))]
    public void Structs_holding_references_are_remapped(string where)
    {
        var outside = new Node("outside");
        var template = Node.CreateTemplate("t");
        var child = template.CreateChild("c");
        var h = template.AddComponent<Holder>();
        // One slot points into the tree and one outside it, so both remapping and leaving alone
        // are tested. The weights show that the other struct fields come along.
        Slot[] slots = [new Slot { node = child, weight = 2 }, new Slot { node = outside, weight = 3 }];
        switch (where)
        {
            case "array": h.slots = slots; break;
            case "field": h.single = slots[0]; break;
            default: h.slotList.AddRange(slots); break;
        }

        var ch = Node.Clone(template).GetComponent<Holder>()!;
        var cchild = ch.Node.FindChild("c")!;
        Slot[] got = where switch { "array" => ch.slots, "field" => [ch.single], _ => ch.slotList.ToArray() };
        Assert.Same(cchild, got[0].node);
        Assert.Equal(2, got[0].weight);
        // The "field" case holds one slot only, so there is no outside slot to compare.
        if (got.Length > 1) { Assert.Same(outside, got[1].node); Assert.Equal(3, got[1].weight); }
        // Cloning must not write the remapped node back into the template's own storage.
        Assert.Same(child, where == "field" ? h.single.node : where == "array" ? h.slots[0].node : h.slotList[0].node);
    }

    public static TheoryData<string> Bindings => new() { "method", "lambda on peer", "lambda on node", "event lambda", "lambda on outside state" };

    /// <summary>
    /// Covers delegates whose target is a behaviour as well as lambdas that reach the tree through
    /// captured variables. Each is invoked on the copy and must act on the copy's peer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bindings))]
    public void Delegates_bound_inside_the_tree_call_the_copy(string binding)
    {
        var template = Node.CreateTemplate("t");
        var peerNode = template.CreateChild("peer");
        var h = template.AddComponent<Holder>();
        var peer = peerNode.AddComponent<Holder>();
        // Captured along with the peer: if its value were lost in cloning, adding 0 would leave
        // fired at 0 and the check below would fail.
        int bonus = 2;
        // An array rather than a number, so the test can see whether the copied lambda still
        // writes to the same object; a duplicated array would leave this count at 0.
        var outsideCalls = new int[1];
        switch (binding)
        {
            case "method": h.onFire = peer.Fire; break;
            case "lambda on peer": h.onFire = () => peer.fired += bonus; break;
            case "lambda on node": h.onFire = () => peerNode.GetComponent<Holder>()!.fired += bonus; break;
            case "event lambda": h.Shot += () => peer.fired += bonus; break;
            default: h.onFire = () => outsideCalls[0]++; break;
        }

        var ch = Node.Clone(template).GetComponent<Holder>()!;
        var cpeer = ch.Node.FindChild("peer")!.GetComponent<Holder>()!;
        if (binding == "event lambda") ch.RaiseShot(); else ch.onFire!();

        // This lambda does not touch a peer, so the checks on fired do not apply.
        if (binding == "lambda on outside state") { Assert.Equal(1, outsideCalls[0]); return; }
        // Only above zero, because Fire adds 1 and the lambdas add 2.
        Assert.True(cpeer.fired > 0, "the copy's peer was not called");
        Assert.Equal(0, peer.fired);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}



public class CloneContainerTests : EngineTest
{
    private sealed class Bag : Behaviour
    {
        public Dictionary<string, Node> byName = new();
        public HashSet<Node> seen = new();
        /// <summary>
        /// The comparer that ignores case is part of the state to be copied.
        /// </summary>
        public Dictionary<string, int> counts = new(StringComparer.OrdinalIgnoreCase);
    }

    // Runtime state kept in dictionaries and sets must not be shared between a template and its copies.
    [Theory]
    [InlineData("dictionary of nodes")]
    [InlineData("set of nodes")]
    [InlineData("dictionary of counts")]
    public void Dictionaries_and_sets_are_copied_per_clone(string kind)
    {
        var template = Node.CreateTemplate("t");
        var child = template.CreateChild("c");
        var bag = template.AddComponent<Bag>();
        bag.byName["c"] = child;
        bag.seen.Add(child);
        bag.counts["Hits"] = 1;

        var copy = Node.Clone(template).GetComponent<Bag>()!;
        var cchild = copy.Node.FindChild("c")!;
        switch (kind)
        {
            case "dictionary of nodes":
                Assert.NotSame(bag.byName, copy.byName);
                Assert.Same(cchild, copy.byName["c"]);
                break;
            case "set of nodes":
                Assert.NotSame(bag.seen, copy.seen);
                // Nodes in a set must be replaced by their copies, not merely added: exactly one
                // element is expected.
                Assert.Equal([cchild], copy.seen);
                break;
            default:
                // With a default comparer this lookup would throw, since the key was stored as
                // "Hits". The count goes from 1 to 2 in the copy alone.
                copy.counts["HITS"]++;
                Assert.Equal(2, copy.counts["hits"]); // comparer kept
                Assert.Equal(1, bag.counts["Hits"]);
                break;
        }
    }

    /// <summary>
    /// Counts before its first yield, so even a single step of the routine would show in ticks.
    /// </summary>
    private sealed class Looper : Behaviour
    {
        public int ticks;
        public System.Collections.IEnumerator Loop() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void Templates_never_run_routines()
    {
        using var log = Log.Capture();
        var looper = Node.CreateTemplate("t").AddComponent<Looper>();
        // A handle comes back although the template does not run the routine; it must report that
        // it is not running.
        var r = looper.StartRoutine(looper.Loop());
        Step(3);
        Assert.Equal(0, looper.ticks);
        Assert.False(r.IsRunning);
    }
}
