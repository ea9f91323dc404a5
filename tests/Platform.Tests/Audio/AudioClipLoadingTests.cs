/*
 * Writes small WAV files into a temporary folder, loads them through AudioClip and checks the
 * samples, the clip name and the log. The two data sets feed one theory each: readable files must
 * decode without a log line, broken ones must give a silent clip and a single warning. The
 * remaining tests cover a missing file, which must still play and end, and whole folders read by
 * either loader. xUnit builds a new instance for each case, so the folder and the collected log
 * lines start empty every time.
 */
namespace BarrelDeck.Platform.Tests;

public sealed class AudioClipLoadingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("barrel-audio-").FullName;
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log;

    /// <summary>
    /// The sink takes lines from Debug up, so a check that nothing was logged covers the quiet
    /// levels as well as warnings.
    /// </summary>
    public AudioClipLoadingTests() => _log = new Log().AddSink(_lines, LogLevel.Debug);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string file, byte[] bytes)
    {
        var path = Path.Combine(_dir, file);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Each row gives raw bytes, the rate and the samples expected on a scale of -1 to 1. 16-bit
    /// values are divided by 32768, so 16384 gives 0.5. 8-bit values are unsigned around 128, so
    /// 192 gives 64/128 = 0.5. The 24-bit bytes 00 00 40 are little-endian 0x400000, again 0.5.
    /// Stereo frames are averaged: 16384 and 0 give 0.25. The cut-off row declares 1 &lt;&lt; 30
    /// bytes but holds four, and its two samples must still load.
    /// </summary>
    public static TheoryData<string, byte[], int, float[]> Readable => new()
    {
        { "16-bit mono", AudioFixtures.Wav(1, 1, 22050, 16, AudioFixtures.Pcm16(0, 16384, -32768)), 22050, [0f, 0.5f, -1f] },
        { "8-bit mono", AudioFixtures.Wav(1, 1, 8000, 8, [128, 192, 0]), 8000, [0f, 0.5f, -1f] },
        { "16-bit stereo mixed down", AudioFixtures.Wav(1, 2, 44100, 16, AudioFixtures.Pcm16(16384, 0, -16384, -16384)), 44100, [0.25f, -0.5f] },
        { "24-bit mono", AudioFixtures.Wav(1, 1, 48000, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0]), 48000, [0.5f, -0.5f] },
        { "32-bit float", AudioFixtures.Wav(3, 1, 48000, 32, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-0.75f)]), 48000, [0.25f, -0.75f] },
        // A writer that was stopped mid-way leaves a data size past the end of the file.
        { "cut-off data chunk", AudioFixtures.Wav(1, 1, 22050, 16, AudioFixtures.Pcm16(8192, 8192), declaredDataSize: 1 << 30), 22050, [0.25f, 0.25f] },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void WavFilesLoadAsMonoSamplesNamedAfterTheFile(string what, byte[] file, int rate, float[] expected)
    {
        var clip = AudioClip.Load(Write("jump.wav", file), _log);

        Assert.Equal("jump", clip.Name);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(expected, Enumerable.Range(0, clip.Length).Select(clip.Sample), (a, b) => Math.Abs(a - b) < 1e-4f);
        Assert.True(_lines.Lines.Count == 0, what);
    }

    /// <summary>
    /// The last column is text the warning must contain. The row without a data chunk keeps 36 of
    /// the header's 44 bytes, ending just before the "data" id. The rate of 4,000,000,000 does not
    /// fit an int, so the unchecked cast keeps its bits, and the message must show it as the
    /// unsigned number.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "text file", "hello, not a sound"u8.ToArray(), "not a RIFF/WAVE file" },
        { "ADPCM", AudioFixtures.Wav(2, 1, 22050, 4, [1, 2, 3, 4]), "unsupported sample format 2" },
        { "no data chunk", AudioFixtures.Wav(1, 1, 22050, 16, [])[..36], "no data chunk" },
        { "zero rate", AudioFixtures.Wav(1, 1, 0, 16, AudioFixtures.Pcm16(1)), "sample rate 0" },
        { "rate past 2³¹", AudioFixtures.Wav(1, 1, unchecked((int)4_000_000_000u), 16, AudioFixtures.Pcm16(1)), "sample rate 4000000000 out of range" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFileGivesASilentClipAndALogLineSayingWhy(string what, byte[] file, string reason)
    {
        var clip = AudioClip.Load(Write("fart.wav", file), _log);

        Assert.Equal("fart", clip.Name);
        Assert.True(clip.IsSilent, what);
        // Assert.Single also fails when the same fault is logged twice.
        var line = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("'fart'", line.Line, StringComparison.Ordinal);
        Assert.Contains(reason, line.Line, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFileGivesASilentClipOfItsNameThatPlaysAndEndsAtOnce()
    {
        var clip = AudioClip.Load(Path.Combine(_dir, "nowhere", "eat.wav"), _log);
        Assert.Equal("eat", clip.Name);
        Assert.True(clip.IsSilent);
        Assert.Contains("not found", Assert.Single(_lines.Lines).Line, StringComparison.Ordinal);

        // A silent clip must not leave the source playing, yet the engine still records the play
        // under the clip's name.
        var (runner, source) = AudioFixtures.Speaker(clip);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal("eat", runner.Engine().Played.Single().Clip);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFolderLoadsEveryWavInNameOrderAndAMissingFolderLoadsNone(bool inBackground)
    {
        // The text file holds valid WAV bytes, so only its extension can keep it out, while
        // combo1.wav has the right extension and broken content and must keep its place as a
        // silent clip.
        var good = AudioFixtures.Wav(1, 1, 22050, 16, AudioFixtures.Pcm16(1, 2));
        Write("combo10.wav", good);
        Write("Chest.wav", good);
        Write("combo1.wav", "broken"u8.ToArray());
        Write("notes.txt", good);
        Func<string, Log, List<AudioClip>> load = inBackground ? AudioClip.LoadFolderInBackground : AudioClip.LoadFolder;

        var clips = load(_dir, _log);

        Assert.Equal(["Chest", "combo1", "combo10"], clips.Select(c => c.Name));
        Assert.Equal([false, true, false], clips.Select(c => c.IsSilent));
        Assert.Equal([2, 2], new[] { clips[0], clips[2] }.Select(c => c.Length));
        Assert.Equal(22050, clips[2].SampleRate);
        // A clip read in the background may also say it was asked for before its file was read.
        Assert.Single(_lines.Lines, l => l.Level == LogLevel.Warning);
        Assert.Empty(load(Path.Combine(_dir, "missing"), _log));
        // The sink still holds the warning for combo1.wav, so a total of 2 means the missing
        // folder added exactly one.
        Assert.Equal(2, _lines.Lines.Count(l => l.Level == LogLevel.Warning));
    }
}
