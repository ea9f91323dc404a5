/*
 * Checks how a rigid body behaves through its life: how gravity, forces and impulses move it, and
 * how it reacts when its object is switched off, copied, changed or destroyed. Each test builds a
 * small scene in the callback given to Run, steps it, and compares poses and velocities with
 * values worked out by hand. OverlapCircle serves as a probe for whether a collider is in the
 * world at a given place, and ContactLog for which contacts were reported. The mask ~0 in those
 * probes means every layer.
 */
using System.Numerics;
using static BarrelDeck.Platform.Tests.PhysicsTestScene;

namespace BarrelDeck.Platform.Tests;

public class PhysicsBodyTests
{
    [Theory]
    [InlineData(-9.81f, 1f)]
    [InlineData(-9.81f, 0f)]
    [InlineData(-9.81f, 2.5f)]
    [InlineData(-9.81f, -1f)]
    [InlineData(-20f, 0.5f)]
    public void GravityScaleScalesTheWorldGravityPerBody(float gravity, float scale)
    {
        SceneObject scaled = null!, plain = null!;
        var run = Run(s =>
        {
            PhysicsWorld.Install(s).Gravity = new Vector2(0, gravity);
            scaled = Ball(s, "Scaled", new(0, 0), 0.2f);
            scaled.Body().GravityScale = scale;
            // A mass other than 1 shows that the fall does not depend on it, since the expected
            // values below leave it out.
            scaled.Body().Mass = 3;
            // The control body has the default scale and stands 5 units away, so the two never
            // touch.
            plain = Ball(s, "Plain", new(5, 0), 0.2f);
        }, frameSeconds: 0.02);
        // 50 steps of 0.02 s make one second, so the speed reached equals the acceleration:
        // gravity -20 with scale 0.5 gives -10.
        run.Step(50);
        Assert.Equal(gravity * scale, scaled.Body().Velocity.Y, 3);
        Assert.Equal(0, scaled.Body().Velocity.X);
        Assert.Equal(gravity, plain.Body().Velocity.Y, 3);
        // Each step adds g·s·Δt to the velocity, then moves by it: 50·51/2 steps' worth.
        Assert.Equal(gravity * scale * 0.02f * 0.02f * (50 * 51 / 2), scaled.Position2().Y, 3);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    [InlineData(-1f, -1)]
    public void ForceAtAPointActsForOneStepAndTurnsTheBodyOffItsCentre(float pointX, int spin)
    {
        SceneObject gun = null!;
        var run = Run(s =>
        {
            PhysicsWorld.Install(s).Gravity = Vector2.Zero;
            gun = Box(s, "Pistol", new(0, 0), new(2, 0.5f), RigidBodyType.Dynamic);
            gun.Body().Mass = 2;
        }, frameSeconds: 0.02);
        run.Step();

        // The turning effect is the point's x times the upward force: x = 1 gives a positive spin,
        // x = -1 a negative one, and x = 0 none. The push itself is the same in all three cases:
        // 10 · 0.02 / 2 = 0.1.
        gun.Body().AddForceAtPosition(new Vector2(0, 10), new Vector2(pointX, 0));
        run.Step();
        // Δv = F·Δt / m for the one step the force lasts.
        Assert.Equal(0.1f, gun.Body().Velocity.Y, 5);
        float angular = gun.Body().AngularVelocity;
        // Rounded first, so that a tiny rounding error in the centred case still has sign 0.
        Assert.Equal(spin, Math.Sign(MathF.Round(angular, 3)));

        // Three more steps without a new force must change neither velocity, which shows that the
        // force was dropped after its one step.
        run.Step(3);
        Assert.Equal(0.1f, gun.Body().Velocity.Y, 5);
        Assert.Equal(angular, gun.Body().AngularVelocity, 3);
        Assert.Equal(gun.Body().Rotation, gun.Transform.Rotation);

        // An impulse changes the velocity at once, with no step between: 1 / mass 2 = 0.5.
        gun.Body().AddImpulse(new Vector2(1, 0));
        Assert.Equal(0.5f, gun.Body().Velocity.X, 5);
    }

    [Fact]
    public void BodyFollowsItsObjectsActiveFlagAndLeavesTheWorldWhenDestroyed()
    {
        SceneObject ball = null!;
        var run = Run(s => ball = Ball(s, "Ball", new(0, 0), 0.25f));
        var world = run.Scene.RequireService<PhysicsWorld>();
        var found = new List<Collider2D>();
        run.Step(10);
        var velocity = ball.Body().Velocity;
        float y = ball.Position2().Y;

        ball.SetActive(false);
        run.Step(20);
        // Compared exactly, without a tolerance: an inactive body must not move at all.
        Assert.Equal(y, ball.Position2().Y);
        Assert.Equal(0, world.OverlapCircle(ball.Position2(), 0.1f, ~0, found));

        ball.SetActive(true);
        // No step has run since the object was switched on, so the collider must be back as soon
        // as SetActive returns.
        Assert.Equal(1, world.OverlapCircle(ball.Position2(), 0.1f, ~0, found));
        run.Step(2);
        Assert.True(ball.Position2().Y < y, "falls again once active");
        // Two frames of falling from rest could not reach the speed that ten frames gave, so this
        // holds only if the velocity outlived the time switched off.
        Assert.True(ball.Body().Velocity.Y < velocity.Y, "keeps the speed it had");

        int bodies = world.BodyCount;
        run.Scene.Destroy(ball);
        // The body leaves the count as soon as Destroy returns, before any step.
        Assert.Equal(bodies - 1, world.BodyCount);
        run.Step(2);
        Assert.Equal(0, world.OverlapCircle(ball.Position2(), 1f, ~0, found));
    }

    [Fact]
    public void PooledObjectSwitchedOffAndOnCollidesAsBeforeWithoutAllocating()
    {
        SceneObject barrel = null!;
        var run = Run(s => barrel = Box(s, "Box(Clone)", new(0, 0), new(1, 1), RigidBodyType.Kinematic));
        var world = run.Scene.RequireService<PhysicsWorld>();
        var found = new List<Collider2D>(4);
        void Cycle()
        {
            barrel.SetActive(false);
            run.Step();
            barrel.SetActive(true);
            run.Step();
        }
        // A few cycles before measuring let lists and buffers grow to their working size, so that
        // only lasting allocations are counted.
        for (int i = 0; i < 5; i++) Cycle();

        Assert.Equal(0, Allocations.LeastOf(5, () =>
        {
            for (int i = 0; i < 50; i++) Cycle();
        }));

        // The box is 1 wide, so x = 0.45 lies just inside its edge at 0.5.
        Assert.Equal(1, world.OverlapCircle(new Vector2(0.45f, 0), 0.01f, ~0, found));
        // A shape changed while off is rebuilt when it comes back, not put back as it was.
        barrel.SetActive(false);
        barrel.GetComponent<BoxCollider2D>()!.Size = new Vector2(3, 1);
        barrel.SetActive(true);
        // At width 3 the edge is at 1.5 and x = 1.4 is inside; with the old edge at 0.5 the probe
        // would find nothing.
        Assert.Equal(1, world.OverlapCircle(new Vector2(1.4f, 0), 0.01f, ~0, found));
    }

    [Fact]
    public void CopyOfAnObjectGetsItsOwnBodyAndColliders()
    {
        SceneObject template = null!, wall = null!;
        var run = Run(s =>
        {
            PhysicsWorld.Install(s).Gravity = Vector2.Zero;
            template = Ball(s, "Football", new(0, 0), 0.25f);
            wall = Box(s, "Wall", new(0, 3), new(1, 1));
        });
        var world = run.Scene.RequireService<PhysicsWorld>();
        // Set before copying, so the check below can show that the copy starts at rest and does
        // not take over the template's velocity.
        template.Body().Velocity = new Vector2(0, 1);
        int bodies = world.BodyCount;

        var ball = run.Scene.Instantiate(template);
        var post = run.Scene.Instantiate(wall);
        // The wall's copy counts as well as the ball's: each of the two adds one body to the
        // world.
        Assert.Equal(bodies + 2, world.BodyCount);
        Assert.Equal(Vector2.Zero, ball.Body().Velocity);

        // The copies are moved apart from their templates and the ball is given another velocity,
        // so a body shared between copy and template would show up as a wrong pose or speed in
        // either.
        ball.Transform.LocalPosition = new Vector3(0, -3, 0);
        ball.Body().Velocity = new Vector2(2, 0);
        post.Transform.LocalPosition = new Vector3(-5, 0, 0);
        run.Step(30);
        Assert.Equal(new Vector2(0, 1), template.Body().Velocity);
        // The 30 frames last half a second: the copy goes 2 · 0.5 = 1 along x, the template 1 ·
        // 0.5 up.
        Near(new Vector2(1, -3), ball.Position2());
        Near(new Vector2(0, 0.5f), template.Position2());
        var found = new List<Collider2D>();
        Assert.Equal(1, world.OverlapCircle(new Vector2(-5, 0), 0.1f, ~0, found));
        Assert.Same(post, found[0].Owner);
        Assert.Equal(1, world.OverlapCircle(new Vector2(0, 3), 0.1f, ~0, found));
        Assert.Same(wall, found[0].Owner);
    }

    [Theory]
    [InlineData("body first")]
    [InlineData("collider first")]
    [InlineData("body added in play")]
    public void ColliderJoinsTheBodyOnItsObjectWhateverTheOrderTheyComeIn(string order)
    {
        SceneObject ball = null!;
        var run = Run(s =>
        {
            Box(s, "Floor", new(0, -1), new(10, 1));
            ball = s.CreateObject("Ball");
            if (order == "body first") ball.AddComponent<RigidBody2D>();
            ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
            if (order == "collider first") ball.AddComponent<RigidBody2D>();
            ball.AddComponent<ContactLog>();
        });
        var world = run.Scene.RequireService<PhysicsWorld>();
        if (order == "body added in play")
        {
            run.Step(10);
            // A collider without a rigid body does not fall, so the ball has not moved from its
            // start.
            Assert.Equal(0f, ball.Position2().Y);
            ball.AddComponent<RigidBody2D>();
        }
        // Counted once the rigid body is there in all three orders. An unchanged count after
        // landing means the collider did not keep a body of its own beside it.
        int bodies = world.BodyCount;
        run.StepUntil(() => ball.GetComponent<ContactLog>()!.Count("begin") == 1, 200, "ball lands on the floor");
        Assert.Same(ball.Body(), ball.GetComponent<CircleCollider2D>()!.AttachedBody);
        Assert.Equal(bodies, world.BodyCount);

        // Without its body the collider stays where it is, as a static one.
        run.Scene.Destroy(ball.Body());
        ball.Transform.LocalPosition = new Vector3(3, 2, 0);
        // The ball now hangs in free air above the floor, so any body left behind would make it
        // fall during these frames.
        run.Step(30);
        Assert.Null(ball.GetComponent<CircleCollider2D>()!.AttachedBody);
        Assert.Equal(new Vector2(3, 2), ball.Position2());
        var found = new List<Collider2D>();
        Assert.Equal(1, world.OverlapCircle(new Vector2(3, 2), 0.1f, ~0, found));
    }

    [Theory]
    [InlineData("collider")]
    [InlineData("object")]
    public void SwitchedOffColliderOrInactiveObjectCollidesAndReportsNothing(string what)
    {
        SceneObject ball = null!, floor = null!;
        var run = Run(s =>
        {
            floor = Box(s, "Floor", new(0, -1), new(10, 1));
            ball = Ball(s, "Ball", new(0, 0), 0.25f);
            ball.AddComponent<ContactLog>();
        });
        var world = run.Scene.RequireService<PhysicsWorld>();
        var log = ball.GetComponent<ContactLog>()!;
        var found = new List<Collider2D>();
        // Switches the floor by its collider or by its whole object, depending on the case; both
        // ways must give the same results.
        void SwitchFloor(bool on)
        {
            if (what == "collider") floor.GetComponent<BoxCollider2D>()!.Enabled = on;
            else floor.SetActive(on);
        }

        run.StepUntil(() => log.Count("begin") == 1, 200, "ball lands");
        SwitchFloor(false);
        run.Step(2);
        // Switching the floor off must end the running contact with a report that still names the
        // floor, not drop it silently.
        Assert.Same(floor, log.First("end").Contact.Other);
        Assert.Equal(0, world.OverlapCircle(new Vector2(0, -1), 0.1f, ~0, found));

        run.Step(60);
        Assert.True(ball.Position2().Y < -2, "the ball falls through the switched-off floor");
        Assert.Equal(1, log.Count("begin"));

        SwitchFloor(true);
        Assert.Equal(1, world.OverlapCircle(new Vector2(0, -1), 0.1f, ~0, found));
        // The ball has fallen well below the floor, so it is put back at its start with its
        // falling speed cleared before the second landing.
        ball.Transform.LocalPosition = Vector3.Zero;
        ball.Body().Velocity = Vector2.Zero;
        run.StepUntil(() => log.Count("begin") == 2, 200, "ball lands again");
    }

    [Fact]
    public void CollisionMatrixAndLayerChangesDecideWhichBodiesMeet()
    {
        SceneObject first = null!, second = null!;
        var run = Run(s =>
        {
            Box(s, "Floor", new(0, -1), new(10, 1)).Layer = 2;
            first = Ball(s, "First", new(-2, 0), 0.25f);
            first.Layer = 1;
            second = Ball(s, "Second", new(2, 0), 0.25f);
            second.Layer = 3;
        });
        var world = run.Scene.RequireService<PhysicsWorld>();
        run.Step(60);
        // The floor's top is at -0.5 and the radius is 0.25, so a resting ball has its centre near
        // -0.25, just above the limit.
        Assert.All(new[] { first, second }, b => Assert.True(b.Position2().Y > -0.3f, $"{b} rests on the floor"));

        // Both balls already rest on the floor, so the change must break a standing contact and
        // not merely prevent new ones. The pair is set as (1, 2) and read as (2, 1) because its
        // order must not matter.
        world.Layers.SetCollides(1, 2, false);
        Assert.False(world.Layers.Collides(2, 1));
        run.Step(60);
        Assert.True(first.Position2().Y < -2, "layer 1 no longer meets the floor's layer");
        Assert.True(second.Position2().Y > -0.3f, "layer 3 still does");

        // This time the matrix stays as it is and the body's layer changes, again while it is
        // resting.
        second.Layer = 1;
        run.Step(60);
        Assert.True(second.Position2().Y < -2, "moving to layer 1 drops it too");
    }
}
