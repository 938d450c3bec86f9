namespace Vantor.Tests;

public class GameOptionsTests
{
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
}
