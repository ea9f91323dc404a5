namespace BarrelDeck.Platform;

/// <summary>Colours over a particle's normalised age, as keys blended linearly and held flat outside
/// the first and last key. Evaluating allocates nothing.</summary>
public sealed class ColorGradient
{
    private readonly float[] _times;
    private readonly Rgba[] _colors;

    /// <summary>Keys as (time 0..1, colour) pairs; times must not decrease.</summary>
    public ColorGradient(params (float Time, Rgba Color)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _times = KeyTimes.Check(keys.Length, i => keys[i].Time, nameof(keys));
        _colors = Array.ConvertAll(keys, k => k.Color);
    }

    /// <summary>From <paramref name="from"/> at birth to <paramref name="to"/> at death.</summary>
    public static ColorGradient Between(Rgba from, Rgba to) => new((0f, from), (1f, to));

    /// <summary>White, fading to transparent over the particle's life.</summary>
    public static ColorGradient FadeOut() => Between(Rgba.White, Rgba.White.WithAlpha(0));

    public Rgba Evaluate(float t)
    {
        KeyTimes.Locate(_times, t, out int i, out float k);
        return i == 0 ? _colors[0] : Rgba.Lerp(_colors[i - 1], _colors[i], k);
    }
}
