using System.Diagnostics;
using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.Desktop.Tests;

/// <summary>The window's frame pacer on a clock of the test's own: frames start on a fixed schedule,
/// the wait is slept rather than spun, a late frame is made up and a long stall is not.</summary>
public sealed class FramePacerTests
{
    private static readonly long s_ms = Stopwatch.Frequency / 1000;
    private static readonly long s_period = Stopwatch.Frequency / 60;

    /// <summary>A clock that moves a microsecond at every reading, and further by what the frames
    /// work and sleep (each sleep waking <see cref="Late"/> after it was due).</summary>
    private sealed class Clock
    {
        public long Now = 1_000 * s_ms;
        public long Late;
        public long Slept;
        public long Read() => Now += Stopwatch.Frequency / 1_000_000;
        public void Sleep(long ticks) { Slept += ticks; Now += ticks + Late; }
    }

    private static (FramePacer Pacer, Clock Clock) Pacer(long late = 0)
    {
        var clock = new Clock { Late = late };
        return (new FramePacer(60, clock.Read, clock.Sleep), clock);
    }

    [Theory]
    [InlineData(0.0)]   // sleeps that wake on time
    [InlineData(0.4)]   // sleeps that wake 0.4 ms late: the margin grows to cover them
    public void FramesStartOnTheScheduleAndTheWaitIsSlept(double lateMs)
    {
        var (pacer, clock) = Pacer((long)(lateMs * s_ms));
        const int frames = 600, learning = 3;
        long settled = 0;
        for (int i = 0; i <= frames; i++)
        {
            clock.Now += 4 * s_ms; // the frame's work
            pacer.WaitForNextFrame();
            // Once the first few frames have taught the margin, every frame starts on its time.
            if (i == learning) settled = clock.Now;
            if (i > learning) Assert.InRange(clock.Now - (settled + (i - learning) * s_period), 0, s_ms / 20);
        }
        double spunPerFrame = (double)pacer.SpunTicks / frames / s_ms;
        Assert.True(spunPerFrame < 0.5 + lateMs * 0.5, $"spun {spunPerFrame:0.000} ms a frame");
        Assert.True(clock.Slept > frames * 10 * s_ms, "the wait was not slept");
    }

    [Fact]
    public void ALateFrameIsMadeUpByTheNextAndTheRateHolds()
    {
        var (pacer, clock) = Pacer();
        pacer.WaitForNextFrame();
        long first = clock.Now;
        clock.Now += s_period + 5 * s_ms; // one frame 5 ms over its period
        pacer.WaitForNextFrame();
        long late = clock.Now;
        Assert.True(late - first > s_period, "the late frame waited");
        Assert.True(late - first < s_period + 6 * s_ms, "the late frame waited after its work");
        clock.Now += 2 * s_ms;
        pacer.WaitForNextFrame();
        // The frame after it is back on the schedule: two periods after the first.
        Assert.InRange(clock.Now - (first + 2 * s_period), 0, s_ms / 20);
    }

    [Fact]
    public void AStallLongerThanAFrameStartsTheScheduleAgainInsteadOfRushing()
    {
        var (pacer, clock) = Pacer();
        pacer.WaitForNextFrame();
        clock.Now += 100 * s_ms; // a hitch of six frames
        pacer.WaitForNextFrame();
        long resumed = clock.Now;
        pacer.WaitForNextFrame();
        // A whole period after the stalled frame, not at once for the frames it missed.
        Assert.InRange(clock.Now - resumed, s_period - s_ms / 20, s_period + s_ms / 20);
    }

    [Fact]
    public void TheRateCanBeChanged()
    {
        var (pacer, clock) = Pacer();
        pacer.FramesPerSecond = 30;
        pacer.WaitForNextFrame();
        long first = clock.Now;
        pacer.WaitForNextFrame();
        Assert.InRange(clock.Now - first, Stopwatch.Frequency / 30 - s_ms / 20, Stopwatch.Frequency / 30 + s_ms / 20);
    }
}
