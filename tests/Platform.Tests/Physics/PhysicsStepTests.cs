/*
 * Checks two properties of the fixed step: what pose the drawn frame and the game's own steps see
 * while a body is interpolated, and that a busy scene steps without allocating. The first test
 * compares an interpolated body with a plain one moving at the same speed, with PoseLog noting the
 * positions its callbacks see. The second builds a scene that keeps making and breaking contacts,
 * lets it warm up, and measures further stepping. CountingListener proves that contacts really
 * were reported in the measured stretch.
 */
using System.Numerics;
using static BarrelDeck.Platform.Tests.PhysicsTestScene;

namespace BarrelDeck.Platform.Tests;

public class PhysicsStepTests
{
    [Fact]
    public void InterpolatedBodyIsDrawnBetweenItsLastTwoStepsAndSimulatedForTheGame()
    {
        const float speed = 5f, dt = GameClock.DefaultFixedDeltaTime;
        SceneObject smooth = null!, plain = null!;
        var run = Run(s =>
        {
            PhysicsWorld.Install(s).Gravity = Vector2.Zero;
            // The game's steps come before the body's, to show their order does not matter.
            smooth = s.CreateObject("Hero");
            smooth.AddComponent<PoseLog>();
            smooth.AddComponent<RigidBody2D>().Interpolate = true;
            smooth.AddComponent<CircleCollider2D>().Radius = 0.25f;
            plain = Ball(s, "Ball", new(0, 3), 0.25f);
        });
        smooth.Body().Velocity = new Vector2(speed, 0);
        plain.Body().Velocity = new Vector2(speed, 0);

        for (int frame = 0; frame < 60; frame++)
        {
            run.Step();
            double t = run.Clock.Time;
            // The small addition keeps a time that is a whole number of steps, but rounded to just
            // below it, from losing a step.
            int steps = (int)Math.Floor(t / dt + 1e-6);
            // Before the first step there is no pair of poses to draw between.
            if (steps == 0) continue;
            // Drawn one step behind the clock, on a straight line: no stutter between steps.
            Assert.Equal(speed * (float)(t - dt), smooth.Position2().X, 4);
            // With steps of 0.02 s, at t = 0.05 two steps are done: the plain body is at 5 · 0.04
            // = 0.2, while the smooth one is drawn at 5 · 0.03 = 0.15, halfway between its last
            // two poses.
            Assert.Equal(speed * dt * steps, plain.Position2().X, 4);
            Assert.Equal(speed * dt * steps, smooth.Body().Position.X, 4);
        }
        // The game's fixed steps see the pose before the step they precede, its frame steps the
        // pose after the frame's steps.
        var log = smooth.GetComponent<PoseLog>()!;
        for (int k = 0; k < log.XInFixedStep.Count; k++) Assert.Equal(speed * dt * k, log.XInFixedStep[k], 4);
        Assert.All(log.InFrame, f => Assert.Equal(speed * dt * f.Steps, f.X, 4));

        // Put somewhere by the game: drawn there at once, not slid over.
        smooth.Transform.LocalPosition = new Vector3(10, 0, 0);
        run.Step();
        // A frame may or may not contain a fixed step, so the body may have moved on by up to one
        // step's distance.
        Assert.InRange(smooth.Position2().X, 10f, 10f + speed * dt);
    }

    [Fact]
    public void SteppingABusySceneAllocatesNothingOnceWarm()
    {
        SceneObject hero = null!;
        var run = Run(s =>
        {
            Box(s, "Deck", new(0, -6), new(40, 1));
            // The capsule's lower end is at -4.7 - 0.8 = -5.5, exactly the deck's top, so the hero
            // stands from the start.
            hero = Capsule(s, "Hero", new(0, -4.7f), new(0.8f, 1.6f), CapsuleDirection.Vertical);
            hero.Body().Interpolate = true;
            hero.Body().FixedRotation = true;
            hero.AddComponent<CountingListener>();
            hero.AddComponent<GroundProbe>();
            // Barrels that bob faster than gravity, so the crates on them keep leaving and landing.
            for (int i = 0; i < 10; i++)
            {
                // Five barrels go at -12 to -4 and five at 4 to 12, which leaves the middle free
                // for the hero.
                float x = i < 5 ? -12 + 2 * i : 4 + 2 * (i - 5);
                var barrel = Box(s, "Box(Clone)", new(x, -3), new(0.98f, 0.98f), RigidBodyType.Kinematic);
                barrel.AddComponent<Bobber>();
                barrel.AddComponent<CountingListener>();
                var crate = Box(s, "Crate", new(x, -2.2f), new(0.5f, 0.5f), RigidBodyType.Dynamic);
                crate.Body().FixedRotation = true;
                crate.AddComponent<CountingListener>();
            }
        });
        // Warm-up: lists and buffers reach their working size before anything is measured.
        run.Step(180);
        var listener = hero.GetComponent<CountingListener>()!;
        var crates = run.Scene.RootObjects.Where(o => o.Name == "Crate").Select(o => o.GetComponent<CountingListener>()!).ToArray();
        int heroBefore = listener.Reports, cratesBefore = crates.Sum(c => c.Begins);

        long allocated = Allocations.LeastOf(5, () => run.Step(120));

        Assert.True(listener.Reports > heroBefore, "the hero should stand on the deck");
        // Without fresh landings the zero below would prove little, as contacts beginning and
        // ending would not have been part of the measurement.
        Assert.True(crates.Sum(c => c.Begins) > cratesBefore + 10, "crates should keep landing");
        Assert.Equal(0, allocated);
    }

    private sealed class PoseLog : Component, IFixedStep, IFrameStep
    {
        public readonly List<float> XInFixedStep = [];
        public readonly List<(int Steps, float X)> InFrame = [];

        public void OnFixedStep() => XInFixedStep.Add(Transform.Position.X);

        /// <summary>
        /// The count of fixed steps seen so far is stored with the position, so the test can work
        /// out where the body should be in that frame.
        /// </summary>
        public void OnFrame() => InFrame.Add((XInFixedStep.Count, Transform.Position.X));
    }

    private sealed class CountingListener : Component, IContactListener
    {
        public int Reports;
        public int Begins;

        public void OnContactBegin(in Contact2D contact)
        {
            Reports++;
            Begins++;
        }

        /// <summary>
        /// Stay reports count too, so a hero who merely keeps standing still raises Reports.
        /// </summary>
        public void OnContactStay(in Contact2D contact) => Reports++;

        public void OnContactEnd(in Contact2D contact) => Reports++;
    }

    /// <summary>Moves its object up and down by its transform each frame.</summary>
    private sealed class Bobber : Component, IFrameStep
    {
        /// <summary>
        /// NaN means the starting height has not been read yet; the first frame takes it from
        /// wherever the scene placed the object.
        /// </summary>
        private float _baseY = float.NaN;

        public void OnFrame()
        {
            if (float.IsNaN(_baseY)) _baseY = Transform.LocalPosition.Y;
            // One swing a second with a reach of 0.5 gives a peak acceleration of 0.5 · (2π)²,
            // about 19.7.
            float y = _baseY + 0.5f * MathF.Sin(2 * MathF.PI * (float)Scene.Clock.Time);
            Transform.LocalPosition = Transform.LocalPosition with { Y = y };
        }
    }

    private sealed class GroundProbe : Component, IFixedStep
    {
        /// <summary>
        /// Kept between steps, so the query has a list to fill without allocating a new one each
        /// time.
        /// </summary>
        private readonly List<Collider2D> _found = new(16);

        public void OnFixedStep()
        {
            var p = Transform.Position;
            // The circle is centred 0.8 below the object, which is the lower end of the 1.6 high
            // hero.
            Scene.RequireService<PhysicsWorld>().OverlapCircle(new Vector2(p.X, p.Y - 0.8f), 0.2f, ~0, _found);
        }
    }
}
