using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace BarrelDeck.Platform;

public enum CapsuleDirection { Vertical, Horizontal }

/// <summary>A capsule fitting a <see cref="Size"/> box: round caps on the short sides. It is built
/// from three shapes (two circles and a rectangle), yet reports and queries count it once.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection _direction;

    public Vector2 Size
    {
        get => _size;
        set { _size = value; GeometryDirty = true; }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { _direction = value; GeometryDirty = true; }
    }

    /// <summary>Cap radius and the half length of the straight part along the capsule's axis, scaled.</summary>
    private (float Radius, float HalfSpine) Measure(Vector2 scale)
    {
        var s = Vector2.Max(_size * Vector2.Abs(scale), new Vector2(MinimumSize));
        float across = _direction == CapsuleDirection.Vertical ? s.X : s.Y;
        float along = _direction == CapsuleDirection.Vertical ? s.Y : s.X;
        float radius = MathF.Min(across, along) * 0.5f;
        return (radius, along * 0.5f - radius);
    }

    private Vector2 Axis => _direction == CapsuleDirection.Vertical ? Vector2.UnitY : Vector2.UnitX;

    private protected override void CreateFixtures(Body body, Vector2 scale, List<Fixture> into)
    {
        var (radius, halfSpine) = Measure(scale);
        var center = Offset * scale;
        if (halfSpine <= MinimumSize)
        {
            into.Add(body.CreateCircle(radius, 1f, center.ToAether()));
            return;
        }
        into.Add(body.CreateCircle(radius, 1f, (center + Axis * halfSpine).ToAether()));
        into.Add(body.CreateCircle(radius, 1f, (center - Axis * halfSpine).ToAether()));
        // Between polygons the library keeps a skin on each and finds contacts face by face, so a
        // rectangle as wide as the caps would let a box's top corner touch its end face beside a cap
        // and hold the capsule up on that corner. Inset by two skins it stays clear of such a corner,
        // which meets the cap's curve instead and slides off.
        float across = MathF.Max(radius - 2 * Settings.PolygonRadius, MinimumSize) * 2;
        var box = _direction == CapsuleDirection.Vertical
            ? new Vector2(across, halfSpine * 2)
            : new Vector2(halfSpine * 2, across);
        into.Add(body.CreateRectangle(box.X, box.Y, 1f, center.ToAether()));
    }

    internal override bool OverlapsCircle(Vector2 center, float radius, Vector2 position, float rotation, Vector2 scale)
    {
        var (capRadius, halfSpine) = Measure(scale);
        var mid = WorldCenter(position, rotation, scale);
        var axis = AetherMath.Rotate(Axis, rotation);
        float along = Math.Clamp(Vector2.Dot(center - mid, axis), -halfSpine, halfSpine);
        float reach = capRadius + radius;
        return Vector2.DistanceSquared(center, mid + axis * along) <= reach * reach;
    }
}
