using System.Diagnostics;
using BarrelDeck.Game;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Headless;

namespace BarrelDeck.Bench;

/// <summary>The headless main scene: time for 10,000 frames, and bytes allocated per frame in
/// steady play (after the pools are filled and the field is busy); then play with rows sinking and
/// lightning striking on the developer keys, with the bytes of quiet frames apart from those of
/// frames with an event.</summary>
internal static class SceneBench
{
    private const int Frames = 10_000;

    public static void Run()
    {
        var build = Stopwatch.StartNew();
        var run = new SceneRunner(MainScene.Build, seed: 42);
        run.Step();
        build.Stop();
        Console.WriteLine($"   scene build + first frame: {build.Elapsed.TotalMilliseconds:0.0} ms");
        Play(run);

        // Warm up: every pooled copy the field will reuse has had its first use (a copy builds its body
        // and first-frame state then), and barrels are falling and settling.
        run.Step(6000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        run.Step(Frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"   {Frames} frames: {sw.Elapsed.TotalMilliseconds:0.0} ms, {sw.Elapsed.TotalMilliseconds * 1000 / Frames:0.0} µs per frame (a 60 fps frame is 16,667 µs)");
        Console.WriteLine($"   allocated: {bytes} bytes in {Frames} frames ({(double)bytes / Frames:0.0} per frame), gen-0 collections: {GC.CollectionCount(0) - gcs}");
        RowsSinking();
    }

    /// <summary>Presses Play and stands the hero beside the grid, where no barrel lands on it: the
    /// game runs on without a game over.</summary>
    private static void Play(SceneRunner run)
    {
        run.Scene.Find("UIActions")!.GetComponent<UIActions>()!.playOnClick();
        run.Step();
        // Against the right-hand wall: the strip there is wide enough for the hero (the left one is closed).
        float walkRight = run.Scene.Find("GameUIPanel")!.GetComponent<HudLayout>()!.WalkRight;
        run.Scene.Find("Character")!.Transform.Position = new System.Numerics.Vector3(walkRight - MainScene.HeroSize.X / 2, MainScene.DeckTop + MainScene.HeroSize.Y / 2, 0);
    }

    /// <summary>F every 3 s fills the ground row, which then sinks; L every 10 s strikes a column
    /// (bursts from their pool, delayed returns). The headless sound log is off, as on the desktop,
    /// and the hero stands aside.</summary>
    private static void RowsSinking()
    {
        var run = new SceneRunner(scene =>
        {
            scene.SetService(new LaunchArguments([DebugKeys.Flag]));
            MainScene.Build(scene);
        }, seed: 42);
        run.Scene.RequireService<AudioEngine>().RecordPlays = false;
        var field = run.Scene.Find("BoxGenerator")!.GetComponent<BoxGenerator>()!;
        run.Step();
        Play(run);
        run.Step(600);
        long quietBytes = 0, eventBytes = 0;
        int quietFrames = 0, events = 0, rows = 0, strikes = 0;
        int gcs = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++)
        {
            Key? key = f % 600 == 300 ? Key.L : f % 180 == 0 ? Key.F : null;
            if (key is { } k) run.Hold(k);
            int sunk = field.undergroundBoxes.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Step();
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            if (key is { } held) run.Release(held);
            bool sank = field.undergroundBoxes.Count != sunk;
            rows += sank ? 1 : 0;
            strikes += key == Key.L ? 1 : 0;
            if (key != null || sank) { eventBytes += b; events++; }
            else { quietBytes += b; quietFrames++; }
        }
        sw.Stop();
        Console.WriteLine($"   rows sinking: {Frames} frames, {rows} rows sunk, {strikes} strikes, {sw.Elapsed.TotalMilliseconds * 1000 / Frames:0.0} µs per frame, gen-0 collections: {GC.CollectionCount(0) - gcs}");
        Console.WriteLine($"   allocated: {quietBytes} bytes in {quietFrames} quiet frames ({(double)quietBytes / quietFrames:0.00} per frame); {eventBytes} bytes in {events} frames with a key or a sink ({(double)eventBytes / Math.Max(1, events):0} per such frame)");
    }
}
