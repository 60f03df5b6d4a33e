using System.Globalization;

namespace Stagehand.Desktop;

/// <summary>
/// What each frame cost in the window, split into the platform's frame (update hooks, routines, building the draw
/// list), drawing it (uploads and draw calls) and presenting it (on software GL the rasterising happens there).
/// Waiting for the next frame is not counted. The first frames, slowed by the JIT, are left out of the summary.
/// </summary>
internal sealed class FrameTimings
{
    public const int WarmUpFrames = 10;
    private const int Capacity = 8192;

    private readonly double[] _totals = new double[Capacity];
    private int _count;
    private long _frames;
    private double _logicSum;
    private double _drawSum;
    private double _presentSum;
    private double _totalSum;
    private long _allocatedSum;

    public long Frames => _frames;

    /// <summary>Seconds spent in each part of one frame, and the bytes it allocated on the main thread.</summary>
    public void Add(double logic, double draw, double present, long allocatedBytes = 0)
    {
        _frames++;
        if (_frames <= WarmUpFrames)
        {
            return;
        }
        double total = logic + draw + present;
        _logicSum += logic;
        _drawSum += draw;
        _presentSum += present;
        _totalSum += total;
        _allocatedSum += allocatedBytes;
        // The most recent frames are kept for percentiles.
        _totals[_count % Capacity] = total;
        _count++;
    }

    /// <summary>One line for the log, e.g. "120 frames at 1280x720: 3.20 ms a frame (p50 3.1, p95 4.0, max 5.2) = ...".</summary>
    public string Summary(int width, int height)
    {
        if (_count == 0)
        {
            return $"{_frames} frames at {width}x{height}: too few to time (the first {WarmUpFrames} are warm-up)";
        }
        int n = Math.Min(_count, Capacity);
        var sorted = _totals.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        double Ms(double seconds) => seconds * 1000.0;
        double Percentile(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * n) - 1, 0, n - 1)];
        return string.Create(CultureInfo.InvariantCulture,
            $"{_count} frames at {width}x{height} (after {WarmUpFrames} warm-up): {Ms(_totalSum / _count):0.00} ms a frame " +
            $"(p50 {Ms(Percentile(0.5)):0.00}, p95 {Ms(Percentile(0.95)):0.00}, max {Ms(sorted[^1]):0.00}) = " +
            $"frame {Ms(_logicSum / _count):0.00} + draw {Ms(_drawSum / _count):0.00} + present {Ms(_presentSum / _count):0.00}; " +
            $"{_allocatedSum / _count} B allocated a frame");
    }
}
