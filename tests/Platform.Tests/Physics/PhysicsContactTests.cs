/*
 * Checks what contact listeners are told: the phase, the other side and the relative velocity,
 * each seen from both objects. Each test builds a scene in the callback given to Run, with log
 * components on the objects, then steps until a contact comes and reads the logs. Relative
 * velocity is the other side's velocity minus one's own, taken before the solver acts, so the two
 * sides get opposite signs. FrameMover, at the end, moves a box by its transform alone, which
 * leaves the physics to work out the velocity.
 */
using System.Numerics;
using static BarrelDeck.Platform.Tests.PhysicsTestScene;

namespace BarrelDeck.Platform.Tests;

public class PhysicsContactTests
{
    [Fact]
    public void FallingBallReportsBeginStayAndEndToBothObjectsWithPreSolveRelativeVelocity()
    {
        SceneObject ball = null!, floor = null!;
        var run = Run(s =>
        {
            floor = Box(s, "Floor", new(0, -1), new(10, 1));
            floor.AddComponent<ContactLog>();
            ball = Ball(s, "Ball", new(0, 1), 0.25f);
            ball.AddComponent<VelocityLog>();
            ball.AddComponent<ContactLog>();
        });
        var ballLog = ball.GetComponent<ContactLog>()!;
        var floorLog = floor.GetComponent<ContactLog>()!;
        // This list goes on growing with the steps, so its last entry and its count are read at
        // chosen moments below.
        var velocities = ball.GetComponent<VelocityLog>()!.BeforeStep;

        run.StepUntil(() => ballLog.Reports.Count > 0, 200, "ball lands");
        var (phase, hit, _) = ballLog.Reports[0];
        Assert.Equal("begin", phase);
        Assert.Same(floor, hit.Other);
        // A static floor has a collider but no body component, so there is none to report.
        Assert.Null(hit.OtherBody);
        Assert.IsType<BoxCollider2D>(hit.OtherCollider);
        // The floor stands still, so the ball sees the floor coming up at its own falling speed, as
        // it was before the solver stopped it.
        var before = velocities[^1];
        // Guards the next check: with a ball almost at rest, a velocity taken after the solver
        // would look much the same.
        Assert.True(before.Y < -3, $"ball should be falling fast, was {before}");
        Assert.Equal(-before, hit.RelativeVelocity);

        // Also shows that the floor has heard one report so far: no stay comes along with the
        // begin.
        var seenByFloor = Assert.Single(floorLog.Reports).Contact;
        Assert.Same(ball, seenByFloor.Other);
        Assert.Same(ball.Body(), seenByFloor.OtherBody);
        Assert.Equal(before, seenByFloor.RelativeVelocity);

        int stepsBefore = velocities.Count;
        run.Step(30);
        // Steps are counted by the velocity log, because a frame need not hold exactly one physics
        // step.
        int steps = velocities.Count - stepsBefore;
        Assert.Equal(steps, ballLog.Count("stay"));
        Assert.Equal(steps, floorLog.Count("stay"));
        Assert.All(ballLog.Reports.Skip(1), r => Assert.Same(floor, r.Contact.Other));

        // Lifting the ball by its transform, not by a force, must also end the contact.
        ball.Transform.LocalPosition = new Vector3(0, 3, 0);
        run.StepUntil(() => ballLog.Count("end") > 0, 5, "contact ends");
        Assert.Same(floor, ballLog.First("end").Contact.Other);
        Assert.Same(ball, floorLog.First("end").Contact.Other);
        Assert.Equal(1, ballLog.Count("begin"));
        // A few more frames would show an end that is reported twice; from y = 3 the ball can't
        // land again so soon.
        run.Step(3);
        Assert.Equal(1, ballLog.Count("end"));
    }

    /// <summary>
    /// The box moves once per frame, by 0.05 at 60 frames a second, 0.1 at 30 and about 0.021 at
    /// 144, yet the reported velocity must be 3 each time.
    /// </summary>
    [Theory]
    [InlineData(60.0)]
    [InlineData(30.0)]
    [InlineData(144.0)]
    public void KinematicBoxMovedByTheGameReportsTheVelocityItsMovementImplies(double framesPerSecond)
    {
        const float speed = 3f;
        SceneObject crate = null!, barrel = null!;
        var run = Run(s =>
        {
            PhysicsWorld.Install(s).Gravity = Vector2.Zero;
            crate = Ball(s, "Crate", new(2, 0), 0.5f);
            crate.AddComponent<ContactLog>();
            barrel = Box(s, "Barrel", new(-1, 0), new(1, 1), RigidBodyType.Kinematic);
            barrel.AddComponent<ContactLog>();
            barrel.AddComponent<FrameMover>().Velocity = new Vector2(speed, 0);
        }, 1.0 / framesPerSecond);
        var mover = barrel.GetComponent<FrameMover>()!;
        var crateLog = crate.GetComponent<ContactLog>()!;

        // The gap is 2, from the barrel's edge at -0.5 to the crate's at 1.5. At speed 3 that
        // takes about 96 frames at the highest rate, well within 400.
        run.StepUntil(() => crateLog.Reports.Count > 0, 400, "barrel reaches crate");
        var hit = crateLog.First("begin").Contact;
        Assert.Same(barrel, hit.Other);
        // The crate was at rest before the solver, so all of it is the barrel's implied velocity.
        Assert.Equal(speed, hit.RelativeVelocity.X, 3);
        Assert.Equal(0, hit.RelativeVelocity.Y, 3);
        // The barrel sees the crate coming towards it, hence the minus.
        Assert.Equal(-speed, barrel.GetComponent<ContactLog>()!.First("begin").Contact.RelativeVelocity.X, 3);

        // The game's placement is kept exactly, even while the barrel shoves the crate.
        run.Step(10);
        // Compared with the value the mover wrote, so even a small correction by the solver would
        // fail.
        Assert.Equal(mover.LastPlaced, barrel.Transform.LocalPosition);
        Assert.True(crate.Position2().X > 2.05f, "the barrel pushes the crate");
    }

    [Fact]
    public void CapsuleOfThreeShapesPressedIntoABoxMakesOneContact()
    {
        SceneObject hero = null!, deck = null!;
        var run = Run(s =>
        {
            deck = Box(s, "Deck", new(0, -1), new(10, 1));
            // Lying half sunk into the deck's top, so both caps and the middle all touch it.
            hero = Capsule(s, "Hero", new(0, -0.5f), new(2, 0.6f), CapsuleDirection.Horizontal);
            hero.Body().FixedRotation = true;
            hero.AddComponent<ContactLog>();
            deck.AddComponent<ContactLog>();
        });
        var world = run.Scene.RequireService<PhysicsWorld>();
        var log = hero.GetComponent<ContactLog>()!;
        // The highest count of all frames is kept, because the solver pushes the capsule out and
        // shapes may part at different times.
        int mostShapesTouching = 0;
        for (int frame = 0; frame < 30; frame++)
        {
            run.Step();
            int touching = 0;
            // The contact list is a ring whose head holds no contact, so the walk starts after the
            // head and stops on coming back to it.
            for (var c = world.Native.ContactList.Next; c != world.Native.ContactList; c = c.Next)
                if (c.IsTouching) touching++;
            mostShapesTouching = Math.Max(mostShapesTouching, touching);
        }
        // Without three shapes touching at the same time, the single begin checked next would
        // prove nothing.
        Assert.Equal(3, mostShapesTouching);

        Assert.Equal(1, log.Count("begin"));
        Assert.Equal(1, deck.GetComponent<ContactLog>()!.Count("begin"));
        // One stay per step, not one per shape.
        Assert.All(log.Reports.Where(r => r.Phase == "stay").GroupBy(r => r.Frame), g => Assert.Single(g));

        hero.Transform.LocalPosition = new Vector3(0, 5, 0);
        run.Step(3);
        // Three shapes part from the deck, but the objects part once.
        Assert.Equal(1, log.Count("end"));
    }

    [Fact]
    public void ListenerThatThrowsIsLoggedAndTheOtherSideStillHears()
    {
        SceneObject ball = null!, floor = null!;
        var run = Run(s =>
        {
            floor = Box(s, "Floor", new(0, -1), new(10, 1));
            // Added to the floor ahead of its log, so the log also shows whether a fault in one
            // listener silences another on the same object.
            floor.AddComponent<ThrowingListener>();
            floor.AddComponent<ContactLog>();
            ball = Ball(s, "Ball", new(0, 0), 0.25f);
            ball.AddComponent<ContactLog>();
        });
        // The ball's own listener must hear of the landing in spite of the fault on the floor's
        // side.
        run.StepUntil(() => ball.GetComponent<ContactLog>()!.Reports.Count > 0, 200, "ball lands");
        Assert.Equal(1, floor.GetComponent<ContactLog>()!.Count("begin"));
        Assert.True(run.LogLines.Contains("listener fault"), "the fault is logged");
    }

    private sealed class ThrowingListener : Component, IContactListener
    {
        public void OnContactBegin(in Contact2D contact) => throw new InvalidOperationException("listener fault");
    }
}

/// <summary>Moves its object by its transform once per frame, as the game moves barrels.</summary>
internal sealed class FrameMover : Component, IFrameStep
{
    public Vector2 Velocity;
    public Vector3 LastPlaced;

    public void OnFrame()
    {
        // Speed times frame time: 3 at 30 frames a second moves 0.1. No velocity is set on a body.
        var p = Transform.LocalPosition + new Vector3(Velocity * Scene.Clock.DeltaTime, 0);
        Transform.LocalPosition = p;
        // Keeps the written value itself, not one read back, so a test can tell if the physics
        // changed the transform afterwards.
        LastPlaced = p;
    }
}
