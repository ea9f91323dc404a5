using static BarrelDeck.AssetGen.Audio.Dsp;

namespace BarrelDeck.AssetGen.Audio;

/// <summary>Twenty seconds of sea: a low wash that swells and breaks, water lapping the hull and
/// gulls. Every swell repeats a whole number of times per loop and noise is filtered round the ring.</summary>
internal static class SeaAmbience
{
    public const float Length = 20f;

    /// <summary>A bed under everything: well below the effects and lines, so the cues stand out of it.</summary>
    public const float LoudnessDb = -27f;

    public static float[] Render()
    {
        var rng = new Rng(777);
        int n = At(Length);
        float Swell(float t) => 0.55f + (0.28f * MathF.Sin(2 * MathF.PI * 3 * t / Length)) + (0.17f * MathF.Sin((2 * MathF.PI * 5 * t / Length) + 1.3f));
        var wash = Noise(Length, rng);
        Array.Resize(ref wash, n);
        wash = FilterLoop(wash, FilterKind.LowPass, t => 350 + (450 * Swell(t)));
        var o = new float[n];
        for (int i = 0; i < n; i++)
            o[i] = wash[i] * Swell(i / Sr) * 1.6f;
        // Breaking crests: brighter hiss at the top of each swell.
        var hiss = Noise(Length, rng);
        Array.Resize(ref hiss, n);
        hiss = FilterLoop(hiss, FilterKind.BandPass, _ => 1800, 0.7f);
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            float crest = MathF.Pow(MathF.Max(0, MathF.Sin(2 * MathF.PI * 4 * t / Length)), 4);
            o[i] += hiss[i] * crest * 0.5f;
        }
        // Lapping against the hull.
        for (int k = 0; k < 14; k++)
        {
            var slap = Filter(Noise(0.4f, rng, Perc(0.02f, 0.08f)), FilterKind.BandPass, 500 + (rng.Next() * 400), 2);
            Mix(o, slap, (k * Length / 14) + (rng.Next() * 0.6f), 0.5f, wrap: true);
        }
        foreach (float at in new[] { 2.6f, 9.3f, 15.8f })
            Mix(o, Gull(rng), at, 0.5f, wrap: true);
        return RemoveDc(o);
    }

    /// <summary>Two or three falling "kee-ow" cries.</summary>
    private static float[] Gull(Rng rng)
    {
        int cries = 2 + (int)(rng.Next() * 2);
        var o = Buffer(cries * 0.45f);
        for (int c = 0; c < cries; c++)
        {
            float top = 1900 + (rng.Next() * 400);
            var cry = Tone(0.36f, t => t < 0.06f ? 1300 + ((top - 1300) * t / 0.06f) : top - (700 * (t - 0.06f) / 0.3f),
                Gate(0.02f, 0.36f, 0.2f), Wave.Saw);
            Mix(o, Filter(cry, FilterKind.BandPass, 2200, 1.8f), c * 0.42f, c == cries - 1 ? 0.7f : 1f);
        }
        return o;
    }
}
