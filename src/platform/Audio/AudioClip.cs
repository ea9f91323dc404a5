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
    private readonly StreamedPcm? _streamed;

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

    private AudioClip(string name, StreamedPcm streamed, int sampleRate)
    {
        Name = name;
        _pcm = [];
        _sampleRate = sampleRate;
        _streamed = streamed;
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

    /// <summary>The file a streamed clip is read from as it plays; null for a clip held in memory.</summary>
    internal StreamedPcm? Streamed => _streamed;

    /// <summary>The mono samples, full scale at ±32768 (empty for a streamed clip).</summary>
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

    public int Length => _streamed?.Length ?? Pcm.Length;

    /// <summary>Sample <paramref name="index"/> in −1..1 (of a streamed clip, read from its file now).</summary>
    public float Sample(int index) => (_streamed != null ? ReadSample(_streamed, index) : Pcm[index]) / FullScale;

    private static short ReadSample(StreamedPcm streamed, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, streamed.Length);
        if (index < streamed.Head.Length) return streamed.Head[index];
        using var file = RegularFile.OpenRead(streamed.Path, bufferSize: 1);
        Span<short> one = stackalloc short[1];
        StreamedPcm.ReadSamples(file, streamed.DataOffset, index, one);
        return one[0];
    }

    public float Duration => Length / (float)SampleRate;

    /// <summary>True for the stand-in of a file that could not be loaded.</summary>
    public bool IsSilent => Length == 0;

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

    /// <summary>Opens a WAV file to be read as it plays (music): only its headers and first blocks are
    /// read now, and each voice playing it reads the rest a little ahead. A file that is short or not
    /// 16-bit mono is held as <see cref="Load"/> holds it. A file that cannot be opened gives a silent
    /// clip and one log line, and one that breaks while it plays falls silent with one log line.</summary>
    public static AudioClip LoadStreamed(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            var streamed = StreamedPcm.Open(name, path, log, out var held);
            return streamed != null ? new AudioClip(name, streamed, held.Rate) : new AudioClip(name, held.Rate, held.Samples);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "not found" : e.Message;
            log.Warning($"sound '{name}' ({path}): {why}; it plays as silence");
            return Silent(name);
        }
    }

    /// <summary>As <see cref="LoadFolder"/>, each file opened by <see cref="LoadStreamed"/>.</summary>
    public static List<AudioClip> LoadFolderStreamed(string folder, Log log) => [.. Files(folder, log).Select(f => LoadStreamed(f, log))];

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
