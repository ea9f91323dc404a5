namespace BarrelDeck.Platform;

/// <summary>Renders the next block of the mix into the span (overwriting it).</summary>
public delegate void MixSource(Span<float> block);

/// <summary>Where the mix goes. Either the engine asks on the frame loop how many frames the output can
/// take, renders them in blocks of <see cref="BlockFrames"/> and hands each block over; or the output
/// mixes for itself from the <see cref="MixSource"/> it is given at <see cref="Start"/> (a device fed from
/// its own thread), and wants nothing from the frame loop.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Hands the output the mix, once, when the engine is made. An output that mixes on its
    /// own thread starts it here; the engine keeps every call into the mixer consistent with it.</summary>
    void Start(MixSource render) { }

    int SampleRate { get; }

    /// <summary>Frames per block; 0 for an output that hears nothing, which the engine only
    /// advances (voices move on and end, no samples are made).</summary>
    int BlockFrames { get; }

    /// <summary>Frames the output wants now.</summary>
    long FramesWanted();

    /// <summary>Takes one block of mono samples (−1..1, not yet clipped).</summary>
    void Submit(ReadOnlySpan<float> block);

    /// <summary>Times the device ran out of samples because they came too late.</summary>
    long Underruns { get; }
}

/// <summary>An output that hears nothing but keeps time: it wants exactly the frames that the
/// clock's unscaled time has moved on, so sounds start, move and end as they would on a device.
/// Used with no window (tests) and when there is no sound device.</summary>
public sealed class ClockPacedOutput(GameClock clock, int sampleRate = AudioEngine.DefaultSampleRate) : IAudioOutput
{
    private long _consumed;

    public int SampleRate { get; } = sampleRate;

    public int BlockFrames => 0;

    public long FramesWanted()
    {
        long due = (long)Math.Floor(clock.UnscaledTime * SampleRate + 1e-6);
        long wanted = due - _consumed;
        _consumed = Math.Max(due, _consumed);
        return Math.Max(0, wanted);
    }

    public void Submit(ReadOnlySpan<float> block) { }

    public long Underruns => 0;

    public void Dispose() { }
}
