namespace BarrelDeck.AssetGen.Audio;

/// <summary>Sample buffers and the small set of building blocks every sound is made from.</summary>
internal static class Dsp
{
    public const float Sr = Wav.Rate;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * Sr)];

    public static int At(float seconds) => (int)MathF.Round(seconds * Sr);

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at a time offset.
    /// With <paramref name="wrap"/> whatever runs past the end continues from the start (for loops).</summary>
    public static void Mix(float[] dst, float[] src, float atSeconds, float gain = 1f, bool wrap = false)
    {
        int o = At(atSeconds);
        for (int i = 0; i < src.Length; i++)
        {
            int j = o + i;
            if (wrap)
                j = ((j % dst.Length) + dst.Length) % dst.Length;
            else if (j < 0 || j >= dst.Length)
                continue;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>An oscillator whose frequency (Hz) and level follow functions of time.</summary>
    public static float[] Tone(float seconds, Func<float, float> freq, Func<float, float> amp, Wave wave = Wave.Sine, float phase = 0)
    {
        var b = Buffer(seconds);
        double ph = phase;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Sr;
            float f = freq(t);
            b[i] = Osc(wave, (float)(ph - Math.Floor(ph)), f) * amp(t);
            ph += f / Sr;
        }
        return b;
    }

    /// <summary>One sample of a waveform at phase p (0..1); saw and square are softened with polyBLEP.</summary>
    public static float Osc(Wave wave, float p, float f)
    {
        float dt = f / Sr;
        switch (wave)
        {
            case Wave.Sine: return MathF.Sin(p * MathF.PI * 2);
            case Wave.Triangle: return 1 - (4 * MathF.Abs(p - 0.5f));
            case Wave.Saw: return (2 * p) - 1 - Blep(p, dt);
            case Wave.Square:
            {
                float v = p < 0.5f ? 1 : -1;
                v += Blep(p, dt);
                float q = p + 0.5f;
                v -= Blep(q - MathF.Floor(q), dt);
                return v;
            }
            default: throw new ArgumentOutOfRangeException(nameof(wave));
        }
    }

    private static float Blep(float t, float dt)
    {
        if (dt <= 0)
            return 0;
        if (t < dt) { t /= dt; return t + t - (t * t) - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return (t * t) + t + t + 1; }
        return 0;
    }

    public static float[] Noise(float seconds, Rng rng, Func<float, float>? amp = null)
    {
        var b = Buffer(seconds);
        for (int i = 0; i < b.Length; i++)
            b[i] = ((rng.Next() * 2) - 1) * (amp?.Invoke(i / Sr) ?? 1f);
        return b;
    }

    /// <summary>Attack, then an exponential fall to 1/e every <paramref name="decay"/> seconds.</summary>
    public static Func<float, float> Perc(float attack, float decay, float level = 1) =>
        t => t < attack ? level * t / attack : level * MathF.Exp(-(t - attack) / decay);

    /// <summary>Linear attack, hold at full level, linear release to silence at <paramref name="length"/>.</summary>
    public static Func<float, float> Gate(float attack, float length, float release, float level = 1) =>
        t => t < 0 || t > length ? 0 : level * MathF.Min(MathF.Min(1, t / attack), MathF.Max(0, (length - t) / release));

    public static float[] Scale(float[] b, Func<float, float> amp)
    {
        for (int i = 0; i < b.Length; i++)
            b[i] *= amp(i / Sr);
        return b;
    }

    public static float[] Add(params float[][] parts)
    {
        var o = new float[parts.Max(p => p.Length)];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++)
                o[i] += p[i];
        return o;
    }

    /// <summary>Filters a buffer in place with a biquad whose cutoff may move with time.</summary>
    public static float[] Filter(float[] b, FilterKind kind, Func<float, float> cutoff, float q = 0.707f)
    {
        var f = new Biquad();
        for (int i = 0; i < b.Length; i++)
        {
            if ((i & 15) == 0)
                f.Set(kind, cutoff(i / Sr), q);
            b[i] = f.Process(b[i]);
        }
        return b;
    }

    public static float[] Filter(float[] b, FilterKind kind, float cutoff, float q = 0.707f) => Filter(b, kind, _ => cutoff, q);

    /// <summary>Filters a loop as if it had been playing forever: two passes, the second kept,
    /// so the filter's state is the same at both ends.</summary>
    public static float[] FilterLoop(float[] b, FilterKind kind, Func<float, float> cutoff, float q = 0.707f)
    {
        var f = new Biquad();
        var o = new float[b.Length];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < b.Length; i++)
            {
                if ((i & 15) == 0)
                    f.Set(kind, cutoff(i / Sr), q);
                o[i] = f.Process(b[i]);
            }
        }
        return o;
    }

    /// <summary>A plucked string (Karplus–Strong): a noise burst circulating through a damped,
    /// averaging delay line one period long.</summary>
    public static float[] Pluck(float freq, float seconds, Rng rng, float damping = 0.996f)
    {
        var b = Buffer(seconds);
        int n = Math.Max(2, (int)MathF.Round(Sr / freq));
        var line = new float[n];
        for (int i = 0; i < n; i++)
            line[i] = (rng.Next() * 2) - 1;
        for (int i = 0; i < b.Length; i++)
        {
            int k = i % n;
            b[i] = line[k];
            line[k] = damping * 0.5f * (line[k] + line[(k + 1) % n]);
        }
        return RemoveDc(b);
    }

    /// <summary>Peak level of a buffer.</summary>
    public static float Peak(float[] b) => b.Length == 0 ? 0 : b.Max(MathF.Abs);

    /// <summary>Removes any DC offset so loops and fades meet at zero.</summary>
    public static float[] RemoveDc(float[] b)
    {
        double mean = b.Length == 0 ? 0 : b.Average(x => (double)x);
        for (int i = 0; i < b.Length; i++)
            b[i] -= (float)mean;
        return b;
    }

    /// <summary>Short fades at both ends so one-shots start and stop without a click.</summary>
    public static float[] Fades(float[] b, float inSeconds = 0.002f, float outSeconds = 0.02f)
    {
        int a = Math.Min(b.Length, At(inSeconds)), z = Math.Min(b.Length, At(outSeconds));
        for (int i = 0; i < a; i++)
            b[i] *= i / (float)a;
        for (int i = 0; i < z; i++)
            b[b.Length - 1 - i] *= i / (float)z;
        return b;
    }
}

internal enum Wave { Sine, Triangle, Saw, Square }

internal enum FilterKind { LowPass, HighPass, BandPass }

/// <summary>An RBJ biquad (direct form I).</summary>
internal sealed class Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public void Set(FilterKind kind, float cutoff, float q)
    {
        float f = Math.Clamp(cutoff, 10, (Dsp.Sr / 2) - 100);
        float w = 2 * MathF.PI * f / Dsp.Sr;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2 * q);
        float a0 = 1 + alpha;
        (float b0, float b1, float b2) = kind switch
        {
            FilterKind.LowPass => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
            FilterKind.HighPass => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
            _ => (alpha, 0f, -alpha),
        };
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}
