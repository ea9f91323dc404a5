/*
 * Tests the particle effect's emission, motion, lifetime and playback control in a headless scene.
 * Most tests build an effect with Uniform or a preset, call Play, advance the runner by known
 * times and compare the live particles with figures worked out by hand. Uniform gives particles a
 * speed of 1 unit/s, so a particle's height equals its age and positions reveal birth times.
 * Counts given as ranges leave room for a particle falling just before or after a frame boundary.
 */
using System.Numerics;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests;

public class EffectsParticleTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>An emitter whose every particle is the same: straight up from a point at 1 unit/s.</summary>
    private static ParticleEffect Uniform(Scene scene, float rate, float lifetime = 100f)
    {
        var e = scene.CreateObject("uniform").AddComponent<ParticleEffect>();
        // The long cycle and the default 100 s lifetime outlast the tests that keep them, so the
        // live count there equals the number emitted.
        e.Duration = 1000f;
        e.RateOverTime = rate;
        e.StartLifetime = lifetime;
        e.StartSpeed = 1f;
        // A box of zero size puts the births at one point, and the second argument sends the
        // particles straight up.
        e.Shape = ParticleShape.Box(Vector2.Zero, Vector2.UnitY);
        e.SimulationSpace = SimulationSpace.World;
        e.MaxParticles = 1000;
        return e;
    }

    [Fact]
    public void BurstEmitsItsCountAtOnceAndItsParticlesDieAfterTheirLifetime()
    {
        ParticleEffect burst = null!;
        var run = EffectsFixtures.Runner(s => burst = EffectsFixtures.Burst(s));
        run.Step();
        // An effect does not start by itself when the scene runs; it waits for Play.
        Assert.False(burst.IsPlaying);

        burst.Play();
        // A burst at time 0 comes out inside Play, before any step.
        Assert.Equal(12, burst.ParticleCount);
        Assert.True(burst.IsPlaying);
        foreach (var p in burst.Particles) Assert.InRange(p.StartLifetime, 0.5f, 0.8f);

        // 0.45 s is under the shortest lifetime of 0.5 s, so all twelve live; at 0.85 s even the
        // longest, 0.8 s, is over.
        run.StepSeconds(0.45);
        Assert.Equal(12, burst.ParticleCount);
        run.StepSeconds(0.4);
        Assert.Equal(0, burst.ParticleCount);
        // The one-second cycle is still running, with nothing more to emit; then it is over for good.
        Assert.True(burst.IsEmitting);
        run.StepSeconds(2);
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, burst.ParticleCount);

        // Emit puts particles out now without starting a cycle.
        burst.Emit(5);
        Assert.Equal(5, burst.ParticleCount);
        Assert.False(burst.IsEmitting);
    }

    [Fact]
    public void ParticlesFadeAndFallAsTheirLifeGoesOn()
    {
        ParticleEffect burst = null!;
        var run = EffectsFixtures.Runner(s => burst = EffectsFixtures.Burst(s));
        // Without a start speed, gravity alone moves the particles.
        burst.StartSpeed = 0;
        burst.Play();
        Assert.All(burst.Particles.ToArray(), p => Assert.Equal(1f, p.Color.A, 3));
        // The longest life, 0.8 s, gives the highest alpha left: 1 - 0.25 / 0.8 = 0.6875. The
        // expected fall is 9.8 × 0.0625 / 2 = 0.306. Adding gravity to the speed before moving,
        // frame by frame, would give about 0.327 and fail the range below.
        run.StepSeconds(0.25);
        foreach (var p in burst.Particles)
        {
            Assert.Equal(1f - p.NormalizedAge, p.Color.A, 3);
            Assert.True(p.Color.A < 0.75f);
            // Half of g·t² with t = 0.25 s, fallen from rest.
            Assert.InRange(p.Position.Y, -0.3075f, -0.3050f);
        }
    }

    [Fact]
    public void RateEmitsItsCountPerSecondAndBurstsRepeatEachCycleWhileLooping()
    {
        ParticleEffect rate = null!, looping = null!, once = null!;
        var run = EffectsFixtures.Runner(s =>
        {
            rate = Uniform(s, rate: 20);
            looping = Uniform(s, rate: 0);
            looping.Duration = 0.5f;
            looping.Bursts = [new ParticleBurst(0f, 3), new ParticleBurst(0.25f, 2)];
            once = Uniform(s, rate: 0);
            once.Duration = 0.5f;
            once.Looping = false;
            once.Bursts = looping.Bursts;
        });
        rate.Play();
        looping.Play();
        once.Play();
        run.StepSeconds(2);
        // 20 per second for 2 s makes 40.
        Assert.InRange(rate.ParticleCount, 39, 40);
        // Four cycles of 3 + 2 have run, and the fifth cycle's first burst came out at 2.0 s.
        Assert.InRange(looping.ParticleCount, 20, 23);
        // The single cycle gives 3 + 2 particles and ends at 0.5 s; they are still alive because
        // of their long lifetime.
        Assert.Equal(5, once.ParticleCount);
        Assert.False(once.IsEmitting);

        // A new rate applies to a playing effect from here on: 40 already out plus 60 more is
        // about 100.
        rate.RateOverTime = 60;
        run.StepSeconds(1);
        Assert.InRange(rate.ParticleCount, 98, 101);
    }

    [Fact]
    public void RateEmissionIsSpreadThroughTheFrameNotBunchedAtItsEnd()
    {
        ParticleEffect e = null!;
        // One long frame has to emit many particles, which shows how births are placed inside it.
        var run = new SceneRunner(s => e = Uniform(s, rate: 600), seed: 3, frameSeconds: 0.1);
        e.Play();
        run.Step();
        // 60 particles born over 0.1 s at 1 unit/s: their heights cover 0 .. 0.1 evenly.
        var heights = e.Particles.ToArray().Select(p => p.Position.Y).Order().ToArray();
        Assert.Equal(60, heights.Length);
        // Births 1/600 s apart put neighbours about 0.0017 units apart. Bunched births would give
        // sixty equal heights.
        Assert.InRange(heights[0], 0f, 0.003f);
        Assert.InRange(heights[^1], 0.097f, 0.1f);
        Assert.InRange(heights[30], 0.045f, 0.055f);
    }

    [Fact]
    public void SimulationSpeedOfAThirdRunsThreeTimesSlower()
    {
        ParticleEffect normal = null!, slow = null!;
        var run = EffectsFixtures.Runner(s =>
        {
            normal = Uniform(s, rate: 30);
            slow = Uniform(s, rate: 30);
            slow.SimulationSpeed = 1f / 3f;
        });
        normal.Play();
        slow.Play();
        // After 1 s the normal effect is as old as the slow one will be after 3 s. Its heights are
        // copied now, before further steps move them.
        run.StepSeconds(1);
        var atOneSecond = normal.Particles.ToArray().Select(p => p.Position.Y).Order().ToArray();
        run.StepSeconds(2);
        var slowAtThree = slow.Particles.ToArray().Select(p => p.Position.Y).Order().ToArray();

        Assert.Equal(1f, slow.Time, 3);
        Assert.Equal(atOneSecond.Length, slowAtThree.Length);
        // The slow effect got there in 180 small steps instead of 60, so equal heights also show
        // that birth times don't depend on the step size. Sorting makes the comparison independent
        // of buffer order.
        for (int i = 0; i < atOneSecond.Length; i++) Assert.Equal(atOneSecond[i], slowAtThree[i], 3);
        Assert.InRange(normal.ParticleCount, 89, 90);
    }

    [Fact]
    public void StopEndsEmissionAndLetsLiveParticlesFinishWhileStopWithClearEmptiesAtOnce()
    {
        ParticleEffect e = null!, cleared = null!;
        var run = EffectsFixtures.Runner(s =>
        {
            e = Uniform(s, rate: 20, lifetime: 1f);
            cleared = Uniform(s, rate: 20, lifetime: 1f);
        });
        e.Play();
        cleared.Play();
        run.StepSeconds(0.5);
        int live = e.ParticleCount;
        Assert.InRange(live, 9, 10);

        e.Stop();
        cleared.Stop(clear: true);
        Assert.Equal(0, cleared.ParticleCount);
        Assert.False(cleared.IsPlaying);
        Assert.False(e.IsEmitting);
        // A stopped effect counts as playing until its last particle has died.
        Assert.True(e.IsPlaying);
        // The times since Play are now 0.8 s, where nothing has reached the 1 s lifetime, then 1.1
        // s, where only the oldest have gone, and 1.6 s, where the youngest, born near 0.5 s, are
        // gone too.
        run.StepSeconds(0.3);
        Assert.Equal(live, e.ParticleCount);
        run.StepSeconds(0.3);
        Assert.InRange(e.ParticleCount, 1, live - 1);
        run.StepSeconds(0.5);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);

        // Play after a stop starts a fresh cycle.
        e.Play();
        run.StepSeconds(0.5);
        Assert.InRange(e.ParticleCount, 9, 10);
    }

    [Fact]
    public void AnEffectSteppedByHandMovesOnlyWhenSimulatedAndIgnoresThePause()
    {
        ParticleEffect e = null!;
        var run = EffectsFixtures.Runner(s => e = Uniform(s, rate: 10));
        // Stepping by hand takes the effect out of the scene's own stepping, so only Simulate
        // moves it.
        e.SteppedByHand = true;
        e.Play();
        run.Clock.TimeScale = 0;
        run.StepSeconds(1);
        Assert.Equal(0, e.ParticleCount);

        // Simulate takes its seconds directly and works although the clock stands still: 0.5 s at
        // 10 per second gives 5.
        e.Simulate(0.5f);
        Assert.Equal(5, e.ParticleCount);
        Assert.Equal(0.5f, e.Time, 4);
        // The array is smaller than the five live particles; GetParticles fills it and returns the
        // number copied.
        var copied = new Particle[3];
        Assert.Equal(3, e.GetParticles(copied));
        Assert.Equal(e.Particles[0].Position, copied[0].Position);

        // An effect left to itself stands still while paused.
        e.SteppedByHand = false;
        run.StepSeconds(1);
        Assert.Equal(5, e.ParticleCount);
        run.Clock.TimeScale = 1;
        run.StepSeconds(0.5);
        // The effect continues from its hand-stepped state: 5 + 0.5 × 10.
        Assert.Equal(10, e.ParticleCount);
    }

    [Fact]
    public void WorldParticlesStayWhereTheyWereBornAndLocalOnesMoveWithTheObject()
    {
        ParticleEffect world = null!, local = null!;
        var painter = new RecordingPainter();
        var run = EffectsFixtures.Runner(s =>
        {
            // The two effects differ only in their simulation space.
            foreach (var space in new[] { SimulationSpace.World, SimulationSpace.Local })
            {
                var e = Uniform(s, rate: 0);
                e.StartSpeed = 0;
                e.Bursts = [new ParticleBurst(0, 1)];
                e.SimulationSpace = space;
                if (space == SimulationSpace.World) world = e; else local = e;
            }
        });
        // Both particles must be born at the origin before the objects move, or the two spaces
        // would give the same position.
        world.Play();
        local.Play();
        world.Owner.Transform.LocalPosition = new Vector3(3, 0, 0);
        local.Owner.Transform.LocalPosition = new Vector3(3, 0, 0);
        local.Owner.Transform.LocalScale = new Vector3(2, 2, 1);
        run.Step();

        world.Draw(painter);
        Assert.Equal(Vector2.Zero, painter.LastPosition);
        local.Draw(painter);
        Assert.Equal(new Vector2(3, 0), painter.LastPosition);
        // The object's scale of 2 also applies to the size of a Local particle: 0.2 is drawn as
        // 0.4.
        Assert.Equal(new Vector2(0.4f, 0.4f), painter.LastSize);
    }

    [Fact]
    public void CapacityCapsTheLiveParticlesAndADeactivatedEffectStopsAndClears()
    {
        ParticleEffect e = null!;
        var run = EffectsFixtures.Runner(s => e = Uniform(s, rate: 1000));
        e.MaxParticles = 50;
        e.Play();
        run.StepSeconds(0.5);
        // 500 particles were due in this time; the cap holds them at 50.
        Assert.Equal(50, e.ParticleCount);

        e.Owner.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        // Activating the object again does not resume the effect. Were it playing, one frame at
        // this rate would emit about 16 particles.
        e.Owner.SetActive(true);
        run.Step();
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void ACopyOfAPlayingEffectStartsEmptyWithABufferOfItsOwn()
    {
        ParticleEffect template = null!;
        var run = EffectsFixtures.Runner(s => template = EffectsFixtures.Burst(s));
        template.Play();
        // Copied while the template has twelve live particles, which must not come along.
        var copy = run.Scene.Instantiate(template.Owner).GetComponent<ParticleEffect>()!;
        Assert.Equal(0, copy.ParticleCount);
        Assert.False(copy.IsPlaying);

        copy.Play();
        // With a shared buffer this would empty the copy too.
        template.Clear();
        Assert.Equal(12, copy.ParticleCount);
        Assert.Equal(0, template.ParticleCount);
    }

    [Fact]
    public void PlayWithChildrenReachesEffectsBelowAndSimulateDoesNot()
    {
        ParticleEffect parent = null!, child = null!;
        var run = EffectsFixtures.Runner(s =>
        {
            parent = EffectsFixtures.Burst(s, "parent");
            child = EffectsFixtures.Burst(s, "child");
            child.Owner.SetParent(parent.Owner);
        });
        // Only the parent is played; the child's twelve show that the call passes down the
        // hierarchy.
        parent.Play();
        Assert.Equal(12, child.ParticleCount);
        child.SteppedByHand = parent.SteppedByHand = true;
        // One second outlasts the parent's particles, at most 0.8 s, while the child's remain
        // since Simulate stays with its own effect.
        parent.Simulate(1f);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(12, child.ParticleCount);
        // Stop passes down like Play, clearing included.
        parent.Stop(clear: true);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void PrewarmedSnowAlreadyCoversTheViewWhenItStarts()
    {
        ParticleEffect snow = null!;
        var run = EffectsFixtures.Runner(s => snow = EffectsFixtures.Snow(s));
        // Has to be set before Play, which does the prewarming itself; no step runs in this test.
        snow.Prewarm = true;
        snow.Play();
        var ys = snow.Particles.ToArray().Select(p => p.Position.Y).ToArray();
        // One 5 s cycle at 30 per second is 150 flakes, none yet past the 8 s lifetime.
        Assert.InRange(ys.Length, 140, 150);
        // Flakes start at 5.5 and the fastest fall up to 7 units in that cycle, while the newest
        // are still near the top.
        Assert.True(ys.Min() < 0.5f, $"lowest flake at {ys.Min()}");
        Assert.True(ys.Max() > 5f);
        Assert.All(snow.Particles.ToArray(), p => Assert.InRange(p.Position.X, -6f, 6f));
    }
}
