/*
 * Drives the title scene on an engine with NullGraphics, frame by frame, while BuiltInContentRead
 * loads the content apart from the test's thread. One test holds the read at a gate, checks what
 * exists while it waits, then opens the gate and checks what the following frames add. The other
 * waits for the read to end before the scene is built, so the controls come with the build.
 */
using Vantor.Game;
using Vantor.Game.Data;
using Vantor.Platform;
using Vantor.Title;

namespace Vantor.Tests;

/// <summary>A title played by hand is drawn while the built-in content is still being read; the run's controllers
/// and the start button come in the frame the read ends, and find their content at their start.</summary>
public sealed class TitleBeforeContentTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly NullGraphics _graphics = new(1280, 720);
    /// <summary>
    /// The gate HeldSource waits on; once set it stays open, so later loads pass straight through.
    /// </summary>
    private readonly ManualResetEventSlim _release = new();

    public TitleBeforeContentTests()
    {
        _engine.Services.Set<IGraphics>(_graphics);
        _engine.Services.Set(FontLibrary.FromDirectory(_graphics, GameRun.FontDirectory));
        _engine.Draw = () => _engine.Rendering.Draw(_graphics);
    }

    public void Dispose()
    {
        // Opened first, so a read still held when an assertion fails is not left blocked for good.
        _release.Set();
        _engine.Shutdown();
    }

    /// <summary>The game's content, held back until the test lets it go.</summary>
    private sealed class HeldSource(ManualResetEventSlim release) : IAssetSource
    {
        public string? LoadText(string bundle, string asset) { release.Wait(); return BuiltInAssets.Instance.LoadText(bundle, asset); }
        public byte[]? LoadBytes(string bundle, string asset) { release.Wait(); return BuiltInAssets.Instance.LoadBytes(bundle, asset); }
    }

    [Fact]
    public void The_title_is_drawn_before_the_read_ends_and_its_controls_come_when_it_has()
    {
        // Begin has to return while its loads are blocked; a read on this thread would wait here
        // for a gate that only this thread opens.
        var read = BuiltInContentRead.Begin(new HeldSource(_release));
        _engine.Services.Set(read);
        _engine.Scenes.Register(TitleSceneBuilder.Name, scene => TitleSceneBuilder.Build(scene, read));
        _engine.Scenes.Load(TitleSceneBuilder.Name);
        for (int i = 0; i < 3; i++) _engine.Frame(1 / 60f);

        Assert.NotNull(Node.FindFirst<TitleOverlay>());
        Assert.Null(Node.FindFirst<Vantor.Game.Scenes.TitleScene>());
        Assert.Null(ResourceLibrary.instance);

        _release.Set();
        // Bounded at 30 seconds, so a read that hangs fails the assertion below instead of
        // stalling the run.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!read.IsDone && DateTime.UtcNow < until) Thread.Sleep(1);
        Assert.True(read.IsDone);
        _engine.Frame(1 / 60f);
        _engine.Frame(1 / 60f);

        var title = Node.FindFirst<Vantor.Game.Scenes.TitleScene>();
        Assert.NotNull(title?.startButton);
        Assert.NotNull(ResourceLibrary.instance?.config);
        Assert.NotNull(Locale.localeDict);
        Assert.Null(Node.Find(ControllersAfterRead.NodeName));
        // The controls fade in.
        var group = title!.Node.GetComponent<CanvasGroup>()!;
        Assert.True(group.Alpha < 1f);
        // 30 frames of 1/60 are half a second of engine time, by which the fade must have reached
        // full alpha.
        for (int i = 0; i < 30; i++) _engine.Frame(1 / 60f);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_read_already_ended_adds_the_controls_in_the_build()
    {
        var read = BuiltInContentRead.Begin(BuiltInAssets.Instance);
        _release.Set();
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!read.IsDone && DateTime.UtcNow < until) Thread.Sleep(1);
        _engine.Services.Set(read);
        _engine.Scenes.Register(TitleSceneBuilder.Name, scene => TitleSceneBuilder.Build(scene, read));
        _engine.Scenes.Load(TitleSceneBuilder.Name);
        _engine.Frame(1 / 60f);

        Assert.NotNull(Node.FindFirst<Vantor.Game.Scenes.TitleScene>()?.startButton);
        Assert.Null(Node.Find(ControllersAfterRead.NodeName));
    }
}
