namespace BarrelDeck.Assets.Tests;

public sealed class SoundTests
{
    public static TheoryData<string> Clips() => [.. AssetPaths.AllClipFiles()];

    public static TheoryData<string> Loops() => [.. AssetPaths.LoopFiles];

    private static Pcm Load(string relative) => Pcm.Load(Path.Combine(AssetPaths.Assets, relative));

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClipIsASoundingMonoWavThatNeverClips(string file)
    {
        var pcm = Load(file);
        // The lower peak bound catches a silent or nearly silent clip, the upper one a clip that
        // reaches full scale.
        Assert.InRange(pcm.Seconds, 0.2, 60);
        Assert.InRange(pcm.Peak, 0.1f, 0.99f);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsMeetThemselvesWithoutAStep(string file)
    {
        var s = Load(file).Samples;
        // The jump from the last sample to the first must be no bigger than the clip's own
        // ordinary sample-to-sample steps.
        var steps = new float[s.Length - 1];
        for (int i = 0; i < steps.Length; i++)
            steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // The 99.9th percentile rather than the maximum, so that a few stray clicks cannot raise
        // the limit: of 20,000 sorted steps, about the 20 largest are left out.
        float usual = steps[(int)(steps.Length * 0.999)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= usual, $"{file}: seam step {MathF.Abs(s[0] - s[^1]):0.0000} above {usual:0.0000}");
        // Neither end may fade out: a faded loop dips at every repeat.
        double level = new Pcm(s).ActiveRmsDb();
        // A fiftieth of a second, 20 ms, is measured at each end.
        const int w = Pcm.Rate / 50;
        foreach (double end in new[] { Pcm.RmsDb(s.AsSpan(0, w)), Pcm.RmsDb(s.AsSpan(s.Length - w)) })
            Assert.True(end > level - 30, $"{file}: an end is at {end:0.0} dB against {level:0.0} dB overall");
    }

    [Fact]
    public void LoopsHaveTheLengthsTheGameExpects()
    {
        Assert.Equal(1.0, Load("Sounds/run.wav").Seconds, 0.01);
        Assert.InRange(Load("Music/theme.wav").Seconds, 30, 60);
        Assert.InRange(Load("Music/sea.wav").Seconds, 10, 60);
    }

    [Fact]
    public void ClipsSitAtOneLoudness()
    {
        var levels = AssetPaths.AllClipFiles().ToDictionary(f => f, f => Load(f).ActiveRmsDb());
        // The sea is a bed under the rest, about 10 dB down, so the cues stand out of it.
        double sea = levels["Music/sea.wav"];
        // The sea must be gone before the next lines: ContainsKey then drops it from the loops,
        // and it pulls on neither the average nor the median.
        levels.Remove("Music/sea.wav");
        var loops = AssetPaths.LoopFiles.Where(levels.ContainsKey).Select(f => levels[f]).ToList();
        Assert.True(loops.Max() - loops.Min() < 3, $"loops span {loops.Min():0.0}..{loops.Max():0.0} dB");
        Assert.InRange(levels.Values.Average() - sea, 7, 13);
        // With an even count this takes the upper of the two middle values.
        double median = levels.Values.Order().ElementAt(levels.Count / 2);
        var outliers = levels.Where(kv => Math.Abs(kv.Value - median) > 4).Select(kv => $"{kv.Key} {kv.Value:0.0} dB").ToList();
        Assert.True(outliers.Count == 0, $"median {median:0.0} dB; off by more than 4 dB: {string.Join(", ", outliers)}");
    }

    [Fact]
    public void TheSeaSwellsAtUnevenTimesAndTheThemeComesRoundInANewVoice()
    {
        // The sea's loudness over its loop, every 0.1 s: it does not come back alike after any lag of
        // 2 s or more (its swells are uneven), and the loop itself is long.
        var sea = Load("Music/sea.wav").Samples;
        int step = Pcm.Rate / 10;
        var level = Enumerable.Range(0, sea.Length / step).Select(i => Math.Sqrt(Math.Pow(10, Pcm.RmsDb(sea.AsSpan(i * step, step)) / 10))).ToArray();
        double mean = level.Average();
        var d = level.Select(v => v - mean).ToArray();
        double variance = d.Sum(v => v * v);
        var (likeness, lag) = Enumerable.Range(20, d.Length / 2 - 19)
            .Select(k => (Enumerable.Range(0, d.Length).Sum(i => d[i] * d[(i + k) % d.Length]) / variance, k / 10.0)).Max();
        Assert.True(sea.Length / (double)Pcm.Rate >= 25, "the sea's loop is short");
        Assert.True(likeness < 0.5, $"the sea's loudness comes back alike after {lag:0.0} s ({likeness:0.00})");

        // The theme's last eight bars carry the verse's tune in other voices: their sound is far from
        // the first eight bars'.
        var theme = Load("Music/theme.wav").Samples;
        int eight = theme.Length / 4;
        Assert.True(Differ(theme[..eight], theme[^eight..]), "the theme's last part sounds like its first");
    }

    [Fact]
    public void ComboChimesRiseInPitch()
    {
        // Zero crossings per second of the first 0.15 s follow the chime's root note.
        var rates = Enumerable.Range(1, 10).Select(n => Crossings(Load($"Sounds/combo{n}.wav").Samples.AsSpan(0, (int)(Pcm.Rate * 0.15)))).ToList();
        // The rise must be strict; two neighbouring chimes with equal counts fail.
        for (int i = 1; i < rates.Count; i++)
            Assert.True(rates[i] > rates[i - 1], $"combo{i + 1} is not higher than combo{i}");
    }

    private static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        // Counts sign changes in both directions, with zero taken as positive. A 440 Hz sine gives
        // about 132 in 0.15 s, two per cycle.
        for (int i = 1; i < s.Length; i++)
            n += (s[i - 1] < 0) != (s[i] < 0) ? 1 : 0;
        return n;
    }

    [Fact]
    public void LinesOfOneCategorySoundDifferent()
    {
        foreach (var category in AssetPaths.SpeechCategories.Where(c => c.Length > 1))
        {
            // The clips keep the order of the category, so i and j index both the samples and the
            // names in the message.
            var clips = category.Select(n => Load($"Sounds/{n}.wav")).ToList();
            for (int i = 0; i < clips.Count; i++)
                for (int j = i + 1; j < clips.Count; j++)
                    Assert.True(Differ(clips[i].Samples, clips[j].Samples), $"{category[i]} and {category[j]} sound alike");
        }
    }

    /// <summary>Two clips differ audibly when their lengths differ by a tenth or their waveforms are far apart.</summary>
    private static bool Differ(float[] a, float[] b)
    {
        // Lengths 1000 and 1200 differ by 200, above the limit of 120, and settle it without
        // looking at the waveforms.
        if (Math.Abs(a.Length - b.Length) > Math.Max(a.Length, b.Length) / 10)
            return true;
        int n = Math.Min(a.Length, b.Length);
        double diff = 0, energy = 0;
        for (int i = 0; i < n; i++)
        {
            diff += (a[i] - b[i]) * (double)(a[i] - b[i]);
            energy += (a[i] * (double)a[i]) + (b[i] * (double)b[i]);
        }
        // The sum of squared differences is the energy less twice the correlation: 0 for identical
        // clips, about the whole energy for unrelated ones. Half is the limit, and two silent
        // clips count as alike.
        return diff > energy * 0.5;
    }
}
