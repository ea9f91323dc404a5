using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>One live particle. Positions and velocities are in the effect's simulation space (world
/// units); <see cref="Rotation"/> is in degrees, positive turning clockwise on the screen.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Rotation;
    /// <summary>Degrees per second, clockwise positive.</summary>
    public float AngularVelocity;
    public float StartSize;
    public Rgba StartColor;
    public float StartLifetime;
    public float RemainingLifetime;
    /// <summary>Current size: the start size times the size-over-life curve.</summary>
    public float Size;
    /// <summary>Current colour: the start colour times the colour-over-life gradient.</summary>
    public Rgba Color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => StartLifetime > 0 ? 1f - RemainingLifetime / StartLifetime : 1f;
}

/// <summary>A value drawn uniformly between two bounds for each new particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    internal float Pick(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A colour drawn between two colours (one random blend) for each new particle.</summary>
public readonly record struct ColorRange(Rgba A, Rgba B)
{
    public static implicit operator ColorRange(Rgba value) => new(value, value);

    internal Rgba Pick(GameRandom random) => A == B ? A : Rgba.Lerp(A, B, random.Value());
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum SimulationSpace
{
    /// <summary>Particles move with the effect's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted in the world when the object moves.</summary>
    World,
}

/// <summary>Which scale of the object the effect follows.</summary>
public enum ParticleScaling
{
    /// <summary>The object's world scale (its parents' included) scales the shape, the particles'
    /// local positions and their sizes.</summary>
    Hierarchy,
    /// <summary>As <see cref="Hierarchy"/>, with only the object's own scale.</summary>
    Local,
    /// <summary>The world scale scales only the emission shape; particles keep their own sizes.</summary>
    Shape,
}

public enum ParticleShapeKind { Point, Circle, Box }

/// <summary>Where particles are born, in the object's frame, and which way they start moving.</summary>
public struct ParticleShape
{
    public ParticleShapeKind Kind;

    /// <summary>Circle radius.</summary>
    public float Radius;

    /// <summary>Box width and height; a height of 0 makes a line.</summary>
    public Vector2 Size;

    /// <summary>Circle: emit from the rim only.</summary>
    public bool FromEdge;

    /// <summary>Start direction in the object's frame. Zero means outward from the centre (in a random
    /// direction for a point, or for a particle born at the centre).</summary>
    public Vector2 Direction;

    /// <summary>Full angle of random spread around <see cref="Direction"/>, in degrees.</summary>
    public float SpreadDegrees;

    public static ParticleShape Point() => new() { Kind = ParticleShapeKind.Point };

    public static ParticleShape Circle(float radius, bool fromEdge = false) =>
        new() { Kind = ParticleShapeKind.Circle, Radius = radius, FromEdge = fromEdge };

    public static ParticleShape Box(Vector2 size, Vector2 direction, float spreadDegrees = 0f) =>
        new() { Kind = ParticleShapeKind.Box, Size = size, Direction = direction, SpreadDegrees = spreadDegrees };
}

public enum TextureSheetMode
{
    /// <summary>Frames run over every tile of the sheet, row by row from the bottom.</summary>
    WholeSheet,
    /// <summary>Frames run along one row of the sheet.</summary>
    SingleRow,
}

/// <summary>How a particle texture split into tiles is animated over each particle's life. The
/// effect carries it for renderers that draw particles from a tiled texture (the UI's); world drawing
/// shows the effect's whole sprite.</summary>
public struct TextureSheetAnimation
{
    public bool Enabled;
    public int TilesX;
    public int TilesY;
    public TextureSheetMode Mode;
    /// <summary>Passes through the frames over one particle life.</summary>
    public float Cycles;
    /// <summary>The row used in <see cref="TextureSheetMode.SingleRow"/> mode, 0 at the bottom.</summary>
    public int RowIndex;

    public TextureSheetAnimation()
    {
        TilesX = 1;
        TilesY = 1;
        Cycles = 1;
    }
}
