/*
 * Checks the basic contract of Node.Clone: which references follow the copy, which fields are
 * skipped, and where the copy lands. Templates stay inert while their clones are live, which the
 * tests observe through Live and by stepping frames with a counting behaviour. Each test sets up a
 * template first, clones it, and then compares both sides.
 */
namespace Vantor.Platform.Tests.Core;

public class CloneTests : EngineTest
{
    private sealed class Holder : Behaviour
    {
        public Node? target;
        public Holder? peer;
        public List<Node> list = new();
        public Node[] array = [];
        public int number;
        public string text = "";
        public Action? onFire;
        /// <summary>
        /// Starts as null in a new Holder; the test gives the template a value, so null in the copy
        /// proves the field was skipped.
        /// </summary>
        [CloneIgnore] public object? runtime;
        public int fired;
        public void Fire() => fired++;
    }

    [Fact]
    public void Inside_references_follow_the_copy_and_outside_ones_stay()
    {
        var outside = new Node("outside");
        var template = Node.CreateTemplate("sentry");
        var barrel = template.CreateChild("barrel");
        var a = template.AddComponent<Holder>();
        var b = barrel.AddComponent<Holder>();
        a.target = barrel;
        a.peer = b;
        a.list.Add(barrel);
        a.list.Add(outside);
        // Holds the template's root itself, which must map to the copy's root just as children map
        // to their counterparts.
        a.array = [template, outside];
        a.number = 7;
        a.text = "x";
        a.runtime = new object();
        b.target = outside;
        // A method group keeps b as its target, so cloning must rebind the delegate to the copied
        // barrel's Holder.
        a.onFire = b.Fire;

        var copy = Node.Clone(template);
        var ca = copy.GetComponent<Holder>()!;
        var cbarrel = copy.FindChild("barrel")!;
        var cb = cbarrel.GetComponent<Holder>()!;

        Assert.NotSame(barrel, cbarrel);
        Assert.Same(cbarrel, ca.target);
        Assert.Same(cb, ca.peer);
        Assert.Equal([cbarrel, outside], ca.list);
        Assert.NotSame(a.list, ca.list);
        Assert.Equal([copy, outside], ca.array);
        Assert.Same(outside, cb.target);
        Assert.Equal(7, ca.number);
        Assert.Null(ca.runtime);
        ca.onFire!();
        Assert.Equal(1, cb.fired);
        Assert.Equal(0, b.fired);
        Assert.True(copy.Live);
        Assert.False(template.Live);
    }

    [Fact]
    public void Templates_never_run_and_clones_keep_local_transform_under_parent()
    {
        var template = Node.CreateTemplate("t");
        template.LocalPosition = new System.Numerics.Vector3(1, 2, 0);
        var counter = template.AddComponent<Counter>();
        var parent = new Node("parent") { LocalPosition = new System.Numerics.Vector3(10, 0, 0) };
        // Without a position argument the local one is kept: local (1, 2, 0) under a parent at
        // (10, 0, 0) gives world (11, 2, 0).
        var copy = Node.Clone(template, parent);
        // Three frames give the live copy three updates, while the template's counter must stay at
        // 0.
        Step(3);
        Assert.Equal(0, counter.updates);
        Assert.Equal(3, copy.GetComponent<Counter>()!.updates);
        Assert.Equal(new System.Numerics.Vector3(11, 2, 0), copy.Position);
    }

    [Fact]
    public void Clone_of_a_behaviour_returns_the_matching_copy()
    {
        var template = Node.CreateTemplate("t");
        var inner = template.CreateChild("inner").AddComponent<Counter>();
        // Cloning a behaviour copies its node as well and returns the counterpart on that copy, so
        // callers need no lookup.
        var copy = Node.Clone(inner);
        Assert.NotSame(inner, copy);
        Assert.Equal("inner", copy.Node.Name);
        Assert.True(copy.Node.Live);
    }

    private sealed class Counter : Behaviour
    {
        public int updates;
        protected internal override void OnUpdate() => updates++;
    }
}
