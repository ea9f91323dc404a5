namespace BarrelDeck.Platform;

/// <summary>A loaded sound: mono samples at their own rate, and a name that is the clip's identity
/// (the file name without its extension). A clip never fails to exist: a file that is missing or
/// cannot be read gives a silent clip of that name and one log line.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>Mono samples in −1..1.</summary>
    public float[] Samples { get; }

    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>True for the stand-in of a file that could not be loaded.</summary>
    public bool IsSilent => Samples.Length == 0;

    public static AudioClip Silent(string name) => new(name, 22050, []);

    /// <summary>Loads a WAV file; the clip is named after the file.</summary>
    public static AudioClip Load(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            var (samples, rate) = WavReader.Read(File.ReadAllBytes(path));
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
