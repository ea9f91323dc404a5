using Microsoft.Xna.Framework.Audio;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Plays the mix on the sound device from a thread of its own, so a slow frame never starves
/// the device: the thread keeps <see cref="QueuedBlocks"/> blocks of 10 ms queued on one OpenAL
/// source (16-bit mono), mixing each as it is needed, and starts the source only once the queue is full,
/// so start-up has no gap either. A stall of the whole process longer than the queue (the machine
/// stopped us) is counted as an underrun and the device picks up again with the next blocks.</summary>
internal sealed class StreamingSoundOutput : IAudioOutput
{
    /// <summary>Blocks kept queued: 50 ms ahead of the ear (what a new sound waits), refilled every
    /// couple of milliseconds, so only a stall of the whole process longer than that is heard.</summary>
    public const int QueuedBlocks = 5;

    private const int RefillMilliseconds = 2;

    private readonly Log _log;
    private readonly uint _source;
    private readonly uint[] _buffers;
    private readonly Stack<uint> _free = new();
    // One block of the mix each, for the blocks held while the source stands.
    private readonly float[][] _blocks;
    private readonly short[] _pcm;
    private readonly Thread _thread;
    private volatile bool _stopping;
    private MixSource? _render;
    private long _underruns;
    private bool _started;

    /// <summary>Opens the device; throws <see cref="NoAudioHardwareException"/> when there is none.</summary>
    public StreamingSoundOutput(Log log, int sampleRate = AudioEngine.DefaultSampleRate)
    {
        _log = log;
        SampleRate = sampleRate;
        _buffers = new uint[QueuedBlocks + 1];
        _blocks = new float[QueuedBlocks][];
        for (int i = 0; i < QueuedBlocks; i++) _blocks[i] = new float[sampleRate / 100];
        _pcm = new short[sampleRate / 100];
        _thread = new Thread(Run) { IsBackground = true, Name = "sound feed", Priority = ThreadPriority.AboveNormal };
        // Everything that takes time comes before the device opens, so sound starts as soon as it is open.
        if (s_opening is { } opening) opening.GetAwaiter().GetResult();
        else OpenDevice(sampleRate);
        _source = MonoGameSources.Reserve();
        OpenAl.GenBuffers(_buffers);
        foreach (var b in _buffers) _free.Push(b);
    }

    public int SampleRate { get; }

    private static Task? s_opening;

    /// <summary>Opens the sound device on a worker now, beside the window's start and the loading, and
    /// says so in the log the moment it is open (a recording of the device's output starts then: tests
    /// line their logs up with it); the output made later waits for it and throws what opening it threw.</summary>
    public static void OpenEarly(Log log, int sampleRate = AudioEngine.DefaultSampleRate) => s_opening ??= Task.Run(() =>
    {
        OpenDevice(sampleRate);
        log.Info($"{LogLines.SoundDeviceOpen}{sampleRate} Hz mono");
    });

    /// <summary>True when the device was opened by <see cref="OpenEarly"/>, which logged it.</summary>
    public static bool OpenedEarly => s_opening is { IsCompletedSuccessfully: true };

    private static void OpenDevice(int sampleRate)
    {
        OpenAl.Bind();
        MonoGameSources.Resolve();
        // MonoGame opens the device and its context with its first sound object, or says there is none.
        new DynamicSoundEffectInstance(sampleRate, AudioChannels.Mono).Dispose();
    }

    /// <summary>The thread mixes; the frame loop has nothing to hand over.</summary>
    public int BlockFrames => 0;

    public long Underruns => Interlocked.Read(ref _underruns);

    public long FramesWanted() => 0;

    public void Submit(ReadOnlySpan<float> block) { }

    /// <summary>Fills the queue and starts the source here, on the caller's thread, so the first
    /// sounds never wait for the new thread to be scheduled; the thread then keeps the queue full.</summary>
    public void Start(MixSource render)
    {
        _render = render;
        TopUp(counting: false);
        _thread.Start();
    }

    private void Run()
    {
        ThreadUrgency.TryRaise(ThreadUrgency.SoundNice, _log, "the sound thread");
        try
        {
            while (!_stopping)
            {
                TopUp(counting: true);
                Thread.Sleep(RefillMilliseconds);
            }
        }
        catch (Exception e)
        {
            try { _log.Error($"the sound thread stopped: {e.Message}"); }
            catch (Exception) { /* the log is closed: nothing left to tell */ }
        }
    }

    /// <summary>Keeps the queue full. Mixing a block may wait for the game (it holds the mixer while it
    /// starts a sound) longer than the queue lasts. A block mixed while the source plays is queued at
    /// once and is played before the source can run dry; one mixed after it ran dry is held, and the
    /// source starts again on the held blocks only, the first from silence (OpenAL's restart after
    /// running dry otherwise overshoots on its first sample), never on blocks it already played.</summary>
    private void TopUp(bool counting)
    {
        for (int done = OpenAl.Get(_source, OpenAl.BuffersProcessed); done > 0; done--) _free.Push(OpenAl.Unqueue(_source));
        int queued = OpenAl.Get(_source, OpenAl.BuffersQueued), held = 0;
        while (queued + held < QueuedBlocks)
        {
            var block = _blocks[held];
            _render!(block);
            if (OpenAl.Get(_source, OpenAl.SourceState) == OpenAl.Playing) { Queue(block); queued++; }
            else held++;
        }
        if (held == 0 && OpenAl.Get(_source, OpenAl.SourceState) == OpenAl.Playing) return;
        // Stopped (or never started): whatever is still queued was played.
        for (int old = OpenAl.Get(_source, OpenAl.BuffersQueued); old > 0; old--) _free.Push(OpenAl.Unqueue(_source));
        for (; held < QueuedBlocks; held++) _render!(_blocks[held]);
        if (_started) FadeIn(_blocks[0]);
        for (int i = 0; i < held; i++) Queue(_blocks[i]);
        if (counting && _started)
        {
            long n = Interlocked.Increment(ref _underruns);
            _log.Debug($"{LogLines.SoundRanDry}the sound thread was held up longer than the queued sound lasted ({n} so far)");
        }
        _started = true;
        OpenAl.Play(_source);
    }

    private void Queue(float[] block)
    {
        for (int i = 0; i < block.Length; i++) _pcm[i] = (short)MathF.Round(Math.Clamp(block[i], -1f, 1f) * 32767f);
        uint buffer = _free.Pop();
        OpenAl.BufferData(buffer, _pcm, SampleRate);
        OpenAl.Queue(_source, buffer);
    }

    /// <summary>Ramps the start of a block up from silence over <see cref="FadeInFrames"/>.</summary>
    internal static void FadeIn(Span<float> block)
    {
        int n = Math.Min(FadeInFrames, block.Length);
        for (int i = 0; i < n; i++) block[i] *= (float)i / n;
    }

    /// <summary>5 ms at 48 kHz.</summary>
    internal const int FadeInFrames = 240;

    public void Dispose()
    {
        _stopping = true;
        if (_thread.IsAlive) _thread.Join();
        OpenAl.Stop(_source);
        for (int done = OpenAl.Get(_source, OpenAl.BuffersProcessed); done > 0; done--) OpenAl.Unqueue(_source);
        MonoGameSources.Recycle(_source);
        OpenAl.DeleteBuffers(_buffers);
    }
}
