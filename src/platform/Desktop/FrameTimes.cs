using System.Diagnostics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Times the work of each frame (from the start of its update to the end of its drawing, not
/// the wait for the next one) and writes one debug line every <see cref="Period"/> seconds: the count,
/// median, 99th percentile and longest. Allocates nothing after it is made.</summary>
internal sealed class FrameTimes(Log log)
{
    public const double Period = 5;

    private readonly double[] _times = new double[4096];
    private readonly double[] _sorted = new double[4096];
    private int _count;
    private long _frameStart;
    private long _periodStart = Stopwatch.GetTimestamp();

    /// <summary>Marks the first update after a drawing: catch-up updates count in the same frame.</summary>
    public void BeginFrame()
    {
        if (_frameStart == 0) _frameStart = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_frameStart == 0) return;
        if (_count < _times.Length) _times[_count++] = (now - _frameStart) * 1000.0 / Stopwatch.Frequency;
        _frameStart = 0;
        if ((now - _periodStart) < Period * Stopwatch.Frequency) return;
        _periodStart = now;
        var sorted = _sorted.AsSpan(0, _count);
        _times.AsSpan(0, _count).CopyTo(sorted);
        sorted.Sort();
        if (_count > 0)
            log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"frame times: {_count} frames, median {sorted[_count / 2]:F2} ms, p99 {sorted[Math.Min(_count - 1, _count * 99 / 100)]:F2} ms, longest {sorted[^1]:F2} ms"));
        _count = 0;
    }
}
