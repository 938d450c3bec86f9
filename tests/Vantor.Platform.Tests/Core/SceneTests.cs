/*
 * Covers the ordinary rules of scene loading: what a change destroys, when a background load takes
 * effect, how fixed steps line up after a load, and what an unknown name does. It also checks how
 * a single-instance controller behaves when its scene is loaded twice or when it comes from a
 * template. The constructor registers the scenes, and the tests load them by name and look nodes
 * up through Node.Find or the controller's accessor.
 */
namespace Vantor.Platform.Tests.Core;

public class SceneTests : EngineTest
{
    private sealed class Controller : SingleInstance<Controller>
    {
        public int createdCount;
        protected override void OnCreateInstance() => createdCount++;
    }

    public SceneTests()
    {
        Engine.Scenes.Register("A", _ => new Node("in A"));
        Engine.Scenes.Register("B", _ => new Node("in B"));
        // Each load of this scene builds another Controller, which is how the duplicate case
        // arises.
        Engine.Scenes.Register("WithController", _ => new Node("Controller").AddComponent<Controller>());
    }

    [Fact]
    public void Scene_change_destroys_everything_that_does_not_survive()
    {
        Engine.Scenes.Load("A");
        var keep = new Node("keep");
        keep.KeepAcrossScenes();
        // The child is not marked itself; it survives only through its kept parent.
        var child = keep.CreateChild("child");
        var inA = Node.Find("in A")!;
        Engine.Scenes.Load("B");
        Assert.Equal("B", Engine.Scenes.ActiveName);
        Assert.True(inA.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Same(child, Node.Find("child"));
        Assert.NotNull(Node.Find("in B"));
    }

    [Fact]
    public void Background_load_completes_on_the_next_frame_and_calls_back()
    {
        Engine.Scenes.Load("A");
        bool done = false;
        Engine.Scenes.LoadInBackground("B", () => done = true);
        // The request alone changes nothing: the old scene stays active until a frame runs.
        Assert.Equal("A", Engine.Scenes.ActiveName);
        Step(1);
        Assert.True(done);
        Assert.Equal("B", Engine.Scenes.ActiveName);
    }

    private sealed class StepLog : Behaviour
    {
        public readonly List<int> frames = new();
        /// <summary>
        /// A frame of 1/60 s is shorter than a step of 0.02 s, so a frame number normally appears
        /// once here.
        /// </summary>
        protected internal override void OnStep() => frames.Add(Time.FrameCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]   // 1/60 s: leaves part of a 0.02 s step over
    [InlineData(7)]
    public void A_scene_loaded_again_runs_its_steps_on_the_same_frames_as_the_first_time(int framesBefore)
    {
        StepLog? log = null;
        Engine.Scenes.Register("Steps", _ => log = new Node("steps").AddComponent<StepLog>());
        List<int> Play()
        {
            Engine.Scenes.Load("Steps");
            // The frame count runs on across loads, so frames are stored relative to the load to
            // make the two plays comparable.
            int start = Time.FrameCount;
            Step(12);
            return log!.frames.Select(f => f - start).ToList();
        }

        Engine.Scenes.Load("A");
        Step(framesBefore);
        var first = Play();
        Step(framesBefore);
        var again = Play();
        // Comparing frames catches what the count would miss. After 7 frames (0.1167 s) five steps
        // are done and 0.0167 s is left over; if the load kept that rest, the first step would
        // fall on frame 1 instead of frame 2, yet there would still be 10 steps.
        Assert.Equal(first, again);
        Assert.Equal(10, first.Count);  // 12 frames of 1/60 s hold 10 steps of 0.02 s
    }

    [Fact]
    public void Unknown_scene_is_logged_and_nothing_changes()
    {
        Engine.Scenes.Load("A");
        using var log = Log.Capture();
        // An unknown name is reported through the log and does not throw, so the capture has to be
        // open before this call.
        Engine.Scenes.Load("Nope");
        Assert.Equal("A", Engine.Scenes.ActiveName);
        Assert.Contains(log.Errors, e => e.Contains("Nope"));
    }

    [Fact]
    public void Second_controller_destroys_itself_and_the_first_survives()
    {
        Engine.Scenes.Load("WithController");
        var first = Controller.Instance!;
        Engine.Scenes.Load("A");
        Engine.Scenes.Load("WithController");
        Step(1);
        Assert.Same(first, Controller.Instance);
        Assert.False(first.IsDestroyed);
        // The creation hook ran once on the survivor; the second load did not run it again on the
        // same object.
        Assert.Equal(1, first.createdCount);
        Assert.Single(Node.FindAll<Controller>());
    }

    [Fact]
    public void Accessor_finds_the_named_scene_object()
    {
        var template = Node.CreateTemplate("Controller");
        template.AddComponent<Controller>();
        // A template carrying the component does not count as the instance; only its live clone
        // does, and it is found without stepping a frame.
        Assert.Null(Controller.Instance);
        var live = Node.Clone(template);
        Assert.Same(live.GetComponent<Controller>(), Controller.Instance);
    }
}
