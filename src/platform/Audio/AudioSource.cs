namespace BarrelDeck.Platform;

/// <summary>Plays one clip at a time through the scene's <see cref="AudioEngine"/>: volume, pitch,
/// loop, a seekable position, a start after a delay of game time, pause, resume and stop.
/// <para>Position: while a clip sounds or is paused, <see cref="Time"/> reads and seeks it. While
/// stopped, a position set is where the next start begins (stopping or reaching the end goes back to
/// 0). <see cref="Play"/> on a sounding source starts it again from the beginning.</para>
/// <para>A delayed start counts scaled game time, so it stands still while the time scale is 0,
/// while the source is paused and while the engine is paused. <see cref="IsPlaying"/> is true from the
/// request on, except while paused. Assigning another clip stops the source; a source whose object is
/// inactive does not start, and disabling it stops it.</para></summary>
public sealed class AudioSource : Component
{
    private const double DelayEpsilon = 1e-6;

    private enum State { Stopped, Waiting, Sounding }

    private AudioEngine? _engine;
    private MixerVoice? _voice;
    private AudioClip? _clip;
    private State _state;
    private bool _paused;
    private double _cue;
    private double _delayLeft;
    private float _volume = 1;
    private float _level = 1;
    private float _pitch = 1;
    private bool _loop;
    private bool _ducked;
    private string? _name;

    /// <summary>Starts the clip (looping or not) in the scene's first frame, or in the source's own
    /// first frame when it is added later.</summary>
    public bool PlayOnStart;

    /// <summary>The source's name in the play records; by default its object's name.</summary>
    public string Name
    {
        get => _name ?? Owner.Name;
        set => _name = value;
    }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            if (_state != State.Stopped) Stop();
            _clip = value;
        }
    }

    /// <summary>The current clip's name; empty with no clip.</summary>
    public string ClipName => _clip?.Name ?? "";

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Gain = _volume * _level;
        }
    }

    /// <summary>The sound's place in the mix, 0..1, multiplied with <see cref="Volume"/>: the volume is
    /// the player's setting, the level what the game's mix gives this kind of sound (or a duck).</summary>
    public float Level
    {
        get => _level;
        set
        {
            _level = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Gain = _volume * _level;
        }
    }

    /// <summary>Playback speed and pitch together, 0..4 (1 is the clip as recorded).</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, 4f);
            if (_voice != null) _voice.Pitch = _pitch;
        }
    }

    /// <summary>A bed the mixer turns down while one-shot sounds play (the ambience).</summary>
    public bool DuckedUnderEffects
    {
        get => _ducked;
        set
        {
            _ducked = value;
            if (_voice != null) _voice.Ducked = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != null) _voice.Loop = value;
        }
    }

    /// <summary>Playback position in seconds of the clip, 0 … its duration.</summary>
    public float Time
    {
        get
        {
            Sync();
            return (float)(_state == State.Sounding ? _voice!.Position : _cue);
        }
        set
        {
            Sync();
            // With no clip yet the position waits for one; the start clamps it to the clip's length.
            double t = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, _clip?.Duration ?? float.MaxValue);
            if (_state == State.Sounding)
            {
                // A streamed clip reads the new place before the mixer goes there.
                _voice!.Prime(t);
                lock (Engine.MixLock) _voice.Position = t;
            }
            else _cue = t;
        }
    }

    public bool IsPlaying
    {
        get
        {
            Sync();
            return _state != State.Stopped && !_paused;
        }
    }

    public bool IsPaused
    {
        get
        {
            Sync();
            return _paused;
        }
    }

    private AudioEngine Engine => _engine ??= AudioEngine.For(Scene);

    public void Play() => PlayDelayed(0);

    /// <summary>Starts the clip after <paramref name="seconds"/> of game time (at once for 0 or less),
    /// replacing whatever this source was playing.</summary>
    public void PlayDelayed(float seconds)
    {
        Sync();
        if (_clip == null)
        {
            Scene.Log.Warning($"sound source '{Name}' has no clip to play");
            return;
        }
        if (!IsActiveAndEnabled) return;
        if (_state == State.Sounding) _voice!.Stop();
        _paused = false;
        if (seconds > 0)
        {
            _state = State.Waiting;
            _delayLeft = seconds;
            Engine.AddWaiting(this);
        }
        else StartVoice();
    }

    /// <summary>Holds the sound (or the wait of a delayed start) where it is.</summary>
    public void Pause()
    {
        Sync();
        if (_state == State.Stopped) return;
        _paused = true;
        if (_voice != null) _voice.Paused = true;
    }

    /// <summary>Continues a paused sound from where it was held.</summary>
    public void Resume()
    {
        Sync();
        if (!_paused) return;
        _paused = false;
        if (_voice != null) _voice.Paused = false;
    }

    public void Stop()
    {
        Sync();
        _voice?.Stop();
        if (_state == State.Waiting) Engine.RemoveWaiting(this);
        _state = State.Stopped;
        _paused = false;
        _cue = 0;
    }

    /// <summary>The engine's count of game time for a delayed start.</summary>
    internal void CountDown(double elapsed)
    {
        if (_paused) return;
        _delayLeft -= elapsed;
        if (_delayLeft <= DelayEpsilon) StartVoice();
    }

    protected internal override void OnFirstFrame()
    {
        if (PlayOnStart && _state == State.Stopped) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed()
    {
        Engine.RemoveWaiting(this);
        if (_voice != null)
        {
            lock (Engine.MixLock) Engine.Mixer.Release(_voice);
        }
        _voice = null;
    }

    protected internal override void OnCopied(Component original)
    {
        _engine = null;
        _voice = null;
        _state = State.Stopped;
        _paused = false;
        _cue = 0;
    }

    private void StartVoice()
    {
        if (_state == State.Waiting) Engine.RemoveWaiting(this);
        var clip = _clip!;
        double from = _cue;
        MixerVoice voice;
        lock (Engine.MixLock)
        {
            voice = _voice ??= Engine.Mixer.Acquire();
            Engine.Mixer.Bind(voice, clip);
        }
        voice.Prime(from);
        lock (Engine.MixLock)
        {
            voice.Gain = _volume * _level;
            voice.Pitch = _pitch;
            voice.Loop = _loop;
            voice.Ducked = _ducked;
            voice.Paused = false;
            voice.Start(from);
        }
        _cue = 0;
        _state = State.Sounding;
        Engine.NotePlayed(this, clip, from);
        if (!voice.Active) _state = State.Stopped;
    }

    /// <summary>Brings the mix up to this frame and notices a clip that has ended.</summary>
    private void Sync()
    {
        if (Owner.Scene.IsLoaded) Engine.Update();
        if (_state == State.Sounding && !_voice!.Active)
        {
            _state = State.Stopped;
            _cue = 0;
        }
    }
}
