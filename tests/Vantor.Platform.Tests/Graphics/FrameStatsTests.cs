/*
 * Feeds FrameStats with made-up frame times and checks the figures it works out: mean and 1 % low
 * frame rates, mean times per part of a frame, and the recent figures for a counter. With builds
 * the statistics from runs of equal frames, so the expected values can be worked out by hand.
 * Times go in as seconds, and the mean times come out in milliseconds.
 */
namespace Vantor.Platform.Tests.Graphics;

public class FrameStatsTests
{
    /// <summary>
    /// Draw, swap and game times are fixed shares of the frame, a half, a quarter and an eighth, so
    /// a 20 ms frame gives 10, 5 and 2.5 ms.
    /// </summary>
    private static FrameStats With(double warmup, params (int count, double frame)[] runs)
    {
        var s = new FrameStats(warmup);
        foreach (var (count, frame) in runs)
            for (int i = 0; i < count; i++) s.Add(new FrameSample(frame, frame * 0.5, frame * 0.25, frame * 0.125));
        return s;
    }

    /// <summary>
    /// The low is the rate of one frame, not an average: with the slowest first, it is the frame
    /// after the slowest 1 %. Of 200 frames two are passed over, so two slow ones leave 1 / 0.01 =
    /// 100, and a third gives 1 / 0.05 = 20.
    /// </summary>
    public static TheoryData<string, FrameStats, int, double, double> Cases => new()
    {
        // name, stats, counted frames, mean fps, 1 % low
        { "steady", With(0, (100, 0.02)), 100, 50, 50 },
        // 200 frames: two slow ones are the 1 %, a third one is not.
        { "two slow in 200", With(0, (198, 0.01), (2, 0.05)), 200, 200 / (198 * 0.01 + 2 * 0.05), 100 },
        { "three slow in 200", With(0, (197, 0.01), (3, 0.05)), 200, 200 / (197 * 0.01 + 3 * 0.05), 20 },
        // Below 100 frames the slowest frame is the 1 % low.
        { "short run", With(0, (9, 0.01), (1, 0.1)), 10, 10 / 0.19, 10 },
        // The warm-up's frames (1 s of 0.125 s frames) are not counted.
        { "warm-up", With(1, (8, 0.125), (50, 0.02)), 50, 50, 50 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Figures(string name, FrameStats s, int frames, double fps, double low)
    {
        Assert.True(frames == s.Frames, name);
        Assert.Equal(fps, s.MeanFps, 6);
        Assert.Equal(low, s.OnePercentLowFps, 6);
    }

    [Fact]
    public void Mean_times_are_in_milliseconds()
    {
        var s = With(0, (10, 0.02));
        Assert.Equal((10.0, 5.0, 2.5), (Math.Round(s.MeanDrawMs, 9), Math.Round(s.MeanSwapMs, 9), Math.Round(s.MeanGameMs, 9)));
        Assert.Matches(@"^50\.0 fps mean, 50\.0 fps 1 % low over 10 frames \(0\.2 s\); draw 10\.00 ms, swap 5\.00 ms, game 2\.50 ms per frame\.$", s.Summary());
    }

    [Theory]
    [InlineData(double.NaN, 0.01)]
    [InlineData(0.02, double.PositiveInfinity)]
    [InlineData(-0.02, 0.01)]
    [InlineData(0.02, -0.01)]
    public void Broken_clock_readings_are_not_counted(double frame, double draw)
    {
        var s = With(0, (10, 0.02));
        s.Add(new FrameSample(frame, draw, 0, 0));
        Assert.Equal(10, s.Frames);
        Assert.Equal(50, s.MeanFps, 6);
    }

    [Fact]
    public void A_run_within_the_warm_up_says_no_frames_were_counted()
    {
        // Ten frames make 0.5 s, less than the 1 s warm-up. With nothing counted the low must be 0
        // rather than fail.
        var s = With(1, (10, 0.05));
        Assert.Equal(0, s.Frames);
        Assert.Equal(0, s.OnePercentLowFps);
        Assert.Contains("no frames counted", s.Summary());
    }

    [Fact]
    public void The_counter_figures_change_once_per_interval_and_count_the_warm_up()
    {
        var s = new FrameStats(warmup: 10);
        for (int i = 0; i < 24; i++) s.Add(new FrameSample(0.02, 0.01, 0.004, 0.002));
        Assert.Equal(0, s.Recent.Fps);   // 0.48 s: not yet
        // Brings the total to 0.52 s over 25 frames, which completes the interval. The worst frame
        // is this one, 40 ms, while the 10 s warm-up keeps the counted frames at 0.
        s.Add(new FrameSample(0.04, 0.01, 0.004, 0.002));
        Assert.Equal(25 / 0.52, s.Recent.Fps, 6);
        Assert.Equal(40, s.Recent.WorstMs, 6);
        Assert.Equal(10, s.Recent.DrawMs, 6);
        Assert.Equal(0, s.Frames);
    }

    /// <summary>
    /// NaN is false in every ordering comparison, so a plain test for negative values would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    public void A_bad_warm_up_is_refused(double warmup) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameStats(warmup));
}
