namespace BarrelDeck.AssetGen.Audio;

/// <summary>Brings every clip to one loudness so effects, lines and loops sit together:
/// the RMS of the clip's sounding part is set to <see cref="TargetDb"/>, then peaks are rounded off
/// below full scale.</summary>
internal static class Loudness
{
    public const float TargetDb = -17f;
    public const float Ceiling = 0.94f;
    private const float Knee = 0.7f;

    /// <summary>RMS in dBFS over the 50 ms windows that are no more than 30 dB below the loudest one.</summary>
    public static float ActiveRmsDb(float[] s)
    {
        int w = Dsp.At(0.05f);
        var windows = new List<double>();
        for (int i = 0; i + w <= s.Length; i += w)
        {
            double sum = 0;
            for (int j = i; j < i + w; j++)
                sum += s[j] * (double)s[j];
            windows.Add(sum / w);
        }
        if (windows.Count == 0)
            windows.Add(s.Length == 0 ? 0 : s.Average(x => (double)x * x));
        double loud = windows.Max();
        var active = windows.Where(m => m >= loud * 1e-3).ToList();
        double mean = active.Count == 0 ? 0 : active.Average();
        return mean <= 0 ? -120f : (float)(10 * Math.Log10(mean));
    }

    public static float[] Normalize(float[] s, float targetDb = TargetDb)
    {
        float gain = MathF.Pow(10, (targetDb - ActiveRmsDb(s)) / 20);
        for (int i = 0; i < s.Length; i++)
            s[i] = Limit(s[i] * gain);
        return s;
    }

    /// <summary>Soft knee: unchanged below <see cref="Knee"/>, bending smoothly toward <see cref="Ceiling"/>.</summary>
    public static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee)
            return x;
        float room = Ceiling - Knee;
        return MathF.Sign(x) * (Knee + (room * MathF.Tanh((a - Knee) / room)));
    }
}
