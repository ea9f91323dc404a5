using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Every sound effect and spoken line of the game goes through here. Each clip name gets a
/// sound source of its own (so different effects sound together and the same effect restarts), the
/// hero's lines share one source, the run sound loops with a minimum play time, and pause holds
/// every effect and the sea. Each clip plays at its class's level in the mix (<see cref="MixLevels"/>)
/// times the effects volume. The music is not held by a pause: it ducks under the pause and the
/// options view, and comes back up for a moment when its slider moves, so the new level is heard.
/// The interface's clicks and ticks sound in a pause too.</summary>
public sealed class AudioPlayer : Component, IFrameStep
{
    /// <summary>Where in the run loop a new run starts, so repeated starts do not all sound alike.</summary>
    private static readonly float[] s_runOffsets = [0f, 0.13f, 0.27f, 0.42f, 0.64f, 0.77f, 0.92f];
    private const string RunSource = "run";
    private const float RunMinimumTime = 0.25f;

    /// <summary>Seconds the music takes to duck or come back (real time: a pause stops the game's).</summary>
    private const float MusicDuckSeconds = 0.35f;
    /// <summary>Real seconds the music stays up after its slider last moved.</summary>
    private const float MusicSampleSeconds = 1.5f;
    /// <summary>A slider's tick sounds at most this often while it is dragged.</summary>
    private const float TickSpacing = 0.07f;

    /// <summary>Copies of a varied sound (lightning) that may sound at once, and the spacing under which
    /// a new one is crowded.</summary>
    private const int VariedCopies = 3;
    private const float VariedSpacing = 0.12f;
    private const float VariedPitchLow = 0.84f, VariedPitchHigh = 1.14f, CrowdedGain = 0.5f;

    public List<AudioClip> clips = [];
    [SceneRef] public AudioSource themeMusic = null!;
    [SceneRef] public AudioSource seaSound = null!;
    public float volume = 1;
    public float runTimer;
    public bool pause;
    public Dictionary<string, AudioSource> audioSources = [];

    /// <summary>An overlay view that ducks the music (the options) is open; the screens say so.</summary>
    public bool MusicDuckedByView { get; set; }

    /// <summary>Real seconds left of the music's turn at full level after its slider moved.</summary>
    private float _musicSample;
    private double _lastTick = double.NegativeInfinity;
    private UiSelectable? _focused;
    private readonly Dictionary<string, string[]> _variedKeys = [];
    private readonly double[] _variedStarts = new double[VariedCopies];
    private int _variedNext;

    /// <summary>The music and the sea loop from the start, at the stored volumes.</summary>
    protected override void OnCreated()
    {
        themeMusic.Volume = Defaults.musicValue();
        themeMusic.Level = MixLevels.DbToGain(MixLevels.MusicDb);
        setVolume(Defaults.soundEffectsValue());
        foreach (var ambience in (ReadOnlySpan<AudioSource>)[themeMusic, seaSound])
        {
            ambience.Loop = true;
            if (!ambience.IsPlaying) ambience.Play();
        }
        Array.Fill(_variedStarts, double.NegativeInfinity);
    }

    public void OnFrame()
    {
        runTimer -= Scene.Clock.DeltaTime;
        float real = Scene.Clock.UnscaledDeltaTime;
        if (_musicSample > 0) _musicSample -= real;
        bool ducked = (pause || MusicDuckedByView) && _musicSample <= 0;
        float target = MixLevels.DbToGain(MixLevels.MusicDb + (ducked ? MixLevels.MusicDuckDb : 0));
        float level = themeMusic.Level;
        if (level != target)
        {
            float k = MathF.Min(1, real / MusicDuckSeconds * 3);
            themeMusic.Level = MathF.Abs(target - level) < 0.002f ? target : level + (target - level) * k;
        }
        TickOnFocusMove();
    }

    public void play(AudioClips clip)
    {
        if (pause) return;
        play(clip.Value, clip.Value, 0);
    }

    public void play(string key, string clipName, float delay = 0)
    {
        if (pause) return;
        Start(key, clipName, delay);
    }

    private AudioSource Start(string key, string clipName, float delay)
    {
        var source = getAudioSource(key);
        var audioClip = getAudioClip(clipName);
        source.Clip = audioClip;
        source.Level = MixLevels.GainOf(clipName);
        source.PlayDelayed(delay);
        return source;
    }

    /// <summary>A sound of the interface (a click, a tick): it sounds while paused too.</summary>
    public void PlayInterface(AudioClips clip) => Start(clip.Value, clip.Value, 0);

    /// <summary>A sound that may come many times at once (lightning from a flood of gifts): each
    /// strike gets its own pitch, at most <see cref="VariedCopies"/> sound together (a new one takes
    /// the oldest's place), and one that follows the last closer than <see cref="VariedSpacing"/>
    /// comes in 6 dB down, so a burst of strikes does not pile up into one loud wall.</summary>
    public void PlayVaried(AudioClips clip)
    {
        if (pause) return;
        double now = Scene.Clock.UnscaledTime;
        int newest = (_variedNext + VariedCopies - 1) % VariedCopies;
        bool crowded = now - _variedStarts[newest] < VariedSpacing;
        if (!_variedKeys.TryGetValue(clip.Value, out var keys)) _variedKeys[clip.Value] = keys = VariedKeys(clip.Value);
        getAudioSource(keys[_variedNext]).Pitch = Scene.Random.Range(VariedPitchLow, VariedPitchHigh);
        var source = Start(keys[_variedNext], clip.Value, 0);
        if (crowded) source.Level *= CrowdedGain;
        _variedStarts[_variedNext] = now;
        _variedNext = (_variedNext + 1) % VariedCopies;
    }

    private static string[] VariedKeys(string clip)
    {
        var keys = new string[VariedCopies];
        keys[0] = clip;
        for (int i = 1; i < keys.Length; i++) keys[i] = clip + " " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }

    /// <summary>A volume slider moved: its tick sounds at the effects volume, and for the music slider
    /// the music comes out of its duck for a moment, so the player hears the level just set.</summary>
    public void SliderMoved(bool music)
    {
        if (music) _musicSample = MusicSampleSeconds;
        Tick();
    }

    private void Tick()
    {
        double now = Scene.Clock.UnscaledTime;
        if (now - _lastTick < TickSpacing) return;
        _lastTick = now;
        PlayInterface(AudioClips.UiTick);
    }

    /// <summary>The keyboard or the gamepad moved the focus to another control: a tick.</summary>
    private void TickOnFocusMove()
    {
        var ui = Scene.Ui;
        var focused = ui.FocusVisible ? ui.Selected : null;
        if (focused == _focused) return;
        bool moved = _focused != null && focused != null;
        _focused = focused;
        if (moved) Tick();
    }

    /// <summary>Stops the clip's source; works while paused too.</summary>
    public void stop(AudioClips clip) => getAudioSource(clip.Value).Stop();

    /// <summary>Keeps the looping run sound going, or lets it stop once it has played for
    /// <see cref="RunMinimumTime"/>. Called every frame.</summary>
    public void runSound(bool play)
    {
        if (pause) return;
        var source = getAudioSource(RunSource);
        source.Loop = true;
        if (play)
        {
            if (!source.IsPlaying || source.ClipName != AudioClips.Run.Value)
            {
                source.Time = s_runOffsets[Scene.Random.Range(0, s_runOffsets.Length)];
                this.play(AudioClips.Run);
                runTimer = RunMinimumTime;
            }
        }
        else if (runTimer <= 0) source.Stop();
    }

    public void korvanSpeech(KorvanSpeech speech, float delay = 0)
    {
        if (pause) return;
        if (KorvanSpeechTable.picks(speech) is { } picks)
        {
            // The picked category speaks at once: the delay is not passed on.
            korvanSpeech(picks[Scene.Random.Range(0, picks.Count)], 0);
            return;
        }
        var lines = KorvanSpeechTable.clips(speech);
        play(KorvanSpeechTable.sourceKey(speech), lines[Scene.Random.Range(0, lines.Count)], delay);
    }

    /// <summary>Sets the effects volume: every source of the table, the sea (at the ambience's level)
    /// and sources made later. The music keeps its own volume.</summary>
    public void setVolume(float value)
    {
        volume = value;
        seaSound.Volume = value * MixLevels.Gain(CueClass.Ambience);
        foreach (var source in audioSources.Values) source.Volume = value;
    }

    /// <summary>Holds every effect, line and the sea where they are; the music goes on, ducked.</summary>
    public void pauseAll()
    {
        pause = true;
        foreach (var source in audioSources.Values)
            if (!IsInterface(source)) source.Pause();
        seaSound.Pause();
    }

    public void unpauseAll()
    {
        pause = false;
        foreach (var source in audioSources.Values) source.Resume();
        themeMusic.Resume();
        seaSound.Resume();
    }

    private static bool IsInterface(AudioSource source) => MixLevels.ClassOf(source.ClipName) == CueClass.Ui;

    public AudioSource getAudioSource(string key)
    {
        if (audioSources.TryGetValue(key, out var source)) return source;
        source = Owner.AddComponent<AudioSource>();
        source.Name = key;
        source.Volume = volume;
        audioSources[key] = source;
        return source;
    }

    public AudioClip getAudioClip(string name)
    {
        foreach (var clip in clips)
            if (string.Equals(clip.Name, name, StringComparison.Ordinal)) return clip;
        throw new KeyNotFoundException("AudioClip not found '" + name + "', check if it is exists and connected;");
    }
}
