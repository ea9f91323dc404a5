namespace BarrelDeck.Platform;

/// <summary>A value over time (a particle's normalised age, or seconds of an animation state), as keys
/// joined by straight lines and held flat outside the first and last key. Evaluating allocates nothing.</summary>
public sealed class Curve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <summary>Keys as (time, value) pairs; times must not decrease.</summary>
    public Curve(params (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _times = KeyTimes.Check(keys.Length, i => keys[i].Time, nameof(keys));
        _values = Array.ConvertAll(keys, k => k.Value);
    }

    /// <summary>Time of the last key.</summary>
    public float EndTime => _times[^1];

    public static Curve Constant(float value) => new((0f, value));

    /// <summary>A straight line from <paramref name="from"/> at 0 to <paramref name="to"/> at 1.</summary>
    public static Curve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        KeyTimes.Locate(_times, t, out int i, out float k);
        return i == 0 ? _values[0] : _values[i - 1] + (_values[i] - _values[i - 1]) * k;
    }
}
