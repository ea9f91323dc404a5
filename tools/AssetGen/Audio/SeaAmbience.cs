using static BarrelDeck.AssetGen.Audio.Dsp;

namespace BarrelDeck.AssetGen.Audio;

/// <summary>Twenty-eight seconds of sea: a low wash that swells and breaks, water lapping the hull and
/// gulls. The swells come at uneven times and heights (drawn from the seed), laid round the ring so
/// the loop has no seam, and the noise is filtered round the ring.</summary>
internal static class SeaAmbience
{
    public const float Length = 28f;

    /// <summary>A bed under everything: well below the effects and lines, so the cues stand out of it.</summary>
    public const float LoudnessDb = -27f;

    public static float[] Render()
    {
        var rng = new Rng(777);
        int n = At(Length);
        // Swells 3.5 to 7 s apart, each its own height and breadth; a swell near the end reaches round
        // into the start.
        var swells = new List<(float At, float Height, float Width)>();
        for (float at = 1.2f; at < Length - 1.5f; at += 3.5f + (rng.Next() * 3.5f))
            swells.Add((at, 0.5f + (rng.Next() * 0.5f), 0.9f + (rng.Next() * 1.1f)));
        float Swell(float t)
        {
            float v = 0.42f;
            foreach (var (at, height, width) in swells)
            {
                float d = MathF.Abs(t - at);
                d = MathF.Min(d, Length - d);
                v += 0.45f * height * MathF.Exp(-(d * d) / (2 * width * width));
            }
            return v;
        }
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
            float crest = MathF.Pow(MathF.Max(0, (Swell(t) - 0.55f) / 0.45f), 3);
            o[i] += hiss[i] * crest * 0.5f;
        }
        // Lapping against the hull.
        for (int k = 0; k < 20; k++)
        {
            var slap = Filter(Noise(0.4f, rng, Perc(0.02f, 0.08f)), FilterKind.BandPass, 500 + (rng.Next() * 400), 2);
            Mix(o, slap, (k * Length / 20) + (rng.Next() * 0.6f), 0.5f, wrap: true);
        }
        foreach (float at in new[] { 2.6f, 11.3f, 16.8f, 24.1f })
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
