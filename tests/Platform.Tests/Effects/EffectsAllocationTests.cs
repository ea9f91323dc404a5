/*
 * Runs a scene with particles, lightning, water drops and an animated sprite, and checks that
 * stepping and drawing it allocates nothing once warmed up. Frame drives one step and one draw,
 * and is used first for 600 unmeasured frames and then inside the measurement. The particle and
 * sprite counts prove that the effects were really alive and drawn.
 */
using System.Numerics;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Platform.Tests;

public class EffectsAllocationTests
{
    [Fact]
    public void PlayingEffectsAndDrawingThemAllocateNothingPerFrame()
    {
        ParticleEffect burst = null!, explosion = null!, snow = null!;
        LightningBolt bolt = null!;
        Animator animator = null!;
        var run = new SceneRunner(s =>
        {
            burst = EffectsFixtures.Burst(s);
            explosion = EffectsFixtures.Explosion(s);
            // The fixture's explosion is a one-shot, so it is made to loop to still have particles
            // after the warm-up.
            explosion.Looping = true;
            explosion.Duration = 0.6f;
            snow = EffectsFixtures.Snow(s);
            bolt = s.CreateObject("bolt").AddComponent<LightningBolt>();
            bolt.EndPoint = new Vector2(0, -5);
            var drops = s.CreateObject("water").AddComponent<WaterDrops>();
            drops.SpawnSwitch = static () => true;
            var hero = s.CreateObject("hero");
            hero.AddComponent<SpriteRenderer>();
            animator = hero.AddComponent<Animator>();
            animator.Controller = new AnimatorController()
                .AddState("idle", new SpriteAnimation(["a", "b"], 8))
                .AddState("run", new SpriteAnimation(["c", "d", "e"], 12))
                .AddTransition("idle", "run", AnimatorCondition.Greater("Speed", 0.01f))
                .AddTransition("run", "idle", AnimatorCondition.Less("Speed", 0.01f));
        });
        var painter = new RecordingPainter();
        snow.Play();
        explosion.Play();

        void Frame(int i)
        {
            if (i % 30 == 0) { burst.Play(); bolt.Fire(); }
            // Speed switches between 8 and 0 every 25 frames, crossing the 0.01 threshold both
            // ways, so state changes are measured too.
            animator.SetFloat("Speed", i % 50 < 25 ? 8f : 0f);
            run.Step();
            run.Scene.Drawables.Draw(painter);
        }

        // The warm-up lets first-use allocations happen before measuring. Snow emits 30 particles
        // a second that live 8 s, so it settles near 240, well over the 100 asked for.
        for (int i = 0; i < 600; i++) Frame(i);
        Assert.True(snow.ParticleCount > 100 && explosion.ParticleCount > 0);
        long allocated = Allocations.LeastOf(3, () =>
        {
            for (int i = 0; i < 600; i++) Frame(i);
        });

        Assert.True(painter.Sprites > 100_000, $"drew {painter.Sprites} sprites");
        Assert.Equal(0, allocated);
    }
}
