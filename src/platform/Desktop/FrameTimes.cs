using System.Diagnostics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Times the work of each frame (from the start of its update to the end of its drawing, not
/// the wait for the next one), and the update alone (the scene's frame, catch-up updates added), and
/// writes one debug line every <see cref="Period"/> seconds: the count, and the median, 99th
/// percentile and longest of each. Allocates nothing after it is made but the line.</summary>
internal sealed class FrameTimes(Log log)
{
    public const double Period = 5;

    private readonly double[] _times = new double[4096];
    private readonly double[] _updates = new double[4096];
    private readonly double[] _sorted = new double[4096];
    private int _count;
    private long _frameStart, _updateStart, _updateTicks;
    private long _periodStart = Stopwatch.GetTimestamp();

    /// <summary>Marks the start of an update; the first after a drawing starts the frame, and
    /// catch-up updates count in the same frame.</summary>
    public void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_frameStart == 0) _frameStart = now;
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
            var (median, p99, longest) = Spread(_times);
            var (updateMedian, updateP99, updateLongest) = Spread(_updates);
            log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"frame times: {_count} frames, median {median:F2} ms, p99 {p99:F2} ms, longest {longest:F2} ms; the update alone: median {updateMedian:F2} ms, p99 {updateP99:F2} ms, longest {updateLongest:F2} ms"));
        }
        _count = 0;
    }

    private (double Median, double P99, double Longest) Spread(double[] values)
    {
        var sorted = _sorted.AsSpan(0, _count);
        values.AsSpan(0, _count).CopyTo(sorted);
        sorted.Sort();
        return (sorted[_count / 2], sorted[Math.Min(_count - 1, _count * 99 / 100)], sorted[^1]);
    }
}
