/*
 * Checks that work begun with HeadStart hands its result or exception, along with its log lines,
 * to the flow that calls Take, and does so consistently when taken twice.
 */
namespace Vantor.Platform.Tests.Core;

public class HeadStartTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_work_s_lines_reach_the_taker_s_sinks_once_and_a_failure_is_thrown_after_them(bool fails)
    {
        var work = HeadStart<int>.Begin(() =>
        {
            Log.Warning("opened aside");
            return fails ? throw new IOException("disk gone") : 42;
        }, "test work");
        // Opened after Begin, so the warning can only arrive here through Take.
        using var taker = Log.Capture();
        if (fails) Assert.Equal("disk gone", Assert.Throws<IOException>(() => work.Take()).Message);
        else Assert.Equal(42, work.Take());
        if (fails) Assert.Throws<IOException>(() => work.Take());
        else Assert.Equal(42, work.Take());
        // Once, in the taker's flow, however often it is taken.
        Assert.Equal(["opened aside"], taker.Warnings);
    }
}
