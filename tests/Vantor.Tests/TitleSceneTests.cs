/*
 * Builds the title scene afresh for each test case on an engine with NullGraphics and checks two
 * things: which pointer gestures start the game, and whether the fonts can show the title's lines.
 * The gesture test feeds input through the engine's queue and reads the outcome from the captured
 * log. The font test compares TitleSceneBuilder.Lines with the loaded faces and with the text list
 * kept in the repository.
 */
using System.Numerics;
using Vantor.Platform;
using Vantor.Title;

namespace Vantor.Tests;

public class TitleSceneTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly NullGraphics _graphics = new(1280, 720);
    private readonly TitleOverlay _overlay;

    public TitleSceneTests()
    {
        _engine.Services.Set<IGraphics>(_graphics);
        _engine.Services.Set(FontLibrary.FromDirectory(_graphics, GameRun.FontDirectory));
        _engine.Draw = () => _engine.Rendering.Draw(_graphics);
        _engine.Scenes.Register(TitleSceneBuilder.Name, TitleSceneBuilder.Build);
        _engine.Scenes.Load(TitleSceneBuilder.Name);
        // One frame runs before the overlay is looked up and before a test reads the button's
        // rectangle.
        _engine.Frame(1 / 60f);
        _overlay = Node.FindFirst<TitleOverlay>()!;
    }

    public void Dispose() => _engine.Shutdown();

    /// <summary>
    /// Each event gets a frame of its own, so a press and its release are not handled in the same
    /// one.
    /// </summary>
    private void Pointer(InputEventKind kind, Vector2 at)
    {
        _engine.Input.Enqueue(new InputEvent(kind, Position: at));
        _engine.Frame(1 / 60f);
    }

    private Vector2 ButtonCentre =>
        Node.FindFirst<Vantor.Game.Scenes.TitleScene>()!.startButton!.GetComponent<UiRect>()!.ScreenRect.Center;

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]   // pressed on the button, dragged off, released outside
    [InlineData(false, true, false)]   // pressed elsewhere, released on the button
    public void Start_runs_on_a_press_that_begins_and_ends_on_the_button(bool downInside, bool upInside, bool starts)
    {
        // Captured before the first event, since the log is the only sign of a start that this
        // test reads.
        using var log = Log.Capture();
        var outside = new Vector2(10, 10);
        Pointer(InputEventKind.PointerMove, downInside ? ButtonCentre : outside);
        Pointer(InputEventKind.PointerDown, downInside ? ButtonCentre : outside);
        Pointer(InputEventKind.PointerMove, upInside ? ButtonCentre : outside);
        Pointer(InputEventKind.PointerUp, upInside ? ButtonCentre : outside);
        Assert.Equal(starts, log.Texts.Contains("[Title] Start pressed."));
    }

    [Fact]
    public void Every_title_line_is_covered_by_its_language_face()
    {
        var fonts = _engine.Services.Require<FontLibrary>();
        Assert.All(TitleSceneBuilder.Lines, l => Assert.True(fonts.Covers(l.Language, l.Text), $"{l.Language}: {l.Text}"));
        Assert.True(fonts.Covers("EN", "VANTOR START Steer, draw shields, bounce the sentries' bullets back."));
        // The lines are also listed for the font tool, which keeps their characters in the subsets.
        var listed = File.ReadAllText(Path.Combine(RepoRoot(), "content", "text", "title.txt"));
        Assert.All(TitleSceneBuilder.Lines, l => Assert.Contains(l.Text, listed));
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder to the nearest one holding Vantor.sln; with none
        // above, dir ends as null and the return throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vantor.sln"))) dir = dir.Parent;
        return dir!.FullName;
    }
}
