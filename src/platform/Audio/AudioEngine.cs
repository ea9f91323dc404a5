namespace BarrelDeck.Platform;

/// <summary>The scene's sound service: the software mixer, the output it feeds, the delayed starts and
/// a global pause. <see cref="Update"/> runs once per frame, at the frame's end or earlier when a sound
/// source is touched first. An output that mixes on its own thread (the sound device) renders through
/// <see cref="MixLock"/>; the sources take the same lock whenever they rebind or seek a voice, so the
/// mixer never sees a voice half changed. Positions read by the game are the mixer's own.</summary>
public sealed class AudioEngine : IFrameHook, IDisposable
{
    public const int DefaultSampleRate = 48_000;

    private readonly IAudioOutput _output;
    private readonly GameClock _clock;
    private readonly float[] _block;
    private readonly List<PlayedSound> _played = [];
    private readonly List<AudioSource> _waiting = [];
    private long _pumpedFrame = -1;
    private double _countedTime;

    public AudioEngine(IAudioOutput output, GameClock clock, Log log)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(log);
        _output = output;
        _clock = clock;
        Log = log;
        Mixer = new Mixer(output.SampleRate);
        _block = new float[Math.Max(1, output.BlockFrames)];
        output.Start(RenderForOutput);
    }

    /// <summary>Held while the mixer renders for an output's own thread, and by the game whenever a
    /// voice is bound, started, seeked or released.</summary>
    internal object MixLock { get; } = new();

    private void RenderForOutput(Span<float> block)
    {
        lock (MixLock)
        {
            if (Paused) block.Clear();
            else Mixer.Render(block);
        }
    }

    public Mixer Mixer { get; }

    public GameClock Clock => _clock;

    public Log Log { get; }

    /// <summary>Holds every sound and every delayed start while set; each source keeps its own state.</summary>
    public bool Paused { get; set; }

    /// <summary>When set, every start is kept in <see cref="Played"/> (the headless backend sets it).</summary>
    public bool RecordPlays { get; set; }

    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>When set, every start is written to the log at debug level (clip, source, game time),
    /// so a run in the window can be checked for what it played.</summary>
    public bool LogPlays { get; set; }

    /// <summary>Times the device ran dry (a frame came later than the queued sound lasted).</summary>
    public long Underruns => _output.Underruns;

    /// <summary>The scene's engine; a scene without one gets a silent engine that keeps time.</summary>
    public static AudioEngine For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.GetService<AudioEngine>() is { } engine) return engine;
        scene.Log.Info("no audio backend installed: sound is silent");
        return Install(scene, new ClockPacedOutput(scene.Clock));
    }

    public static AudioEngine Install(Scene scene, IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = new AudioEngine(output, scene.Clock, scene.Log);
        scene.SetService(engine);
        scene.AddFrameHook(engine);
        return engine;
    }

    /// <summary>Feeds the output what it wants and counts the game time that passed down on the
    /// delayed starts, once per frame; later calls in the same frame return at once.</summary>
    public void Update()
    {
        if (_pumpedFrame == _clock.FrameCount) return;
        _pumpedFrame = _clock.FrameCount;
        Feed();
        double elapsed = _clock.Time - _countedTime;
        _countedTime = _clock.Time;
        if (Paused || elapsed <= 0) return;
        // Backwards: a source that starts leaves the list.
        for (int i = _waiting.Count - 1; i >= 0; i--) _waiting[i].CountDown(elapsed);
    }

    private void Feed()
    {
        long wanted = _output.FramesWanted();
        if (_output.BlockFrames == 0)
        {
            if (!Paused) Mixer.Advance(wanted);
            return;
        }
        var block = _block.AsSpan();
        for (; wanted >= block.Length; wanted -= block.Length)
        {
            if (Paused) block.Clear();
            else Mixer.Render(block);
            _output.Submit(block);
        }
    }

    internal void AddWaiting(AudioSource source)
    {
        if (!_waiting.Contains(source)) _waiting.Add(source);
    }

    internal void RemoveWaiting(AudioSource source) => _waiting.Remove(source);

    void IFrameHook.OnFrameBegin() { }

    void IFrameHook.OnFrameEnd() => Update();

    internal void NotePlayed(AudioSource source, AudioClip clip, double position)
    {
        if (LogPlays)
            Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{LogLines.SoundStarted}{clip.Name} on '{source.Name}' at game time {_clock.Time:F3} (frame {_clock.FrameCount})"));
        if (!RecordPlays) return;
        _played.Add(new PlayedSound(clip.Name, source, source.Name, source.Volume, source.Pitch, source.Loop,
            position, _clock.Time, _clock.UnscaledTime, _clock.FrameCount));
    }

    public void ClearPlayed() => _played.Clear();

    public void Dispose() => _output.Dispose();
}
