using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>Position, z-rotation (degrees) and scale of an object, relative to its parent.
/// Flipping a sprite negates the x scale.</summary>
public sealed class Transform
{
    private readonly SceneObject _owner;

    internal Transform(SceneObject owner) => _owner = owner;

    public Vector3 LocalPosition;

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation;

    public Vector3 LocalScale = Vector3.One;

    public Transform? Parent => _owner.Parent?.Transform;

    /// <summary>Maps local 2D points to world points.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var local = Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
                * Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(LocalPosition.X, LocalPosition.Y);
            return Parent is { } p ? local * p.LocalToWorld : local;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (Parent is not { } p) return LocalPosition;
            var xy = Vector2.Transform(new Vector2(LocalPosition.X, LocalPosition.Y), p.LocalToWorld);
            return new Vector3(xy, LocalPosition.Z + p.Position.Z);
        }
        set
        {
            if (Parent is not { } p) { LocalPosition = value; return; }
            Matrix3x2.Invert(p.LocalToWorld, out var toLocal);
            var xy = Vector2.Transform(new Vector2(value.X, value.Y), toLocal);
            LocalPosition = new Vector3(xy, value.Z - p.Position.Z);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => LocalRotation + (Parent?.Rotation ?? 0f);
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    /// <summary>World scale, ignoring rotation's shear.</summary>
    public Vector3 LossyScale => Parent is { } p ? LocalScale * p.LossyScale : LocalScale;
}
