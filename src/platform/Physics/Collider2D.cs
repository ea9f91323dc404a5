using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace BarrelDeck.Platform;

/// <summary>A shape on an object that collides and can be found by queries. It belongs to the
/// <see cref="RigidBody2D"/> on the same object; without one it is a static collider. Sizes and the
/// offset are in the object's local units and follow its world scale (a negative x scale mirrors the
/// offset). A disabled collider, or one on an inactive object, collides with and reports nothing.</summary>
public abstract class Collider2D : Component
{
    /// <summary>Sizes below this are raised to it: the physics library rejects empty shapes.</summary>
    protected const float MinimumSize = 0.001f;

    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;
    private Vector2 _builtScale;
    private int _builtLayer = -1;

    internal BodyLink? Link;
    internal List<Fixture> Fixtures = [];
    private protected bool GeometryDirty = true;

    /// <summary>Centre of the shape relative to the object, before scaling.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; GeometryDirty = true; }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            foreach (var f in Fixtures) f.Friction = value;
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            foreach (var f in Fixtures) f.Restitution = value;
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody2D? AttachedBody => Link?.Rigid;

    /// <summary>A collider made switched off (a pooled copy, say) builds its body and shapes now and
    /// keeps them parked, so that switching it on later costs nothing new.</summary>
    protected internal override void OnCreated()
    {
        if (IsActiveAndEnabled || Link != null || _parkedOn != null || Owner.GetComponent<RigidBody2D>() is not { } rigid) return;
        var body = rigid.Link.Body;
        Build(body, rigid.Link.World.Layers);
        ParkFixtures(body);
    }

    protected internal override void OnEnabled() => PhysicsWorld.Of(Scene).Attach(this);

    protected internal override void OnDisabled() => Link?.World.Detach(this);

    protected internal override void OnDestroyed() => Link?.World.Detach(this);

    protected internal override void OnCopied(Component original)
    {
        Link = null;
        Fixtures = [];
        _parkedOn = null;
        GeometryDirty = true;
        _builtLayer = -1;
    }

    /// <summary>Adds this shape's fixtures, in body-local units, to <paramref name="body"/>.</summary>
    private protected abstract void CreateFixtures(Body body, Vector2 scale, List<Fixture> into);

    /// <summary>Exact test of the shape, placed at <paramref name="position"/> turned by
    /// <paramref name="rotation"/> degrees with <paramref name="scale"/>, against a circle.</summary>
    internal abstract bool OverlapsCircle(Vector2 center, float radius, Vector2 position, float rotation, Vector2 scale);

    /// <summary>The object's world scale in x and y.</summary>
    internal Vector2 WorldScale()
    {
        var s = Transform.LossyScale;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The shape's centre in world units, for a body at <paramref name="position"/>.</summary>
    private protected Vector2 WorldCenter(Vector2 position, float rotation, Vector2 scale) =>
        position + AetherMath.Rotate(_offset * scale, rotation);

    // Fixtures taken off their body when the collider was switched off, kept to be put back on the
    // same body unchanged: a pooled object going on and off then costs the library no new shapes.
    private Body? _parkedOn;

    internal void Build(Body body, CollisionMatrix layers)
    {
        var scale = WorldScale();
        if (_parkedOn == body && !GeometryDirty && scale == _builtScale)
        {
            _parkedOn = null;
            foreach (var f in Fixtures) body.Add(f);
            ApplyFilter(layers);
            return;
        }
        _parkedOn = null;
        Fixtures.Clear();
        CreateFixtures(body, scale, Fixtures);
        foreach (var f in Fixtures)
        {
            f.Tag = this;
            f.Friction = _friction;
            f.Restitution = _bounciness;
        }
        _builtScale = scale;
        GeometryDirty = false;
        ApplyFilter(layers);
    }

    internal void RemoveFixtures(Body body)
    {
        foreach (var f in Fixtures) body.Remove(f);
        Fixtures.Clear();
        _parkedOn = null;
    }

    /// <summary>Takes the fixtures off <paramref name="body"/> but keeps them for <see cref="Build"/>.</summary>
    internal void ParkFixtures(Body body)
    {
        foreach (var f in Fixtures) body.Remove(f);
        _parkedOn = body;
    }

    internal void ApplyFilter(CollisionMatrix layers)
    {
        int layer = Owner.Layer;
        var category = (Category)(1 << CollisionMatrix.Check(layer));
        var with = (Category)(int)layers.MaskOf(layer);
        foreach (var f in Fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = with;
        }
        _builtLayer = layer;
    }

    /// <summary>Rebuilds the fixtures when the shape, offset or scale changed and refilters them when
    /// the object's layer changed. Answers whether the fixtures were rebuilt (the mass must follow).</summary>
    internal bool Refresh(Body body, CollisionMatrix layers)
    {
        var scale = WorldScale();
        bool sameGeometry = Vector2.Abs(scale) == Vector2.Abs(_builtScale) && _offset * scale == _offset * _builtScale;
        if (GeometryDirty || !sameGeometry)
        {
            RemoveFixtures(body);
            Build(body, layers);
            return true;
        }
        if (Owner.Layer != _builtLayer) ApplyFilter(layers);
        return false;
    }
}
