using System.Diagnostics;
using BarrelDeck.Game;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Bench;

/// <summary>The headless main scene: time for 10,000 frames, and bytes allocated per frame in
/// steady play (after the pools are filled and the field is busy).</summary>
internal static class SceneBench
{
    public static void Run()
    {
        var build = Stopwatch.StartNew();
        var run = new SceneRunner(MainScene.Build, seed: 42);
        run.Step();
        build.Stop();
        Console.WriteLine($"   scene build + first frame: {build.Elapsed.TotalMilliseconds:0.0} ms");

        run.Step(600); // warm up: pools filled, barrels falling
        const int frames = 10_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        run.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"   {frames} frames: {sw.Elapsed.TotalMilliseconds:0.0} ms, {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs per frame (a 60 fps frame is 16,667 µs)");
        Console.WriteLine($"   allocated: {bytes} bytes in {frames} frames ({(double)bytes / frames:0.0} per frame), gen-0 collections: {GC.CollectionCount(0) - gcs}");
    }
}
