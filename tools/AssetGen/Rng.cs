namespace BarrelDeck.AssetGen;

/// <summary>A small seeded generator (xorshift32) so scattered details land in the same place every run.</summary>
internal sealed class Rng(uint seed)
{
    private uint _s = seed == 0 ? 0x9e3779b9u : seed * 2654435761u;

    /// <summary>A float in [0, 1).</summary>
    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s >> 8) / 16777216f;
    }

    public float Range(float lo, float hi) => lo + ((hi - lo) * Next());
}
