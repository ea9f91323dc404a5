/*
 * Supplies a rectangle to the base collider as one fixture, plus a circle test computed from the
 * current size without reading that fixture.
 */
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace BarrelDeck.Platform;

/// <summary>A rectangle, <see cref="Size"/> before scaling (default 1 by 1).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set { _size = value; GeometryDirty = true; }
    }

    private protected override void CreateFixtures(Body body, Vector2 scale, List<Fixture> into)
    {
        var size = Vector2.Max(_size * Vector2.Abs(scale), new Vector2(MinimumSize));
        into.Add(body.CreateRectangle(size.X, size.Y, 1f, (Offset * scale).ToAether()));
    }

    internal override bool OverlapsCircle(Vector2 center, float radius, Vector2 position, float rotation, Vector2 scale)
    {
        var half = _size * Vector2.Abs(scale) * 0.5f;
        var local = AetherMath.Rotate(center - WorldCenter(position, rotation, scale), -rotation);
        // Folded into one quadrant, the centre's excess past each half side remains, zero when
        // inside: half (1, 0.5) and local (-1.3, 0.9) leave (0.3, 0.4), a distance of 0.5.
        var outside = Vector2.Max(Vector2.Abs(local) - half, Vector2.Zero);
        return outside.LengthSquared() <= radius * radius;
    }
}
