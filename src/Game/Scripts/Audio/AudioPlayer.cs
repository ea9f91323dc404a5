using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Every sound effect and spoken line of the game goes through here. Each clip name gets a
/// sound source of its own (so different effects sound together and the same effect restarts), the
/// hero's lines share one source, the run sound loops with a minimum play time, and pause holds
/// everything, the music and the sea included.</summary>
public sealed class AudioPlayer : Component, IFrameStep
{
    /// <summary>Where in the run loop a new run starts, so repeated starts do not all sound alike.</summary>
    private static readonly float[] s_runOffsets = [0f, 0.13f, 0.27f, 0.42f, 0.64f, 0.77f, 0.92f];
    private const string RunSource = "run";
    private const float RunMinimumTime = 0.25f;
    private const float SeaVolumeFactor = 0.788f;

    public List<AudioClip> clips = [];
    [SceneRef] public AudioSource themeMusic = null!;
    [SceneRef] public AudioSource seaSound = null!;
    public float volume = 1;
    public float runTimer;
    public bool pause;
    public Dictionary<string, AudioSource> audioSources = [];

    /// <summary>The music and the sea loop from the start, at the stored volumes.</summary>
    protected override void OnCreated()
    {
        themeMusic.Volume = Defaults.musicValue();
        setVolume(Defaults.soundEffectsValue());
        foreach (var ambience in (ReadOnlySpan<AudioSource>)[themeMusic, seaSound])
        {
            ambience.Loop = true;
            if (!ambience.IsPlaying) ambience.Play();
        }
    }

    public void OnFrame() => runTimer -= Scene.Clock.DeltaTime;

    public void play(AudioClips clip)
    {
        if (pause) return;
        play(clip.Value, clip.Value, 0);
    }

    public void play(string key, string clipName, float delay = 0)
    {
        if (pause) return;
        var source = getAudioSource(key);
        var audioClip = getAudioClip(clipName);
        source.Clip = audioClip;
        source.PlayDelayed(delay);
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

    /// <summary>Sets the effects volume: every source of the table, the sea (scaled) and sources made
    /// later. The music keeps its own volume.</summary>
    public void setVolume(float value)
    {
        volume = value;
        seaSound.Volume = value * SeaVolumeFactor;
        foreach (var source in audioSources.Values) source.Volume = value;
    }

    public void pauseAll()
    {
        pause = true;
        foreach (var source in audioSources.Values) source.Pause();
        themeMusic.Pause();
        seaSound.Pause();
    }

    public void unpauseAll()
    {
        pause = false;
        foreach (var source in audioSources.Values) source.Resume();
        themeMusic.Resume();
        seaSound.Resume();
    }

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
