/*
 * Supplies a circle to the base collider as one fixture and a centre-distance test; a new radius
 * reaches the test at once, but the fixture only when the base class next builds it.
 */
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace BarrelDeck.Platform;

/// <summary>A circle; its radius scales with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; GeometryDirty = true; }
    }

    /// <summary>
    /// Absolute values keep a mirrored object's radius from turning negative: radius 0.5 at scale
    /// (-2, 1) gives 1.
    /// </summary>
    private float ScaledRadius(Vector2 scale) => _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    private protected override void CreateFixtures(Body body, Vector2 scale, List<Fixture> into) =>
        into.Add(body.CreateCircle(MathF.Max(ScaledRadius(scale), MinimumSize), 1f, (Offset * scale).ToAether()));

    internal override bool OverlapsCircle(Vector2 center, float radius, Vector2 position, float rotation, Vector2 scale)
    {
        float reach = ScaledRadius(scale) + radius;
        return Vector2.DistanceSquared(center, WorldCenter(position, rotation, scale)) <= reach * reach;
    }
}
