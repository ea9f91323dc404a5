using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace BarrelDeck.Platform;

/// <summary>The scene's 2D physics: a system stepped after the components' fixed steps, then asked
/// to deliver contact reports. One per scene, installed by the first body or collider (or by
/// <see cref="Install"/> to set gravity and layers up front).
/// <para>Each step: shapes and layers are refreshed, bodies the game moved are moved, gravity
/// (scaled per body) is added as a force, velocities are noted for the reports, the library steps,
/// and moving bodies write their pose back. No game code runs inside the library's step.</para>
/// <para>Interpolated bodies get their drawn pose when the frame ends and their simulated pose back
/// when the next frame begins.</para></summary>
public sealed class PhysicsWorld : IFixedStepSystem, IFrameHook
{
    private readonly Scene _scene;
    private readonly List<BodyLink> _live = [];
    private readonly List<Collider2D> _colliders = [];
    private readonly Dictionary<SceneObject, BodyLink> _static = new(ReferenceEqualityComparer.Instance);
    private readonly ContactTracker _contacts = new();
    private int _nextId;
    private double _simulatedTime;

    private PhysicsWorld(Scene scene)
    {
        _scene = scene;
        // Gravity is ours to apply (it scales per body), so the library's world has none.
        Native = new World(AVector2.Zero);
        _simulatedTime = scene.Clock.Time;
        Layers.Changed += RefilterAll;
    }

    /// <summary>Installs the scene's physics world, or returns the one it has.</summary>
    public static PhysicsWorld Install(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.GetService<PhysicsWorld>() is { } existing) return existing;
        var world = new PhysicsWorld(scene);
        scene.SetService(world);
        scene.AddSystem(world);
        scene.AddFrameHook(world);
        return world;
    }

    internal static PhysicsWorld Of(Scene scene) => scene.GetService<PhysicsWorld>() ?? Install(scene);

    internal World Native { get; }

    /// <summary>World gravity in units per second squared (default 9.81 down).</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    public CollisionMatrix Layers { get; } = new();

    /// <summary>Bodies in the library's world, switched off ones included.</summary>
    public int BodyCount => Native.BodyList.Count;

    /// <summary>How far the game clock is past the last step, in steps (0..1).</summary>
    private float InterpolationAlpha
    {
        get
        {
            float dt = _scene.Clock.FixedDeltaTime;
            return dt > 0 ? Math.Clamp((float)((_scene.Clock.Time - _simulatedTime) / dt), 0f, 1f) : 1f;
        }
    }

    // ---- bodies and colliders --------------------------------------------------------------------

    internal BodyLink CreateLink(RigidBody2D rigid) => new(this, rigid.Owner, rigid, ++_nextId);

    /// <summary>Moves colliders that stood alone on <paramref name="owner"/> onto its new rigid body.</summary>
    internal void AdoptColliders(SceneObject owner)
    {
        if (!_static.TryGetValue(owner, out var alone)) return;
        foreach (var c in alone.Colliders.ToArray())
        {
            Detach(c);
            Attach(c);
        }
    }

    internal void Attach(Collider2D collider)
    {
        if (collider.Link != null) return;
        var link = collider.Owner.GetComponent<RigidBody2D>() is { } rigid ? rigid.Link : StaticLinkOf(collider.Owner);
        link.AddCollider(collider);
        _colliders.Add(collider);
    }

    internal void Detach(Collider2D collider)
    {
        var link = collider.Link;
        if (link == null) return;
        link.RemoveCollider(collider);
        _colliders.Remove(collider);
        if (link.Rigid == null && link.Colliders.Count == 0)
        {
            _static.Remove(link.Owner);
            RemoveLink(link);
        }
    }

    private BodyLink StaticLinkOf(SceneObject owner)
    {
        if (_static.TryGetValue(owner, out var link)) return link;
        link = new BodyLink(this, owner, null, ++_nextId);
        _static.Add(owner, link);
        link.SetLive(true);
        return link;
    }

    /// <summary>Takes a body out of the world. Colliders it leaves behind on a living object carry on
    /// as static colliders.</summary>
    internal void RemoveLink(BodyLink link)
    {
        var orphans = link.Colliders.Count > 0 ? link.Colliders.ToArray() : [];
        foreach (var c in orphans) Detach(c);
        link.SetLive(false);
        Native.Remove(link.Body);
        foreach (var c in orphans)
            if (c.IsActiveAndEnabled && !c.Owner.IsDestroyed) Attach(c);
    }

    internal void SetLive(BodyLink link, bool live)
    {
        if (live) _live.Add(link);
        else _live.Remove(link);
    }

    private void RefilterAll()
    {
        foreach (var c in _colliders) c.ApplyFilter(Layers);
    }

    // ---- stepping ----------------------------------------------------------------------------------

    public void Step(float deltaTime)
    {
        var clock = _scene.Clock;
        for (int i = 0; i < _live.Count; i++)
        {
            var link = _live[i];
            link.RefreshShapes();
            link.SyncPose();
            link.SampleVelocity(clock, deltaTime);
            var body = link.Body;
            if (link.Rigid is { } rigid && link.IsDynamic && body.Awake && rigid.GravityScale != 0)
                body.ApplyForce((Gravity * (rigid.GravityScale * body.Mass)).ToAether());
        }
        Native.Step(deltaTime);
        _simulatedTime += deltaTime;
        for (int i = 0; i < _live.Count; i++) _live[i].AfterStep();
        _contacts.Collect(Native);
    }

    public void Report() => _contacts.Dispatch(_scene);

    void IFrameHook.OnFrameBegin()
    {
        for (int i = 0; i < _live.Count; i++)
            if (_live[i].Interpolates) _live[i].RestoreSimulatedPose();
    }

    void IFrameHook.OnFrameEnd()
    {
        float alpha = InterpolationAlpha;
        for (int i = 0; i < _live.Count; i++)
            if (_live[i].Interpolates) _live[i].Interpolate(alpha);
    }

    // ---- queries -------------------------------------------------------------------------------------

    /// <summary>Fills <paramref name="results"/> with every collider on the layers of
    /// <paramref name="layerMask"/> (bit n for layer n) whose shape overlaps or touches the circle,
    /// each once, in the order the colliders were switched on. The shapes are tested exactly, at the
    /// pose the game sees now. Allocates nothing while <paramref name="results"/> has room.</summary>
    public int OverlapCircle(Vector2 center, float radius, int layerMask, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            int layer = c.Owner.Layer;
            if ((uint)layer >= CollisionMatrix.LayerCount || (layerMask & (1 << layer)) == 0) continue;
            var link = c.Link!;
            if (!link.IsLive) continue;
            link.QueryPose(out var position, out var rotation);
            if (c.OverlapsCircle(center, radius, position, rotation, c.WorldScale())) results.Add(c);
        }
        return results.Count;
    }
}
