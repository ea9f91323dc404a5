using System.Diagnostics;

namespace BarrelDeck.Platform;

/// <summary>The parts of a frame's update, in the order <see cref="GameLoop"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>Frame hooks' begin, the clock, first-frame callbacks.</summary>
    Begin,
    /// <summary>Components' fixed steps, all the frame's steps together.</summary>
    FixedSteps,
    /// <summary>Systems' steps (physics).</summary>
    Systems,
    /// <summary>Contact reports and first-frame callbacks after each step.</summary>
    Reports,
    FrameSteps,
    /// <summary>Due delayed calls and timed routines.</summary>
    Scheduled,
    /// <summary>Work posted from other threads (the live client's notifications).</summary>
    MainThread,
    /// <summary>Queued additions and removals, and the frame hooks' end.</summary>
    End,
}

/// <summary>Where the last frame's update spent its time, and what it allocated on the frame's
/// thread, phase by phase. <see cref="GameLoop"/> fills it when one is set on it (the bench does);
/// reading the clock and the allocation counter a dozen times a frame is all it costs.</summary>
public sealed class FramePhases
{
    public const int Count = (int)FramePhase.End + 1;

    private readonly long[] _ticks = new long[Count];
    private readonly long[] _bytes = new long[Count];
    private long _mark, _allocated;

    /// <summary>Milliseconds the last frame spent in <paramref name="phase"/>.</summary>
    public double Milliseconds(FramePhase phase) => _ticks[(int)phase] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Bytes the last frame allocated in <paramref name="phase"/>, on the frame's thread.</summary>
    public long Bytes(FramePhase phase) => _bytes[(int)phase];

    internal void Start()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        _allocated = GC.GetAllocatedBytesForCurrentThread();
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time and the allocations since the previous mark to <paramref name="phase"/>.</summary>
    internal void Mark(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        _ticks[(int)phase] += now - _mark;
        _bytes[(int)phase] += allocated - _allocated;
        _mark = now;
        _allocated = allocated;
    }
}
