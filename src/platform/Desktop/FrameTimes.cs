using System.Diagnostics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Times the work of each frame (from the start of its update to the end of its drawing, not
/// the wait for the next one), the update alone (the scene's frame, catch-up updates added) and the
/// interval from one frame's start to the next, and writes one debug line every <see cref="Period"/>
/// seconds: the count, the median, 99th percentile and longest of the first two, and of the
/// intervals the median, the 1st to 99th percentile, the longest and the standard deviation.
/// Allocates nothing after it is made but the line.</summary>
internal sealed class FrameTimes(Log log)
{
    public const double Period = 5;

    private readonly double[] _times = new double[4096];
    private readonly double[] _updates = new double[4096];
    private readonly double[] _intervals = new double[4096];
    private readonly double[] _sorted = new double[4096];
    private int _count, _intervalCount;
    private long _frameStart, _previousFrameStart, _updateStart, _updateTicks;
    private long _periodStart = Stopwatch.GetTimestamp();

    /// <summary>Marks the start of an update; the first after a drawing starts the frame, and
    /// catch-up updates count in the same frame.</summary>
    public void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_frameStart == 0)
        {
            _frameStart = now;
            if (_previousFrameStart != 0 && _intervalCount < _intervals.Length)
                _intervals[_intervalCount++] = (now - _previousFrameStart) * 1000.0 / Stopwatch.Frequency;
            _previousFrameStart = now;
        }
        _updateStart = now;
    }

    /// <summary>Marks the end of an update's own work, before the drawing.</summary>
    public void EndUpdate()
    {
        if (_updateStart != 0) _updateTicks += Stopwatch.GetTimestamp() - _updateStart;
        _updateStart = 0;
    }

    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_frameStart == 0) return;
        if (_count < _times.Length)
        {
            _times[_count] = (now - _frameStart) * 1000.0 / Stopwatch.Frequency;
            _updates[_count++] = _updateTicks * 1000.0 / Stopwatch.Frequency;
        }
        _frameStart = _updateTicks = 0;
        if ((now - _periodStart) < Period * Stopwatch.Frequency) return;
        _periodStart = now;
        if (_count > 0)
        {
            var (median, _, p99, longest) = Spread(_times, _count);
            var (updateMedian, _, updateP99, updateLongest) = Spread(_updates, _count);
            var (gapMedian, gapP1, gapP99, gapLongest) = Spread(_intervals, Math.Max(1, _intervalCount));
            log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"frame times: {_count} frames, median {median:F2} ms, p99 {p99:F2} ms, longest {longest:F2} ms; the update alone: median {updateMedian:F2} ms, p99 {updateP99:F2} ms, longest {updateLongest:F2} ms; intervals: median {gapMedian:F2} ms, p1 {gapP1:F2} ms, p99 {gapP99:F2} ms, longest {gapLongest:F2} ms, sd {Deviation(_intervals, _intervalCount):F2} ms"));
        }
        _count = _intervalCount = 0;
    }

    private (double Median, double P1, double P99, double Longest) Spread(double[] values, int count)
    {
        var sorted = _sorted.AsSpan(0, count);
        values.AsSpan(0, count).CopyTo(sorted);
        sorted.Sort();
        return (sorted[count / 2], sorted[count / 100], sorted[Math.Min(count - 1, count * 99 / 100)], sorted[^1]);
    }

    private static double Deviation(double[] values, int count)
    {
        if (count < 2) return 0;
        double sum = 0, squares = 0;
        for (int i = 0; i < count; i++) (sum, squares) = (sum + values[i], squares + values[i] * values[i]);
        double mean = sum / count;
        return Math.Sqrt(Math.Max(0, squares / count - mean * mean));
    }
}
