using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace BarrelDeck.Platform;

/// <summary>Ties one physics-library body to a scene object: keeps the body where the game put the
/// transform, writes simulated motion back, and remembers what contact reports and drawing need.
/// Either a <see cref="RigidBody2D"/>'s body or the static body of an object with colliders only.</summary>
internal sealed class BodyLink
{
    // The transform pose as last read or written here. Anything else in the transform was put
    // there by the game, and the body is moved to it before the next step or query.
    private Vector2 _seenPosition;
    private float _seenRotation;
    private bool _seenValid;

    // Simulated pose after the last step and the one before it, for interpolation.
    private Vector2 _position, _previousPosition;
    private float _rotation, _previousRotation, _rotationRadians;

    // Where a kinematic or static body was sampled at the last step, for the velocity its
    // movement implies.
    private Vector2 _samplePosition;
    private double _sampleTime;
    private long _sampleFrame;
    private bool _sampled;
    private Vector2 _impliedVelocity;

    public BodyLink(PhysicsWorld world, SceneObject owner, RigidBody2D? rigid, int id)
    {
        World = world;
        Owner = owner;
        Rigid = rigid;
        Id = id;
        Body = world.Native.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        Body.Tag = this;
        Body.Enabled = false;
        ApplySettings();
    }

    public PhysicsWorld World { get; }

    public SceneObject Owner { get; }

    /// <summary>Null for the static body of an object that has colliders but no rigid body.</summary>
    public RigidBody2D? Rigid { get; }

    public int Id { get; }

    public Body Body { get; }

    public List<Collider2D> Colliders { get; } = [];

    public bool IsLive => Body.Enabled;

    public bool IsDynamic => Body.BodyType == BodyType.Dynamic;

    public bool Interpolates => Rigid is { Interpolate: true } && IsDynamic;

    /// <summary>Velocity before the solver of the current step (implied movement included).</summary>
    public Vector2 ReportVelocity { get; private set; }

    public Vector2 Position => _seenValid ? _position : ReadPosition();

    public float Rotation => _seenValid ? _rotation : Owner.Transform.Rotation;

    public void SetLive(bool live)
    {
        if (live == Body.Enabled) return;
        Body.Enabled = live;
        _sampled = false;
        World.SetLive(this, live);
    }

    /// <summary>Copies the rigid body's settings onto the library body.</summary>
    public void ApplySettings()
    {
        var kind = Rigid?.BodyType ?? RigidBodyType.Static;
        Body.BodyType = kind switch
        {
            RigidBodyType.Dynamic => BodyType.Dynamic,
            RigidBodyType.Kinematic => BodyType.Kinematic,
            _ => BodyType.Static,
        };
        // Continuous collision against moving or fixed bodies costs far more than it gives here;
        // bodies the game places must never sleep, or their contacts stop being reported.
        Body.IgnoreCCD = kind != RigidBodyType.Dynamic;
        Body.SleepingAllowed = kind == RigidBodyType.Dynamic && (Rigid?.SleepingAllowed ?? false);
        Body.IgnoreGravity = true;
        if (Rigid != null)
        {
            Body.FixedRotation = Rigid.FixedRotation;
            Body.LinearDamping = Rigid.Drag;
            Body.AngularDamping = Rigid.AngularDrag;
        }
        ApplyMass();
    }

    /// <summary>Gives a dynamic body the rigid body's mass, scaling the shapes' rotational inertia to it.</summary>
    public void ApplyMass()
    {
        if (Rigid == null || !IsDynamic) return;
        Body.ResetMassData();
        float shapeMass = Body.Mass;
        var center = Body.LocalCenter;
        float centerSq = center.X * center.X + center.Y * center.Y;
        float inertiaAtCenter = Body.Inertia - shapeMass * centerSq;
        float mass = Rigid.Mass;
        Body.Mass = mass;
        if (!Body.FixedRotation && shapeMass > 0 && inertiaAtCenter > 0)
            Body.Inertia = inertiaAtCenter * (mass / shapeMass) + mass * centerSq;
    }

    public void AddCollider(Collider2D collider)
    {
        collider.Link = this;
        Colliders.Add(collider);
        collider.Build(Body, World.Layers);
        ApplyMass();
    }

    public void RemoveCollider(Collider2D collider)
    {
        collider.ParkFixtures(Body);
        Colliders.Remove(collider);
        collider.Link = null;
        ApplyMass();
    }

    /// <summary>Brings shapes, layers and pose up to date before a step.</summary>
    public void RefreshShapes()
    {
        bool rebuilt = false;
        foreach (var c in Colliders) rebuilt |= c.Refresh(Body, World.Layers);
        if (rebuilt) ApplyMass();
    }

    // ---- pose ----------------------------------------------------------------------------------

    private Vector2 ReadPosition()
    {
        var p = Owner.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>True when the transform holds a pose this link did not put there.</summary>
    private bool TransformMoved(out Vector2 position, out float rotation)
    {
        position = ReadPosition();
        rotation = Owner.Transform.Rotation;
        return !_seenValid || position != _seenPosition || rotation != _seenRotation;
    }

    /// <summary>Moves the body to the transform if the game moved the transform.</summary>
    public void SyncPose()
    {
        if (TransformMoved(out var position, out var rotation)) Teleport(position, rotation);
    }

    private void Teleport(Vector2 position, float rotation)
    {
        var p = position.ToAether();
        _rotationRadians = rotation * AetherMath.DegToRad;
        Body.SetTransform(ref p, _rotationRadians);
        _position = _previousPosition = _seenPosition = position;
        _rotation = _previousRotation = _seenRotation = rotation;
        _seenValid = true;
        if (IsDynamic) Body.Awake = true;
        // Something resting on a body that jumps away must not stay asleep in mid-air.
        for (var edge = Body.ContactList; edge != null; edge = edge.Next)
            if (edge.Other.BodyType == BodyType.Dynamic) edge.Other.Awake = true;
    }

    /// <summary>The pose queries see: the simulated one unless the game has moved the transform since.</summary>
    public void QueryPose(out Vector2 position, out float rotation)
    {
        if (TransformMoved(out position, out rotation)) return;
        position = _position;
        rotation = _rotation;
    }

    private void WriteTransform(Vector2 position, float rotation)
    {
        var t = Owner.Transform;
        t.Position = new Vector3(position, t.Position.Z);
        if (!Body.FixedRotation) t.Rotation = rotation;
        _seenPosition = ReadPosition();
        _seenRotation = t.Rotation;
        _seenValid = true;
    }

    /// <summary>Records the velocity reports will use for this step. A kinematic or static body that
    /// the game moves by its transform moves at the displacement over the game time between the
    /// frames in which it was sampled (exact for an object placed once per frame); moved again
    /// within one frame's fixed steps, over the fixed step.</summary>
    public void SampleVelocity(GameClock clock, float deltaTime)
    {
        var velocity = Body.LinearVelocity.ToNumerics();
        if (!IsDynamic)
        {
            var position = _seenPosition;
            if (!_sampled) _impliedVelocity = Vector2.Zero;
            else if (clock.FrameCount != _sampleFrame)
            {
                double span = clock.Time - _sampleTime;
                _impliedVelocity = span > 0 ? (position - _samplePosition) / (float)span : Vector2.Zero;
            }
            else if (position != _samplePosition) _impliedVelocity = (position - _samplePosition) / deltaTime;
            _samplePosition = position;
            _sampleTime = clock.Time;
            _sampleFrame = clock.FrameCount;
            _sampled = true;
            velocity += _impliedVelocity;
        }
        ReportVelocity = velocity;
    }

    /// <summary>Writes the body's simulated motion to the transform after a step. Bodies the solver
    /// does not move (static ones, kinematic ones without velocity) never write: they keep exactly
    /// the pose the game gave them.</summary>
    public void AfterStep()
    {
        if (!IsDynamic && Body.LinearVelocity == AVector2.Zero && Body.AngularVelocity == 0) return;
        var position = Body.Position.ToNumerics();
        float radians = Body.Rotation;
        float rotation = radians == _rotationRadians ? _rotation : radians * AetherMath.RadToDeg;
        _rotationRadians = radians;
        _previousPosition = _position;
        _previousRotation = _rotation;
        _position = position;
        _rotation = rotation;
        WriteTransform(position, rotation);
        if (!IsDynamic) _samplePosition = _seenPosition;
    }

    /// <summary>Puts the transform between the last two simulated poses, <paramref name="alpha"/> of
    /// the way from the older one, unless the game has moved it.</summary>
    public void Interpolate(float alpha)
    {
        if (!_seenValid || TransformMoved(out _, out _)) return;
        WriteTransform(Vector2.Lerp(_previousPosition, _position, alpha),
            _previousRotation + (_rotation - _previousRotation) * alpha);
    }

    /// <summary>Puts the simulated pose back into an interpolated transform, so the game sees it.</summary>
    public void RestoreSimulatedPose()
    {
        if (!_seenValid || TransformMoved(out _, out _)) return;
        if (_seenPosition != _position || _seenRotation != _rotation) WriteTransform(_position, _rotation);
    }
}
