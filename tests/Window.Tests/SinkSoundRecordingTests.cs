namespace BarrelDeck.Window.Tests;

/// <summary>The sound a sinking row makes, heard in the real output: the game plays through OpenAL's
/// wave writer, which records its mix in real time from the moment the device opens (the log's
/// "sound device open" line), so log times give recording times.</summary>
public sealed class SinkSoundRecordingTests : IDisposable
{
    private const int Rate = 48_000;
    private const float SeaVolume = 0.788f;

    private readonly string _dir = Directory.CreateTempSubdirectory("barrel-deck-sink-sound-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheRecordingHoldsTheSinkSoundAboveTheSeaAtTheMomentTheRowSank()
    {
        string wav = Path.Combine(_dir, "out.wav");
        string conf = Path.Combine(_dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\nchannels=mono\nsample-type=int16\nfrequency={Rate}\n[wave]\nfile={wav}\n");
        // With the music off the sea is the only background, and the sea is a known clip.
        Directory.CreateDirectory(Path.Combine(_dir, "config"));
        File.WriteAllText(Path.Combine(_dir, "config", "preferences.json"),
            """{ "version": 1, "values": { "musicValue": { "type": "float", "value": 0 } } }""");
        // F waits until a greeting spoken when the game begins is over.
        var s = GameWindow.Run(GameWindow.StartGame + GameWindow.HeroOffTheGrid + """
            sleep 3.5
            press f
            wait_log 'a ground row sank' 30 || exit 91
            sleep 2.5
            """, _dir, "--debug-keys", new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = null });
        Assert.True(s.ExitCode == 0, s.Output);
        Assert.DoesNotContain("no sound device", s.Log, StringComparison.Ordinal);
        var open = s.LogTime("sound device open");
        double At(string fragment) => (s.LogTime(fragment) - open).TotalSeconds;
        double seaStart = At("sound started: sea on"), fill = At("debug F:"), sink = At("a ground row sank");
        Assert.True(sink - fill > 1, $"the row sank {sink - fill:0.00} s after F: the barrels did not fall");

        // The background is the sea clip itself at its volume. Where it is in its loop drifts from its
        // logged start by every moment the device ran dry (a slow frame; the log says when), so it is
        // found afresh for each stretch between two of those, from F to just before the sink, where
        // nothing else plays; the last stretch's is the one the sink is heard against.
        var sea = new Loop(Sox.Samples(Path.Combine(Path.GetDirectoryName(GameWindow.GameDll)!, "Assets", "Music", "sea.wav"), Rate));
        var recording = Sox.Samples(wav, Rate);
        double quietTo = sink - 0.3;
        var cuts = s.LogTimes("sound ran dry").Select(t => (t - open).TotalSeconds).Where(t => t > fill && t < quietTo);
        double[] bounds = [fill, .. cuts, quietTo];
        double seaAt = double.NaN, checkedSeconds = 0;
        for (int i = 0; i + 1 < bounds.Length; i++)
        {
            double from = bounds[i], to = bounds[i + 1];
            if (to - from < 0.3) continue;
            double Misfit(double at)
            {
                double sum = 0;
                for (double t = from; t + 0.1 <= to; t += 0.05)
                    sum += Math.Abs(Power(recording, t, 0.1) - SeaVolume * SeaVolume * sea.Power(t - at, 0.1));
                return sum;
            }
            seaAt = Enumerable.Range(-20, 320).Select(k => seaStart + k * 0.01).MinBy(Misfit);
            for (double t = from; t + 0.5 <= to; t += 0.25, checkedSeconds += 0.25)
                Assert.True(Math.Abs(Excess(t, 0.5)) < 0.006, $"at {t:0.00} s the recording is not the sea alone (excess {Excess(t, 0.5):0.0000})");
        }
        Assert.True(checkedSeconds >= 0.5, $"the device ran dry so often between F and the sink that the sea could not be followed:\n{s.Log}");
        double Excess(double from, double seconds) =>
            Sox.Power(wav, from, seconds) - SeaVolume * SeaVolume * sea.Power(from - seaAt, seconds);

        // The chest and the spoken line: over half their expected power in the second after the sink.
        Assert.True(Excess(sink, 1.0) > 0.02, $"no sound above the sea after the sink at {sink:0.00} s (excess {Excess(sink, 1.0):0.0000})");

        // It begins with the sink, not before and not much later (the device queue is ~60 ms).
        double onset = double.NaN;
        for (double t = sink - 0.6; t < sink + 0.8; t += 0.05)
            if (Excess(t, 0.1) > 0.01) { onset = t; break; }
        Assert.InRange(onset, sink - 0.15, sink + 0.3);
    }

    private static double Power(float[] x, double from, double seconds)
    {
        int a = Math.Max(0, (int)(from * Rate)), b = Math.Min(x.Length, (int)((from + seconds) * Rate));
        double sum = 0;
        for (int i = a; i < b; i++) sum += x[i] * (double)x[i];
        return b > a ? sum / (b - a) : 0;
    }

    /// <summary>A clip that plays over and over from time 0.</summary>
    private sealed class Loop(float[] samples)
    {
        public double Power(double from, double seconds)
        {
            int n = (int)(seconds * Rate), start = (int)Math.Round(from * Rate) % samples.Length;
            if (start < 0) start += samples.Length;
            double sum = 0;
            for (int i = 0; i < n; i++)
            {
                float v = samples[(start + i) % samples.Length];
                sum += v * (double)v;
            }
            return sum / n;
        }
    }
}
