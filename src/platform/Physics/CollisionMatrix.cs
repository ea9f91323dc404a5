namespace BarrelDeck.Platform;

/// <summary>Which of the 32 layers collide with which. Every pair collides until told otherwise;
/// the matrix is symmetric.</summary>
public sealed class CollisionMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] _rows = new uint[LayerCount];

    internal event Action? Changed;

    public CollisionMatrix() => Array.Fill(_rows, uint.MaxValue);

    public bool Collides(int a, int b) => (_rows[Check(a)] & (1u << Check(b))) != 0;

    public void SetCollides(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (Collides(a, b) == collide) return;
        if (collide)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
        Changed?.Invoke();
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, one bit each.</summary>
    public uint MaskOf(int layer) => _rows[Check(layer)];

    internal static int Check(int layer) =>
        (uint)layer < LayerCount ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
}
