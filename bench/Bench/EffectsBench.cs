/*
 * Steps and draws one scene packed with particle effects, then prints the mean time, quads and
 * bytes. Run builds the scene with the Effect helper and collects the barrel effects in a list,
 * which its local Frame function replays at intervals before stepping and drawing. CountingPainter
 * stands where a renderer would, so the time covers the simulation and the draw calls but no
 * graphics work. Warm-up frames run first and are not counted.
 */
using System.Diagnostics;
using System.Numerics;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Bench;

/// <summary>The worst case of effects at once: a restart with sound bursts and explodes 50 barrels
/// (50 bursts and 50 explosions), under falling snow, water drops and a crackling bolt. Time per
/// frame for stepping and drawing (through a painter that only counts), and bytes allocated.</summary>
internal static class EffectsBench
{
    private const int Barrels = 50;

    public static void Run()
    {
        var bursts = new List<ParticleEffect>();
        var run = new SceneRunner(s =>
        {
            for (int i = 0; i < Barrels; i++)
            {
                // Each barrel adds 12 + 40 particles, so one restart emits up to 50 × 52 = 2,600.
                bursts.Add(Effect(s, burst: 12, lifetime: 0.8f, speed: 3f));
                bursts.Add(Effect(s, burst: 40, lifetime: 1f, speed: 6f));
            }
            // Kept out of the bursts list, so the restarts leave the snow running.
            var snow = Effect(s, burst: 0, lifetime: 8f, speed: 1f);
            snow.Looping = true;
            snow.RateOverTime = 40;
            // At 40 a second and lives of 4 to 8 s, at most about 320 flakes are alive, so this
            // cap is not reached.
            snow.MaxParticles = 400;
            snow.Shape = ParticleShape.Box(new Vector2(10, 0), new Vector2(0, -1), 20);
            snow.Prewarm = true;
            snow.PlayOnEnable = true;
            var drops = s.CreateObject("water").AddComponent<WaterDrops>();
            drops.SpawnSwitch = static () => true;
            var bolt = s.CreateObject("bolt").AddComponent<LightningBolt>();
            bolt.EndPoint = new Vector2(0, -5);
            bolt.Playing = true;
        }, seed: 42);
        var painter = new CountingPainter();
        void Frame(int i)
        {
            // Every barrel's burst and explosion again each second.
            if (i % 60 == 0) foreach (var b in bursts) b.Play();
            run.Step();
            run.Scene.Drawables.Draw(painter);
        }

        // These 300 frames include five restarts. As 300 is a multiple of 60, the measured loop,
        // which counts from 0 again, keeps the same rhythm.
        for (int i = 0; i < 300; i++) Frame(i);
        const int frames = 6_000;
        // Drops the warm-up's quads, so the average covers the measured frames alone.
        painter.Quads = 0;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) Frame(i);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Integer division: the quad average is rounded down.
        Console.WriteLine($"   {frames} frames: {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs per frame, {painter.Quads / frames} quads per frame on average");
        Console.WriteLine($"   allocated: {bytes} bytes in {frames} frames");
    }

    private static ParticleEffect Effect(Scene s, int burst, float lifetime, float speed)
    {
        var e = s.CreateObject("effect").AddComponent<ParticleEffect>();
        e.Looping = false;
        e.Duration = 0.5f;
        e.RateOverTime = 0;
        // With no rate over time, the burst at time 0 is the sole source of particles; a burst of
        // 0 leaves the list empty for effects that set a rate later.
        e.Bursts = burst > 0 ? [new ParticleBurst(0, burst)] : [];
        // Lives range from half the given value up to it, so with 1 s or less the particles of one
        // restart are gone by about the next.
        e.StartLifetime = new FloatRange(lifetime * 0.5f, lifetime);
        e.StartSpeed = new FloatRange(speed * 0.5f, speed);
        e.Gravity = new Vector2(0, -9.8f);
        e.SimulationSpace = SimulationSpace.World;
        e.ColorOverLife = ColorGradient.FadeOut();
        e.SizeOverLife = Curve.Linear(1, 0.2f);
        return e;
    }

    private sealed class CountingPainter : IWorldPainter
    {
        public long Quads;

        public void DrawSprite(string sprite, Vector2 position, Vector2 size, float degrees, Rgba color, bool flipX = false) => Quads++;

        /// <summary>
        /// A fixed size, so no texture has to be loaded to answer.
        /// </summary>
        public Vector2 NativeSize(string sprite) => Vector2.One;

        public void DrawLine(Vector2 from, Vector2 to, float width, Rgba color, string sprite = "white") => Quads++;
    }
}
