/*
 * Rotates plane vectors for the effects by the sine and cosine formula: (1, 0) turned by π/2
 * becomes (0, 1).
 */
using System.Numerics;

namespace BarrelDeck.Platform;

internal static class Geometry
{
    /// <summary>Turns <paramref name="v"/> counter-clockwise by <paramref name="radians"/>.</summary>
    public static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
