using Vantor.Platform;
using Vantor.Platform.Raylib;

namespace Vantor.Tests;

public class RaylibTraceTests
{
    // raylib formats its messages from C arguments; routed, they arrive whole, one line each, at their level.
    [Fact]
    public void A_raylib_warning_reaches_the_log_as_one_formatted_line()
    {
        RaylibTrace.Route();
        using var log = Log.Capture();
        var missing = Path.Combine(Path.GetTempPath(), $"vantor-missing-{Guid.NewGuid():N}.png");
        var image = Raylib_cs.Raylib.LoadImage(missing);
        Raylib_cs.Raylib.UnloadImage(image);
        var line = Assert.Single(log.Lines, l => l.Text.StartsWith("[raylib] "));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal($"[raylib] FILEIO: [{missing}] Failed to open file", line.Text);
    }
}
