/*
 * Checks option parsing without starting the program: GameOptions.CreateCommand parses the words,
 * and GameOptions.From turns a result without errors into typed values. Bad values and
 * combinations must show up as parse errors, matched by a part of their message. The text is split
 * at single spaces, so a value here cannot contain one.
 */
namespace Vantor.Tests;

public class GameOptionsTests
{
    /// <summary>
    /// The first case leaves out --after and still expects 2, the default; the third shows that an
    /// explicit 0 is kept and not replaced by it.
    /// </summary>
    [Theory]
    [InlineData("--screenshot out.png", "out.png", 2f)]
    [InlineData("--screenshot a/b.png --after 0.5", "a/b.png", 0.5f)]
    [InlineData("--screenshot x.png --after 0", "x.png", 0f)]
    public void Screenshot_options_parse(string args, string path, float after)
    {
        var r = GameOptions.CreateCommand().Parse(args.Split(' '));
        Assert.Empty(r.Errors);
        var o = GameOptions.From(r);
        Assert.Equal(path, o.Screenshot);
        Assert.Equal(after, o.After);
    }

    [Theory]
    [InlineData("--after 2", "--after needs --screenshot")]
    [InlineData("--screenshot x.png --after -1", "--after takes a number")]
    [InlineData("--screenshot x.png --after nan", "--after takes a number")]
    [InlineData("--headless --screenshot x.png", "cannot be used with --headless")]
    public void Bad_screenshot_options_are_refused(string args, string message)
    {
        var r = GameOptions.CreateCommand().Parse(args.Split(' '));
        Assert.Contains(r.Errors, e => e.Message.Contains(message));
    }

    /// <summary>
    /// Null means the option was not given, which is not the same as a cap of 0: a bare --fps gives
    /// 60, while --fps 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData("--frames 1", null)]
    [InlineData("--fps", 60)]
    [InlineData("--fps 0", 0)]
    [InlineData("--fps 144", 144)]
    public void Fps_option_gives_the_frame_cap(string args, int? cap)
    {
        var r = GameOptions.CreateCommand().Parse(args.Split(' '));
        Assert.Empty(r.Errors);
        Assert.Equal(cap, GameOptions.From(r).Fps);
    }

    /// <summary>
    /// A missing option gives null and a bare --watch does not, so the two can be told apart.
    /// </summary>
    [Theory]
    [InlineData("--frames 1", null)]
    [InlineData("--watch", "")]          // the content folder above the working folder
    [InlineData("--watch content", "content")]
    public void Watch_option_names_the_folder(string args, string? folder)
    {
        var r = GameOptions.CreateCommand().Parse(args.Split(' '));
        Assert.Empty(r.Errors);
        Assert.Equal(folder, GameOptions.From(r).Watch);
    }

    /// <summary>
    /// In the last case --fps is valid by itself and is refused only because of --headless.
    /// </summary>
    [Theory]
    [InlineData("--fps -1", "--fps takes a frame cap")]
    [InlineData("--fps 1001", "--fps takes a frame cap")]
    [InlineData("--fps many", "--fps takes a frame cap")]
    [InlineData("--headless --fps", "--fps needs the window")]
    public void Bad_fps_options_are_refused(string args, string message)
    {
        var r = GameOptions.CreateCommand().Parse(args.Split(' '));
        Assert.Contains(r.Errors, e => e.Message.Contains(message));
    }
}
