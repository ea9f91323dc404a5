using System.Globalization;
using System.Text.RegularExpressions;

namespace BarrelDeck.Window.Tests;

/// <summary>Levels of a recording of the game's output (mono, full scale 1) and when the log says a
/// clip started in it.</summary>
internal static class Recorded
{
    public const int Rate = 48_000;

    /// <summary>An OpenAL configuration that records the game's mix into <paramref name="wav"/>.</summary>
    public static string WaveConfig(string dir, string wav)
    {
        string conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\nchannels=mono\nsample-type=int16\nfrequency={Rate}\n[wave]\nfile={wav}\n");
        return conf;
    }

    /// <summary>When <paramref name="clip"/> first started after the first log line holding <paramref name="after"/>.</summary>
    public static DateTimeOffset Started(GameWindow.Session s, string clip, string after)
    {
        int from = s.Log.IndexOf(after, StringComparison.Ordinal);
        Assert.True(from >= 0, $"no '{after}' in the log:\n{s.Log}");
        var m = new Regex($@"^(\S+) \[debug\] {LogLines.SoundStarted}{clip} on", RegexOptions.Multiline).Match(s.Log, s.Log.LastIndexOf('\n', from) + 1);
        Assert.True(m.Success, $"no start of {clip} after '{after}':\n{s.Log}");
        return DateTimeOffset.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>RMS level in dBFS of a stretch.</summary>
    public static double Db(float[] x, double from, double to)
    {
        int a = Math.Max(0, (int)(from * Rate)), b = Math.Min(x.Length, (int)(to * Rate));
        double sum = 0;
        for (int i = a; i < b; i++) sum += x[i] * (double)x[i];
        return 10 * Math.Log10(Math.Max(1e-12, sum / Math.Max(1, b - a)));
    }

    /// <summary>The loudest 50 ms of a stretch, in dBFS.</summary>
    public static double LoudestDb(float[] x, double from, double to)
    {
        double best = -120;
        for (double t = from; t + 0.05 <= to; t += 0.01) best = Math.Max(best, Db(x, t, t + 0.05));
        return best;
    }

    /// <summary>Where a sound is heard in a recording: the first moment between <paramref name="from"/>
    /// and <paramref name="to"/> from which the next 50 ms come within 3 dB of
    /// <paramref name="attackDb"/>, the level its own first 50 ms should have in the mix (null when
    /// none does: a sound that starts softly under a louder one). On a loaded machine the mixer can run late and put a
    /// sound a good part of a second after the moment the log gives for its start; its first rise is
    /// where it begins, whether it dies away after or something louder it brings about follows.</summary>
    public static double? Onset(float[] x, double attackDb, double from, double to)
    {
        for (double t = Math.Max(0, from); t <= to; t += 0.005)
            if (Db(x, t, t + 0.05) >= attackDb - 3) return t;
        return null;
    }

    /// <summary>Samples at (or one step from) 16-bit full scale.</summary>
    public static int Clipped(float[] x) => x.Count(v => MathF.Abs(v) >= 32766f / 32768f);
}
