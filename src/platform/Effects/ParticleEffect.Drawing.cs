/*
 * Draws each live particle as one sprite, in slot order. World-space particles already hold their
 * final place, while local ones go through the object's current scale, turn and position, so they
 * follow it.
 */
using System.Numerics;

namespace BarrelDeck.Platform;

public sealed partial class ParticleEffect
{
    public void Draw(IWorldPainter painter)
    {
        var t = Transform;
        bool local = SimulationSpace == SimulationSpace.Local;
        var scale = ParticleScale();
        // One factor serves both axes; Abs keeps a mirrored object from giving negative sizes.
        float sizeScale = MathF.Abs(scale.X);
        var toWorld = Matrix3x2.Identity;
        float turn = 0;
        if (local)
        {
            var origin = t.Position;
            turn = t.Rotation;
            // Row vectors apply these left to right: scale, turn, then move.
            toWorld = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(turn * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(origin.X, origin.Y);
        }
        var size = Vector2.Zero;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var at = new Vector2(p.Position.X, p.Position.Y);
            if (local) at = Vector2.Transform(at, toWorld);
            float s = p.Size * sizeScale;
            size.X = s;
            size.Y = s;
            // Particle rotation turns clockwise; the painter's turns counter-clockwise.
            painter.DrawSprite(Sprite, at, size, turn - p.Rotation, p.Color);
        }
    }
}
