namespace BarrelDeck.Platform;

/// <summary>A loaded sound: 16-bit mono samples at their own rate (half the memory of floats, and
/// what the files hold), and a name that is the clip's identity (the file name without its
/// extension). A clip never fails to exist: a file that is missing or cannot be read gives a silent
/// clip of that name and one log line. A clip of a folder read in the background
/// (<see cref="LoadFolderInBackground"/>) has its name at once and its samples once read; asked for
/// sooner, it waits for them.</summary>
public sealed class AudioClip
{
    private const float FullScale = 32768f;

    private readonly Lock _gate = new();
    private short[] _pcm;
    private int _sampleRate;
    private Task<AudioClip>? _reading;
    private readonly Log? _log;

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
        _sampleRate = sampleRate;
        _pcm = samples;
    }

    private AudioClip(string name, Task<AudioClip> reading, Log log)
    {
        Name = name;
        _pcm = [];
        _sampleRate = 1;
        _reading = reading;
        _log = log;
    }

    public string Name { get; }

    public int SampleRate
    {
        get
        {
            WaitUntilRead();
            return _sampleRate;
        }
    }

    /// <summary>The mono samples, full scale at ±32768.</summary>
    internal short[] Pcm
    {
        get
        {
            WaitUntilRead();
            return _pcm;
        }
    }

    private void WaitUntilRead()
    {
        if (Volatile.Read(ref _reading) == null) return;
        lock (_gate)
        {
            if (_reading is not { } reading) return;
            if (!reading.IsCompleted) _log?.Info($"sound '{Name}' was asked for before its file was read; it plays once read");
            var read = reading.GetAwaiter().GetResult();
            (_pcm, _sampleRate) = (read._pcm, read._sampleRate);
            Volatile.Write(ref _reading, null);
        }
    }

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
            using var file = RegularFile.OpenRead(path, bufferSize: 1);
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
    public static List<AudioClip> LoadFolder(string folder, Log log) => [.. Files(folder, log).Select(f => Load(f, log))];

    /// <summary>As <see cref="LoadFolder"/>, but returns at once, the clips named from the folder's
    /// listing; a worker then reads the files one after another. Sounds the first frame does not
    /// play cost the start nothing, and one played before its file is read still sounds: it waits
    /// for the file, and a line in the log says so.</summary>
    public static List<AudioClip> LoadFolderInBackground(string folder, Log log)
    {
        var files = Files(folder, log);
        var reads = files.Select(_ => new TaskCompletionSource<AudioClip>(TaskCreationOptions.RunContinuationsAsynchronously)).ToArray();
        var clips = files.Select((f, i) => new AudioClip(Path.GetFileNameWithoutExtension(f), reads[i].Task, log)).ToList();
        _ = Task.Run(() =>
        {
            for (int i = 0; i < files.Length; i++)
            {
                try { reads[i].SetResult(Load(files[i], log)); }
                catch (Exception e)
                {
                    // Nothing a file holds may leave a clip waiting for ever.
                    log.Warning($"sound '{clips[i].Name}' ({files[i]}): {e.Message}; it plays as silence");
                    reads[i].SetResult(Silent(clips[i].Name));
                }
            }
        });
        return clips;
    }

    private static string[] Files(string folder, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!Directory.Exists(folder))
        {
            log.Warning($"sound folder {folder} not found; no clips loaded");
            return [];
        }
        var files = Directory.GetFiles(folder, "*.wav");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    public override string ToString() => Name;
}
