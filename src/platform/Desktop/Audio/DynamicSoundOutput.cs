using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Feeds the mix to the sound device through one <see cref="DynamicSoundEffectInstance"/>:
/// 20 ms blocks of 16-bit mono, kept <see cref="QueuedBlocks"/> deep (about 60 ms ahead), topped up
/// from the frame loop. A frame that comes late only eats into that margin; a longer stall lets the
/// device run dry and it picks up again with the next block.</summary>
internal sealed class DynamicSoundOutput : IAudioOutput
{
    public const int QueuedBlocks = 3;

    private readonly DynamicSoundEffectInstance _instance;
    private readonly byte[][] _buffers;
    private readonly Log _log;
    private int _next;
    private bool _fed;

    /// <summary>Opens the device; throws <see cref="NoAudioHardwareException"/> when there is none.</summary>
    public DynamicSoundOutput(Log log, int sampleRate = AudioEngine.DefaultSampleRate)
    {
        _log = log;
        SampleRate = sampleRate;
        BlockFrames = sampleRate / 50;
        _instance = new DynamicSoundEffectInstance(sampleRate, AudioChannels.Mono);
        // One more buffer than can be queued, so a buffer is never refilled while the device may read it.
        _buffers = new byte[QueuedBlocks + 2][];
        for (int i = 0; i < _buffers.Length; i++) _buffers[i] = new byte[BlockFrames * 2];
        _instance.Play();
    }

    public int SampleRate { get; }

    public int BlockFrames { get; }

    public long Underruns { get; private set; }

    public long FramesWanted()
    {
        // The instance learns which buffers the device has finished only here.
        FrameworkDispatcher.Update();
        int pending = _instance.PendingBufferCount;
        if (pending == 0 && _fed)
            _log.Debug($"sound ran dry: a frame came later than the queued sound lasted ({++Underruns} so far)");
        return Math.Max(0, QueuedBlocks - pending) * (long)BlockFrames;
    }

    public void Submit(ReadOnlySpan<float> block)
    {
        var buffer = _buffers[_next];
        _next = (_next + 1) % _buffers.Length;
        for (int i = 0; i < block.Length; i++)
        {
            int s = (int)MathF.Round(Math.Clamp(block[i], -1f, 1f) * 32767f);
            buffer[2 * i] = (byte)s;
            buffer[2 * i + 1] = (byte)(s >> 8);
        }
        _instance.SubmitBuffer(buffer, 0, block.Length * 2);
        _fed = true;
    }

    public void Dispose() => _instance.Dispose();
}
