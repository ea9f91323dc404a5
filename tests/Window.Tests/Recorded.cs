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

    /// <summary>Where a clip is heard in a recording: the time, between <paramref name="from"/> and
    /// <paramref name="to"/>, from which the recording's 10 ms levels best follow the clip's own over
    /// its first <paramref name="span"/> seconds. On a loaded machine the mixer can run late and put
    /// a sound a good part of a second after the moment the log gives for its start.</summary>
    public static double Onset(float[] x, float[] clip, double from, double to, double span)
    {
        const double step = 0.01;
        int n = Math.Max(2, (int)(span / step));
        var own = new double[n];
        for (int k = 0; k < n; k++) own[k] = Rms(clip, k * step, (k + 1) * step);
        double best = from, bestScore = double.NegativeInfinity;
        var heard = new double[n];
        for (double t = Math.Max(0, from); t <= to; t += step)
        {
            for (int k = 0; k < n; k++) heard[k] = Rms(x, t + k * step, t + (k + 1) * step);
            double score = Correlation(own, heard);
            if (score > bestScore) (best, bestScore) = (t, score);
        }
        return best;
    }

    private static double Rms(float[] x, double from, double to)
    {
        int a = Math.Max(0, (int)(from * Rate)), b = Math.Min(x.Length, (int)(to * Rate));
        double sum = 0;
        for (int i = a; i < b; i++) sum += x[i] * (double)x[i];
        return Math.Sqrt(sum / Math.Max(1, b - a));
    }

    private static double Correlation(double[] a, double[] b)
    {
        double ma = a.Average(), mb = b.Average(), ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            ab += (a[i] - ma) * (b[i] - mb);
            aa += (a[i] - ma) * (a[i] - ma);
            bb += (b[i] - mb) * (b[i] - mb);
        }
        return aa == 0 || bb == 0 ? double.NegativeInfinity : ab / Math.Sqrt(aa * bb);
    }

    /// <summary>Samples at (or one step from) 16-bit full scale.</summary>
    public static int Clipped(float[] x) => x.Count(v => MathF.Abs(v) >= 32766f / 32768f);
}
