namespace Vantor.Platform.Tests.Core;

public class LifecycleEdgeTests : EngineTest
{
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
        Assert.Equal(["create"], r.Calls);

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
        var template = Node.CreateTemplate("dup");
        var first = template.AddComponent<Recorder>();
        var sibling = template.AddComponent<Recorder>();
        var childRec = template.CreateChild("child").AddComponent<Recorder>();
        Action<Recorder> kill = self => Node.Destroy(self.Node);
        if (hook == "create") first.onCreate = kill; else first.onEnable = kill;

        var copy = Node.Clone(template);
        Step(1);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(3, CopiesOf(copy).Count());
        foreach (var r in CopiesOf(copy))
        {
            Assert.DoesNotContain("start", r.Calls);
            Assert.DoesNotContain("update", r.Calls);
            Assert.Equal(["create", "enable", "disable", "destroy"], r.Calls);
        }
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
        for (int i = 0; i < 3; i++) { n.SetActive(true); n.SetActive(false); }
        n.SetActive(true);
        Step(2);
        Assert.Equal(1, r.Calls.Count(c => c == "create"));
        Assert.Equal(1, r.Calls.Count(c => c == "start"));
        Assert.Equal(r.Calls.Count(c => c == "enable") - 1, r.Calls.Count(c => c == "disable"));
    }
}
