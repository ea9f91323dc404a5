using Vector2 = System.Numerics.Vector2;

namespace BarrelDeck.Platform;

public enum RigidBodyType
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or by the game setting its transform; pushes dynamic bodies.</summary>
    Kinematic,

    /// <summary>Never moves by itself.</summary>
    Static,
}

/// <summary>A 2D rigid body on its object. The colliders on the same object are its shapes. The
/// transform and the body stay one: the game may set the transform at any time (the body jumps
/// there before the next step), and after each step a moving body writes its pose back. The body
/// follows its object's active flag and is removed when the object is destroyed; a copy of the
/// object gets a body of its own, at rest.
/// <para>Angles and angular velocity are in degrees, counter-clockwise. With
/// <see cref="Interpolate"/>, the transform holds a pose between the last two simulated ones from
/// the end of each frame until the next one begins, for drawing; the game's fixed and per-frame
/// steps see the simulated pose.</para></summary>
public sealed class RigidBody2D : Component
{
    private RigidBodyType _bodyType;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag;
    private bool _fixedRotation;
    private bool _sleepingAllowed = true;
    private BodyLink? _link;

    /// <summary>Scales the world's gravity for this body; applied as a force each step.</summary>
    public float GravityScale = 1f;

    /// <summary>Draw the body between its last two fixed steps, so it moves smoothly when frames and
    /// steps do not line up.</summary>
    public bool Interpolate;

    internal BodyLink Link
    {
        get
        {
            if (_link != null) return _link;
            if (IsDestroyed) throw new InvalidOperationException($"{this} was destroyed");
            var world = PhysicsWorld.Of(Scene);
            _link = world.CreateLink(this);
            world.AdoptColliders(Owner);
            return _link;
        }
    }

    public RigidBodyType BodyType
    {
        get => _bodyType;
        set { _bodyType = value; _link?.ApplySettings(); }
    }

    /// <summary>Mass in kilograms (default 1); the shapes' density does not matter.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass must be above 0");
            _mass = value;
            _link?.ApplyMass();
        }
    }

    /// <summary>Linear damping, per second.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = value; _link?.ApplySettings(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = value; _link?.ApplySettings(); }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; _link?.ApplySettings(); }
    }

    /// <summary>Whether a dynamic body may sleep when at rest. Kinematic bodies never sleep.</summary>
    public bool SleepingAllowed
    {
        get => _sleepingAllowed;
        set { _sleepingAllowed = value; _link?.ApplySettings(); }
    }

    public Vector2 Velocity
    {
        get => Link.Body.LinearVelocity.ToNumerics();
        set => Link.Body.LinearVelocity = value.ToAether();
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Link.Body.AngularVelocity * AetherMath.RadToDeg;
        set => Link.Body.AngularVelocity = value * AetherMath.DegToRad;
    }

    /// <summary>The simulated position (for an interpolated body, not the drawn one).</summary>
    public Vector2 Position => Link.Position;

    /// <summary>The simulated rotation in degrees.</summary>
    public float Rotation => Link.Rotation;

    /// <summary>Adds a force at the centre of mass for the next step.</summary>
    public void AddForce(Vector2 force) => Link.Body.ApplyForce(force.ToAether());

    /// <summary>Adds a force acting at a world point for the next step; off the centre of mass it
    /// also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint)
    {
        var link = Link;
        link.SyncPose();
        link.Body.ApplyForce(force.ToAether(), worldPoint.ToAether());
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> ÷ mass.</summary>
    public void AddImpulse(Vector2 impulse) => Link.Body.ApplyLinearImpulse(impulse.ToAether());

    protected internal override void OnEnabled() => Link.SetLive(true);

    protected internal override void OnDisabled() => _link?.SetLive(false);

    protected internal override void OnDestroyed()
    {
        if (_link != null) _link.World.RemoveLink(_link);
        _link = null;
    }

    protected internal override void OnCopied(Component original) => _link = null;
}
