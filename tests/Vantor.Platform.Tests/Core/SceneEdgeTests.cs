/*
 * Checks scene changes at awkward moments: nodes created while a scene is torn down, loads asked
 * for from an update or a routine, kept children of a doomed parent, and single instances when two
 * engines exist. The constructor registers scenes A and B on the inherited engine before each
 * case. Small nested behaviours act as probes: a test adds them to nodes, loads a scene, steps
 * some frames, then reads counters and destroyed flags. State left on a destroyed node or
 * component is still read afterwards.
 */
using System.Numerics;

namespace Vantor.Platform.Tests.Core;

public class SceneEdgeTests : EngineTest
{
    private sealed class Counter : Behaviour
    {
        public int updates;
        protected internal override void OnUpdate() => updates++;
    }

    private sealed class SpawnsOnTeardown : Behaviour
    {
        public string hook = "destroy";
        /// <summary>
        /// Static because the spawning component is itself destroyed by the load. The field
        /// outlives a test case, so each case must spawn again before reading it.
        /// </summary>
        public static Node? spawned;
        private void Spawn()
        {
            spawned = new Node("spawned");
            spawned.AddComponent<Counter>();
        }
        protected internal override void OnDisable() { if (hook == "disable") Spawn(); }
        protected internal override void OnDestroy() { if (hook == "destroy") Spawn(); }
    }

    private sealed class Keeper : SingleInstance<Keeper>;

    private sealed class Loader : Behaviour
    {
        public string? target;
        public bool fromRoutine;
        protected internal override void OnStart()
        {
            if (fromRoutine) StartRoutine(LoadLater());
        }
        protected internal override void OnUpdate()
        {
            // The target is cleared before the load, so a later update cannot ask for the same
            // scene twice.
            if (!fromRoutine && target != null) { var t = target; target = null; Engine.Current.Scenes.Load(t); }
        }
        private System.Collections.IEnumerator LoadLater()
        {
            // Without this yield the load would run inside OnStart, because a routine runs up to
            // its first yield as soon as it is started.
            yield return null;
            Engine.Current.Scenes.Load(target!);
            target = null;
        }
    }

    public SceneEdgeTests()
    {
        Engine.Scenes.Register("A", _ => new Node("in A"));
        Engine.Scenes.Register("B", _ => new Node("in B").AddComponent<Counter>());
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable")]
    public void Nodes_made_while_a_scene_is_torn_down_go_with_it(string hook)
    {
        Engine.Scenes.Load("A");
        new Node("effect source").AddComponent<SpawnsOnTeardown>().hook = hook;
        Engine.Scenes.Load("B");
        var spawned = SpawnsOnTeardown.spawned!;
        Step(3);
        Assert.True(spawned.IsDestroyed);
        // Three frames passed after the load, so a count of zero shows the spawned node was never
        // updated, not even once before it went.
        Assert.Equal(0, spawned.Components.OfType<Counter>().Single().updates);
        Assert.Null(Node.Find("spawned"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scene_change_from_an_update_or_a_routine_runs_the_new_scene_cleanly(bool fromRoutine)
    {
        Engine.Scenes.Load("A");
        var loader = new Node("loader").AddComponent<Loader>();
        // Both fields are set after AddComponent, which works because OnStart and OnUpdate first
        // run in a later frame.
        loader.fromRoutine = fromRoutine;
        loader.target = "B";
        var old = new Node("old").AddComponent<Counter>();
        Step(3);
        Assert.Equal("B", Engine.Scenes.ActiveName);
        Assert.True(loader.IsDestroyed);
        Assert.True(old.IsDestroyed);
        var fresh = Node.Find("in B")!.GetComponent<Counter>()!;
        // A load in the first of the three frames leaves two updates for the new scene; the
        // routine loads one frame later and may leave only one.
        Assert.InRange(fresh.updates, 1, 2);
    }

    public static TheoryData<string> KeepWays => new() { "KeepAcrossScenes", "single instance" };

    // Keeping a controller that sits under a scene's container keeps that controller, not the whole container.
    [Theory]
    [MemberData(nameof(KeepWays))]
    public void Keeping_a_child_node_keeps_only_that_node_where_it_stands(string way)
    {
        Engine.Scenes.Load("A");
        var container = new Node("Controllers") { LocalPosition = new Vector3(5, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        var sibling = container.CreateChild("title ui");
        var kept = container.CreateChild("Keeper");
        // The container is at x 5 with scale 2, so local (1, 1, 0) stands at world (7, 2, 0). A
        // kept node that lost its parent without converting its position would jump to (1, 1, 0).
        kept.LocalPosition = new Vector3(1, 1, 0);
        var grandchild = kept.CreateChild("part");
        if (way == "KeepAcrossScenes") kept.KeepAcrossScenes();
        else kept.AddComponent<Keeper>();
        var world = kept.Position;

        Engine.Scenes.Load("B");
        Assert.True(container.IsDestroyed);
        Assert.True(sibling.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.False(grandchild.IsDestroyed);
        Assert.True(kept.SurvivesSceneChange);
        Assert.True(Vector3.Distance(world, kept.Position) < 1e-4f);
        if (way != "KeepAcrossScenes") Assert.NotNull(Keeper.Instance);
    }

    [Fact]
    public void Single_instance_belongs_to_the_engine_that_made_it()
    {
        new Node("Keeper").AddComponent<Keeper>();
        var first = Keeper.Instance!;
        // The next test's engine, without the previous one shut down.
        var second = new Engine();
        try
        {
            second.Scenes.Register("S", _ => new Node("Keeper").AddComponent<Keeper>());
            // Creating an engine makes it current, and the lookup follows the current engine, so
            // the first Keeper is not seen here.
            Assert.Null(Keeper.Instance);
            second.Scenes.Load("S");
            second.Frame(1 / 60f);
            var other = Keeper.Instance!;
            Assert.NotSame(first, other);
            Assert.False(other.IsDuplicate);
            Assert.False(other.IsDestroyed);
        }
        finally { second.Shutdown(); Engine.MakeCurrent(); }
        // The first engine must be current again before this lookup, which is why the finally
        // block restores it even when an assertion above fails.
        Assert.Same(first, Keeper.Instance);
    }
}
