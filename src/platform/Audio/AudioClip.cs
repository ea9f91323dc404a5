namespace BarrelDeck.Platform;

/// <summary>A loaded sound: 16-bit mono samples at their own rate (half the memory of floats, and
/// what the files hold), and a name that is the clip's identity (the file name without its
/// extension). A clip never fails to exist: a file that is missing or cannot be read gives a silent
/// clip of that name and one log line.</summary>
public sealed class AudioClip
{
    private const float FullScale = 32768f;

    /// <summary>A clip from samples in −1..1, kept as 16 bits (louder ones are held at full scale).</summary>
    public AudioClip(string name, int sampleRate, float[] samples)
        : this(name, sampleRate, Array.ConvertAll(samples ?? throw new ArgumentNullException(nameof(samples)), WavReader.ToPcm16))
    {
    }

    public AudioClip(string name, int sampleRate, short[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Pcm = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>The mono samples, full scale at ±32768.</summary>
    internal short[] Pcm { get; }

    public int Length => Pcm.Length;

    /// <summary>Sample <paramref name="index"/> in −1..1.</summary>
    public float Sample(int index) => Pcm[index] / FullScale;

    public float Duration => Pcm.Length / (float)SampleRate;

    /// <summary>True for the stand-in of a file that could not be loaded.</summary>
    public bool IsSilent => Pcm.Length == 0;

    public static AudioClip Silent(string name) => new(name, 22050, Array.Empty<short>());

    /// <summary>Loads a WAV file; the clip is named after the file.</summary>
    public static AudioClip Load(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var (samples, rate) = WavReader.Read(file);
            return new AudioClip(name, rate, samples);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "not found" : e.Message;
            log.Warning($"sound '{name}' ({path}): {why}; it plays as silence");
            return Silent(name);
        }
    }

    /// <summary>Loads every *.wav file of a folder, in ordinal order of the file names. A missing
    /// folder gives no clips and one log line.</summary>
    public static List<AudioClip> LoadFolder(string folder, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!Directory.Exists(folder))
        {
            log.Warning($"sound folder {folder} not found; no clips loaded");
            return [];
        }
        var files = Directory.GetFiles(folder, "*.wav");
        Array.Sort(files, StringComparer.Ordinal);
        var clips = new List<AudioClip>(files.Length);
        foreach (var f in files) clips.Add(Load(f, log));
        return clips;
    }

    public override string ToString() => Name;
}
