using System.Globalization;

namespace Vantor.Platform;

/// <summary>One frame's times in seconds: the whole frame (waiting included), issuing the drawing, presenting it
/// and the rest of the engine's frame.</summary>
public readonly record struct FrameSample(double Frame, double Draw, double Swap, double Game);

/// <summary>
/// Frame-time figures of a window run: mean frames per second, the 1 % low (the rate that 99 % of the frames
/// reach: one over the 99th-percentile frame time) and the mean draw, swap and game times. The first
/// <see cref="Warmup"/> seconds are left out, they hold the loading. <see cref="Recent"/> feeds an on-screen
/// counter and is refreshed every <see cref="RecentInterval"/> seconds so it stays readable.
/// </summary>
public sealed class FrameStats
{
    public const double RecentInterval = 0.5;

    private double[] _frames = new double[1024];
    private int _count;
    private double _sumFrame, _sumDraw, _sumSwap, _sumGame;
    private double _elapsed;
    private FrameSample _window;
    private int _windowCount;
    private double _windowFrameMax;

    public FrameStats(double warmup = 1.0)
    {
        if (!double.IsFinite(warmup) || warmup < 0) throw new ArgumentOutOfRangeException(nameof(warmup), warmup, "The warm-up is a number of seconds, 0 or more.");
        Warmup = warmup;
    }

    public double Warmup { get; }

    /// <summary>Frames counted (after the warm-up).</summary>
    public int Frames => _count;

    /// <summary>Seconds of counted frames.</summary>
    public double Seconds => _sumFrame;

    public double MeanFps => _sumFrame > 0 ? _count / _sumFrame : 0;
    public double MeanDrawMs => Mean(_sumDraw);
    public double MeanSwapMs => Mean(_sumSwap);
    public double MeanGameMs => Mean(_sumGame);

    private double Mean(double sum) => _count > 0 ? sum / _count * 1000.0 : 0;

    /// <summary>The last interval's figures: mean frames per second, slowest frame, mean draw, swap and game (ms).</summary>
    public (double Fps, double WorstMs, double DrawMs, double SwapMs, double GameMs) Recent { get; private set; }

    public void Add(FrameSample s)
    {
        if (!(double.IsFinite(s.Frame) && double.IsFinite(s.Draw) && double.IsFinite(s.Swap) && double.IsFinite(s.Game)) ||
            s.Frame < 0 || s.Draw < 0 || s.Swap < 0 || s.Game < 0)
            return;   // a broken clock reading says nothing about the frame
        AddRecent(s);
        _elapsed += s.Frame;
        if (_elapsed <= Warmup) return;
        if (_count == _frames.Length) Array.Resize(ref _frames, _frames.Length * 2);
        _frames[_count++] = s.Frame;
        _sumFrame += s.Frame;
        _sumDraw += s.Draw;
        _sumSwap += s.Swap;
        _sumGame += s.Game;
    }

    private void AddRecent(FrameSample s)
    {
        _window = new FrameSample(_window.Frame + s.Frame, _window.Draw + s.Draw, _window.Swap + s.Swap, _window.Game + s.Game);
        _windowCount++;
        _windowFrameMax = Math.Max(_windowFrameMax, s.Frame);
        if (_window.Frame < RecentInterval) return;
        double n = _windowCount;
        Recent = (n / _window.Frame, _windowFrameMax * 1000, _window.Draw / n * 1000, _window.Swap / n * 1000, _window.Game / n * 1000);
        _window = default;
        _windowCount = 0;
        _windowFrameMax = 0;
    }

    /// <summary>Frames per second that 99 % of the counted frames reach (the slowest frame below 100 frames).</summary>
    public double OnePercentLowFps
    {
        get
        {
            if (_count == 0) return 0;
            var sorted = _frames.AsSpan(0, _count).ToArray();
            Array.Sort(sorted);
            // Nearest rank: the frame time that 99 % of the frames do not exceed.
            int rank = (int)Math.Ceiling(0.99 * _count);
            double t = sorted[Math.Clamp(rank - 1, 0, _count - 1)];
            return t > 0 ? 1.0 / t : 0;
        }
    }

    /// <summary>The exit line's figures.</summary>
    public string Summary() => _count == 0
        ? $"no frames counted (the run ended within the first {Warmup.ToString("0.#", CultureInfo.InvariantCulture)} s)."
        : string.Create(CultureInfo.InvariantCulture,
            $"{MeanFps:0.0} fps mean, {OnePercentLowFps:0.0} fps 1 % low over {_count} frames ({Seconds:0.0} s); " +
            $"draw {MeanDrawMs:0.00} ms, swap {MeanSwapMs:0.00} ms, game {MeanGameMs:0.00} ms per frame.");
}
