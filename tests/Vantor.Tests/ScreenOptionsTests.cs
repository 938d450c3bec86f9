/*
 * Checks the command line's --window and --language options at two steps: GameOptions.Parse
 * collects errors, and GameOptions.From turns an error-free result into values. Good rows go
 * through both steps, while bad rows stop at the parse and look only for the message.
 */
namespace Vantor.Tests;

public class ScreenOptionsTests
{
    private static System.CommandLine.ParseResult Parse(string args) => GameOptions.Parse(args.Split(' '));

    /// <summary>
    /// Null stands for an option left out: Window is then null, so both ?. reads give null. The X
    /// may be upper case, and a language comes back in upper case, as jp gives JP.
    /// </summary>
    [Theory]
    [InlineData("--window 1920x1080", 1920, 1080, null)]
    [InlineData("--window 1000X800 --language jp", 1000, 800, "JP")]
    [InlineData("--window 320x240 --language ZH_S", 320, 240, "ZH_S")]
    [InlineData("--language KR", null, null, "KR")]
    public void GoodValuesAreTaken(string args, int? w, int? h, string? language)
    {
        var r = Parse(args);
        Assert.Empty(r.Errors);
        var o = GameOptions.From(r);
        Assert.Equal(w, o.Window?.Width);
        Assert.Equal(h, o.Window?.Height);
        Assert.Equal(language, o.Language);
    }

    /// <summary>
    /// 319x240 falls one pixel short of the 320x240 accepted above.
    /// </summary>
    [Theory]
    [InlineData("--window 1920", "--window takes a size")]
    [InlineData("--window 1920x", "--window takes a size")]
    [InlineData("--window 0x0", "--window takes a size")]
    [InlineData("--window 319x240", "--window takes a size")]
    [InlineData("--window 9000x1000", "--window takes a size")]
    [InlineData("--window -1280x720", "--window takes a size")]
    [InlineData("--window 1280x720x3", "--window takes a size")]
    [InlineData("--language FR", "--language takes one of EN, JP, KR, ZH, ZH_S")]
    [InlineData("--language ZH-S", "--language takes one of")]
    public void BadValuesAreRefusedWithTheReason(string args, string message)
    {
        var r = Parse(args);
        Assert.Contains(r.Errors, e => e.Message.Contains(message));
    }
}
