using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Paces the window's frames to a fixed rate without spinning through the wait: it sleeps
/// until shortly before the next frame is due and spins only the last moment, a margin that follows
/// how late this machine's sleeps wake (a quarter to half a millisecond: a wake later than that is the
/// machine giving the core to another program, which spinning longer does not mend on a busy machine
/// and costs every frame on a quiet one). Frames are due on a fixed
/// schedule, so a frame a little late is followed by one a little early and the rate holds; a frame
/// more than a whole period late starts the schedule again from now instead of rushing to catch up.</summary>
internal sealed partial class FramePacer
{
    private static readonly long s_minMargin = Stopwatch.Frequency / 4000, s_maxMargin = Stopwatch.Frequency / 2000;

    private readonly Func<long> _now;
    private readonly Action<long> _sleep;
    private long _period, _due, _margin = s_minMargin;

    public FramePacer(double framesPerSecond) : this(framesPerSecond, Stopwatch.GetTimestamp, Sleep) { }

    /// <summary>A pacer on a given clock and sleep, both in <see cref="Stopwatch"/> ticks.</summary>
    internal FramePacer(double framesPerSecond, Func<long> now, Action<long> sleep)
    {
        _now = now;
        _sleep = sleep;
        FramesPerSecond = framesPerSecond;
    }

    public double FramesPerSecond
    {
        get => (double)Stopwatch.Frequency / _period;
        set => _period = (long)(Stopwatch.Frequency / Math.Clamp(value, 1, 1000));
    }

    /// <summary>The time spent spinning rather than asleep, in ticks, since the pacer was made.</summary>
    internal long SpunTicks { get; private set; }

    /// <summary>Returns when the next frame is due: the first call a period after it is made.</summary>
    public void WaitForNextFrame()
    {
        long now = _now();
        if (_due == 0) _due = now;
        _due += _period;
        if (now - _due > _period) _due = now;
        long left = _due - now;
        if (left > _margin)
        {
            long wanted = left - _margin;
            _sleep(wanted);
            long woke = _now();
            long late = woke - now - wanted;
            // Widen at once after a late wake; narrow slowly while wakes are punctual.
            _margin = Math.Clamp(Math.Max(late + late / 4, _margin - _margin / 64), s_minMargin, s_maxMargin);
            now = woke;
        }
        long spinFrom = now;
        while (now < _due)
        {
            Thread.SpinWait(16);
            now = _now();
        }
        SpunTicks += now - spinFrom;
    }

    /// <summary>Sleeps about that many ticks: to the microsecond where the system has a fine sleep, in
    /// whole milliseconds (none under one) elsewhere.</summary>
    private static void Sleep(long ticks)
    {
        if (ticks <= 0) return;
        if (!OperatingSystem.IsWindows())
        {
            long nanoseconds = ticks * 1_000_000_000 / Stopwatch.Frequency;
            var request = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
            // An interrupted sleep returns early; the spin after it covers the rest.
            _ = NanoSleep(in request, IntPtr.Zero);
            return;
        }
        int milliseconds = (int)(ticks * 1000 / Stopwatch.Frequency);
        if (milliseconds > 0) Thread.Sleep(milliseconds);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec request, IntPtr remaining);
}
