using System.Diagnostics;
using System.Numerics;
using BarrelDeck.Game;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Bench;

/// <summary>The main scene's physics with the hero running beside a full grid of 50 barrels and 200
/// loose barbells piled on top of it (away from the hero, which must stay alive to run): cost and allocations of one frame that runs one fixed step (the
/// hero's ground check, movement and contacts included), and of the physics step alone.</summary>
internal static class HeroBench
{
    private const float Dt = GameClock.DefaultFixedDeltaTime;

    public static void Run()
    {
        var run = new SceneRunner(MainScene.Build, seed: 42) { FrameSeconds = Dt };
        run.Step();
        var scene = run.Scene;
        var field = scene.Find("BoxGenerator")!.GetComponent<BoxGenerator>()!;
        field.timeLeft = 1e9f;
        var hero = scene.Find("Character")!;
        hero.Transform.Position = new Vector3(-7f, -4.5f, 0);
        for (int r = 0; r < BoxGenerator.rows; r++)
            for (int c = 0; c < BoxGenerator.columns; c++)
            {
                var b = field.barrelsObjectPool.GetPooledObject()!;
                b.Transform.Position = field.getPosition(c, r);
                field.cells[r][c].box = b;
            }
        var template = scene.Find("Barbell")!;
        for (int i = 0; i < 200; i++)
        {
            var loose = scene.Instantiate(template);
            loose.Transform.Position = new Vector3(scene.Random.Range(-4.5f, 8.5f), scene.Random.Range(1f, 30f), 0);
            loose.SetActive(true);
        }
        var world = scene.RequireService<PhysicsWorld>();

        // The hero runs to and fro between the grid and the wall while everything settles.
        void Drive(int frame)
        {
            run.ReleaseAll();
            run.Hold(frame / 40 % 2 == 0 ? Key.D : Key.A);
        }
        for (int i = 0; i < 1500; i++) { Drive(i); run.Step(); }
        Console.WriteLine($"   bodies in the world: {world.BodyCount}, hero at x {hero.Transform.Position.X:0.00}, health {scene.Find("UIActions")!.GetComponent<UIActions>()!.healthInt}");

        const int frames = 3000;
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            Drive(i);
            long t0 = Stopwatch.GetTimestamp();
            run.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Print("frame with one fixed step", times, frameBytes, frames);

        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            world.Report();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Print("physics step + reports", times, GC.GetAllocatedBytesForCurrentThread() - before, frames);
    }

    private static void Print(string what, double[] times, long bytes, int n)
    {
        Array.Sort(times);
        Console.WriteLine($"   {what}: mean {times.Average():0.0} µs, median {times[n / 2]:0.0}, p99 {times[n * 99 / 100]:0.0}, max {times[^1]:0.0}; {(double)bytes / n:0.0} bytes per step");
    }
}
