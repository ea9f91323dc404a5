namespace BarrelDeck.Platform.Tests;

/// <summary>Music read from its file as it plays sounds exactly as the same file held in memory, and a
/// file that breaks gives silence and a log line.</summary>
public sealed class StreamedMusicTests : IDisposable
{
    private const int Rate = 48_000, Block = 480;

    private readonly string _dir = Directory.CreateTempSubdirectory("barrel-music-").FullName;
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log;

    public StreamedMusicTests() => _log = new Log().AddSink(_lines, LogLevel.Debug);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A tune of <paramref name="seconds"/>, different at every sample, so a sample taken
    /// from the wrong place shows.</summary>
    private string WriteTune(float seconds)
    {
        var samples = new short[(int)(seconds * Rate)];
        uint x = 12345;
        for (int i = 0; i < samples.Length; i++)
        {
            x = x * 1664525 + 1013904223;
            samples[i] = (short)(8000 * Math.Sin(i * 0.031) + (int)(x >> 20) - 2048);
        }
        var path = Path.Combine(_dir, "theme.wav");
        File.WriteAllBytes(path, AudioFixtures.Wav(1, 1, Rate, 16, AudioFixtures.Pcm16(samples)));
        return path;
    }

    private static MixerVoice Start(Mixer mixer, AudioClip clip, double from)
    {
        var voice = mixer.Acquire();
        mixer.Bind(voice, clip);
        voice.Loop = true;
        voice.Pitch = 1.37f;
        voice.Gain = 0.5f;
        voice.Prime(from);
        voice.Start(from);
        return voice;
    }

    private static void Seek(MixerVoice voice, double to)
    {
        voice.Prime(to);
        voice.Position = to;
    }

    /// <summary>Renders one block, then lets the read-ahead catch up, as it does in real time.</summary>
    private static float[] RenderStreamed(Mixer mixer, MixerVoice voice)
    {
        var block = new float[Block];
        mixer.Render(block);
        Assert.True(SpinWait.SpinUntil(() => voice.Stream!.IsReadAhead(4), TimeSpan.FromSeconds(20)), "read-ahead never caught up");
        return block;
    }

    [Fact]
    public void AStreamedClipSoundsSampleForSampleAsTheHeldOneThroughLoopsAndSeeks()
    {
        var path = WriteTune(2.5f);
        var held = AudioClip.Load(path, _log);
        var streamed = AudioClip.LoadStreamed(path, _log);
        Assert.NotNull(streamed.Streamed);
        Assert.Equal((held.Length, held.SampleRate), (streamed.Length, streamed.SampleRate));
        Assert.Equal(held.Sample(100_000), streamed.Sample(100_000));

        var (heldMixer, streamedMixer) = (new Mixer(Rate), new Mixer(Rate));
        var heldVoice = Start(heldMixer, held, 0.7);
        var streamedVoice = Start(streamedMixer, streamed, 0.7);
        // About 7 s: round the loop again and again at this pitch, a seek back, one to just before the
        // loop point and one into the middle.
        var seeks = new Dictionary<int, double> { [150] = 0.25, [400] = 2.49, [520] = 1.3333 };
        var loopsSeen = 0;
        double last = 0;
        for (int n = 0; n < 700; n++)
        {
            if (seeks.TryGetValue(n, out var to))
            {
                Seek(heldVoice, to);
                Seek(streamedVoice, to);
            }
            var expected = new float[Block];
            heldMixer.Render(expected);
            var actual = RenderStreamed(streamedMixer, streamedVoice);
            Assert.True(expected.AsSpan().SequenceEqual(actual), $"block {n} differs");
            if (heldVoice.Position < last && !seeks.ContainsKey(n)) loopsSeen++;
            last = heldVoice.Position;
        }
        Assert.True(loopsSeen >= 3, $"{loopsSeen} loops");
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void AFileCutShortWhilePlayingFallsSilentWithOneLogLine()
    {
        var path = WriteTune(3);
        var clip = AudioClip.LoadStreamed(path, _log);
        // The header still says 3 s; the samples end after one.
        using (var file = File.OpenWrite(path)) file.SetLength(44 + 2 * Rate);

        var mixer = new Mixer(Rate);
        var voice = mixer.Acquire();
        mixer.Bind(voice, clip);
        voice.Prime(0);
        voice.Start(0);
        var heard = new List<float>();
        for (int n = 0; n < 250; n++) heard.AddRange(RenderStreamed(mixer, voice));

        Assert.Contains(heard.Take(Rate / 2), x => x != 0);
        Assert.All(heard.Skip(Rate + StreamedPcm.BlockSamples), x => Assert.Equal(0, x));
        var (level, line) = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("sound 'theme'", line);
        Assert.Contains("silence", line);
    }

    [Fact]
    public void ADamagedMusicFileGivesASilentClipAndOneLogLine()
    {
        var path = Path.Combine(_dir, "sea.wav");
        File.WriteAllBytes(path, [.. AudioFixtures.Wav(1, 1, Rate, 16, AudioFixtures.Pcm16(new short[Rate]))[..30]]);

        var clip = AudioClip.LoadStreamed(path, _log);

        Assert.True(clip.IsSilent);
        Assert.Equal("sea", clip.Name);
        Assert.Contains("sound 'sea'", Assert.Single(_lines.Lines).Line);
    }
}
