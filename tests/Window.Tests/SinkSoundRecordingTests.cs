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

    /// <summary>One game that fills and sinks the ground row with its mix recorded, in its own folder.</summary>
    private GameWindow.Session RecordASink(int attempt, out string wav)
    {
        string dir = Path.Combine(_dir, attempt.ToString(System.Globalization.CultureInfo.InvariantCulture));
        wav = Path.Combine(dir, "out.wav");
        string conf = Path.Combine(dir, "alsoft.conf");
        Directory.CreateDirectory(Path.Combine(dir, "config"));
        File.WriteAllText(conf, $"[general]\ndrivers=wave\nchannels=mono\nsample-type=int16\nfrequency={Rate}\n[wave]\nfile={wav}\n");
        // With the music off the sea is the only background, and the sea is a known clip.
        File.WriteAllText(Path.Combine(dir, "config", "preferences.json"),
            """{ "version": 1, "values": { "musicValue": { "type": "float", "value": 0 } } }""");
        // F waits until the greeting spoken as the game begins is over (its bubble goes a moment after
        // the line); the recording goes on for the 2.5 s after the sink that are listened to.
        var s = GameWindow.Run(GameWindow.StartGame + GameWindow.HeroOffTheGrid + $$"""
            wait_log '{{LogLines.SoundStarted}}Korvan_Ahoy' 10
            wait_log '{{GameLogLines.SpeechBubbleGone}}' 20 || exit 93
            press f
            wait_log '{{GameLogLines.DebugRowSank}}' 30 || exit 91
            sleep 2.5
            """, dir, "--debug-keys", new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = null });
        Assert.True(s.ExitCode == 0, s.Output);
        Assert.DoesNotContain("no sound device", s.Log, StringComparison.Ordinal);
        return s;
    }

    [Fact]
    public void TheRecordingHoldsTheSinkSoundAboveTheSeaAtTheMomentTheRowSank()
    {
        var sea = new Loop(Sox.Samples(Path.Combine(Path.GetDirectoryName(GameWindow.GameDll)!, "Assets", "Music", "sea.wav"), Rate));
        // The background is the sea clip itself at its volume. Where it is in its loop drifts from its
        // logged start by every moment the device ran dry (a slow frame; the log says when), so it is
        // found afresh for each stretch between two of those, from F to just before the sink, where
        // nothing else plays; the last stretch's is the one the sink is heard against. A machine so
        // busy that no stretch is long enough to tell the sea by is tried again, three times at most.
        for (int attempt = 1; ; attempt++)
        {
            var s = RecordASink(attempt, out string wav);
            var open = s.LogTime(LogLines.SoundDeviceOpen);
            double At(string fragment) => (s.LogTime(fragment) - open).TotalSeconds;
            double seaStart = At(LogLines.SoundStarted + "sea on"), fill = At(GameLogLines.DebugFill), sink = At(GameLogLines.DebugRowSank);
            Assert.True(sink - fill > 1, $"the row sank {sink - fill:0.00} s after F: the barrels did not fall");
            var recording = Sox.Samples(wav, Rate);
            double quietTo = sink - 0.3;
            var cuts = s.LogTimes(LogLines.SoundRanDry).Select(t => (t - open).TotalSeconds).Where(t => t > fill && t < quietTo);
            double[] bounds = [fill, .. cuts, quietTo];
            var stretches = new List<(double From, double To)>();
            for (int i = 0; i + 1 < bounds.Length; i++)
                if (bounds[i + 1] - bounds[i] >= 0.6) stretches.Add((bounds[i], bounds[i + 1]));
            if (stretches.Count == 0 || stretches[^1].To != quietTo)
            {
                Assert.True(attempt < 3, $"the device ran dry so often before the sink in each of 3 runs that the sea could not be followed:\n{s.Log}");
                continue;
            }
            double seaAt = double.NaN;
            double Excess(double from, double seconds) =>
                Sox.Power(wav, from, seconds) - SeaVolume * SeaVolume * sea.Power(from - seaAt, seconds);
            foreach (var (from, to) in stretches)
            {
                double Misfit(double at)
                {
                    double sum = 0;
                    for (double t = from; t + 0.1 <= to; t += 0.05)
                        sum += Math.Abs(Power(recording, t, 0.1) - SeaVolume * SeaVolume * sea.Power(t - at, 0.1));
                    return sum;
                }
                seaAt = Enumerable.Range(-20, 320).Select(k => seaStart + k * 0.01).MinBy(Misfit);
                for (double t = from; t + 0.5 <= to; t += 0.25)
                    Assert.True(Math.Abs(Excess(t, 0.5)) < 0.006, $"at {t:0.00} s the recording is not the sea alone (excess {Excess(t, 0.5):0.0000})");
            }
            CheckTheSinkIsHeard(sink, Excess);
            return;
        }
    }

    private static void CheckTheSinkIsHeard(double sink, Func<double, double, double> excess)
    {
        // The chest and the spoken line: over half their expected power in the second after the sink.
        Assert.True(excess(sink, 1.0) > 0.02, $"no sound above the sea after the sink at {sink:0.00} s (excess {excess(sink, 1.0):0.0000})");

        // It begins with the sink, not before and not much later (the device queue is ~60 ms).
        double onset = double.NaN;
        for (double t = sink - 0.6; t < sink + 0.8; t += 0.05)
            if (excess(t, 0.1) > 0.01) { onset = t; break; }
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
